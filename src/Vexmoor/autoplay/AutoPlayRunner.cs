using System.Globalization;
using System.Text;
using Engine;

namespace vexmoor;

/// <summary>
/// Headless autoplay: plays N battles with different seeds, one line per battle and a summary.
/// <c>--runs N</c> (default 20), <c>--seed S</c> (first seed, default 1), <c>--gems none|typical</c>,
/// <c>--max-minutes M</c> (a battle is cut short after M game minutes, default 30), <c>--assets DIR</c>
/// (data files from another folder, to try a tuning before it goes into the game's files).
/// </summary>
public static class AutoPlayRunner
{
    /// <summary>The "typical" equipment: one grade-4 gem of each stat kind (attack, HP, attack speed, move speed).</summary>
    public static readonly (int grade, int kind)[] TypicalGems = { (4, 1), (4, 2), (4, 3), (4, 4) };

    /// <summary>Adds the runner's own switches to the game's table.</summary>
    public static void AddTo(SwitchTable t)
    {
        t.Add("headless", null, "no window: autoplayed battles, one line each and a summary", SwitchModes.Headless);
        t.Add("gems", "none|typical", "equipment of the runner's battles", SwitchModes.Headless);
        t.Add("max-minutes", "M", "a battle is cut short after M game minutes", SwitchModes.Headless);
        t.Add("assets", "DIR", "data files from another folder", SwitchModes.Headless);
    }

    public static int Run(string[] args) => Run(args, GameSwitches.Create());

