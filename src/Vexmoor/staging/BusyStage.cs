using Engine;

namespace vexmoor;

/// <summary>
/// A busy fight for benchmarks: five enemies that neither die nor walk away, and a hero with multi-shot,
/// homing, piercing, the shadow partner and the blades, who cannot be hurt. After a warm-up the frame loop
/// should allocate nothing.
/// </summary>
internal static class BusyStage
{
    /// <summary>Starts the game headless and sets the fight up; step the returned host to run it.</summary>
    public static HeadlessHost Start(int seed = 1, string? dataDir = null)
    {
        var host = VexmoorGame.StartHeadless(new HostOptions { Seed = seed, DataDir = dataDir });
        ScreenLink.Detached = true;
        host.Step(2);
        Stage(host.Context);
        return host;
    }

    /// <summary>
    /// Sets the fight up in a battle scene that has run its first frames (the headless start above, or a window
    /// run with the screen detached before the scene loaded).
    /// </summary>
    public static void Stage(EngineContext ctx)
    {
        var battle = MNBattle.instance ?? throw new InvalidOperationException("The battle scene has no battle manager.");
        var hero = battle._myUnit ?? throw new InvalidOperationException("The battle scene has no hero.");
        hero._isInvi = true;
        battle._testMulti = true;
        battle._testGuideProjectile = true;
        battle._testSpear = true;
        battle.OnClickCopy(null);
        battle._testLoopProjectile = true;
        hero.SetLoopProjectile();
        var kinds = ctx.GetSystem<BattleData>().Config.waves.BusyStage;
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = ctx.Prefabs.Get(kinds[i]).Instantiate();
            float x = (i % 2 == 0 ? 1f : -1f) * (2.5f + i);
            go.transform.position = new Vec3(x, Util.GROUND_POS_Y, 0f);
            var e = go.GetComponent<UnitEnemy>()!;
            e._targetEntity = hero;
            e._hp = e._maxHp = 1_000_000_000;
            e._jumpAttackCheck = false; // they stay in the hero's reach
            battle.PushEnemy(e);
        }
        battle._stageNo = 5;
    }

    /// <summary>Bytes allocated on this thread over <paramref name="frames"/> frames after <paramref name="warmUp"/> frames.</summary>
    public static long MeasureAllocations(HeadlessHost host, int warmUp = 600, int frames = 600)
    {
        host.Step(warmUp);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static void Stop(HeadlessHost host)
    {
        ScreenLink.Detached = false;
        host.Dispose();
    }
}
