using Engine;

namespace vexmoor;

/// <summary>
/// The bosses' roster and numbers, read from assets/bosses/roster.json, the numbers' file each boss of the
/// roster names and assets/bosses/pool.json at start. A missing file uses the built-in values; a malformed one
/// is reported with the file and the member and the built-in values of that file are used.
/// </summary>
public sealed class BossConfig
{
    /// <summary>The running game's bosses in slot order (the built-in ones outside a game).</summary>
    public static IReadOnlyList<string> Names => BossRoster.Current.Names;

    public BossRoster roster = BossRoster.BuiltIn;

    public readonly Dictionary<string, BossStats> bosses = new(StringComparer.Ordinal);
    public Dictionary<string, int> pool = DefaultPool();

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    public readonly List<string> errors = new();

    private DataFileReader? _reader;

    public BossStats Get(string name) => bosses.TryGetValue(name, out var s) ? s : Default(name);

    public int PoolSize(string name, int fallback) => pool.TryGetValue(name, out var n) ? n : fallback;

    private static readonly IReadOnlyDictionary<string, int> s_builtInPool = DefaultPool();

    /// <summary>The file's pool size of <paramref name="name"/>, else the built-in one (0 when neither has it).</summary>
    public int PoolSize(string name) => PoolSize(name, s_builtInPool.GetValueOrDefault(name));

    public static BossConfig Defaults()
    {
        var c = new BossConfig();
        foreach (var n in c.roster.Names) c.bosses[n] = Default(n);
        return c;
    }

    public static BossConfig Load(string assetsDir)
    {
        var c = new BossConfig();
        c._reader = new DataFileReader(assetsDir, "bosses", c.errors);
        c.roster = BossRoster.Load(c._reader);
        for (int i = 0; i < c.roster.Count; i++)
        {
            var def = c.roster[i];
            var builtIn = Default(def);
            var s = c._reader!.Read(def.stats, builtIn);
            // Only a file's numbers are checked: the built-in ones are the kind's own (a roster may say a
            // Tauren shoots; its numbers file must then name the shot).
            c.bosses[def.name] = ReferenceEquals(s, builtIn) ? s : c.Validate(def, s);
        }
        var pool = c._reader!.Read("pool.json", DefaultPool());
        foreach (var kv in pool)
        {
            if (kv.Value >= 0 && kv.Value <= 200) continue;
            c.Error("pool.json", "$." + kv.Key, "must be 0 to 200");
            pool[kv.Key] = DefaultPool().TryGetValue(kv.Key, out var d) ? d : 4;
        }
        c.pool = pool;
        return c;
    }


    private void Error(string file, string member, string what) =>
        (_reader ?? throw new InvalidOperationException("Only a loaded config reports file errors.")).Error(file, member, what);

    /// <summary>Checks one boss's values; the first broken rule replaces the whole boss by its built-in values.</summary>
    private BossStats Validate(BossDef def, BossStats s)
    {
        string file = def.stats;
        string? bad =
            s.hp <= 0 ? "$.hp: must be above 0" :
            s.damage < 0 ? "$.damage: must be 0 or more" :
            !(s.moveSpeed > 0f) ? "$.moveSpeed: must be above 0" :
            !(s.attackSpeed > 0f) ? "$.attackSpeed: must be above 0" :
            !(s.idleSpeed > 0f) ? "$.idleSpeed: must be above 0" :
            !(s.height >= 2.5f && s.height <= 4f) ? "$.height: must be 2.5 to 4" :
            !(s.width > 0f) ? "$.width: must be above 0" :
            !(s.reach > 0f) ? "$.reach: must be above 0" :
            !(s.attackClip > 0f) ? "$.attackClip: must be above 0" :
            !(s.attackHit > 0f && s.attackHit < s.attackClip) ? "$.attackHit: must lie inside the attack clip" :
            !(s.deathClip > 0f) ? "$.deathClip: must be above 0" :
            s.skin is not ("01" or "02" or "03") ? "$.skin: must be \"01\", \"02\" or \"03\"" :
            def.shoots && string.IsNullOrEmpty(s.projectile) ? "$.projectile: this boss shoots and needs a shot name" :
            s.shot != null && !(s.shot.speed > 0f) ? "$.shot.speed: must be above 0" :
            !(s.waveAttackCoolMax > 0f && s.jumpAttackCoolMax > 0f && s.runAttackCoolMax > 0f) ? "$.waveAttackCoolMax, jumpAttackCoolMax, runAttackCoolMax: must be above 0" :
            !(s.thunderCoolMax > 0f && s.teleportCoolMax > 0f) ? "$.thunderCoolMax, teleportCoolMax: must be above 0" :
            null;
        if (bad is null) return s;
        int colon = bad.IndexOf(':');
        Error(file, bad[..colon], bad[(colon + 2)..]);
        return Default(def);
    }

