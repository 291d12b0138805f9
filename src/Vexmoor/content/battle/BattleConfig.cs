/*
 * Holds the numbers from which the battle's templates and scene are built, and replaces the bad
 * ones it checks for. Load is the way in: it reads four data files, each with a fresh built-in
 * object as fallback, then the wave roster, which needs the units, and runs Validate last.
 * Validate reports each bad value through the reader and overwrites it in place, so such a value
 * does not stop the load. The data classes are plain holders, and their Defaults methods build new
 * objects on each call. Lookups by name, such as PoolSize, EffectDelay and ShotsData.Get, fall
 * back to another value when the name is unknown.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// The battle's tunable numbers, read from assets/battle/*.json at start. A missing file uses the built-in
/// values; a malformed one is reported with the file and the member and the built-in values are used.
/// </summary>
public sealed class BattleConfig
{
    /// <summary>
    /// A config made with new instead of Load stays on the built-in values of these five fields.
    /// </summary>
    public FieldData field = new();
    public UnitsData units = UnitsData.Defaults();
    public ShotsData shots = ShotsData.Defaults();
    public PoolData pool = PoolData.Defaults();
    public WaveRoster waves = WaveRoster.BuiltIn;

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    public readonly List<string> errors = new();

    /// <summary>
    /// Set only by Load. In a config made with new it stays null, and Error throws.
    /// </summary>
    private DataFileReader? _reader;

    public static BattleConfig Load(string assetsDir)
    {
        var c = new BattleConfig();
        // The reader shares the config's errors list, so its own findings and those of Validate
        // end up in one place.
        c._reader = new DataFileReader(assetsDir, "battle", c.errors);
        c.field = c._reader!.Read("field.json", new FieldData());
        c.units = c._reader!.Read("units.json", UnitsData.Defaults());
        c.shots = c._reader!.Read("shots.json", ShotsData.Defaults());
        c.pool = c._reader!.Read("pool.json", PoolData.Defaults());
        // Must come after units.json is read: the roster is loaded against the enemy table, or an
        // empty one when the file left it null.
        c.waves = WaveRoster.Load(c._reader, c.units.enemies ?? new Dictionary<string, UnitData>());
        // Last, because it checks the enemy units against the roster's names and so needs both
        // loaded.
        c.Validate();
        return c;
    }


    private void Error(string file, string member, string what) =>
        (_reader ?? throw new InvalidOperationException("Only a loaded config reports file errors.")).Error(file, member, what);

    private void Validate()
    {
        // The negated comparison also rejects NaN, which a plain >= test would let through. The
        // whole field is replaced, so one bad edge also drops the file's spawn and camera values.
        if (!(field.endPosLeft < field.endPosRight))
        {
            Error("field.json", "$.endPosLeft", "must be left of endPosRight");
            field = new FieldData();
        }
        // The hero is replaced as a whole: a file with hp 0 also loses its other hero numbers.
        if (units.hero is null || units.hero.hp <= 0)
        {
            Error("units.json", "$.hero.hp", "must be above 0");
            units.hero = UnitsData.Defaults().hero;
        }
        if (units.blades < 0 || units.blades > 12)
        {
            Error("units.json", "$.blades", "must be 0 to 12");
            units.blades = 3;
        }
        // A fresh set, untouched by the file, from which the replacements below are taken.
        var defaults = UnitsData.Defaults();
        // Only kinds named in the roster are checked. Afterwards each of them has a non-null entry
        // with hp above 0, and BattleContent relies on that when it indexes the table directly.
        foreach (var name in waves.Names)
        {
            if (!units.enemies.TryGetValue(name, out var u) || u is null)
            {
                Error("units.json", "$.enemies." + name, "is missing");
                units.enemies[name] = BuiltInUnit(defaults, name);
            }
            else if (u.hp <= 0)
            {
                Error("units.json", "$.enemies." + name + ".hp", "must be above 0");
                units.enemies[name] = BuiltInUnit(defaults, name);
            }
        }
        // Every entry is built at start: a huge count would build objects until the machine gives out.
        var poolDefaults = PoolData.Defaults().sizes;
        // Zero is allowed. A bad size falls back to the built-in one, or to 1 for a name without
        // any: 500 for DamageText becomes 144, and 500 for an unknown name becomes 1.
        foreach (var kv in pool.sizes)
            if (kv.Value is < 0 or > MaxPoolSize)
            {
                Error("pool.json", "$.sizes." + kv.Key, $"must be 0 to {MaxPoolSize}");
                pool.sizes[kv.Key] = poolDefaults.TryGetValue(kv.Key, out int d) ? d : 1;
            }
        // Written as a negation so that NaN is caught along with zero and negative delays; the
        // replacement is 1 second for any name.
        foreach (var kv in pool.effectDelays)
            if (!(kv.Value > 0f)) { Error("pool.json", "$.effectDelays." + kv.Key, "must be above 0"); pool.effectDelays[kv.Key] = 1f; }
    }

    /// <summary>Most objects one pool entry may hold.</summary>
    public const int MaxPoolSize = 200;

    /// <summary>The running game's wave enemy kinds (the built-in ones outside a game).</summary>
    public static IReadOnlyList<string> WaveNames =>
        (EngineContext.CurrentOrNull?.GetSystem<BattleData>().Config.waves ?? WaveRoster.BuiltIn).Names;

    /// <summary>A kind added by the wave file has no built-in numbers: it gets the plain unit's.</summary>
    private static UnitData BuiltInUnit(UnitsData defaults, string name) =>
        defaults.enemies.TryGetValue(name, out var d) ? d : new UnitData();

    /// <summary>
    /// The fallback applies only when the name is absent; a stored 0 is returned as 0.
    /// </summary>
    public int PoolSize(string name, int fallback) => pool.sizes.TryGetValue(name, out var n) ? n : fallback;

    /// <summary>
    /// Built once and kept apart from any config's pool, so the corrections Validate makes never
    /// reach it.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, int> s_builtInPoolSizes = PoolData.Defaults().sizes;

    /// <summary>The file's pool size of <paramref name="name"/>, else the built-in one (0 when neither has it).</summary>
    public int PoolSize(string name) => PoolSize(name, s_builtInPoolSizes.GetValueOrDefault(name));

    /// <summary>
    /// Callers chain this for effects: the effect's own delay first, then the shared "FX" one, then
    /// a constant.
    /// </summary>
    public float EffectDelay(string name, float fallback) => pool.effectDelays.TryGetValue(name, out var d) ? d : fallback;
}

/// <summary>
/// BuildField copies these onto the battle manager and the camera, so changing them afterwards does
/// not move anything already built.
/// </summary>
public sealed class FieldData
{
    public float endPosLeft = -9f;
    public float endPosRight = 9f;
    public float spawnX = 8f;
    public float cameraY = 0.3f;
    public float cameraTrackingSpeed = 0.2f;
}

/// <summary>Template values of one unit kind.</summary>
public sealed class UnitData
{
    public eAttackType attackType = eAttackType.Melee;
    public int hp = 100;
    public int damage = 10;
    public int addDamage;
    public int addHp;
    public float moveSpeed = 1.5f;
    public float attackSpeed = 1f;
    public float idleSpeed = 1f;
    public float dashAttackSpeed = 1f;
    public float dashMaxCoolTime = 3f;
    /// <summary>Width of the attack area and how far its centre lies in front of the unit.</summary>
    public float reach = 1.2f;
    /// <summary>
    /// Half of reach puts the near edge at the unit's own x: 0.6 - 1.2 / 2 = 0. The built-in hero
    /// uses reach 15 with offset 0, which covers 7.5 to each side.
    /// </summary>
    public float reachOffset = 0.6f;
    /// <summary>Length of the attack clip and the moment it strikes, when the skeleton does not time them.</summary>
    public float attackClip = 0.8f;
    public float attackHit = 0.4f;
    public float deathClip = 0.8f;
    public bool dash;
    public bool jumpAttack;
    public bool deathPoison;
    /// <summary>
    /// Read only for kinds whose component is the reaper; other wave enemies get no Teleport.
    /// </summary>
    public float teleportCool = 4f;
    public string projectile = "";
    public eProjectileType flight = eProjectileType.None;
    public string attackSound = "";
    /// <summary>
    /// Scales much more than the picture: body collider, shadow, reach box, shot point and the
    /// bar's position all derive from it.
    /// </summary>
    public float height = 1.5f;
    /// <summary>Where the boss stands relative to the hero (x) and the ground (y).</summary>
    public float x;
    public float y = Util.GROUND_POS_Y;
    public string name = "";
}

public sealed class UnitsData
{
    public UnitData hero = new();
    public int blades = 3;
    /// <summary>
    /// Names are compared by exact case, so "guard" does not find "Guard".
    /// </summary>
    public Dictionary<string, UnitData> enemies = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns new objects on each call, since Validate changes the loaded ones. Members not named
    /// here keep UnitData's initial values: Reaper, for instance, is Melee with attackHit 0.4.
    /// </summary>
    public static UnitsData Defaults()
    {
        var d = new UnitsData
        {
            hero = new UnitData { hp = 600, damage = 30, moveSpeed = 3.2f, attackSpeed = 1.3f, dashMaxCoolTime = 2f, reach = 15f, reachOffset = 0f, attackClip = 0.7f, attackHit = 0.3f, deathClip = 1f, attackSound = "HeroThrow", height = 1.4f },
        };
        d.enemies["Guard"] = new UnitData { hp = 180, damage = 28, addDamage = 2, addHp = 20, moveSpeed = 1.1f, dash = true, dashMaxCoolTime = 4f, reach = 1.3f, attackSound = "SpearThrust", height = 1.7f };
        d.enemies["OrcWarrior"] = new UnitData { hp = 200, damage = 32, addDamage = 2, addHp = 22, moveSpeed = 1.2f, jumpAttack = true, reach = 1.3f, attackSound = "AxeChop", height = 1.6f };
        d.enemies["Reaper"] = new UnitData { hp = 140, damage = 30, addDamage = 2, addHp = 16, moveSpeed = 1.4f, teleportCool = 5f, reach = 1.4f, attackSound = "ScytheSwing", height = 1.6f };
        d.enemies["Skeletone"] = new UnitData { attackType = eAttackType.Range, hp = 120, damage = 22, addDamage = 2, addHp = 14, moveSpeed = 1.3f, deathPoison = true, reach = 5f, reachOffset = 2.5f, projectile = "SkeletoneBone", attackSound = "SwordSlash", height = 1.3f };
        d.enemies["TrollArcher"] = new UnitData { attackType = eAttackType.Range, hp = 130, damage = 24, addDamage = 2, addHp = 15, moveSpeed = 1.0f, reach = 6f, reachOffset = 3f, projectile = "TrollArrow", attackSound = "BowShot", height = 1.5f };
        d.enemies["DeathHunter"] = new UnitData { attackType = eAttackType.Range, hp = 120, damage = 18, addDamage = 1, addHp = 14, moveSpeed = 1.1f, reach = 6.5f, reachOffset = 3.25f, projectile = "DeathHunterArrow", attackSound = "CrossbowShot", attackClip = 1.1f, attackHit = 0.6f, height = 1.6f };
        return d;
    }
}

/// <summary>Template values of one shot.</summary>
public sealed class ShotData
{
    public float speed = 10f;
    public float gravity = 2f;
    public float rotate = 40f;
    public string fx = "";
    public string sound = "";
    public float width = 0.5f;
    public float height = 0.3f;
}

public sealed class ShotsData
{
    public Dictionary<string, ShotData> shots = new(StringComparer.Ordinal);

    public static ShotsData Defaults()
    {
        var d = new ShotsData();
        d.shots["AssassinProjectile"] = new ShotData { speed = 11f, fx = "FX_DaggerHit", sound = "DaggerHit", width = 0.5f, height = 0.3f };
        d.shots["Blade"] = new ShotData { speed = 0f, fx = "FX_DaggerHit", sound = "DaggerHit", width = 0.6f, height = 0.6f };
        // Speeds are copied unchanged into the shot component. The arrows use a different
        // component from the hero's dagger, so 0.16 here and 11 there need not share a scale.
        d.shots["TrollArrow"] = new ShotData { speed = 0.16f, gravity = 2.5f, rotate = 40f, fx = "FX_ArrowHit", sound = "ArrowHit", width = 0.4f, height = 0.4f };
        d.shots["DeathHunterArrow"] = new ShotData { speed = 0.13f, gravity = 2f, rotate = 40f, fx = "FX_ArrowHit", sound = "ArrowHit", width = 0.4f, height = 0.4f };
        d.shots["SkeletoneBone"] = new ShotData { speed = 5f, fx = "FX_BoneHit", sound = "ArrowHit", width = 0.35f, height = 0.35f };
        return d;
    }

    /// <summary>
    /// Never returns null: a missing or null entry gives a new ShotData with speed 10 and no named
    /// effect or sound.
    /// </summary>
    public ShotData Get(string name) => shots.TryGetValue(name, out var s) && s != null ? s : new ShotData();
}

public sealed class PoolData
{
    public Dictionary<string, int> sizes = new(StringComparer.Ordinal);
    public Dictionary<string, float> effectDelays = new(StringComparer.Ordinal);

    public static PoolData Defaults()
    {
        var d = new PoolData();
        d.sizes["AssassinProjectile"] = 128;
        d.sizes["DamageText"] = 144;
        d.sizes["EndPos"] = 10;
        d.sizes["ColliderAttack"] = 6;
        d.sizes["TrollArrow"] = 6;
        d.sizes["DeathHunterArrow"] = 12;
        d.sizes["SkeletoneBone"] = 6;
        // Not an effect itself but the size for effects without an entry of their own: FX_Heal
        // gets 6, while FX_DaggerHit has its own 80.
        d.sizes["FX"] = 6;
        d.sizes["FX_DaggerHit"] = 80;
        d.sizes["FX_BoneHit"] = 10;
        d.sizes["GetItem"] = 6;
        // One count for all wave kinds, handed to the battle manager as its prewarm number and not
        // used as a pool entry by BuildField.
        d.sizes["WaveEnemy"] = 3;
        // The delay for effects not listed here, such as FX_DaggerHit, which therefore gets 0.5.
        d.effectDelays["FX"] = 0.5f;
        d.effectDelays["FX_Heal"] = 0.8f;
        d.effectDelays["FX_Poison"] = 0.7f;
        d.effectDelays["FX_OrcDefenderGround"] = 0.6f;
        d.effectDelays["FX_Reaper"] = 0.8f;
        return d;
    }
}
