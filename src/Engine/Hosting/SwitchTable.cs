using System.Text;

namespace Engine;

/// <summary>Where a switch applies: the window game, the headless runner, or both.</summary>
[Flags]
public enum SwitchModes
{
    Window = 1,
    Headless = 2,
    Both = Window | Headless,
}

/// <summary>One known switch: its name without the dashes, the placeholder of its value (null for a flag), and a line of help.</summary>
public sealed record SwitchInfo(string Name, string? Value, string Help, SwitchModes Modes)
{
    public bool IsFlag => Value is null;

    public override string ToString() => "--" + Name + (Value is null ? "" : " " + Value);
}

/// <summary>
/// The command-line switches a program knows, in one table that each layer adds its own to (the window host
/// its automation switches, the game and the toolkit theirs). Parsing refuses a switch the table does not
/// hold, naming the closest one it does, and a switch that does not apply to the mode being run.
/// </summary>
public sealed class SwitchTable
{
    private readonly Dictionary<string, SwitchInfo> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<SwitchInfo> _all = new();

    public IReadOnlyList<SwitchInfo> All => _all;

    /// <summary>Adds a switch; <paramref name="value"/> names its value ("N", "FILE", "ko|en"), null makes it a flag.</summary>
    public SwitchTable Add(string name, string? value, string help, SwitchModes modes = SwitchModes.Window)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name.StartsWith('-')) throw new ArgumentException($"Give the switch name without dashes, not '{name}'.", nameof(name));
        var info = new SwitchInfo(name, value, help ?? "", modes);
        if (!_byName.TryAdd(name, info)) throw new ArgumentException($"The switch --{name} is already in the table.", nameof(name));
        _all.Add(info);
        return this;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public SwitchInfo? Find(string name) => _byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// Reads <c>--name value</c>, <c>--name=value</c> and bare flags for <paramref name="mode"/>. On success every
    /// switch given is in <paramref name="values"/> (a flag as "true", unless given as <c>--flag=value</c>).
    /// </summary>
    public bool TryParse(string[] args, SwitchModes mode, out Dictionary<string, string> values, out string? error)
    {
        values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                error = $"unexpected argument '{a}': switches look like --name value.";
                return false;
            }
            string name = a[2..];
            string? value = null;
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            var info = Find(name);
            if (info is null)
            {
                error = $"unknown switch --{name}; the closest known one is {Closest(name)}.";
                return false;
            }
            if ((info.Modes & mode) == 0)
            {
                error = $"{info} does not apply {(mode == SwitchModes.Headless ? "with --headless" : "without --headless")}.";
                return false;
            }
            if (!info.IsFlag && value is null)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{info} needs a value.";
                    return false;
                }
                value = args[++i];
            }
            values[info.Name] = value ?? "true";
        }
        return true;
    }

    /// <summary>The known switch nearest to <paramref name="name"/> by edit distance, as it is written on the command line.</summary>
    public string Closest(string name)
    {
        SwitchInfo? best = null;
        int bestDistance = int.MaxValue;
        foreach (var s in _all)
        {
            int d = Distance(name.ToLowerInvariant(), s.Name.ToLowerInvariant());
            // A prefix ("--frame" for "--frames") is as close as one edit.
            if (s.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase) || name.StartsWith(s.Name, StringComparison.OrdinalIgnoreCase))
                d = Math.Min(d, 1);
            if (d < bestDistance) (best, bestDistance) = (s, d);
        }
        return best is null ? "(none)" : best.ToString();
    }

    /// <summary>Edits between two names, a swap of two neighbouring letters counting as one ("sede" for "seed").</summary>
    private static int Distance(string a, string b)
    {
        if (a.Length > 64 || b.Length > 64) return Math.Max(a.Length, b.Length);
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }

    /// <summary>One line per switch of <paramref name="mode"/>, for --help.</summary>
    public string Help(SwitchModes mode)
    {
        var sb = new StringBuilder();
        foreach (var s in _all)
        {
            if ((s.Modes & mode) == 0) continue;
            sb.Append("  ").Append(s.ToString().PadRight(28)).Append(' ').AppendLine(s.Help);
        }
        return sb.ToString();
    }
}
