namespace vexmoor;

/// <summary>
/// The gem kinds and the top grade, read from assets/gems/gems.json at start. A missing file uses the built-in
/// kinds; a malformed one is reported with the file and the member and the built-in kinds are used.
/// </summary>
public sealed class GemBook
{
    public const string File = "gems.json";

    /// <summary>The kinds the game draws and saves: its four gem lists and four stats.</summary>
    public const int KindCount = 4;

    /// <summary>The highest top grade the pictures can show.</summary>
    public const int MaxTopGrade = 13;

    /// <summary>The highest grade a merge can reach.</summary>
    public int TopGrade { get; }

    /// <summary>The kinds by id - 1.</summary>
    private readonly GemDef[] _kinds;

    private readonly int[] _idOfStat = new int[KindCount];

    /// <summary>Errors met while loading, one line each (also logged).</summary>
    public readonly List<string> errors = new();

    private GemBook(int topGrade, GemDef[] kinds)
    {
        TopGrade = topGrade;
        _kinds = new GemDef[KindCount];
        foreach (var k in kinds)
        {
            _kinds[k.id - 1] = k;
            _idOfStat[(int)k.stat] = k.id;
        }
    }

    /// <summary>Kind ids run from 1 to this.</summary>
    public int Count => _kinds.Length;

    /// <summary>The kind of saved id <paramref name="id"/>, or null for an empty slot or an unknown id.</summary>
    public GemDef? Kind(int id) => id >= 1 && id <= _kinds.Length ? _kinds[id - 1] : null;

    /// <summary>The saved id of the kind that raises <paramref name="stat"/>.</summary>
    public int IdOf(GemStat stat) => _idOfStat[(int)stat];

    public GemDef Of(GemStat stat) => _kinds[IdOf(stat) - 1];

    /// <summary>The points one gem of this kind and grade shows (grades it cannot have are clamped).</summary>
    public int Value(int id, int rate) => Kind(id) is { } k ? Math.Clamp(rate, 0, TopGrade) * k.perGrade : 0;

    /// <summary>A random kind id: the same draw as one Random.Range(1, Count + 1).</summary>
    public int RandomKind() => Random.Range(1, Count + 1);

    public static GemBook Defaults() => new(MaxTopGrade, DefaultKinds());

    public static GemBook Load(string assetsDir)
    {
        var errors = new List<string>();
        var reader = new DataFileReader(assetsDir, "gems", errors);
        var file = reader.Read(File, new GemFile { topGrade = MaxTopGrade, gems = DefaultKinds() });
        string? bad = Check(file);
        if (bad != null)
        {
            int colon = bad.IndexOf(": ", StringComparison.Ordinal);
            reader.Error(File, bad[..colon], bad[(colon + 2)..]);
        }
        var book = bad is null ? new GemBook(file.topGrade, file.gems) : Defaults();
        book.errors.AddRange(errors);
        return book;
    }

    /// <summary>The first broken rule as "member: problem", or null.</summary>
    private static string? Check(GemFile f)
    {
        if (f.topGrade is < 2 or > MaxTopGrade) return "$.topGrade: must be from 2 to " + MaxTopGrade;
        if (f.gems is null) return "$.gems: must list the gem kinds";
        var ids = new HashSet<int>();
        var stats = new HashSet<GemStat>();
        for (int i = 0; i < f.gems.Length; i++)
        {
            var g = f.gems[i];
            string at = "$.gems[" + i + "]";
            if (g is null) return at + ": must be a gem kind";
            if (g.id is < 1 or > KindCount) return at + ".id: must be from 1 to " + KindCount;
            if (!ids.Add(g.id)) return at + ".id: " + g.id + " is listed twice";
            if (!Enum.IsDefined(g.stat)) return at + ".stat: is not a known stat";
            if (!stats.Add(g.stat)) return at + ".stat: " + g.stat + " is listed twice";
            if (g.perGrade is < 1 or > 100000) return at + ".perGrade: must be from 1 to 100000";
            if (!(g.perPoint > 0f && g.perPoint <= 1000f)) return at + ".perPoint: must be above 0 and at most 1000";
            if (GemDef.WholePoints(g.stat) && g.perPoint != MathF.Floor(g.perPoint)) return at + ".perPoint: must be a whole number";
            if (!IsColour(g.colour)) return at + ".colour: must be \"#RRGGBB\"";
        }
        if (ids.Count != KindCount) return "$.gems: must list each of the " + KindCount + " kinds once";
        return null;
    }

    private static bool IsColour(string? s)
    {
        if (s is not { Length: 7 } || s[0] != '#') return false;
        for (int i = 1; i < 7; i++)
            if (!Uri.IsHexDigit(s[i])) return false;
        return true;
    }

    private static GemDef[] DefaultKinds() => new[]
    {
        Make(1, GemStat.Attack, 3, 1f, "#E0463A"),
        Make(2, GemStat.Hp, 50, 1f, "#5BD16B"),
        Make(3, GemStat.AttackSpeed, 1, 0.1f, "#FFD647"),
        Make(4, GemStat.MoveSpeed, 1, 0.1f, "#4FA3E8"),
    };

    private static GemDef Make(int id, GemStat stat, int perGrade, float perPoint, string colour) =>
        new() { id = id, stat = stat, perGrade = perGrade, perPoint = perPoint, colour = colour };

    /// <summary>The file's shape.</summary>
    private sealed class GemFile
    {
        public int topGrade;
        public GemDef[] gems = Array.Empty<GemDef>();
    }
}
