namespace vexmoor;

/// <summary>
/// The wave enemy kinds, read from assets/battle/waves.json at start, and the kinds the benchmarks' busy fight
/// stages. A missing file uses the built-in kinds; a malformed one is reported with the file and the member and
/// the built-in kinds are used.
/// </summary>
public sealed class WaveRoster
{
    public const string File = "waves.json";

    private static readonly WaveRoster s_builtIn = new(DefaultKinds(), DefaultBusyStage());

    private readonly WaveKindDef[] _kinds;

    /// <summary>The kinds' names in file order (the order the waves draw from).</summary>
    public readonly string[] Names;

    /// <summary>The kinds the busy fight stages, in the order they are placed.</summary>
    public readonly string[] BusyStage;

    private WaveRoster(WaveKindDef[] kinds, string[] busyStage)
    {
        _kinds = kinds;
        Names = Array.ConvertAll(kinds, k => k.name);
        BusyStage = busyStage;
    }

    public int Count => _kinds.Length;

    public WaveKindDef this[int i] => _kinds[i];

    public static WaveRoster BuiltIn => s_builtIn;

    public int IndexOf(string name) => Array.IndexOf(Names, name);

    /// <summary>
    /// Reads the kinds through the battle folder's reader, so their errors join the other battle files'.
    /// <paramref name="enemies"/> are units.json's numbers: a kind of its own needs an entry there.
    /// </summary>
    public static WaveRoster Load(DataFileReader reader, IReadOnlyDictionary<string, UnitData> enemies)
    {
        var fallback = new WaveFile();
        var file = reader.Read(File, fallback);
        if (ReferenceEquals(file, fallback)) return s_builtIn; // missing or unreadable (reported by the reader)
        string? bad = Check(file, enemies);
        if (bad is null) return new WaveRoster(file.kinds, file.busyStage);
        int colon = bad.IndexOf(": ", StringComparison.Ordinal);
        reader.Error(File, bad[..colon], bad[(colon + 2)..]);
        return s_builtIn;
    }

    /// <summary>The first broken rule as "member: problem", or null.</summary>
    private static string? Check(WaveFile f, IReadOnlyDictionary<string, UnitData> enemies)
    {
        if (f.kinds is null || f.kinds.Length == 0) return "$.kinds: must list at least one kind";
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < f.kinds.Length; i++)
        {
            var k = f.kinds[i];
            string at = "$.kinds[" + i + "]";
            if (k is null) return at + ": must be a kind";
            // Also a template name: letters and digits keep it apart from the effects ("FX_…") and the bosses ("Boss_…").
            if (!IsKindName(k.name)) return at + ".name: must be letters and digits";
            if (!names.Add(k.name)) return at + ".name: " + k.name + " is listed twice";
            // A built-in kind missing from units.json is that file's fault (reported there, built-in numbers used).
            if (!enemies.ContainsKey(k.name) && s_builtIn.IndexOf(k.name) < 0) return at + ".name: " + k.name + " has no numbers in units.json";
            if (!Enum.IsDefined(k.component)) return at + ".component: must be one of " + string.Join(", ", Enum.GetNames<WaveComponent>());
            if (k.main is null || !Engine.Color.TryParseHex(k.main, out _)) return at + ".main: must be a colour #RRGGBB or #RRGGBBAA";
            if (k.accent is null || !Engine.Color.TryParseHex(k.accent, out _)) return at + ".accent: must be a colour #RRGGBB or #RRGGBBAA";
            if (k.skin is not ("" or "01" or "02" or "03")) return at + ".skin: must be empty, \"01\", \"02\" or \"03\"";
        }
        if (f.busyStage is null) return "$.busyStage: must list the kinds of the busy fight";
        for (int i = 0; i < f.busyStage.Length; i++)
            if (f.busyStage[i] is not { } n || !names.Contains(n)) return "$.busyStage[" + i + "]: must name a kind of $.kinds";
        return null;
    }

    private static bool IsKindName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static WaveKindDef[] DefaultKinds() => new[]
    {
        Kind("DeathHunter", WaveComponent.DeathHunter, "#4A3A5A", "#B03A48", "02"),
        Kind("Guard", WaveComponent.Plain, "#4A6A9A", "#C9CED6"),
        Kind("OrcWarrior", WaveComponent.Plain, "#4E7A3A", "#C8A070"),
        Kind("Reaper", WaveComponent.Reaper, "#3B2B4A", "#9B6BD6"),
        Kind("Skeletone", WaveComponent.BeastHunter, "#D9D4C7", "#7BD64B"),
        Kind("TrollArcher", WaveComponent.TrollArcher, "#6B7A4A", "#8A6B3F"),
    };

    private static string[] DefaultBusyStage() => new[] { "Guard", "OrcWarrior", "Skeletone", "TrollArcher", "DeathHunter" };

    private static WaveKindDef Kind(string name, WaveComponent component, string main, string accent, string skin = "") => new()
    {
        name = name, component = component, main = main, accent = accent, skin = skin,
    };

    /// <summary>The file's shape.</summary>
    private sealed class WaveFile
    {
        public WaveKindDef[] kinds = Array.Empty<WaveKindDef>();
        public string[] busyStage = Array.Empty<string>();
    }
}