    public static int Run(string[] args, SwitchTable switches)
    {
        int runs = 20, seed = 1;
        float maxMinutes = 30f;
        bool gems = false;
        string? assets = null, dataDir = null, lang = null;
        if (!switches.TryParse(args, SwitchModes.Headless, out var values, out var error)) return Refuse(error!);
        foreach (var (key, v) in values)
        {
            switch (key)
            {
                case "headless" or AutoPlay.Switch: break;
                case "runs" when TryInt(v, out int r) && r > 0: runs = r; break;
                case "seed" when TryInt(v, out int s): seed = s; break;
                case "gems" when v is "none" or "typical": gems = v == "typical"; break;
                case "max-minutes" when float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float m) && m > 0f:
                    maxMinutes = m; break;
                case "assets" when Directory.Exists(v): assets = Path.GetFullPath(v); break;
                case "data-dir" when v.Length > 0: dataDir = Path.GetFullPath(v); break;
                case "lang" when v is "ko" or "en": lang = v; break;
                case "runs" or "seed" or "gems" or "max-minutes" or "assets" or "data-dir" or "lang":
                    return Refuse($"--{key} needs a valid value, got '{v}'.");
                default:
                    return Refuse($"--{key} does not apply with --headless.");
            }
        }
        if (dataDir != null)
        {
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Refuse($"--data-dir: cannot use {dataDir}: {e.Message}"); }
        }

        var results = new List<BattleRecord>(runs);
        Console.WriteLine(gems ? "autoplay with the typical gems (grade 4 of each kind)" : "autoplay without gems");
        for (int k = 0; k < runs; k++)
        {
            var r = Play(seed + k, gems ? TypicalGems : null, maxMinutes, out int errors, assets, dataDir, lang ?? "en");
            results.Add(r);
            Console.WriteLine(Line(r) + (errors > 0 ? $" errors={errors}" : ""));
        }
        Console.WriteLine(Summary(results));
        return 0;
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"vexmoor: {message}");
        return 2;
    }

    private static bool TryInt(string? s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Plays one battle from the lobby until it returns to the lobby; <paramref name="errors"/> counts error logs.</summary>
    /// <summary>
    /// Plays one battle from the lobby until it returns to the lobby; <paramref name="errors"/> counts error logs.
    /// With <paramref name="dataDir"/> the battle plays in that folder and leaves it (saves, log) behind;
    /// otherwise in a temporary folder that is removed.
    /// </summary>
    public static BattleRecord Play(int seed, (int grade, int kind)[]? gems, float maxMinutes, out int errors, string? assetsDir = null,
        string? dataDir = null, string lang = "en")
    {
        string dir = dataDir ?? Path.Combine(Path.GetTempPath(), "vexmoor-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = Start(seed, dir, 1, gems, assetsDir, lang);
            var session = host.Context.GetSystem<AutoPlaySession>();
            int budget = (int)(maxMinutes * 60f * 60f) + 60 * 30;
            for (int f = 0; f < budget && !session.Done; f++) host.Step();
            if (!session.Done) session.Finish("timeout");
            errors = CountErrors(host);
            return session.Results[^1];
        }
        finally
        {
            if (dataDir is null)
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// A headless game with autoplay on, <paramref name="battles"/> battles wanted (0: without end), and the
    /// given gems equipped in the save data before the game starts.
    /// </summary>
    public static HeadlessHost Start(int seed, string dataDir, int battles, (int grade, int kind)[]? gems = null, string? assetsDir = null,
        string lang = "en")
    {
        var options = new HostOptions { Seed = seed, DataDir = dataDir, Language = lang };
        if (assetsDir != null) options.AssetsDir = assetsDir;
        options.Args[AutoPlay.Switch] = "true";
        if (battles > 0) options.Args[AutoPlay.RunsSwitch] = battles.ToString(CultureInfo.InvariantCulture);
        var host = HeadlessHost.Start(options);
        if (gems != null) EquipGems(gems);
        host.Setup(AutoPlay.Install);
        var session = host.Context.GetSystem<AutoPlaySession>();
        session.Seed = seed;
        host.Setup(VexmoorGame.Setup);
        host.LoadScene(VexmoorGame.FirstScene);
        return host;
    }

    /// <summary>Writes equipped gems into the save data as a returning player would have them.</summary>
    public static void EquipGems((int grade, int kind)[] gems)
    {
        PlayerPrefEx.init();
        var slots = new List<Item>(MNData.MAX_MY_SLOT);
        for (int i = 0; i < MNData.MAX_MY_SLOT; i++)
            slots.Add(i < gems.Length ? new Item { _rate = gems[i].grade, _color = gems[i].kind } : new Item());
        PlayerPrefEx.setList(MNData.KEY_MY_SLOTS, slots);
    }

    private static int CountErrors(HeadlessHost host)
    {
        int n = 0;
        var entries = host.Log.Entries;
        for (int i = 0; i < entries.Count; i++) if (entries[i].Level == LogLevel.Error) n++;
        return n;
    }

    public static string Line(BattleRecord r) => string.Create(CultureInfo.InvariantCulture,
        $"seed={r.Seed,-4} stage={r.Stage,-3} level={r.Level,-2} seconds={r.Seconds,7:0.0} continued={(r.Continued ? "yes" : "no "),-3} end={r.Outcome,-7} skills={string.Join(",", r.Skills)} bonuses={string.Join(",", r.Bonuses)}");

    public static string Summary(IReadOnlyList<BattleRecord> results)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        if (results.Count == 0) return "no battles";
        var stages = new List<int>(results.Count);
        foreach (var r in results) stages.Add(r.Stage);
        stages.Sort();
        int past10 = 0, past25 = 0;
        foreach (int s in stages) { if (s > 10) past10++; if (s > 25) past25++; }
        double mean = 0;
        foreach (int s in stages) mean += s;
        mean /= stages.Count;
        sb.Append(string.Create(inv, $"summary: battles={results.Count} stage min={stages[0]} median={stages[stages.Count / 2]} mean={mean:0.0} max={stages[^1]} cleared10={past10}/{results.Count} past25={past25}/{results.Count}"));
        sb.AppendLine();
        sb.Append("stage reached histogram:");
        for (int lo = 1; lo <= stages[^1]; lo += 5)
        {
            int c = 0;
            foreach (int s in stages) if (s >= lo && s < lo + 5) c++;
            if (c > 0) sb.Append(string.Create(inv, $" {lo}-{lo + 4}:{c}"));
        }
        sb.AppendLine();
        sb.Append("mean seconds per stage:");
        for (int st = 1; st <= stages[^1]; st++)
        {
            double sum = 0; int n = 0;
            foreach (var r in results)
            {
                float t = r.StageSeconds(st);
                if (t >= 0f) { sum += t; n++; }
            }
            if (n > 0) sb.Append(string.Create(inv, $" {st}:{sum / n:0.0}"));
        }
        sb.AppendLine();
        sb.Append("skills of runs that cleared stage 10:");
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var r in results)
        {
            if (r.Stage <= 10) continue;
            foreach (var s in r.Skills) counts[s] = counts.TryGetValue(s, out int c) ? c + 1 : 1;
        }
        foreach (var kv in counts.OrderByDescending(k => k.Value)) sb.Append(string.Create(inv, $" {kv.Key}:{kv.Value}"));
        return sb.ToString();
    }
}
