using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;

namespace Engine.RaylibHost;

/// <summary>
/// A Raylib font with a managed glyph table: measuring and drawing look glyphs up in O(1) and allocate
/// nothing, and measuring uses exactly the advances that drawing uses.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    public const int LoadSize = 48;

    // Bold glyphs are wider: at 48 px their atlas would double to 8192 × 8192 (128 MB); at 45 it stays half that.
    public const int BoldLoadSize = 45;

    private static readonly string[] s_regularPaths =
    {
        "/usr/share/fonts/truetype/nanum/NanumGothic.ttf",
        "/usr/share/fonts/nanum/NanumGothic.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothic.ttf",
    };

    private static readonly string[] s_boldPaths =
    {
        "/usr/share/fonts/truetype/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/nanum/NanumGothicBold.ttf",
        "/usr/share/fonts/truetype/nanum/NanumBarunGothicBold.ttf",
    };

    private readonly RlFont _font;
    private readonly bool _owned;
    private readonly short[] _index = new short[0x10000];
    private readonly int _fallback;

    private RaylibFont(RlFont font, bool owned, string source)
    {
        _font = font;
        _owned = owned;
        Source = source;
        Array.Fill(_index, (short)-1);
        int count = Math.Min(font.GlyphCount, short.MaxValue);
        for (int i = 0; i < count; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < 0x10000 && _index[cp] < 0) _index[cp] = (short)i;
        }
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    public string Source { get; }
    public bool IsDefaultFont => !_owned;
    public Texture2D Texture => _font.Texture;

    private const int GlyphPadding = 4;

    /// <summary>
    /// Loads the regular and bold Hangul + Latin system faces. Rasterising eleven thousand glyphs is the slow
    /// part, so both faces rasterise on worker threads at once; only the texture upload runs here.
    /// Either result is null when no such face is found or it fails to load.
    /// </summary>
    public static (RaylibFont? regular, RaylibFont? bold) LoadSystemFaces(Logger log)
    {
        var codepoints = GameCodepoints();
        string? regularPath = FindFontFile(bold: false, log);
        string? boldPath = FindFontFile(bold: true, log);
        if (boldPath == regularPath) boldPath = null;
        var sw = Stopwatch.StartNew();
        var regularJob = regularPath == null ? null : Task.Run(() => Rasterize(regularPath, LoadSize, codepoints));
        var boldJob = boldPath == null ? null : Task.Run(() => Rasterize(boldPath, BoldLoadSize, codepoints));
        var regular = regularJob == null ? null : Upload(regularJob.GetAwaiter().GetResult(), log, sw);
        var bold = boldJob == null ? null : Upload(boldJob.GetAwaiter().GetResult(), log, sw);
        return (regular, bold);
    }

    /// <summary>Glyph bitmaps packed into an atlas image, made off the main thread.</summary>
    private sealed class Rasterized
    {
        public string path = "";
        public int size, count;
        public GlyphInfo* glyphs;
        public RlRectangle* recs;
        public RlImage atlas;
        public string? error;
    }

    private static Rasterized Rasterize(string path, int size, int[] codepoints)
    {
        var r = new Rasterized { path = path, size = size };
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            r.error = e.Message;
            return r;
        }
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            r.glyphs = Raylib.LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        if (r.glyphs == null)
        {
            r.error = "not a font the rasteriser can read";
            return r;
        }
        r.count = codepoints.Length;
        RlRectangle* recs = null;
        r.atlas = Raylib.GenImageFontAtlas(r.glyphs, &recs, r.count, size, GlyphPadding, 0);
        r.recs = recs;
        // The atlas holds every glyph now; the separate bitmaps would only take memory.
        for (int i = 0; i < r.count; i++)
        {
            Raylib.UnloadImage(r.glyphs[i].Image);
            r.glyphs[i].Image = default;
        }
        return r;
    }

    private static RaylibFont? Upload(Rasterized r, Logger log, Stopwatch sw)
    {
        if (r.error != null || r.atlas.Data == null)
        {
            log.Warning($"Could not load the font '{r.path}': {r.error ?? "no atlas"}.");
            if (r.glyphs != null) Raylib.UnloadFontData(r.glyphs, r.count);
            return null;
        }
        var font = new RlFont
        {
            BaseSize = r.size,
            GlyphCount = r.count,
            GlyphPadding = GlyphPadding,
            Glyphs = r.glyphs,
            Recs = r.recs,
            Texture = Raylib.LoadTextureFromImage(r.atlas),
        };
        Raylib.UnloadImage(r.atlas);
        if (!Raylib.IsTextureValid(font.Texture))
        {
            log.Warning($"Could not upload the glyph atlas of '{r.path}'.");
            Raylib.UnloadFont(font);
            return null;
        }
        Raylib.GenTextureMipmaps(&font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        log.Info($"Font '{r.path}': {font.GlyphCount} glyphs, atlas {font.Texture.Width}x{font.Texture.Height}, ready after {sw.ElapsedMilliseconds} ms.");
        return new RaylibFont(font, owned: true, r.path);
    }

    /// <summary>Raylib's built-in font: Latin only, used when no system font is available.</summary>
    public static RaylibFont Default() => new(Raylib.GetFontDefault(), owned: false, "raylib default");

    private static string? FindFontFile(bool bold, Logger log)
    {
        foreach (var p in bold ? s_boldPaths : s_regularPaths)
            if (File.Exists(p)) return p;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(bold ? ":lang=ko:weight=bold" : ":lang=ko");
            using var proc = Process.Start(psi);
            if (proc == null) return null;
            string file = proc.StandardOutput.ReadToEnd().Trim();
            proc.WaitForExit(3000);
            if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Info($"fc-match unavailable: {e.Message}");
        }
        return null;
    }

    /// <summary>Latin, Latin-1, common punctuation and symbols, Hangul jamo and all Hangul syllables.</summary>
    internal static int[] GameCodepoints()
    {
        var list = new List<int>(11600);
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203B);
        Range(0x2190, 0x2193);
        list.AddRange(new[] { 0x00D7, 0x2122, 0x2605, 0x2606, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB, 0x2665, 0x2661, 0x266A });
        Range(0x3000, 0x3011);
        Range(0x3131, 0x318E);
        Range(0xAC00, 0xD7A3);
        Range(0xFF01, 0xFF5E);
        var set = new HashSet<int>();
        list.RemoveAll(c => !set.Add(c));
        return list.ToArray();
    }

    private int GlyphIndex(char c)
    {
        int i = _index[c];
        return i >= 0 ? i : _fallback;
    }

    private float Spacing(float fontSize) => _owned ? 0f : fontSize / _font.BaseSize;

    private float Advance(int glyph, float scale, float spacing)
    {
        var g = _font.Glyphs[glyph];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
        return adv * scale + spacing;
    }

    public float LineHeight(float fontSize) => fontSize * ApproximateFontMetrics.LineSpacing;

    public Vec2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return Vec2.Zero;
        float scale = fontSize / _font.BaseSize, spacing = Spacing(fontSize);
        float width = 0f, line = 0f;
        int lines = 1;
        bool any = false;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                width = MathF.Max(width, any ? line - spacing : 0f);
                line = 0f;
                any = false;
                lines++;
                continue;
            }
            if (c == '\r') continue;
            line += Advance(GlyphIndex(c), scale, spacing);
            any = true;
        }
        width = MathF.Max(width, any ? line - spacing : 0f);
        return new Vec2(width, fontSize + (lines - 1) * LineHeight(fontSize));
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RlColor tint)
    {
        float scale = fontSize / _font.BaseSize, spacing = Spacing(fontSize);
        float pad = _font.GlyphPadding;
        float x = topLeft.X, y = topLeft.Y;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                x = topLeft.X;
                y += LineHeight(fontSize);
                continue;
            }
            if (c == '\r') continue;
            int gi = GlyphIndex(c);
            var g = _font.Glyphs[gi];
            var r = _font.Recs[gi];
            if (c != ' ' && c != '\t' && r.Width > 0)
            {
                var src = new RlRectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new RlRectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(gi, scale, spacing);
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
