using System.Diagnostics;
using Engine;

namespace Vexmoor.Bench;

/// <summary>
/// What the game's sounds cost a start: every definition rendered (a first launch, or an edited definition)
/// against the same clips read from the data folder's cache (every later launch). Each run uses new folders,
/// so neither this process's memory nor an earlier run serves it.
/// </summary>
public static class SoundStartBench
{
    private const int Runs = 3;

    public static IEnumerable<BenchResult> Run()
    {
        string sounds = Path.Combine(AppContext.BaseDirectory, "assets", "sounds");
        var rendered = new double[Runs];
        var cached = new double[Runs];
        var loadReturns = new double[Runs];
        var allReady = new double[Runs];
        string root = Path.Combine(Path.GetTempPath(), "vexmoor-sound-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                string data = Path.Combine(root, "data" + i);
                rendered[i] = LoadMs(Copy(sounds, Path.Combine(root, "a" + i)), data);
                cached[i] = LoadMs(Copy(sounds, Path.Combine(root, "b" + i)), data);
                (loadReturns[i], allReady[i]) = BackgroundMs(Copy(sounds, Path.Combine(root, "c" + i)), Path.Combine(root, "fresh" + i));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return new[]
        {
            Row("sounds rendered at start", rendered),
            Row("sounds from the disk cache", cached),
            Row("sounds rendered at start, window game", loadReturns, "load (main thread)"),
            Row("sounds rendered at start, window game", allReady, "until every clip is there"),
        };
    }

    private static BenchResult Row(string name, double[] ms, string metric = "all clips loaded")
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return new BenchResult(name, metric, sorted[Runs / 2], "ms",
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"median of {Runs}; runs {string.Join(" / ", ms.Select(m => m.ToString("0")))}"));
    }

    private static string Copy(string sounds, string assets)
    {
        string to = Path.Combine(assets, "sounds");
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(sounds)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return assets;
    }

    /// <summary>
    /// A first launch as the window game makes it (sounds the cache lacks rendered on workers after the first
    /// frame): the time the load holds the main thread, and the time until every clip's samples are there.
    /// </summary>
    private static (double load, double ready) BackgroundMs(string assets, string data)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = data });
        var library = host.Context.GetSystem<AudioLibrary>();
        library.PrepareInBackground = true;
        var sw = Stopwatch.StartNew();
        library.EnsureLoaded();
        double load = sw.Elapsed.TotalMilliseconds;
        host.Step();
        var clips = new List<AudioClip>();
        library.LoadAll("", clips);
        var one = new float[2];
        foreach (var clip in clips) clip.GetData(one, 0); // waits for a clip still on its way
        return (load, sw.Elapsed.TotalMilliseconds);
    }

    private static double LoadMs(string assets, string data)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, AssetsDir = assets, DataDir = data });
        var sw = Stopwatch.StartNew();
        host.Context.GetSystem<AudioLibrary>().EnsureLoaded();
        return sw.Elapsed.TotalMilliseconds;
    }
}
