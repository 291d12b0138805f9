namespace vexmoor;

/// <summary>
/// The bosses, in the order the boss stages call them, read from assets/bosses/roster.json. A missing file
/// uses the built-in roster; a malformed one is reported with the file and the member and the built-in
/// roster is used.
/// </summary>
public sealed class BossRoster
{
    public const string File = "roster.json";

    /// <summary>Stages 10 to 50 each call their own slot, and the endless stages call slots 0 to 4.</summary>
    public const int Slots = 5;

    private static readonly BossRoster s_builtIn = new(DefaultBosses());

    private readonly BossDef[] _bosses;

    /// <summary>The template names, in slot order.</summary>
    public readonly string[] Names;

    private BossRoster(BossDef[] bosses)
    {
        _bosses = bosses;
        Names = Array.ConvertAll(bosses, b => b.name);
    }

    public int Count => _bosses.Length;

    public BossDef this[int slot] => _bosses[slot];

    public int IndexOf(string name) => Array.IndexOf(Names, name);

    public BossDef? Find(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : _bosses[i];
    }

    /// <summary>The name of the first boss of <paramref name="kind"/>; null when the roster has none.</summary>
    public string? FirstOfKind(BossKind kind)
    {
        foreach (var b in _bosses) if (b.kind == kind) return b.name;
        return null;
    }

    public static BossRoster BuiltIn => s_builtIn;

    /// <summary>The running game's roster; the built-in one outside a game.</summary>
    public static BossRoster Current => Engine.EngineContext.CurrentOrNull?.GetSystem<BossData>().Config.roster ?? s_builtIn;

    /// <summary>Reads the roster through the bosses folder's reader, so its errors join the other boss files'.</summary>
    public static BossRoster Load(DataFileReader reader)
    {
        var fallback = new RosterFile();
        var file = reader.Read(File, fallback);
        if (ReferenceEquals(file, fallback)) return s_builtIn; // missing or unreadable (reported by the reader)
        string? bad = Check(file.bosses);
        if (bad is null) return new BossRoster(file.bosses);
        int colon = bad.IndexOf(": ", StringComparison.Ordinal);
        reader.Error(File, bad[..colon], bad[(colon + 2)..]);
        return s_builtIn;
    }

    /// <summary>The first broken rule as "member: problem", or null.</summary>
    private static string? Check(BossDef[]? bosses)
    {
        if (bosses is null || bosses.Length != Slots) return "$.bosses: must list " + Slots + " bosses, one per boss slot";
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < bosses.Length; i++)
        {
            var b = bosses[i];
            string at = "$.bosses[" + i + "]";
            if (b is null) return at + ": must be a boss";
            // The name is also a template and a skeleton file's name: the prefix keeps it apart from every other template.
            if (!IsBossName(b.name)) return at + ".name: must be \"Boss_\" and letters, digits or _";
            if (!names.Add(b.name)) return at + ".name: " + b.name + " is listed twice";
            if (!Enum.IsDefined(b.kind)) return at + ".kind: must be one of " + string.Join(", ", Enum.GetNames<BossKind>());
            if (!IsStatsFile(b.stats)) return at + ".stats: must be a file name of the bosses folder ending in .json";
            if (b.nameENG is not { Length: > 0 } || b.nameKOR is not { Length: > 0 }) return at + ".nameENG, nameKOR: must not be empty";
            if (b.showcaseBackground < 0 || b.showcaseBackground >= BattleArt.Palettes.Length)
                return at + ".showcaseBackground: must be 0 to " + (BattleArt.Palettes.Length - 1);
            if (!(b.signatureDelay >= 0f && b.signatureDelay <= 10f)) return at + ".signatureDelay: must be 0 to 10 seconds";
        }
        return null;
    }

    private static bool IsBossName(string? name)
    {
        if (name is null || name.Length <= 5 || !name.StartsWith("Boss_", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>A plain name inside the bosses folder: no folder part, and not one of the folder's other files.</summary>
    private static bool IsStatsFile(string? file)
    {
        if (file is null || !file.EndsWith(".json", StringComparison.Ordinal) || file.Length <= 5) return false;
        if (file is File or "pool.json") return false;
        foreach (char c in file)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return !file.Contains("..", StringComparison.Ordinal);
    }

    private static BossDef[] DefaultBosses() => new[]
    {
        Boss("Boss_Tauren", BossKind.Tauren, "Minotauros", "미노타우로스", false, BattleBackdrops.Forest, 0.12f),
        Boss("Boss_OrcChampion", BossKind.OrcChampion, "OrcWarrior", "오크 워리어", true, BattleBackdrops.Canyon, 1.4f),
        Boss("Boss_DeathHunter", BossKind.DeathHunter, "DeathHunter", "데스 헌터", true, BattleBackdrops.Graveyard, 0.25f),
        Boss("Boss_Dragon", BossKind.Dragon, "DeathDragon", "데스 드래곤", true, BattleBackdrops.Forest, 1.2f),
        Boss("Boss_Griffin", BossKind.Griffin, "GriffinHunter", "그리핀 헌터", true, BattleBackdrops.Keep, 1.7f),
    };

    private static BossDef Boss(string name, BossKind kind, string nameENG, string nameKOR, bool shoots, int background, float delay) => new()
    {
        name = name, kind = kind, stats = name + ".json", nameENG = nameENG, nameKOR = nameKOR, shoots = shoots,
        showcaseBackground = background, signatureDelay = delay,
    };

    /// <summary>The file's shape.</summary>
    private sealed class RosterFile
    {
        public BossDef[] bosses = Array.Empty<BossDef>();
    }
}
