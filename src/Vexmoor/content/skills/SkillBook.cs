/*
 * Turns the designers' skill list into an array indexed by effect number, which the lookups and
 * the level-up deck then read. Load passes the list it read to Check and builds the book from it
 * only when no rule is broken; otherwise the built-in list is used and the problem goes into
 * errors. Defaults builds from the built-in list directly. The constructor relies on what Check
 * proves, that each effect occurs exactly once, so a new way of making a book has to give the same
 * guarantee.
 */
namespace vexmoor;

/// <summary>
/// The level-up skills, read from assets/skills/skills.json at start. A missing file uses the built-in
/// skills; a malformed one is reported with the file and the member and the built-in skills are used.
/// </summary>
public sealed class SkillBook
{
    public const string File = "skills.json";

    /// <summary>The skills by index (the index is the effect kind's).</summary>
    private readonly SkillDef[] _skills;

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    public readonly List<string> errors = new();

    /// <summary>The card names, by index, as the name labels hold them.</summary>
    public readonly string[] NamesENG, NamesKOR;

    /// <summary>
    /// Places skills by effect number, so the file may list them in any order. It needs one skill
    /// for each effect: a missing one would leave a null entry, on which the name copies below
    /// fail.
    /// </summary>
    private SkillBook(SkillDef[] skills)
    {
        _skills = new SkillDef[skills.Length];
        foreach (var s in skills) _skills[s.Index] = s;
        NamesENG = Array.ConvertAll(_skills, s => s.nameENG);
        NamesKOR = Array.ConvertAll(_skills, s => s.nameKOR);
    }

    // Enum.GetValues makes a new array at every call; the bot and the card screens ask every frame.
    private static readonly int s_count = Enum.GetValues<SkillEffect>().Length;

    public static int Count => s_count;

    public SkillDef this[int index] => _skills[index];

    public SkillDef Get(SkillEffect effect) => _skills[(int)effect];

    /// <summary>The deck the level-up choice draws from: every skill once, then each repeatable one again.</summary>
    public List<int> Deck()
    {
        // The built-in list gives 0 to 8 followed by 4, 5 and 6: twelve entries, two for a
        // repeatable skill and one for a switch. Twice the skill count is the most the deck can
        // hold, so the list does not have to grow.
        var deck = new List<int>(_skills.Length * 2);
        for (int i = 0; i < _skills.Length; i++) deck.Add(i);
        for (int i = 0; i < _skills.Length; i++) if (_skills[i].repeatable) deck.Add(i);
        return deck;
    }

    public static SkillBook Defaults() => new(DefaultSkills());

    public static SkillBook Load(string assetsDir)
    {
        var errors = new List<string>();
        var reader = new DataFileReader(assetsDir, "skills", errors);
        var file = reader.Read(File, new SkillFile { skills = DefaultSkills() });
        string? bad = Check(file.skills);
        if (bad != null)
        {
            // Check's message is split at its first ": ", so "$.skills[2].id: must be a name of
            // its own" gives the member "$.skills[2].id" and the problem after it. A new rule in
            // Check needs that separator, or the slice below throws.
            int colon = bad.IndexOf(": ", StringComparison.Ordinal);
            reader.Error(File, bad[..colon], bad[(colon + 2)..]);
        }
        // One broken rule discards the file's whole list, so a book does not mix the file's skills
        // with built-in ones.
        var book = new SkillBook(bad is null ? file.skills : DefaultSkills());
        book.errors.AddRange(errors);
        return book;
    }

