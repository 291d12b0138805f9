using System.Diagnostics;
using Engine;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>Headless frames per second and bytes allocated per frame for real fights.</summary>
public static class GameBench
{
    private const int Warmup = 600, Frames = 3000, OrdinaryFrames = 2400, LongFrames = 90_000;
    // Warm-up: windows of this many frames until two in a row agree within 10 % (tiered JIT has settled).
    private const int Window = 500, MaxWarmupWindows = 24, SteadyWindows = 6;
    private static int s_turn;

    // Calls the skill picker every 90 frames (1.5 s), so that a skill has time to start before the next check.
    private static Action<UnitBoss> Rotate(Action<UnitBoss> pick)
    {
        int frame = 0;
        return b => { if (frame++ % 90 == 0) pick(b); };
    }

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
            WarmUpJit();
            Add(rows, "busy stage (5 enemies, all skills)", Busy(null, null));
            rows.Add(GemSaves());
            rows.AddRange(BossArrivals());
            rows.Add(Vertices(null));
            rows.Add(Vertices("Boss_OrcChampion"));
            // Each boss held in its skills in turn: a skill is called again once the last one has ended.
            Add(rows, "busy + Orc Champion all skills", Busy("Boss_OrcChampion", Rotate(b =>
            {
                var o = (BossOrcChampion)b;
                if (o._isFireStone) return;
                switch (s_turn++ % 3) { case 0: o.ShotFireStone(); break; case 1: o.MultiShot(); break; default: o.WaveAttack(); break; }
            })));
            Add(rows, "busy + Dragon all skills", Busy("Boss_Dragon", Rotate(b =>
            {
                var d = (BossDragon)b;
                if (d._isBlackHole || d._isMoveBat) return;
                if (s_turn++ % 2 == 0) d.BlackHole(); else d.MoveBat();
            })));
            Add(rows, "busy + Death Hunter all skills", Busy("Boss_DeathHunter", Rotate(b =>
            {
                var h = (BossDeathHunter)b;
                if (h._isHideMove || h._isSppedAttakc) return;
                switch (s_turn++ % 3) { case 0: h.HideMove(); break; case 1: h.SpeedAttack(); break; default: h.ArrowShot(); break; }
            })));
            Add(rows, "busy + Griffin thunder", Busy("Boss_Griffin", Rotate(b =>
            {
                var g = (BossGriffin)b;
                if (!g._isThunder) g.Thunder();
            })));
            Add(rows, "busy + Tauren all skills", Busy("Boss_Tauren", Rotate(b =>
            {
                var t = (BossTauren)b;
                if (t._isRunAttack || t._isJumpAttack) return;
                switch (s_turn++ % 3) { case 0: t.RunAttack(); break; case 1: t.JumpAttack(); break; default: t.WaveAttack(); break; }
            })));
            // Long enough to see a buffer that grows now and then (a doubling every few thousand frames).
            Add(rows, "busy + Tauren, 90k frames", Busy("Boss_Tauren", null, LongFrames));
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

    private static (double fps, double bytes) Busy(string? boss, Action<UnitBoss>? keepBusy, int frames = 0)
    {
        var (host, b) = StartBusy(boss);
        try
        {
            Action? each = b is null || keepBusy is null ? null : () => keepBusy(b);
            var result = frames > 0 ? Measure(host, each, Warmup, frames) : Steady(host, each, boss ?? "busy");
            var shots = new List<AssassinProjectile>();
            EngineObject.FindObjectsOfType(shots, includeInactive: true);
            var battleAtEnd = MNBattle.instance;
            Console.Error.WriteLine($"  {boss ?? "busy"}: {shots.Count} hero shots exist at the end; {battleAtEnd?._enemyList.Count} enemies listed, time scale {host.Context.Time.timeScale}, battle stopped {battleAtEnd?._stop}");
            return result;
        }
        finally
        {
            BusyStage.Stop(host);
        }
    }

