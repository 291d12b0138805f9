using Engine;
using Xunit.Abstractions;

namespace vexmoor.Tests;

/// <summary>
/// Long headless play across many battles and scene reloads: nothing logged at error level, no exception,
/// no objects or pool copies piling up from one lobby to the next, managed memory flat after warm-up.
/// CI plays a 20,000-frame slice; VEXMOOR_SOAK_FULL=1 plays a whole hour (216,000 frames).
/// </summary>
[Collection(Sequential.Name)]
public sealed class SoakTests
{
    private readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) => _out = output;

    private sealed class ErrorSink : ILogSink
    {
        public int Errors;
        public string? First;

        public void Write(LogLevel level, string message, int frame)
        {
            if (level != LogLevel.Error) return;
            if (Errors++ == 0) First = $"frame {frame}: {message}";
        }
    }

    private readonly record struct LobbySample(int Battle, int Objects, int Components, int Colliders, int FreeCopies, long Bytes);

    [Fact]
    public void Many_battles_and_reloads_log_no_error_and_leave_objects_pools_and_memory_flat()
    {
        bool full = Environment.GetEnvironmentVariable("VEXMOOR_SOAK_FULL") == "1";
        int frames = full ? 216_000 : 20_000;
        using var dir = new TempDir();
        using var host = AutoPlayRunner.Start(seed: 17, dir.Path, battles: 0);
        var errors = new ErrorSink();
        host.Context.Log.AddSink(errors);
        var session = host.Context.GetSystem<AutoPlaySession>();
        // Mostly short battles (pause, give up) for many reloads, one past the first boss first, some played
        // until the hero falls.
        session.LeaveAtStage = full ? new[] { 3, 0, 6, 2, 12, 4, 0, 5 } : new[] { 12, 2, 3, 2, 4, 3, 2, 3, 0 };

        var lobbies = new List<LobbySample>();
        int peakObjects = 0, peakFree = 0, seen = 0;
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            int objects = host.Context.ObjectCount;
            if (objects > peakObjects) peakObjects = objects;
            if (session.Results.Count == seen) continue;
            // A battle has just gone back to the lobby: count what the fresh scene holds. Headless, the render
            // system lets go of destroyed renderers every 32 frames, so the old scene is only garbage after
            // that; sooner, it counts as managed memory in some lobbies and not in others.
            seen = session.Results.Count;
            host.Step(40);
            f += 40;
            lobbies.Add(new LobbySample(seen, host.Context.ObjectCount, host.Context.ComponentCount,
                host.Context.GetSystem<PhysicsWorld>().ColliderCount, FreeCopies(), GC.GetTotalMemory(forceFullCollection: true)));
            peakFree = Math.Max(peakFree, lobbies[^1].FreeCopies);
        }

        foreach (var l in lobbies)
            _out.WriteLine($"battle {l.Battle}: objects {l.Objects}, components {l.Components}, colliders {l.Colliders}, free pool copies {l.FreeCopies}, managed {l.Bytes / 1024} KiB");
        foreach (var r in session.Results) _out.WriteLine(AutoPlayRunner.Line(r));
        _out.WriteLine($"peak objects {peakObjects}, errors {errors.Errors}");

        Assert.True(errors.Errors == 0, $"{errors.Errors} errors logged, the first at {errors.First}");
        Assert.True(lobbies.Count >= 4, $"only {lobbies.Count} battles in {frames} frames");
        Assert.True(peakObjects < 5000, $"{peakObjects} objects at the peak");

        // From the second lobby on (the first warms caches up) every lobby holds the same scene.
        var steady = lobbies.GetRange(1, lobbies.Count - 1);
        int minObj = int.MaxValue, maxObj = 0, minFree = int.MaxValue, maxFree = 0;
        foreach (var l in steady)
        {
            minObj = Math.Min(minObj, l.Objects); maxObj = Math.Max(maxObj, l.Objects);
            minFree = Math.Min(minFree, l.FreeCopies); maxFree = Math.Max(maxFree, l.FreeCopies);
        }
        Assert.True(maxObj - minObj <= 2, $"lobby object counts range {minObj}..{maxObj}: objects survive reloads");
        Assert.True(maxFree - minFree <= 2, $"fresh pools hold {minFree}..{maxFree} copies");

        long growth = steady[^1].Bytes - steady[0].Bytes;
        _out.WriteLine($"managed memory growth after warm-up: {growth / 1024} KiB over {steady.Count - 1} reloads");
        Assert.True(growth < 4L * 1024 * 1024, $"managed memory grew by {growth / 1024} KiB from lobby to lobby");
    }

    private static int FreeCopies()
    {
        var pool = MNObjectPool.instance;
        if (pool is null) return 0;
        int n = 0;
        for (int i = 0; i < pool.ObjectPool.Count; i++) n += pool.ObjectPool[i].poolList.Count;
        return n;
    }
}
