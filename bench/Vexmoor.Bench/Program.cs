/*
 * Dispatches the bench binary by its first argument. A known mode word hands over to one runner
 * and returns without the table; anything else is taken as a filter on suite names. The chosen
 * suites run one after another, their results gather in a single list, and the table is printed
 * only once the last has ended.
 */
using System.Globalization;

namespace Vexmoor.Bench;

/// <summary>Runs every benchmark (or those whose name contains the first argument) and prints one table.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // "autoplay ..." plays headless battles; "window ..." is the game in a window (spawned by the window benchmark).
        if (args.Length > 0 && args[0] == "autoplay") return vexmoor.AutoPlayRunner.Run(args[1..]);
        if (args.Length > 0 && args[0] == WindowBench.GameSwitch) return WindowBench.RunGame(args[1..]);
        if (args.Length > 0 && args[0] == WindowFloor.Switch) return WindowFloor.Run(args[1..]);
        if (args.Length > 0 && args[0] == "profile") return GameBench.Profile(args.Length > 1 ? args[1] : null);
        if (args.Length > 0 && args[0] == "profile-autoplay") return GameBench.ProfileAutoplay();
        if (args.Length > 0 && args[0] == "alloc-events") return AllocationEvents.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1);
        if (args.Length > 0 && args[0] == "pools") return GameBench.PoolPeaks(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1);
        if (args.Length > 0 && args[0] is "gems" or "bosses")
        {
            var picked = args[0] == "gems" ? new[] { GameBench.GemSaves() } : GameBench.BossArrivals();
            foreach (var r in picked) Console.WriteLine($"{r.Name}: {r.Value:0.#} {r.Unit} {r.Metric} {r.Note}");
            return 0;
        }
        // An empty filter selects every suite. Matching is by substring and ignores case, so
        // "engine" runs both "engine" and "engine sounds".
        string filter = args.Length > 0 ? args[0] : "";
        var suites = new List<(string name, Func<IEnumerable<BenchResult>> run)>
        {
            ("engine", EngineSceneBench.Run),
            ("engine sounds", SoundStartBench.Run),
            ("game", GameBench.Run),
            ("online", GameBench.RunOnline),
            // "window busy orc": only those window runs.
            ("window", () => WindowBench.Run(filter == "window" ? args[1..] : [])),
            ("server", ServerBench.Run),
            ("ads", AdsBench.Run),
        };
        var rows = new List<BenchResult>();
        foreach (var (name, run) in suites)
        {
            if (filter.Length > 0 && !name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            // AddRange enumerates inside the try, so a suite that yields its rows lazily is
            // covered too. A suite that throws becomes one "failed" row with a NaN value, and the
            // suites after it still run.
            try { rows.AddRange(run()); }
            catch (Exception e) { rows.Add(new BenchResult(name, "failed", double.NaN, "", e.Message)); }
        }
        Console.WriteLine($"{"benchmark",-34} {"metric",-28} {"value",14} unit");
        Console.WriteLine(new string('-', 86));
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Name,-34} {r.Metric,-28} {r.Value,14:0.##} {r.Unit} {r.Note}"));
        return 0;
    }
}
