/*
 * Turns a list of bonus cards into a table that is looked up by effect. Load has a DataFileReader
 * read the file with the built-in cards as its fallback, runs the result through Check, and builds
 * the book either from that list or, if a rule is broken, from the built-in cards. The constructor
 * then puts each card in the slot of its own index, so the order in the file does not matter.
 * Defaults builds a book from the built-in cards without reading a file or calling Check.
 */
namespace vexmoor;

/// <summary>
/// The goblin's bonus cards, read from assets/skills/bonuses.json at start. A missing file uses the built-in
/// cards; a malformed one is reported with the file and the member and the built-in cards are used.
/// </summary>
public sealed class BonusBook
{
    public const string File = "bonuses.json";

    /// <summary>The cards by index (the index is the effect kind's).</summary>
    private readonly BonusDef[] _bonuses;

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    public readonly List<string> errors = new();

    /// <summary>
    /// Needs distinct indexes from 0 to the array's length minus one: a repeat would overwrite a
    /// card and leave another slot null, a larger one would throw.
    /// </summary>
    private BonusBook(BonusDef[] bonuses)
    {
        _bonuses = new BonusDef[bonuses.Length];
        foreach (var b in bonuses) _bonuses[b.Index] = b;
    }

    // Enum.GetValues makes a new array at every call; the bot and the card screens ask every frame.
    private static readonly int s_count = Enum.GetValues<BonusEffect>().Length;

    public static int Count => s_count;

    public BonusDef this[int index] => _bonuses[index];

    public BonusDef Get(BonusEffect effect) => _bonuses[(int)effect];

    public static BonusBook Defaults() => new(DefaultBonuses());

    public static BonusBook Load(string assetsDir)
    {
        // Collects messages before the book exists; they are copied into it at the end.
        var errors = new List<string>();
        var reader = new DataFileReader(assetsDir, "skills", errors);
        var file = reader.Read(File, new BonusFile { bonuses = DefaultBonuses() });
        string? bad = Check(file.bonuses);
        if (bad != null)
        {
            // Splits at the first ": ", so "$.bonuses[1].id: must be a name of its own" gives the
            // member "$.bonuses[1].id" and the rest as the problem. Each message from Check must
            // contain that separator, or the index is -1 and the slice throws.
            int colon = bad.IndexOf(": ", StringComparison.Ordinal);
            reader.Error(File, bad[..colon], bad[(colon + 2)..]);
        }
        // One bad card discards the whole list; cards from the file and built-in ones are not
        // mixed.
        var book = new BonusBook(bad is null ? file.bonuses : DefaultBonuses());
        book.errors.AddRange(errors);
        return book;
    }

    /// <summary>The first broken rule as "member: problem", or null.</summary>
    private static string? Check(BonusDef[]? bonuses)
    {
        if (bonuses is null) return "$.bonuses: must list the bonus cards";
        var seen = new HashSet<BonusEffect>();
        // Ordinal comparison: "atk" and "Atk" count as different ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < bonuses.Length; i++)
        {
            var b = bonuses[i];
            string at = "$.bonuses[" + i + "]";
            if (b is null) return at + ": must be a bonus card";
            if (!Enum.IsDefined(b.effect)) return at + ".effect: is not a known effect";
            if (!seen.Add(b.effect)) return at + ".effect: " + b.effect + " is listed twice";
            if (string.IsNullOrWhiteSpace(b.id) || !ids.Add(b.id)) return at + ".id: must be a name of its own";
            if (Array.IndexOf(ScreenIcons.BonusPictures, b.icon) < 0) return at + ".icon: must be one of " + string.Join(", ", ScreenIcons.BonusPictures);
            if (b.nameENG is not { Length: > 0 } || b.nameKOR is not { Length: > 0 }) return at + ".nameENG, nameKOR: must not be empty";
            if (b.descENG is not { Length: > 0 } || b.descKOR is not { Length: > 0 }) return at + ".descENG, descKOR: must not be empty";
            // Written as a negated range so that NaN, which fails both comparisons, is refused
            // too.
            if (!(b.amount > 0f && b.amount <= 100000f)) return at + ".amount: must be above 0 and at most 100000";
            if (BonusDef.WholeAmount(b.effect) && b.amount != MathF.Floor(b.amount)) return at + ".amount: must be a whole number";
            if (!b.descENG.Contains(SkillDef.AmountToken, StringComparison.Ordinal) || !b.descKOR.Contains(SkillDef.AmountToken, StringComparison.Ordinal))
                return at + ".descENG, descKOR: must show the amount as " + SkillDef.AmountToken;
        }
        // Unknown and repeated effects have already returned, so a different count here means that
        // an effect has no card, as with an empty list.
        if (seen.Count != Count) return "$.bonuses: must list each of the " + Count + " effects once";
        return null;
    }

    /// <summary>
    /// Must hold one card per effect, since the fallback in Load is not checked again.
    /// </summary>
    private static BonusDef[] DefaultBonuses() => new[]
    {
        Bonus("atkspd", "AttackSpeed", BonusEffect.AttackSpeed, 0.1f, "Quick Hands", "재빠른 손",
            "Attack speed +{amount}.", "공격 속도 +{amount}"),
        Bonus("atk", "Axe", BonusEffect.AttackUp, 10f, "Sharp Edge", "날카로운 칼날",
            "Attack damage +{amount}.", "공격력 +{amount}"),
        Bonus("heal", "Potion", BonusEffect.MaxHp, 300f, "Goblin Brew", "고블린 물약",
            "Max HP +{amount} and heal {amount}.", "최대 HP +{amount}, HP {amount} 회복"),
    };

    private static BonusDef Bonus(string id, string icon, BonusEffect effect, float amount,
        string nameENG, string nameKOR, string descENG, string descKOR) => new()
    {
        id = id, icon = icon, effect = effect, amount = amount,
        nameENG = nameENG, nameKOR = nameKOR, descENG = descENG, descKOR = descKOR,
    };

    /// <summary>The file's shape.</summary>
    private sealed class BonusFile
    {
        /// <summary>
        /// Starts empty, not null; an empty list still fails the count at the end of Check.
        /// </summary>
        public BonusDef[] bonuses = Array.Empty<BonusDef>();
    }
}
