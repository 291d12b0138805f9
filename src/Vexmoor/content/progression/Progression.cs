namespace vexmoor;

/// <summary>
/// The battle's growth numbers, read from assets/progression/progression.json at start: the experience
/// each level needs, the wave enemies' decade bonus, the endless bosses' hit-point bases and caps, which
/// stages bring the goblin and how many cards a choice offers.
/// A missing file uses the built-in numbers; a malformed one is reported with the file and the member
/// and the built-in numbers are used.
/// </summary>
public sealed class Progression
{
    public const string File = "progression.json";

    /// <summary>Experience needed to leave level i + 1; past the table the hero levels no more.</summary>
    public int[] expTable = Array.Empty<int>();

    /// <summary>Hit points a wave enemy gains per ten stages.</summary>
    public DecadeBonusDef decadeBonus = new();

    /// <summary>The endless bosses (above stage 50): hit points start at a base and stop at a cap.</summary>
    public EndlessDef endless = new();

    /// <summary>The stages after which the goblin comes with its bonus cards.</summary>
    public GoblinDef goblin = new();

    /// <summary>How many cards a level-up and a goblin offer.</summary>
    public OffersDef offers = new();

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public readonly List<string> errors = new();

    /// <summary>The level the table ends at: the hero levels no more from there.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int MaxLevel => expTable.Length + 1;

    public int DecadeBonus(int n) => n <= decadeBonus.lastEarlyStage ? decadeBonus.early : decadeBonus.late;

    /// <summary>Whether the goblin comes once stage <paramref name="n"/> has been reached.</summary>
    public bool GoblinAfter(int n) => n < goblin.lateFromStage ? n % goblin.earlyEvery == 0 : n % goblin.lateEvery == 0;

    public static Progression Defaults() => new()
    {
        expTable = new[] { 3, 6, 6, 12, 13, 20, 24, 27, 30, 33, 46, 51 },
        decadeBonus = new DecadeBonusDef { lastEarlyStage = 30, early = 250, late = 375 },
        endless = new EndlessDef { baseHp = 20000, hpCap = 150000, challengeBaseHp = 10000, challengeHpCap = 70000 },
        goblin = new GoblinDef { earlyEvery = 5, lateFromStage = 50, lateEvery = 3 },
        offers = new OffersDef { skillCards = 3, bonusCards = 2 },
    };

    /// <summary>The most cards a choice can lay out on the screen.</summary>
    public const int MaxCards = 3;

    public static Progression Load(string assetsDir)
    {
        var errors = new List<string>();
        var reader = new DataFileReader(assetsDir, "progression", errors);
        var file = reader.Read(File, Defaults());
        string? bad = Check(file);
        if (bad != null)
        {
            int colon = bad.IndexOf(": ", StringComparison.Ordinal);
            reader.Error(File, bad[..colon], bad[(colon + 2)..]);
            file = Defaults();
        }
        file.errors.AddRange(errors);
        return file;
    }

    /// <summary>The first broken rule as "member: problem", or null.</summary>
    private static string? Check(Progression p)
    {
        if (p.expTable is null || p.expTable.Length == 0) return "$.expTable: must list the experience of at least one level";
        for (int i = 0; i < p.expTable.Length; i++)
            if (p.expTable[i] <= 0) return "$.expTable[" + i + "]: must be above 0";
        if (p.decadeBonus is null) return "$.decadeBonus: must be given";
        if (p.decadeBonus.early < 0) return "$.decadeBonus.early: must not be below 0";
        if (p.decadeBonus.late < 0) return "$.decadeBonus.late: must not be below 0";
        if (p.endless is null) return "$.endless: must be given";
        var e = p.endless;
        if (e.baseHp <= 0) return "$.endless.baseHp: must be above 0";
        if (e.hpCap < e.baseHp) return "$.endless.hpCap: must not be below baseHp";
        if (e.challengeBaseHp <= 0) return "$.endless.challengeBaseHp: must be above 0";
        if (e.challengeHpCap < e.challengeBaseHp) return "$.endless.challengeHpCap: must not be below challengeBaseHp";
        if (p.goblin is null) return "$.goblin: must be given";
        if (p.goblin.earlyEvery <= 0) return "$.goblin.earlyEvery: must be above 0";
        if (p.goblin.lateEvery <= 0) return "$.goblin.lateEvery: must be above 0";
        if (p.goblin.lateFromStage < 1) return "$.goblin.lateFromStage: must be at least 1";
        if (p.offers is null) return "$.offers: must be given";
        if (p.offers.skillCards is < 1 or > MaxCards) return "$.offers.skillCards: must be from 1 to " + MaxCards;
        if (p.offers.bonusCards is < 1 or > MaxCards) return "$.offers.bonusCards: must be from 1 to " + MaxCards;
        return null;
    }

    public sealed class DecadeBonusDef
    {
        /// <summary>Up to this stage a decade adds <see cref="early"/>, after it <see cref="late"/>.</summary>
        public int lastEarlyStage;
        public int early;
        public int late;
    }

    public sealed class EndlessDef
    {
        public int baseHp;
        public int hpCap;
        public int challengeBaseHp;
        public int challengeHpCap;
    }

    public sealed class GoblinDef
    {
        /// <summary>Before <see cref="lateFromStage"/> the goblin comes every <see cref="earlyEvery"/> stages,
        /// from it on every <see cref="lateEvery"/>.</summary>
        public int earlyEvery;
        public int lateFromStage;
        public int lateEvery;
    }

    public sealed class OffersDef
    {
        public int skillCards;
        public int bonusCards;
    }
}
