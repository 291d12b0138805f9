namespace vexmoor;

/// <summary>
/// What <c>--showcase NAME</c> stages: <c>bg0</c>..<c>bg3</c> a fight on that background, <c>boss:NAME</c> that
/// boss using its signature skill, <c>partner</c> a fight on the forest with the shadow partner picked.
/// </summary>
public readonly struct ShowcasePlan
{
    public readonly int background;
    public readonly string boss;
    public readonly bool partner;

    private ShowcasePlan(int background, string boss, bool partner = false)
    {
        this.background = background;
        this.boss = boss;
        this.partner = partner;
    }

    public bool isBoss => boss.Length > 0;

    /// <summary>The bosses a showcase can call: the boss roster itself.</summary>
    public static IReadOnlyList<string> Bosses => BossConfig.Names;

    /// <summary>The background a boss is shown on: the one whose late stages call it (the forest has two).</summary>
    public static int BackgroundOfBoss(string boss) => BossRoster.Current.Find(boss)?.showcaseBackground ?? BattleBackdrops.Forest;

    /// <summary>Makes the boss's signature skill due now; it starts as soon as the boss is free to use it.</summary>
    public static void MakeSignatureDue(UnitBoss boss)
    {
        switch (boss)
        {
            // The stamp's ground wave: the charge ends in a blink when the hero stands close, the wave always reads.
            case BossTauren t:
                if (t._waveAttackCool >= 0f) t._waveAttackCool = Math.Max(t._waveAttackCool, t._waveAttackCoolMax); // -1: a stamp is on its way
                break;
            case BossOrcChampion o: o._stoneCool = o._stoneCoolMax; break;
            case BossDeathHunter h: h._arrowShotCool = h._arrowShotCoolMax; break;
            case BossDragon d: d._blackHoleCool = d._blackHoleCoolMax; break;
            case BossGriffin g: g._thunderCool = g._thunderCoolMax; break;
        }
    }

    /// <summary>Whether the boss is in the middle of its signature skill.</summary>
    public static bool InSignature(UnitBoss boss) => boss switch
    {
        BossTauren t => t._isRunAttack || WaveRunning(),
        BossOrcChampion o => o._isFireStone || StonesFalling(),
        BossDeathHunter h => h._arrowShotCnt >= 2,
        BossDragon d => d._isBlackHole && !d._isMoveBat,
        BossGriffin g => g._isThunder,
        _ => false,
    };

    /// <summary>Keeps the boss where the camera sees it while its skill plays (the Dragon would fly off as bats).</summary>
    public static void KeepInSight(UnitBoss boss)
    {
        if (boss is BossDragon d) d._moveBatCool = 0f;
    }

    private static bool StonesFalling() => Engine.EngineObject.FindObjectOfType<FireStoneShower>() is { _isEnd: false };

    private static bool WaveRunning() => Engine.EngineObject.FindObjectOfType<WaveAttack>() is { IsRunning: true };

    /// <summary>Seconds into the skill at which it reads best in a still picture.</summary>
    public static float SignatureDelay(string boss) => BossRoster.Current.Find(boss)?.signatureDelay ?? 0f;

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
        if (string.Equals(n, "partner", StringComparison.OrdinalIgnoreCase))
        {
            plan = new ShowcasePlan(BattleBackdrops.Forest, "", partner: true);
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
        error = "Unknown --showcase \"" + n + "\"; known: bg0..bg" + (BattleArt.Palettes.Length - 1) + ", partner, boss:" + string.Join(", boss:", Bosses) + ".";
        return false;
    }
}
