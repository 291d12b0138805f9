using Engine;

namespace vexmoor;

/// <summary>
/// The busy fight of the benchmarks with two bosses added: an Orc Champion that calls its fire-stone mode again
/// as soon as one ends, and a Dragon that opens its black hole on every attack it can. Neither dies.
/// </summary>
internal static class BossBusyStage
{
    public static HeadlessHost Start(int seed = 1, string? dataDir = null)
    {
        var host = BusyStage.Start(seed, dataDir);
        AddBosses(host.Context);
        return host;
    }

    public static void AddBosses(EngineContext ctx, bool orcChampion = true, bool dragon = true, bool keepSkillsComing = true)
    {
        var battle = MNBattle.instance ?? throw new InvalidOperationException("The battle scene has no battle manager.");
        var roster = ctx.GetSystem<BossData>().Config.roster;
        if (orcChampion) Spawn(ctx, battle, roster.FirstOfKind(BossKind.OrcChampion), -4f, keepSkillsComing);
        if (dragon) Spawn(ctx, battle, roster.FirstOfKind(BossKind.Dragon), 4f, keepSkillsComing);
        FillPool();
    }

    /// <summary>
    /// Fire-stone mode without pause keeps three showers' stones falling at once, and seven targets keep
    /// more shots and numbers in flight than a real fight: the pool is filled for that up front.
    /// </summary>
    public static void FillPool()
    {
        var pool = MNObjectPool.instance;
        if (pool is null) return;
        foreach (var entry in pool.ObjectPool)
        {
            int count = entry.poolItemName switch
            {
                FireStoneShower.POOL_NAME => 192,
                // The hero's hit sparks and numbers: piercing shots through seven targets.
                "FX_DaggerHit" or "DamageText" => 160,
                "EndPos" => 200,
                "FX_GroundBoom" => 96,
                _ => entry.poolList.Count,
            };
            while (entry.poolList.Count < count) entry.poolList.Add(entry.CreateItem(pool.transform));
        }
    }

    private static void Spawn(EngineContext ctx, MNBattle battle, string? name, float x, bool drive)
    {
        if (name is null) throw new InvalidOperationException("The boss roster has no boss of the kind the busy fight stages.");
        var go = ctx.Prefabs.Get(name).Instantiate();
        go.name = name;
        go.transform.position = new Vec3(x, Util.GROUND_POS_Y, 0f);
        var boss = go.GetComponent<UnitBoss>()!;
        boss._targetEntity = battle._myUnit;
        boss._hp = boss._maxHp = 1_000_000_000;
        if (drive) go.AddComponent<Driver>().boss = boss;
        battle.PushEnemy(boss);
    }

    /// <summary>Keeps the heavy skills coming.</summary>
    private sealed class Driver : Component
    {
        public UnitBoss? boss;

        protected override void Update()
        {
            switch (boss)
            {
                case BossOrcChampion o when !o._isFireStone: o._stoneCool = o._stoneCoolMax; break;
                case BossDragon d when !d._isBlackHole: d._blackHoleCool = d._blackHoleCoolMax; break;
            }
        }
    }
}
