using System.Diagnostics;
using Engine;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>Headless frames per second and bytes allocated per frame for real fights.</summary>
public static class GameBench
{
    private const int Warmup = 600, Frames = 3000, OrdinaryFrames = 2400;

    public static IEnumerable<BenchResult> Run()
    {
        var rows = new List<BenchResult>();
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = AutoPlayRunner.Start(seed: 4, dir, battles: 0))
            {
                // Autoplay from the lobby: wave fights and the changes between stages. The first measure is the
                // early stages, where skills are used for the first time and their pools grow to their most; the
                // second the stages after the first boss, with everything warmed up. Neither reaches a boss stage.
                Add(rows, "early stages (autoplay)", Ordinary(host, 2, "early"));
                Add(rows, "ordinary stage (autoplay)", Ordinary(host, 11, "ordinary"));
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

    private static (double fps, double bytes) Ordinary(HeadlessHost host, int stage, string name)
    {
        if (!host.StepUntil(() => MNBattle.instance is { _enemyList.Count: > 0 } b && b._stageNo >= stage, 60 * 600))
            throw new InvalidOperationException($"The autoplayer did not reach stage {stage}.");
        int from = MNBattle.instance!._stageNo;
        var m = Measure(host, null, 120, OrdinaryFrames);
        Console.Error.WriteLine($"  {name}: measured from stage {from} to stage {MNBattle.instance?._stageNo}");
        return m;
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

    /// <summary>The frame cost of game-server requests in flight (its own suite: "online").</summary>
    public static IEnumerable<BenchResult> RunOnline()
    {
        var rows = new List<BenchResult>();
        Add(rows, "busy + 4 server requests in flight", BusyWithRequests());
        return rows;
    }

    /// <summary>
    /// The busy stage while four game-server requests wait for a server that takes them and never answers:
    /// a request in flight must cost the frame nothing.
    /// </summary>
    private static (double fps, double bytes) BusyWithRequests()
    {
        var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start(); // connections queue in the backlog: the requests go out and no answer comes
        var host = BusyStage.Start(seed: 2);
        try
        {
            int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
            Tarnwick.GameServerInfo.Install(new Tarnwick.GameServerInfo
            {
                _ProductServer = "http://127.0.0.1:" + port,
                _requestTimeoutSeconds = 600f,
            });
            var connector = Tarnwick.GameServerConnector.Instance;
            for (int i = 0; i < 4; i++) connector.Post("auth/login", "{}", false, null);
            var http = host.Context.GetSystem<HttpSystem>();
            var result = Measure(host, null, Warmup, Frames);
            Console.Error.WriteLine($"  requests: {http.Running} still on the network after the measured frames");
            return result;
        }
        finally
        {
            BusyStage.Stop(host);
            silent.Stop();
        }
    }

    /// <summary>Steps one frame at a time, calling <paramref name="each"/> before each frame; the diagnostics run after the measured frames.</summary>
    private static (double fps, double bytes) Measure(HeadlessHost host, Action? each, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) { each?.Invoke(); host.Step(); }
        var phases = host.Context.GetSystem<PhaseAllocations>();
        phases.Reset();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Which frames allocate: a few large ones (spawns, pool growth) or every frame a little.
        int allocFrames = 0;
        long largest = 0;
        var sw = new Stopwatch(); // made before the first count: the stopwatch is not the scenario's allocation
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            each?.Invoke();
            host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d <= 0) continue;
            allocFrames++;
            largest = Math.Max(largest, d);
        }
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Console.Error.WriteLine($"  {allocFrames} of {frames} frames allocated, {after - before} bytes in all, the largest {largest}");
        Console.Error.WriteLine("  allocations " + phases.Report(frames));
        if (Environment.GetEnvironmentVariable("VEXMOOR_ALLOC_TYPES") == "1")
        {
            using var types = new AllocationTypes();
            types.Recording = true;
            for (int i = 0; i < 60_000; i++) { each?.Invoke(); host.Step(); }
            types.Recording = false;
            Console.Error.WriteLine("  allocated types (samples of ~100 KB): " + types.Report());
        }
        return (frames / sw.Elapsed.TotalSeconds, (after - before) / (double)frames);
    }

    private static void Add(List<BenchResult> rows, string name, (double fps, double bytes) m)
    {
        rows.Add(new BenchResult(name, "headless frames/s", m.fps, "fps"));
        rows.Add(new BenchResult(name, "allocated per frame", m.bytes, "bytes"));
    }
}
