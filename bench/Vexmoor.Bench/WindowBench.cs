using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibHost;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>
/// The game in a real window under a virtual display (xvfb-run, 1280 × 720): this program spawns itself with
/// <see cref="GameSwitch"/>, autoplay and the frame-time recorder, then reads the recorded times back.
/// </summary>
public static class WindowBench
{
    /// <summary>The first argument that makes the bench binary run the game in a window (not a suite filter).</summary>
    public const string GameSwitch = "--run-window-game";

    private const int TimeoutMs = 180_000;

    public static int RunGame(string[] args) => WindowHost.Run(args, Setup, VexmoorGame.FirstScene, GameSwitches.Create(), VexmoorGame.Identity);

    private static void Setup(EngineContext ctx)
    {
        VexmoorGame.Setup(ctx);
        AutoPlay.Install(ctx);
    }

    public static IEnumerable<BenchResult> Run()
    {
        var rows = new List<BenchResult>();
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            rows.Add(new BenchResult("window", "skipped", double.NaN, "", "xvfb-run is not installed"));
            return rows;
        }
        string root = Path.Combine(Path.GetTempPath(), "vexmoor-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            var lobby = Spawn(root, "lobby", "--frames", "600", "--seed", "3");
            if (lobby.error != null) rows.Add(new BenchResult("window lobby", "failed", double.NaN, "", lobby.error));
            else
            {
                rows.Add(new BenchResult("window lobby (60 fps cap)", "first lobby frame", lobby.Value("first_lobby_ms"), "ms", "from process start"));
                AddTimes(rows, "window lobby (60 fps cap)", lobby.Times("lobby"));
                AddWork(rows, "window lobby (60 fps cap)", lobby.Work("lobby"));
                rows.Add(new BenchResult("window lobby (60 fps cap)", "draw calls per frame", lobby.Value("draw_calls_avg"), "calls"));
            }
            var capped = Spawn(root, "capped", "--autoplay", "--frames", "2400", "--seed", "3");
            if (capped.error != null) rows.Add(new BenchResult("window", "failed", double.NaN, "", capped.error));
            else
            {
                rows.Add(new BenchResult("window (60 fps cap)", "first lobby frame", capped.Value("first_lobby_ms"), "ms", "from process start"));
                rows.Add(new BenchResult("window (60 fps cap)", "peak working set", capped.Value("peak_working_set_mb"), "MB"));
                AddTimes(rows, "window fight (60 fps cap)", capped.Times("fight"));
                AddWork(rows, "window fight (60 fps cap)", capped.Work("fight"));
            }
            var free = Spawn(root, "uncapped", "--autoplay", "--uncapped", "--frames", "4000", "--seed", "3");
            if (free.error != null) rows.Add(new BenchResult("window uncapped", "failed", double.NaN, "", free.error));
            else
            {
                AddTimes(rows, "window fight (uncapped)", free.Times("fight"));
                rows.Add(new BenchResult("window fight (uncapped)", "draw calls per frame", free.Value("draw_calls_avg"), "calls", "mean over drawn frames"));
            }
            var gallery = Spawn(root, "gallery", "--scene", "Gallery", "--frames", "240");
            if (gallery.error != null) rows.Add(new BenchResult("gallery", "failed", double.NaN, "", gallery.error));
            else
            {
                rows.Add(new BenchResult("gallery", "draw calls per frame", gallery.Value("draw_calls_avg"), "calls", "mean; max " + gallery.Value("draw_calls_max").ToString(CultureInfo.InvariantCulture)));
                AddTimes(rows, "gallery (60 fps cap)", gallery.Times("other"));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return rows;
    }

    private static void AddTimes(List<BenchResult> rows, string name, List<double> times)
    {
        if (times.Count < 10)
        {
            rows.Add(new BenchResult(name, "frame time", double.NaN, "ms", $"only {times.Count} frames"));
            return;
        }
        times.Sort();
        rows.Add(new BenchResult(name, "frame time median", times[times.Count / 2], "ms", $"{times.Count} frames"));
        rows.Add(new BenchResult(name, "frame time p99", times[(int)(times.Count * 0.99)], "ms"));
    }

    /// <summary>The work of each frame, without the frame-rate cap's wait.</summary>
    private static void AddWork(List<BenchResult> rows, string name, List<double> work)
    {
        if (work.Count < 10) return;
        work.Sort();
        rows.Add(new BenchResult(name, "frame work median", work[work.Count / 2], "ms", "input step to presented, no cap wait"));
        rows.Add(new BenchResult(name, "frame work p99", work[(int)(work.Count * 0.99)], "ms"));
    }

    private sealed class Recording
    {
        public string? error;
        public readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
        public readonly List<(string phase, double ms, double work)> frames = new();

        public double Value(string key) => values.TryGetValue(key, out var v) ? v : double.NaN;

        public List<double> Times(string phase) => Steady(phase, work: false);

        public List<double> Work(string phase) => Steady(phase, work: true);

        private List<double> Steady(string phase, bool work)
        {
            var list = new List<double>();
            // The first second of each phase holds loading work; keep it out of the steady figures.
            int skip = 0;
            foreach (var (p, ms, w) in frames)
            {
                if (p != phase) { skip = 0; continue; }
                if (skip++ < 60) continue;
                list.Add(work ? w : ms);
            }
            return list;
        }
    }

    private static Recording Spawn(string root, string label, params string[] gameArgs)
    {
        var rec = new Recording();
        string data = Path.Combine(root, label);
        string times = Path.Combine(root, label + ".txt");
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add("-screen 0 1280x720x24");
        string exe = Environment.ProcessPath ?? "dotnet";
        psi.ArgumentList.Add(exe);
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        psi.ArgumentList.Add(GameSwitch);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add("--frametimes");
        psi.ArgumentList.Add(times);
        using var p = Process.Start(psi);
        if (p is null) { rec.error = "could not start xvfb-run"; return rec; }
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeoutMs))
        {
            p.Kill(entireProcessTree: true);
            rec.error = "the window run did not finish in time";
            return rec;
        }
        if (!File.Exists(times))
        {
            string tail = (stderr.Result + stdout.Result).Trim();
            rec.error = $"exit {p.ExitCode}, no frame times: " + (tail.Length > 200 ? tail[^200..] : tail);
            return rec;
        }
        foreach (var line in File.ReadLines(times))
        {
            var parts = line.Split(' ');
            if (parts.Length < 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) continue;
            string key = parts[0];
            if (key is "lobby" or "fight" or "other")
            {
                double w = parts.Length > 2 && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double x) ? x : v;
                rec.frames.Add((key, v, w));
            }
            else rec.values[key] = v;
        }
        return rec;
    }
}