    /// <summary>
    /// Bytes a boss's gem costs the bag's save (the gem itself made beforehand), over 300 gems with a frame
    /// after each, as a boss fight drops them.
    /// </summary>
    /// <summary>
    /// `pools SEEDS`: autoplays battles from the lobby (typical gems, as the bot runner equips them) and prints
    /// how many copies each pool entry held at its peak (free and in use), against the copies made in advance.
    /// </summary>
    public static int PoolPeaks(int seeds)
    {
        for (int seed = 1; seed <= seeds; seed++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "vexmoor-pools-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var host = AutoPlayRunner.Start(seed, dir, battles: 1, AutoPlayRunner.TypicalGems);
                var peak = new Dictionary<string, (int made, int inUse)>();
                var start = new Dictionary<string, int>();
                int maxStage = 0;
                for (int f = 0; f < 60 * 60 * 15 && !host.Context.QuitRequested; f++)
                {
                    host.Step();
                    if (f % 5 != 0 || MNObjectPool.instance is not { } pool) continue;
                    maxStage = Math.Max(maxStage, MNBattle.instance?._stageNo ?? 0);
                    CountActive();
                    foreach (var entry in pool.ObjectPool)
                    {
                        int used = s_active.GetValueOrDefault(entry.poolItemName);
                        int made = entry.poolList.Count + used;
                        start.TryAdd(entry.poolItemName, made);
                        var old = peak.GetValueOrDefault(entry.poolItemName);
                        peak[entry.poolItemName] = (Math.Max(old.made, made), Math.Max(old.inUse, used));
                    }
                }
                Console.WriteLine($"seed {seed}: reached stage {maxStage}");
                foreach (var (name, (made, used)) in peak.OrderBy(p => p.Key, StringComparer.Ordinal))
                    Console.WriteLine($"  {name,-24} made at first {start[name],4}, at most {made,4}, in use at most {used,4}{(made > start[name] ? "  grew" : "")}");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return 0;
    }

    private static readonly List<Component> s_all = new();
    private static readonly Dictionary<string, int> s_active = new();
    private static readonly HashSet<GameObject> s_seen = new();

    // Active objects by name (a pool's copies carry their entry's name).
    private static void CountActive()
    {
        EngineObject.FindObjectsOfType(s_all, includeInactive: false);
        s_active.Clear();
        s_seen.Clear();
        foreach (var c in s_all)
            if (s_seen.Add(c.gameObject)) s_active[c.gameObject.name] = s_active.GetValueOrDefault(c.gameObject.name) + 1;
    }

    /// <summary>
    /// Bytes a boss's arrival allocates in the busy stage: the frame that spawns it (stages 10 to 50, one boss
    /// each) and the 120 frames after, its intro and first attacks.
    /// </summary>
    public static IEnumerable<BenchResult> BossArrivals()
    {
        for (int stage = 10; stage <= 50; stage += 10)
        {
            var host = BusyStage.Start(seed: 2);
            try
            {
                host.Step(Warmup);
                var battle = MNBattle.instance!;
                battle._stageNo = stage;
                long before = GC.GetAllocatedBytesForCurrentThread();
                battle.CreateEnemy2();
                host.Step();
                long first = GC.GetAllocatedBytesForCurrentThread() - before;
                var frames = new long[121];
                long all = first;
                for (int f = 1; f < frames.Length; f++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    all += frames[f] = GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                var allocating = Enumerable.Range(1, 120).Where(f => frames[f] > 0).Select(f => $"{f + 1}: {frames[f]} B").ToList();
                if (allocating.Count > 0) Console.Error.WriteLine($"  stage {stage}: frames that allocated after the first: {string.Join(", ", allocating)}");
                string name = battle._enemyList.Count > 0 ? battle._enemyList[^1].gameObject.name : "?";
                yield return new BenchResult("boss arrival, stage " + stage + " (" + name + ")", "allocated, first frame", first, "bytes",
                    "and " + all.ToString(System.Globalization.CultureInfo.InvariantCulture) + " B over its first 121 frames");
            }
            finally
            {
                BusyStage.Stop(host);
            }
        }
    }

    public static BenchResult GemSaves()
    {
        var host = BusyStage.Start(seed: 2);
        try
        {
            var data = MNData.instance ?? throw new InvalidOperationException("No save data.");
            const int Gems = 300, WarmGems = 20;
            var gems = new Item[Gems + WarmGems];
            for (int i = 0; i < gems.Length; i++) gems[i] = new Item { _rate = 1 + i % 13, _color = 1 + i % 4 };
            long bytes = 0;
            for (int i = 0; i < gems.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (!data.AddItem(gems[i])) throw new InvalidOperationException("The bag is full.");
                if (i >= WarmGems) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                data._myItemSlotList[data._myItemSlotList.IndexOf(gems[i])] = new Item(); // room for the next
                host.Step();
            }
            return new BenchResult("boss gem saves (bag of " + data._myItemSlotList.Count + ")", "allocated per save", bytes / (double)Gems, "bytes");
        }
        finally
        {
            BusyStage.Stop(host);
        }
    }

    /// <summary>
    /// A busy fight with a boss played before anything is timed, with pauses for the background compiler: on a
    /// loaded machine the first scenario otherwise ran in part on unoptimised code, whose windows agree with each
    /// other as well (busy stage 6-8k frames/s against 21-24k with tiered compilation off).
    /// </summary>
    private static void WarmUpJit()
    {
        foreach (var boss in new[] { null, "Boss_OrcChampion" })
        {
            var (host, _) = StartBusy(boss);
            try
            {
                for (int i = 0; i < 4; i++)
                {
                    host.Step(2000);
                    Thread.Sleep(300);
                }
            }
            finally
            {
                BusyStage.Stop(host);
            }
        }
    }

    private static (HeadlessHost host, UnitBoss? boss) StartBusy(string? boss)
    {
        var host = BusyStage.Start(seed: 2);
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
        return (host, b);
    }

    /// <summary>
    /// Where the busy stage's frame goes (`profile [boss prefab]`): every phase, system and component type timed
    /// over 3 000 frames after a warm-up, in microseconds per frame.
    /// </summary>
    public static int Profile(string? boss)
    {
        var (host, _) = StartBusy(boss);
        try
        {
            host.Step(4000);
            var sw = new Stopwatch();
            var windows = new double[SteadyWindows];
            var cpu = new double[SteadyWindows];
            for (int i = 0; i < SteadyWindows; i++) windows[i] = TimeWindow(host, null, sw, out cpu[i]);
            Console.WriteLine("windows in order, by CPU time: " + string.Join(" ", cpu.Select(c => c.ToString("0", System.Globalization.CultureInfo.InvariantCulture))));
            Array.Sort(windows);
            Array.Sort(cpu);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"unprofiled: {windows[0]:0} / {Median(windows):0} / {windows[^1]:0} fps, by CPU time {cpu[0]:0} / {Median(cpu):0} / {cpu[^1]:0} (min / median / max of {SteadyWindows} windows of {Window})"));
            var p = new FrameProfiler();
            host.Context.Profiler = p;
            host.Step(1000);
            p.Reset();
            host.Step(Frames);
            host.Context.Profiler = null;
            foreach (var (section, us, calls) in p.Report())
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{us,9:0.00} us {calls,7:0.0} calls  {section}"));
            return 0;
        }
        finally
        {
            BusyStage.Stop(host);
        }
    }

