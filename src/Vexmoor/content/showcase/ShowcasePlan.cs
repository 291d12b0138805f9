namespace vexmoor;

/// <summary>
/// What <c>--showcase NAME</c> stages: <c>bg0</c>..<c>bg3</c> a fight on that background, <c>boss:NAME</c> that
/// boss using its signature skill.
/// </summary>
public readonly struct ShowcasePlan
{
    public readonly int background;
    public readonly string boss;

    private ShowcasePlan(int background, string boss)
    {
        this.background = background;
        this.boss = boss;
    }

    public bool isBoss => boss.Length > 0;

    public static readonly string[] Bosses = { "Boss_Tauren", "Boss_OrcChampion", "Boss_DeathHunter", "Boss_Dragon", "Boss_Griffin" };

    /// <summary>The background a boss is shown on: the one whose late stages call it (the forest has two).</summary>
    public static int BackgroundOfBoss(string boss) => boss switch
    {
        "Boss_OrcChampion" => BattleBackdrops.Canyon,
        "Boss_DeathHunter" => BattleBackdrops.Graveyard,
        "Boss_Griffin" => BattleBackdrops.Keep,
        _ => BattleBackdrops.Forest,
    };

    /// <summary>Reads a showcase name; a name it does not know gives the list of known ones.</summary>
    public static bool TryParse(string? name, out ShowcasePlan plan, out string error)
    {
        plan = default;
        error = "";
        string n = (name ?? "").Trim();
        if (n.Length == 3 && n.StartsWith("bg", StringComparison.OrdinalIgnoreCase) && n[2] >= '0' && n[2] < '0' + BattleArt.Palettes.Length)
        {
            plan = new ShowcasePlan(n[2] - '0', "");
            return true;
        }
        if (n.StartsWith("boss:", StringComparison.OrdinalIgnoreCase))
        {
            string b = n[5..];
            foreach (var known in Bosses)
                if (string.Equals(known, b, StringComparison.OrdinalIgnoreCase))
                {
                    plan = new ShowcasePlan(BackgroundOfBoss(known), known);
                    return true;
                }
        }
        error = "Unknown --showcase \"" + n + "\"; known: bg0..bg" + (BattleArt.Palettes.Length - 1) + ", boss:" + string.Join(", boss:", Bosses) + ".";
        return false;
    }
}
