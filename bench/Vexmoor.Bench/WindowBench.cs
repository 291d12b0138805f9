/*
 * Measures frame times of the game in a real window by running this same binary again as a child
 * process. Run picks the scenarios, and Spawn gives each its own data folder and frame-time file
 * under a temporary root. Launch starts the child under xvfb-run, waits for it and parses the file
 * into a Recording; in the child, Program hands the arguments to RunGame. The Add methods turn
 * recordings into rows, and AddFight also launches WindowFloor on the vertices the fight captured.
 * Children run one at a time, so they don't compete for the machine.
 */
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

    /// <summary>
    /// Three minutes for each attempt; the longest capped run, 2,400 frames at 60 fps, needs about
    /// 40 seconds plus loading.
    /// </summary>
    private const int TimeoutMs = 180_000;

    // Bench-only switches, taken off the command line before the game's own switches are parsed.
    private const string StageSwitch = "--stage", CaptureSwitch = "--capture";
    /// <summary>
    /// At 60 fps these are 30 seconds of staged fight and 10 seconds of drawing floor.
    /// </summary>
    private const int StagedFrames = 1800, FloorFrames = 600;
    // Frames left out at the start of a staged fight (loading, the JIT) and before bytes are counted.
    private const int StagedWarmup = 300, BytesWarmup = 600;

    /// <summary>
    /// The child's side of a run. It takes out the bench's own switches with their values and
    /// passes the remaining arguments to the window host in their order.
    /// </summary>
    public static int RunGame(string[] args)
    {
        var rest = new List<string>();
        string kind = "";
        string? capture = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Needs a value after the switch; a bench switch standing last is passed on to the
            // game like any other argument.
            if (args[i] == StageSwitch && i + 1 < args.Length) kind = args[++i];
            else if (args[i] == CaptureSwitch && i + 1 < args.Length) capture = args[++i];
            else rest.Add(args[i]);
        }
        return WindowHost.Run(rest.ToArray(), ctx =>
        {
            VexmoorGame.Setup(ctx);
            AutoPlay.Install(ctx);
            LoadCompaction.Install(ctx, Util.SCENE_BATTLE);
            // The stage is fetched after the game's setup, and both fields are set before Prepare
            // so that they are in place when it runs. Without a stage switch kind stays empty.
            var stage = ctx.GetSystem<WindowStage>();
            stage.kind = kind;
            stage.capturePath = capture;
            stage.Prepare();
        }, VexmoorGame.FirstScene, GameSwitches.Create(), VexmoorGame.Identity);
    }

    /// <summary>All window runs, or those named in <paramref name="only"/> (lobby, fight, uncapped, busy, orc, gallery).</summary>
    public static IEnumerable<BenchResult> Run(IReadOnlyCollection<string> only)
    {
        var rows = new List<BenchResult>();
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            rows.Add(new BenchResult("window", "skipped", double.NaN, "", "xvfb-run is not installed"));
            return rows;
        }
        // An empty list means every scenario. A name that matches none adds no row and raises no
        // error.
        bool Wanted(string name) => only.Count == 0 || only.Contains(name);
        string root = Path.Combine(Path.GetTempPath(), "vexmoor-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            if (Wanted("lobby"))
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
            }
            if (Wanted("fight"))
            {
                string vertices = Path.Combine(root, "fight.vertices");
                // Plays on from the lobby to a fight, so one recording holds both phases; the rows
                // below pick theirs by phase name. The capture path is where AddFight later looks
                // for the vertices.
                var capped = Spawn(root, "capped", "--autoplay", "--frames", "2400", "--seed", "3", CaptureSwitch, vertices);
                if (capped.error != null) rows.Add(new BenchResult("window", "failed", double.NaN, "", capped.error));
                else
                {
                    rows.Add(new BenchResult("window (60 fps cap)", "first lobby frame", capped.Value("first_lobby_ms"), "ms", "from process start"));
                    AddTimes(rows, "window fight (60 fps cap)", capped.Times("fight"));
                    AddFight(rows, "window fight (60 fps cap)", capped, 60, root, vertices);
                }
            }
            if (Wanted("uncapped"))
            {
                var free = Spawn(root, "uncapped", "--autoplay", "--uncapped", "--frames", "4000", "--seed", "3");
                if (free.error != null) rows.Add(new BenchResult("window uncapped", "failed", double.NaN, "", free.error));
                else
                {
                    AddTimes(rows, "window fight (uncapped)", free.Times("fight"));
                    rows.Add(new BenchResult("window fight (uncapped)", "draw calls per frame", free.Value("draw_calls_avg"), "calls", "mean over drawn frames"));
                }
            }
            foreach (var (kind, name) in new[] { ("busy", "window busy fight (60 fps cap)"), ("orc", "window busy + Orc Champion (60 fps cap)") })
            {
                if (!Wanted(kind)) continue;
                string vertices = Path.Combine(root, kind + ".vertices");
                // The scenario's name serves as the label for its files, as the stage kind and as
                // the filter word, so all three have to stay the same.
                var run = Spawn(root, kind, "--frames", StagedFrames.ToString(CultureInfo.InvariantCulture), "--seed", "3", StageSwitch, kind, CaptureSwitch, vertices);
                if (run.error != null) rows.Add(new BenchResult(name, "failed", double.NaN, "", run.error));
                else AddFight(rows, name, run, StagedWarmup, root, vertices);
            }
            if (Wanted("gallery"))
            {
                var gallery = Spawn(root, "gallery", "--scene", "Gallery", "--frames", "240");
                if (gallery.error != null) rows.Add(new BenchResult("gallery", "failed", double.NaN, "", gallery.error));
                else
                {
                    rows.Add(new BenchResult("gallery", "draw calls per frame", gallery.Value("draw_calls_avg"), "calls", "mean; max " + gallery.Value("draw_calls_max").ToString(CultureInfo.InvariantCulture)));
                    AddTimes(rows, "gallery (60 fps cap)", gallery.Times("other"));
                }
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return rows;
    }

    /// <summary>
    /// A capped fight's work, cadence, vertices, bytes and peak working set, then the drawing floor of its last
    /// frame's vertices measured right after it.
    /// </summary>
    private static void AddFight(List<BenchResult> rows, string name, Recording run, int warmup, string root, string vertices)
    {
        // Steady returns a new list on every call, so sorting the work values further down leaves
        // these frames in their recorded order.
        var frames = run.Steady("fight", warmup, 0);
        if (frames.Count < 10)
        {
            rows.Add(new BenchResult(name, "frame work", double.NaN, "ms", $"only {frames.Count} fight frames"));
            return;
        }
        var work = frames.Select(f => f.work).ToList();
        AddWork(rows, name, work);
        // Counts frames that missed the 60 fps cadence either way: 16.7 ms is within 0.1 of
        // 16.667, while 16.8 ms and 16.5 ms are both off.
        int off = frames.Count(f => Math.Abs(f.ms - 1000.0 / 60) > 0.1);
        rows.Add(new BenchResult(name, "frames off 16.67 ms by >0.1", 100.0 * off / frames.Count, "%", $"{off} of {frames.Count}"));
        rows.Add(new BenchResult(name, "vertices per frame", frames.Average(f => f.vertices), "", "mean; max " + frames.Max(f => f.vertices).ToString(CultureInfo.InvariantCulture)));
        // Bytes are counted over a later stretch than the other figures, so allocations from the
        // early part of the run don't raise the average. If the run is too short for that, the row
        // is left out.
        var counted = run.Steady("fight", warmup, BytesWarmup);
        if (counted.Count > 0)
        {
            long total = counted.Sum(f => f.bytes);
            int allocating = counted.Count(f => f.bytes > 0);
            long largest = counted.Max(f => f.bytes);
            rows.Add(new BenchResult(name, "bytes per frame", total / (double)counted.Count, "B",
                string.Create(CultureInfo.InvariantCulture, $"{allocating} of {counted.Count} frames allocated, the largest {largest} B; game thread, after {BytesWarmup} frames")));
        }
        rows.Add(new BenchResult(name, "peak working set", run.Value("peak_working_set_mb"), "MB"));
        // Without a capture there is nothing to draw, so the fight keeps its rows and gets no
        // floor.
        if (!File.Exists(vertices)) return;
        int count = (int)(new FileInfo(vertices).Length / WindowFloor.VertexBytes);
        var floor = SpawnFloor(root, vertices);
        if (floor.error != null) rows.Add(new BenchResult(name + " floor", "failed", double.NaN, "", floor.error));
        else AddWork(rows, name + " floor", floor.Steady("fight", 60, 0).Select(f => f.work).ToList(), $"{count} vertices from one buffer");
    }

    /// <summary>
    /// Sorts the caller's list in place, so pass one that is not needed in order. With 540 times
    /// the median is index 270 and p99 index 534; below ten it adds a NaN row giving the count.
    /// </summary>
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
    private static void AddWork(List<BenchResult> rows, string name, List<double> work, string note = "input step to presented, no cap wait")
    {
        // Adds nothing for so few frames; for the game's own runs AddTimes or AddFight has already
        // reported the shortage.
        if (work.Count < 10) return;
        work.Sort();
        rows.Add(new BenchResult(name, "frame work median", work[work.Count / 2], "ms", note));
        rows.Add(new BenchResult(name, "frame work p99", work[(int)(work.Count * 0.99)], "ms",
            string.Create(CultureInfo.InvariantCulture, $"{work.Count} frames; min {work[0]:0.00}, max {work[^1]:0.00}")));
    }

    private readonly record struct Frame(double ms, double work, int vertices, long bytes);

    /// <summary>
    /// What one child run left behind: either an error, or the named values and the frames in file
    /// order. Check error first, since after a failure the lists are empty and Value gives NaN.
    /// </summary>
    private sealed class Recording
    {
        public string? error;
        public readonly Dictionary<string, double> values = new(StringComparer.Ordinal);
        public readonly List<(string phase, Frame frame)> frames = new();

        public double Value(string key) => values.TryGetValue(key, out var v) ? v : double.NaN;

        public List<double> Times(string phase) => Steady(phase, 60, 0).Select(f => f.ms).ToList();

        public List<double> Work(string phase) => Steady(phase, 60, 0).Select(f => f.work).ToList();

        /// <summary>The frames of a phase without the first <paramref name="skip"/> of each stretch of it (loading work) and the run's first <paramref name="skipRun"/>.</summary>
        public List<Frame> Steady(string phase, int skip, int skipRun)
        {
            var list = new List<Frame>();
            // n counts frames within the current stretch of the phase and starts again when
            // another phase interrupts it; index runs on through the whole recording.
            int n = 0, index = 0;
            foreach (var (p, f) in frames)
            {
                if (p != phase) { n = 0; index++; continue; }
                // The || leaves index untouched while skip is still dropping frames, so the two
                // allowances add up. In 1,800 unbroken fight frames with skip 300 and skipRun 600,
                // the first 900 are dropped and 900 remain.
                if (n++ < skip || index++ < skipRun) continue;
                list.Add(f);
            }
            return list;
        }
    }

    /// <summary>
    /// Adds the switch that leads the child to RunGame, and puts the data folder and the frame-time
    /// file under root, where Run's cleanup removes them.
    /// </summary>
    private static Recording Spawn(string root, string label, params string[] gameArgs)
    {
        string times = Path.Combine(root, label + ".txt");
        var args = new List<string> { GameSwitch };
        args.AddRange(gameArgs);
        args.AddRange(["--data-dir", Path.Combine(root, label), "--frametimes", times]);
        return Launch(args, times);
    }

    private static Recording SpawnFloor(string root, string vertices)
    {
        // Derived from the vertex file's name, so each fight's floor gets a file of its own.
        string times = vertices + ".floor.txt";
        return Launch([WindowFloor.Switch, vertices, times, FloorFrames.ToString(CultureInfo.InvariantCulture)], times);
    }

    /// <summary>
    /// Runs this program under xvfb-run with <paramref name="args"/> and reads the frame-time file back. One
    /// run at a time; a virtual display that lost the race for its number is tried again.
    /// </summary>
    private static Recording Launch(List<string> args, string times)
    {
        var rec = new Recording();
        for (int attempt = 1; ; attempt++)
        {
            var psi = new ProcessStartInfo("/usr/bin/xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -a lets xvfb-run look for a free display number, and -s hands the next argument to
            // the X server as its options.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            string exe = Environment.ProcessPath ?? "dotnet";
            psi.ArgumentList.Add(exe);
            // When started through the dotnet host, the process path is dotnet itself, which needs
            // the assembly as its first argument; the app's own executable does not.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) { rec.error = "could not start xvfb-run"; return rec; }
            // Both pipes are drained while the child runs. If they were read only after the wait,
            // a child that filled one would block and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeoutMs))
            {
                // xvfb-run is a wrapper, so the X server and the game beneath it have to be ended
                // as well.
                p.Kill(entireProcessTree: true);
                rec.error = "the window run did not finish in time";
                return rec;
            }
            // The frame-time file is the sign of success, not the exit code. The root folder is
            // new for each bench run, so a file found here can't be left from an earlier one.
            if (File.Exists(times)) break;
            string tail = (stderr.Result + stdout.Result).Trim();
            // Only a failure whose output mentions Xvfb is retried, after 500 ms and then 1,000
            // ms; the third failure is reported like any other.
            if (attempt < 3 && tail.Contains("Xvfb", StringComparison.Ordinal)) { Thread.Sleep(500 * attempt); continue; }
            rec.error = $"exit {p.ExitCode}, no frame times: " + (tail.Length > 200 ? tail[^200..] : tail);
            return rec;
        }
        // Each line is a key and numbers parted by single spaces. "fight 16.667 2.150 5400 0"
        // becomes a frame of 16.667 ms with 2.15 ms of work, 5,400 vertices and 0 bytes. Any other
        // key stores its first number by name, the last one winning, and lines without a number
        // there are skipped.
        foreach (var line in File.ReadLines(times))
        {
            var parts = line.Split(' ');
            if (parts.Length < 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) continue;
            string key = parts[0];
            if (key is "lobby" or "fight" or "other")
            {
                // Later fields are optional: missing work falls back to the whole frame time, and
                // missing vertices or bytes to 0.
                double w = parts.Length > 2 && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double x) ? x : v;
                int vertices = parts.Length > 3 && int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 0;
                long bytes = parts.Length > 4 && long.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out long b) ? b : 0;
                rec.frames.Add((key, new Frame(v, w, vertices, bytes)));
            }
            else rec.values[key] = v;
        }
        return rec;
    }
}
