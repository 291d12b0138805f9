using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Engine;

namespace vexmoor;

/// <summary>
/// One full compacting collection at the end of the first frame that drew the window game's first battle
/// scene. Loading the intro and the lobby leaves garbage and a gen0 budget's worth of touched pages that the
/// lobby would not reuse soon; giving them back before the lobby settles keeps them out of the peak working set.
/// </summary>
public sealed class LoadCompaction : EngineSystem
{
    private string? _scene;
    private bool _loaded;

    /// <summary>True once the collection has run.</summary>
    public bool Done { get; private set; }

    /// <summary>Arms the collection for the first load of <paramref name="scene"/> in this context.</summary>
    public static LoadCompaction Install(EngineContext ctx, string scene)
    {
        var system = ctx.GetSystem<LoadCompaction>();
        system._scene = scene;
        ctx.Scenes.sceneLoaded += system.OnLoaded;
        return system;
    }

    private void OnLoaded(string name)
    {
        if (name != _scene) return;
        Context.Scenes.sceneLoaded -= OnLoaded;
        _loaded = true;
    }

    protected override void OnEndOfFrame()
    {
        if (!_loaded || Done) return;
        Done = true;
        Run(Context.Log);
    }

    /// <summary>Collects and compacts every generation, the large-object heap included, and logs what it gave back.</summary>
    public static void Run(Logger? log)
    {
        long before = GC.GetTotalMemory(forceFullCollection: false);
        long started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var after = GC.GetGCMemoryInfo(GCKind.Any);
        log?.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory: compacted after loading in {ms:0.0} ms; managed heap {before / 1048576.0:0.0} -> {after.HeapSizeBytes / 1048576.0:0.0} MB, {after.TotalCommittedBytes / 1048576.0:0.0} MB committed."));
    }
}
