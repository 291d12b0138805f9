using System.Diagnostics;
using Engine;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>Headless frames per second and bytes allocated per frame for real fights.</summary>
public static class GameBench
{
    private const int Warmup = 600, Frames = 3000;

    public static IEnumerable<BenchResult> Run()
    {
        var rows = new List<BenchResult>();
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = AutoPlayRunner.Start(seed: 4, dir, battles: 0))
            {
                // Autoplay from the lobby into the third stage: an ordinary wave fight.
                host.StepUntil(() => MNBattle.instance is { _stageNo: >= 3, _enemyList.Count: > 0 }, 60 * 180);
                Add(rows, "ordinary stage (autoplay)", Measure(host, null, 120, Frames));
            }
            Add(rows, "busy stage (5 enemies, all skills)", Busy(null, null));
            Add(rows, "busy + Orc Champion fire stones", Busy("Boss_OrcChampion", b => { if (b is BossOrcChampion o && !o._isFireStone) o.ShotFireStone(); }));
            Add(rows, "busy + Dragon black hole", Busy("Boss_Dragon", b => { if (b is BossDragon d && !d._isBlackHole) d.BlackHole(); }));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return rows;
    }

    private static (double fps, double bytes) Busy(string? boss, Action<UnitBoss>? keepBusy)
    {
        var host = BusyStage.Start(seed: 2);
        try
        {
            UnitBoss? b = null;
            if (boss != null)
            {
                var battle = MNBattle.instance!;
                var go = host.Context.Prefabs.Get(boss).Instantiate();
                go.name = boss;
                go.transform.position = new Vec3(3f, Util.GROUND_POS_Y, 0f);
                b = go.GetComponent<UnitBoss>()!;
                b._targetEntity = battle._myUnit;
                b._hp = b._maxHp = 1_000_000_000;
                battle.PushEnemy(b);
                BossBusyStage.FillPool();
            }
            Action? each = b is null || keepBusy is null ? null : () => keepBusy(b);
            var result = Measure(host, each, Warmup, Frames);
            var shots = new List<AssassinProjectile>();
            EngineObject.FindObjectsOfType(shots, includeInactive: true);
            Console.Error.WriteLine($"  {boss ?? "busy"}: {shots.Count} hero shots exist at the end");
            return result;
        }
        finally
        {
            BusyStage.Stop(host);
        }
    }

    /// <summary>Steps one frame at a time, calling <paramref name="each"/> before each frame.</summary>
    private static (double fps, double bytes) Measure(HeadlessHost host, Action? each, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) { each?.Invoke(); host.Step(); }
        var phases = host.Context.GetSystem<PhaseAllocations>();
        phases.Reset();
        for (int i = 0; i < 600; i++) { each?.Invoke(); host.Step(); }
        Console.Error.WriteLine("  allocations " + phases.Report(600));
        if (Environment.GetEnvironmentVariable("VEXMOOR_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            types.Recording = true;
            for (int i = 0; i < 60_000; i++) { each?.Invoke(); host.Step(); }
            types.Recording = false;
            Console.Error.WriteLine("  allocated types (samples of ~100 KB): " + types.Report());
        }
        // Which frames allocate: a few large ones (spawns, pool growth) or every frame a little.
        int allocFrames = 0;
        long allocBytes = 0, largest = 0;
        for (int i = 0; i < 1200; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            each?.Invoke();
            host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d <= 0) continue;
            allocFrames++;
            allocBytes += d;
            largest = Math.Max(largest, d);
        }
        Console.Error.WriteLine($"  {allocFrames} of 1200 frames allocated, {allocBytes} bytes in all, the largest {largest}");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) { each?.Invoke(); host.Step(); }
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (frames / sw.Elapsed.TotalSeconds, (after - before) / (double)frames);
    }

    private static void Add(List<BenchResult> rows, string name, (double fps, double bytes) m)
    {
        rows.Add(new BenchResult(name, "headless frames/s", m.fps, "fps"));
        rows.Add(new BenchResult(name, "allocated per frame", m.bytes, "bytes"));
    }
}
