using System.Globalization;

namespace Engine;

/// <summary>
/// Which drawers a frame's vertices come from, for tuning: set <see cref="RenderSystem.Census"/> and every
/// world renderer and UI graphic is counted under its type and object name. Counting starts after
/// <see cref="Skip"/> frames (loading, first draws, the JIT settling), as the window bench does, so the rows describe the steady fight.
/// </summary>
public sealed class VertexCensus
{
    private sealed class Row
    {
        public long vertices, chars, draws;
        public PixelArea pixels;
    }

    private readonly Dictionary<(Type type, string parent, string name), Row> _rows = new();

    public int Skip { get; init; } = 300;
    public int Frames { get; private set; }
    private int _seen;
    private long _total;

    internal bool Counting => _seen >= Skip;

    /// <summary>Counts one draw: its triangle vertices and its text characters (drawn as glyph quads by the host).</summary>
    internal void Add(Component drawer, int vertices, int chars, in PixelArea pixels = default) =>
        Add(drawer.GetType(), drawer.transform.parent?.name ?? "", drawer.name, vertices, chars, pixels);

    internal void Add(Type type, string parent, string name, int vertices, int chars, in PixelArea pixels)
    {
        if (!Counting) return;
        var key = (type, parent, name);
        if (!_rows.TryGetValue(key, out var row)) _rows[key] = row = new Row();
        row.vertices += vertices;
        row.chars += chars;
        row.draws++;
        row.pixels.Add(pixels);
        _pixels.Add(pixels);
        _counted.vertices += vertices;
        _counted.chars += chars;
        _counted.pixels.Add(pixels);
    }

    private (long vertices, long chars, PixelArea pixels) _counted;

    /// <summary>Everything counted so far (to tell what a drawer's own drawers were counted for).</summary>
    internal (long vertices, long chars, PixelArea pixels) Counted => _counted;

    private PixelArea _pixels;

    /// <summary>The screen's size in pixels (the last counted frame's), to give coverage in screens.</summary>
    public int ScreenPixels { get; internal set; } = 1;

    /// <summary>Pixels per frame by drawer, most covered first (see <see cref="PixelArea"/>).</summary>
    public IEnumerable<(string drawer, PixelArea perFrame)> PixelReport()
    {
        double n = Math.Max(1, Frames);
        return _rows.Where(p => p.Value.pixels.covered > 0)
            .OrderByDescending(p => p.Value.pixels.covered)
            .Select(p => (p.Key.type.Name + " " + p.Key.parent + "/" + p.Key.name, Scale(p.Value.pixels, 1 / n)));
    }

    /// <summary>All drawers' pixels per frame.</summary>
    public PixelArea PixelsPerFrame => Scale(_pixels, 1 / (double)Math.Max(1, Frames));

    private static PixelArea Scale(PixelArea p, double k) => new()
    {
        covered = p.covered * k, blended = p.blended * k, opaqueBlended = p.opaqueBlended * k, inLayer = p.inLayer * k, images = p.images * k,
    };

    /// <summary>Called once per built frame with the frame's vertex total.</summary>
    internal void EndFrame(int vertices)
    {
        bool counted = Counting;
        _seen++;
        if (!counted) return;
        Frames++;
        _total += vertices;
    }

    /// <summary>Vertices, text characters and draws per frame by drawer (type, parent/name), most vertices first; drawers of neither are left out.</summary>
    public IEnumerable<(string drawer, double verticesPerFrame, double charsPerFrame, double drawsPerFrame)> Report()
    {
        double n = Math.Max(1, Frames);
        return _rows.Where(p => p.Value.vertices > 0 || p.Value.chars > 0)
            .OrderByDescending(p => p.Value.vertices + 6 * p.Value.chars)
            .Select(p => (p.Key.type.Name + " " + p.Key.parent + "/" + p.Key.name, p.Value.vertices / n, p.Value.chars / n, p.Value.draws / n));
    }

    public double VerticesPerFrame => _total / (double)Math.Max(1, Frames);

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"frames {Frames}, vertices per frame {VerticesPerFrame:0}; columns: vertices, text characters, draws (per frame), drawer");
        foreach (var (drawer, v, t, d) in Report()) yield return string.Create(c, $"{v,10:0.0} {t,8:0.0} {d,7:0.0}  {drawer}");
        var all = PixelsPerFrame;
        double screen = Math.Max(1, ScreenPixels);
        yield return "";
        yield return string.Create(c, $"pixels per frame {all.covered:0} ({all.covered / screen:0.00} screens of {ScreenPixels}), blended {all.blended:0} ({all.blended / screen:0.00}), " +
            $"opaque corners but blended {all.opaqueBlended:0}, into layers {all.inLayer:0}, images {all.images:0}; text as its measured box");
        yield return "columns: screens covered, blended, opaque but blended, into a layer, images (screens per frame), drawer";
        foreach (var (drawer, p) in PixelReport())
            yield return string.Create(c, $"{p.covered / screen,7:0.000} {p.blended / screen,7:0.000} {p.opaqueBlended / screen,7:0.000} {p.inLayer / screen,7:0.000} {p.images / screen,7:0.000}  {drawer}");
    }
}