    /// <summary>The first broken rule as "member: problem", or null.</summary>
    private static string? Check(SkillDef[]? skills)
    {
        if (skills is null) return "$.skills: must list the skills";
        var seen = new HashSet<SkillEffect>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < skills.Length; i++)
        {
            var s = skills[i];
            string at = "$.skills[" + i + "]";
            if (s is null) return at + ": must be a skill";
            // Index casts the effect to an array position, so an undefined number would fall
            // outside the constructor's array.
            if (!Enum.IsDefined(s.effect)) return at + ".effect: is not a known effect";
            if (!seen.Add(s.effect)) return at + ".effect: " + s.effect + " is listed twice";
            if (string.IsNullOrWhiteSpace(s.id) || !ids.Add(s.id)) return at + ".id: must be a name of its own";
            if (Array.IndexOf(ScreenIcons.SkillPictures, s.icon) < 0) return at + ".icon: must be one of " + string.Join(", ", ScreenIcons.SkillPictures);
            if (s.nameENG is not { Length: > 0 } || s.nameKOR is not { Length: > 0 }) return at + ".nameENG, nameKOR: must not be empty";
            if (s.descENG is not { Length: > 0 } || s.descKOR is not { Length: > 0 }) return at + ".descENG, descKOR: must not be empty";
            if (!SkillDef.HasAmount(s.effect)) continue;
            // Written as a negated range so that NaN is refused too, since both comparisons are
            // false for it.
            if (!(s.amount > 0f && s.amount <= 100000f)) return at + ".amount: must be above 0 and at most 100000";
            if (SkillDef.WholeAmount(s.effect) && s.amount != MathF.Floor(s.amount)) return at + ".amount: must be a whole number";
            if (!s.descENG.Contains(SkillDef.AmountToken, StringComparison.Ordinal) || !s.descKOR.Contains(SkillDef.AmountToken, StringComparison.Ordinal))
                return at + ".descENG, descKOR: must show the amount as " + SkillDef.AmountToken;
        }
        // Unknown and repeated effects were refused above, so an equal count proves that none is
        // missing. An empty list ends here too.
        if (seen.Count != Count) return "$.skills: must list each of the " + Count + " effects once";
        return null;
    }

    /// <summary>
    /// Built anew at each call, so books made from it share no skill objects. Defaults passes this
    /// list on without Check, so an edit here has to keep those rules by hand, and a new effect
    /// needs its entry.
    /// </summary>
    private static SkillDef[] DefaultSkills() => new[]
    {
        Skill("multi", "MultiShot", SkillEffect.Multi, 0f, false, "Multi-shot", "멀티샷",
            "Throw three daggers at once.", "단검 세 개를 한 번에 던집니다."),
        Skill("pierce", "Piercing", SkillEffect.Spear, 0f, false, "Piercing shot", "관통",
            "Daggers fly through every enemy.", "단검이 모든 적을 꿰뚫습니다."),
        Skill("shadow", "ShadowPartner", SkillEffect.Copy, 0f, false, "Shadow Partner", "그림자 분신",
            "A shadow fights at your side.", "그림자 분신이 함께 싸웁니다."),
        Skill("blades", "CircleOfBlade", SkillEffect.LoopProjectile, 0f, false, "Circle of Blade", "회전 칼날",
            "Blades circle around you.", "칼날이 주위를 돕니다."),
        Skill("atkspd", "AttackSpeed", SkillEffect.AttackSpeed, 0.2f, true, "Attack Speed Boost", "공격 속도 증가",
            "Attack speed +{amount}.", "공격 속도 +{amount}"),
        Skill("atk", "AttackBoost", SkillEffect.AttackUp, 10f, true, "Attack Boost", "공격력 증가",
            "Attack damage +{amount}.", "공격력 +{amount}"),
        Skill("hp", "HpBoost", SkillEffect.MaxHp, 300f, true, "HP Boost", "HP 증가",
            "Max HP +{amount} and heal {amount}.", "최대 HP +{amount}, HP {amount} 회복"),
        Skill("drain", "LifeDrain", SkillEffect.Blood, 2f, false, "Life drain", "흡혈",
            "Heal {amount} % HP for each kill.", "적을 처치할 때마다 HP {amount}% 회복"),
        Skill("homing", "Homing", SkillEffect.GuideProjectile, 0f, false, "Homing", "유도",
            "An extra dagger seeks the foe.", "추가 단검이 적을 추적합니다."),
    };

    private static SkillDef Skill(string id, string icon, SkillEffect effect, float amount, bool repeatable,
        string nameENG, string nameKOR, string descENG, string descKOR) => new()
    {
        id = id, icon = icon, effect = effect, amount = amount, repeatable = repeatable,
        nameENG = nameENG, nameKOR = nameKOR, descENG = descENG, descKOR = descKOR,
    };

    /// <summary>The file's shape.</summary>
    private sealed class SkillFile
    {
        public SkillDef[] skills = Array.Empty<SkillDef>();
    }
}