    /// <summary>`profile-autoplay`: which steps allocate in the autoplayed early stages (bytes in 2 400 frames).</summary>
    public static int ProfileAutoplay()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = AutoPlayRunner.Start(seed: 4, dir, battles: 0);
            host.StepUntil(() => MNBattle.instance is { _enemyList.Count: > 0 } b && b._stageNo >= 2, 60 * 600);
            var p = host.Context.Profiler = new FrameProfiler();
            host.Step(1200);
            p.Reset();
            host.Step(OrdinaryFrames);
            host.Context.Profiler = null;
            foreach (var (section, bytes) in p.Allocations()) Console.WriteLine($"{bytes,8} B  {section}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Vertices a window frame of the busy stage draws (the fringe on, as the window host has it; no images
    /// cached, which headless cannot keep): the software GL's cost is per triangle.
    /// </summary>
    private static BenchResult Vertices(string? bosses)
    {
        var host = bosses is null ? BusyStage.Start(seed: 2) : BossBusyStage.Start(seed: 2);
        try
        {
            var rs = host.Context.GetSystem<RenderSystem>();
            rs.DrawingEnabled = true;
            rs.DrawList.antiAlias = true;
            host.Step(Warmup);
            long sum = 0;
            int max = 0;
            for (int i = 0; i < Frames; i++)
            {
                host.Step();
                sum += rs.DrawList.VertexCount;
                max = Math.Max(max, rs.DrawList.VertexCount);
            }
            return new BenchResult(bosses is null ? "busy stage drawn" : "busy + Orc Champion and Dragon drawn", "vertices per frame", sum / (double)Frames, "",
                "mean; max " + max.ToString(System.Globalization.CultureInfo.InvariantCulture));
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

    /// <summary>
    /// Frames per second once the JIT has settled: windows of frames run until two in a row agree within 10 %
    /// (or a bound is reached), then the median of the steady windows is the figure, printed with their spread.
    /// The bytes are those of the steady windows.
    /// </summary>
    private static (double fps, double bytes) Steady(HeadlessHost host, Action? each, string name)
    {
        var sw = new Stopwatch();
        double last = 0;
        int warm = 0;
        for (; warm < MaxWarmupWindows; warm++)
        {
            double fps = TimeWindow(host, each, sw);
            if (last > 0 && Math.Abs(fps - last) <= 0.1 * Math.Max(fps, last)) break;
            last = fps;
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var windows = new double[SteadyWindows];
        var cpu = new double[SteadyWindows];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < SteadyWindows; i++) windows[i] = TimeWindow(host, each, sw, out cpu[i]);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(windows);
        Array.Sort(cpu);
        double median = Median(windows);
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"  {name}: warmed {(warm + 1) * Window} frames; steady windows of {Window}: min {windows[0]:0} median {median:0} max {windows[^1]:0} fps; by CPU time min {cpu[0]:0} median {Median(cpu):0} max {cpu[^1]:0}; {after - before} bytes in {SteadyWindows * Window} frames"));
        return (median, (after - before) / (double)(SteadyWindows * Window));
    }

    private static double TimeWindow(HeadlessHost host, Action? each, Stopwatch sw) => TimeWindow(host, each, sw, out _);

    // Frames per second of wall time; cpuFps: per second of this thread's CPU time (what other processes on
    // the machine do not take away).
    private static double TimeWindow(HeadlessHost host, Action? each, Stopwatch sw, out double cpuFps)
    {
        double cpu0 = ThreadClock.Seconds();
        sw.Restart();
        for (int i = 0; i < Window; i++) { each?.Invoke(); host.Step(); }
        sw.Stop();
        cpuFps = Window / (ThreadClock.Seconds() - cpu0);
        return Window / sw.Elapsed.TotalSeconds;
    }

    private static double Median(double[] sorted) => (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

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