    public static Dictionary<string, int> DefaultPool() => new(StringComparer.Ordinal)
    {
        ["FX_WaveAttack"] = 12,
        ["FireStoneShower"] = 96,
        // The markers are the battle's entry; a stone shower needs many at once.
        ["EndPos"] = 80,
        ["MoveBat"] = 6,
        ["BlkackHole"] = 6,
        ["OrcArrow"] = 20,
        ["BossHunterArrow"] = 12,
        ["DragonFire"] = 14,
        ["GriffinArrow"] = 16,
        ["FX"] = 6,
        ["FX_GroundBoom"] = 48,
        ["FX_BatBoom"] = 12,
        ["FX_GriffinHit"] = 12,
        ["FX_DragonFire"] = 10,
    };

    /// <summary>The built-in numbers of a built-in boss; plain numbers for a name the built-in roster lacks.</summary>
    public static BossStats Default(string name) =>
        BossRoster.BuiltIn.Find(name) is { } def ? BuiltInStats(def.kind) : new BossStats();

    /// <summary>The built-in numbers a roster boss falls back on: its kind's, since the kind's code expects them.</summary>
    public static BossStats Default(BossDef def) => BuiltInStats(def.kind);

    private static BossStats BuiltInStats(BossKind kind) => kind switch
    {
        BossKind.Tauren => new BossStats
        {
            hp = 3000, damage = 55, moveSpeed = 1.4f, height = 3.2f, width = 1.5f, reach = 5f, reachOffset = 1.5f,
            attackClip = 1.1f, attackHit = 0.55f, attackSound = "AxeChop",
            waveAttackCoolMax = 6f, jumpAttackCoolMax = 8f, runAttackCoolMax = 11f,
        },
        BossKind.OrcChampion => new BossStats
        {
            hp = 5000, damage = 65, moveSpeed = 1.2f, height = 3.3f, width = 1.5f, reach = 9f, reachOffset = 4f,
            attackClip = 1.2f, attackHit = 0.6f, attackSound = "AxeChop", projectile = "OrcArrow",
            shot = new ShotStats { speed = 0.11f, gravity = 2.5f, rotate = 40f, fx = "FX_ArrowHit", sound = "ArrowHit", width = 0.6f, height = 0.5f },
        },
        BossKind.DeathHunter => new BossStats
        {
            hp = 7000, damage = 60, moveSpeed = 1.2f, height = 2.9f, width = 1.1f, reach = 7f, reachOffset = 3.5f,
            attackClip = 1.0f, attackHit = 0.5f, attackSound = "CrossbowShot", skin = "03", projectile = "BossHunterArrow",
            shot = new ShotStats { speed = 0.12f, gravity = 2f, rotate = 40f, fx = "FX_ArrowHit", sound = "ArrowHit", width = 0.6f, height = 0.5f },
        },
        BossKind.Dragon => new BossStats
        {
            hp = 9000, damage = 80, moveSpeed = 1.3f, height = 3.8f, width = 2.2f, reach = 6f, reachOffset = 3f,
            attackClip = 1.2f, attackHit = 0.6f, deathClip = 1.4f, attackSound = "FireHit", projectile = "DragonFire",
            shot = new ShotStats { speed = 0.13f, gravity = 1.5f, rotate = 30f, fx = "FX_DragonFire", sound = "FireHit", width = 0.6f, height = 0.6f },
        },
        BossKind.Griffin => new BossStats
        {
            hp = 12000, damage = 90, moveSpeed = 1.5f, height = 3.4f, width = 1.8f, reach = 8f, reachOffset = 4f,
            attackClip = 1.0f, attackHit = 0.5f, attackSound = "BowShot", projectile = "GriffinArrow",
            shot = new ShotStats { speed = 0.11f, gravity = 2.5f, rotate = 40f, fx = "FX_GriffinHit", sound = "ArrowHit", width = 0.6f, height = 0.5f },
            thunderCoolMax = 9f, teleportCoolMax = 3f,
        },
        _ => new BossStats(),
    };
}
