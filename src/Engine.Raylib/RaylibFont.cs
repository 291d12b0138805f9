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
/// nothing, and measuring uses exactly the advances that drawing uses. A system face starts with Latin,
/// punctuation and jamo only; a Hangul syllable is rasterised into the atlas the first time a text
/// measures or draws it, so start-up does not pay for eleven thousand glyphs the game never shows.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    public const int LoadSize = 48;

    // Bold glyphs are wider; 45 px keeps bold text the size it has always had.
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

    private const int GlyphPadding = 4;
    // The glyphs loaded at start take about 320 rows at 48 px; syllables double it when they need more.
    private const int AtlasWidth = 2048, InitialAtlasHeight = 512, MaxAtlasHeight = 8192;

    // Per code unit: not in the face's set (drawn as the fallback), in the set but not rasterised yet, or loaded.
    private const byte Absent = 0, Wanted = 1, Queued = 2, Loaded = 3;

    private readonly RlFont _builtin; // Raylib's default font only
    private readonly bool _owned;
    private readonly FontFile? _file;
    private readonly int _baseSize;
    private readonly byte[] _state = new byte[0x10000];
    private readonly short[] _index = new short[0x10000];
    private int _fallback;

    // Glyph table, filled as glyphs load.
    private float[] _advance = new float[512];
    private float[] _offsetX = new float[512], _offsetY = new float[512];
    private RlRectangle[] _rect = new RlRectangle[512];
    private int _glyphs;

    // The atlas's coverage, one byte a pixel with its mipmaps, kept here so that new glyphs and a taller
    // atlas can be made from it; the texture gets grey 255 beside each (what Raylib's own atlas holds).
    private byte[] _pixels = Array.Empty<byte>();
    private int _atlasHeight, _penX, _penY, _rowHeight;
    private int _dirtyFrom = int.MaxValue, _dirtyTo = -1;
    private Texture2D _texture;
    private readonly int[] _queue = new int[1024];
    private int _queued;

    private RaylibFont(RlFont builtin)
    {
        _builtin = builtin;
        _owned = false;
        Source = "raylib default";
        _baseSize = builtin.BaseSize;
        _texture = builtin.Texture;
        Array.Fill(_index, (short)-1);
        int count = Math.Min(builtin.GlyphCount, short.MaxValue);
        for (int i = 0; i < count; i++)
        {
            int cp = builtin.Glyphs[i].Value;
            if ((uint)cp >= 0x10000 || _state[cp] == Loaded) continue;
            var g = builtin.Glyphs[i];
            var r = builtin.Recs[i];
            int slot = AddSlot(g.AdvanceX != 0 ? g.AdvanceX : r.Width, g.OffsetX, g.OffsetY, r);
            _index[cp] = (short)slot;
            _state[cp] = Loaded;
        }
        _fallback = _index['?'] >= 0 ? _index['?'] : 0;
    }

    private RaylibFont(string path, FontFile file, int size)
    {
        _owned = true;
        Source = path;
        _file = file;
        _baseSize = size;
        Array.Fill(_index, (short)-1);
        foreach (int cp in GameCodepoints())
            if (cp < 0x10000) _state[cp] = Wanted;
    }

    public string Source { get; }
    public bool IsDefaultFont => !_owned;
    public Texture2D Texture => _texture;
    public int GlyphCount => _glyphs;

    /// <summary>
    /// Loads the regular and bold Hangul + Latin system faces with their Latin glyphs; syllables follow on
    /// first use. Either result is null when no such face is found or it fails to load.
    /// </summary>
    public static (RaylibFont? regular, RaylibFont? bold) LoadSystemFaces(Logger log) => StartSystemFaces(log).Finish();

    /// <summary>
    /// Finds and rasterises the system faces on worker threads; needs no window. <see cref="PendingFaces.Finish"/>
    /// makes their textures once the window's GL context exists.
    /// </summary>
    public static PendingFaces StartSystemFaces(Logger log)
    {
        var sw = Stopwatch.StartNew();
        var paths = Task.Run(() =>
        {
            string? regularPath = FindFontFile(bold: false, log);
            string? boldPath = FindFontFile(bold: true, log);
            return (regularPath, boldPath == regularPath ? null : boldPath);
        });
        // Both faces at once, each on its own worker.
        var regular = paths.ContinueWith(t => t.Result.regularPath is { } p ? (p, Rasterize(p, LoadSize)) : default, TaskScheduler.Default);
        var bold = paths.ContinueWith(t => t.Result.Item2 is { } p ? (p, Rasterize(p, BoldLoadSize)) : default, TaskScheduler.Default);
        return new PendingFaces(regular, bold, log, sw);
    }

    /// <summary>System faces being rasterised on workers (<see cref="StartSystemFaces"/>).</summary>
    public sealed class PendingFaces
    {
        private readonly Task<(string? path, (RaylibFont? font, string? error) job)> _regular, _bold;
        private readonly Logger _log;
        private readonly Stopwatch _sw;
        private bool _taken;

        internal PendingFaces(Task<(string?, (RaylibFont?, string?))> regular, Task<(string?, (RaylibFont?, string?))> bold, Logger log, Stopwatch sw)
        {
            (_regular, _bold, _log, _sw) = (regular, bold, log, sw);
        }

        /// <summary>Waits for the rasterising and uploads the glyph atlases (on the thread that owns the GL context).</summary>
        public (RaylibFont? regular, RaylibFont? bold) Finish()
        {
            _taken = true;
            return (Take(_regular), Take(_bold));
        }

        private RaylibFont? Take(Task<(string? path, (RaylibFont? font, string? error) job)> task)
        {
            var (path, job) = task.GetAwaiter().GetResult();
            return path == null ? null : RaylibFont.Finish(path, job, _log, _sw);
        }

        /// <summary>Frees what was rasterised when no window came to upload it.</summary>
        public void Abandon()
        {
            if (_taken) return;
            _taken = true;
            foreach (var t in new[] { _regular, _bold })
            {
                try { t.GetAwaiter().GetResult().job.font?.Dispose(); }
                catch (Exception e) when (e is not OutOfMemoryException) { }
            }
        }
    }

    private static (RaylibFont? font, string? error) Rasterize(string path, int size)
    {
        FontFile file;
        try { file = FontFile.Open(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (null, e.Message);
        }
        var font = new RaylibFont(path, file, size);
        font.AllocateAtlas(InitialAtlasHeight);
        // Everything but the syllables: small, and needed by nearly every screen.
        for (int c = 0; c < 0x10000; c++)
            if (font._state[c] == Wanted && !IsSyllable(c)) font.Queue(c);
        if (!font.LoadQueued())
        {
            file.Dispose();
            return (null, "not a font the rasteriser can read");
        }
        font._fallback = font._index['?'] >= 0 ? font._index['?'] : 0;
        return (font, null);
    }

    private static RaylibFont? Finish(string path, (RaylibFont? font, string? error) job, Logger log, Stopwatch sw)
    {
        var font = job.font;
        if (font == null)
        {
            log.Warning($"Could not load the font '{path}': {job.error}.");
            return null;
        }
        if (!font.MakeTexture())
        {
            log.Warning($"Could not upload the glyph atlas of '{path}'.");
            font.Dispose();
            return null;
        }
        log.Info($"Font '{path}': {font._glyphs} glyphs at start, syllables on first use, atlas {font._texture.Width}x{font._texture.Height}, ready after {sw.ElapsedMilliseconds} ms.");
        return font;
    }

    private static bool IsSyllable(int c) => c >= 0xAC00 && c <= 0xD7A3;

    private int AddSlot(float advance, float offsetX, float offsetY, RlRectangle rect)
    {
        if (_glyphs == _advance.Length)
        {
            int n = _glyphs * 2;
            Array.Resize(ref _advance, n);
            Array.Resize(ref _offsetX, n);
            Array.Resize(ref _offsetY, n);
            Array.Resize(ref _rect, n);
        }
        _advance[_glyphs] = advance;
        _offsetX[_glyphs] = offsetX;
        _offsetY[_glyphs] = offsetY;
        _rect[_glyphs] = rect;
        return _glyphs++;
    }

    private void AllocateAtlas(int height)
    {
        var pixels = new byte[ChainBytes(height)];
        if (_pixels.Length > 0) Buffer.BlockCopy(_pixels, 0, pixels, 0, AtlasWidth * _atlasHeight); // level 0 only
        _pixels = pixels;
        _atlasHeight = height;
        _dirtyFrom = 0;
        _dirtyTo = height;
    }

    // The atlas and its mipmaps live in one array, level after level, as the texture upload takes them.
    // They are averaged here rather than by the GL: a software GL compiles its mipmap blit on first use
    // (over 100 ms at start) and redoes the whole chain for every new glyph.
    private int Levels => 1 + (int)Math.Log2(Math.Max(AtlasWidth, _atlasHeight));

    private static int ChainBytes(int height)
    {
        int bytes = 0;
        for (int w = AtlasWidth, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            bytes += w * h;
            if (w == 1 && h == 1) return bytes;
        }
    }

    /// <summary>Averages rows <paramref name="from"/>..<paramref name="to"/> of level 0 down the chain (2 × 2 boxes).</summary>
    private void BuildMipmaps(int from, int to)
    {
        int srcOffset = 0, sw = AtlasWidth, sh = _atlasHeight;
        for (int level = 1; level < Levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dstOffset = srcOffset + sw * sh;
            from /= 2;
            to = Math.Min(dh, (to + 1) / 2);
            for (int y = from; y < to; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                int r0 = srcOffset + y0 * sw, r1 = srcOffset + y1 * sw, d = dstOffset + y * dw;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int sum = _pixels[r0 + x0] + _pixels[r0 + x1] + _pixels[r1 + x0] + _pixels[r1 + x1];
                    _pixels[d + x] = (byte)((sum + 2) >> 2);
                }
            }
            srcOffset = dstOffset;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>(Re)creates the texture from the atlas and its mipmaps; main thread only.</summary>
    private bool MakeTexture()
    {
        if (_dirtyTo > _dirtyFrom) BuildMipmaps(_dirtyFrom, _dirtyTo);
        _dirtyFrom = int.MaxValue;
        _dirtyTo = -1;
        var texture = LoadCoverageTexture();
        if (!Raylib.IsTextureValid(texture)) return false;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        if (_texture.Id != 0)
        {
            Rlgl.DrawRenderBatchActive(); // queued text still samples the old atlas
            Raylib.UnloadTexture(_texture);
        }
        _texture = texture;
        return true;
    }

    /// <summary>
    /// One byte a pixel in the GL as in the atlas: the coverage as a red channel that the texture reads as white
    /// with that alpha (half the memory of grey and alpha). Where the GL's entry points are not at hand, grey and
    /// alpha as before.
    /// </summary>
    private Texture2D LoadCoverageTexture()
    {
        if (_swizzle)
        {
            Texture2D texture;
            fixed (byte* data = _pixels)
                texture = Raylib.LoadTextureFromImage(new RlImage { Data = data, Width = AtlasWidth, Height = _atlasHeight, Mipmaps = Levels, Format = PixelFormat.UncompressedGrayscale });
            if (!Raylib.IsTextureValid(texture) || ReadAsWhiteWithAlpha(texture.Id)) return texture;
            Raylib.UnloadTexture(texture);
            _swizzle = false;
        }
        // Grey and alpha only for the upload: the buffer goes straight after, the GL keeps its own copy.
        byte* pair = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)_pixels.Length * 2);
        try
        {
            var span = new Span<byte>(pair, _pixels.Length * 2);
            for (int i = 0; i < _pixels.Length; i++)
            {
                span[2 * i] = 255;
                span[2 * i + 1] = _pixels[i];
            }
            return Raylib.LoadTextureFromImage(new RlImage { Data = pair, Width = AtlasWidth, Height = _atlasHeight, Mipmaps = Levels, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(pair);
        }
    }

    // False once the GL library or its entry points are found missing.
    private bool _swizzle = true;

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903, GlOne = 1;

    /// <summary>Makes the grey texture <paramref name="id"/> sample as (1, 1, 1, red); false where that cannot be done.</summary>
    private static bool ReadAsWhiteWithAlpha(uint id)
    {
        try
        {
            Rlgl.DrawRenderBatchActive(); // queued draws keep the binding they expect
            int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            GlBindTexture(GlTexture2D, id);
            GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            GlBindTexture(GlTexture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    private const int GlUnpackAlignment = 0x0CF5, GlUnsignedByte = 0x1401;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static extern void GlPixelStorei(int name, int value);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static extern void GlTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, byte* pixels);

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void GlTexParameteriv(int target, int name, int* values);

    private void Queue(int c)
    {
        if (_queued == _queue.Length) LoadQueued();
        _state[c] = Queued;
        _queue[_queued++] = c;
    }

    /// <summary>Rasterises the queued code points in one call and packs them into the atlas.</summary>
    private bool LoadQueued()
    {
        int n = _queued;
        if (n == 0) return true;
        _queued = 0;
        GlyphInfo* glyphs = null;
        if (_file != null && _file.Data != null)
            fixed (int* cps = _queue)
                glyphs = Raylib.LoadFontData(_file.Data, _file.Length, _baseSize, cps, n, FontType.Default);
        if (glyphs == null)
        {
            for (int i = 0; i < n; i++) _state[_queue[i]] = Absent;
            return false;
        }
        for (int i = 0; i < n; i++)
        {
            int cp = _queue[i];
            var g = glyphs[i];
            var image = g.Image;
            int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
            if (!Place(w, h, out int x, out int y))
            {
                _state[cp] = Absent; // the atlas is full: this one draws as the fallback
                continue;
            }
            byte* src = (byte*)image.Data;
            for (int row = 0; row < h; row++)
            {
                new ReadOnlySpan<byte>(src + row * w, w).CopyTo(_pixels.AsSpan((y + row) * AtlasWidth + x, w));
            }
            var rect = new RlRectangle(x, y, w, h);
            int slot = AddSlot(g.AdvanceX != 0 ? g.AdvanceX : w, g.OffsetX, g.OffsetY, rect);
            _index[cp] = (short)slot;
            _state[cp] = Loaded;
        }
        Raylib.UnloadFontData(glyphs, n);
        return true;
    }

    /// <summary>Shelf packing with the padding Raylib's atlas keeps around each glyph; grows the atlas downwards.</summary>
    private bool Place(int w, int h, out int x, out int y)
    {
        int cellW = w + 2 * GlyphPadding, cellH = h + 2 * GlyphPadding;
        if (_penX + cellW > AtlasWidth)
        {
            _penX = 0;
            _penY += _rowHeight;
            _rowHeight = 0;
        }
        while (_penY + cellH > _atlasHeight)
        {
            // Before the first texture (start-up, off the main thread) only the pixels grow.
            bool hadTexture = _texture.Id != 0;
            if (_atlasHeight < MaxAtlasHeight) AllocateAtlas(_atlasHeight * 2);
            if (_penY + cellH > _atlasHeight || (hadTexture && !MakeTexture()))
            {
                x = y = 0;
                return false;
            }
        }
        x = _penX + GlyphPadding;
        y = _penY + GlyphPadding;
        _penX += cellW;
        _rowHeight = Math.Max(_rowHeight, cellH);
        _dirtyFrom = Math.Min(_dirtyFrom, _penY);
        _dirtyTo = Math.Max(_dirtyTo, _penY + cellH);
        return true;
    }

    /// <summary>Makes the texture again when glyphs were added since it was made.</summary>
    public void Upload()
    {
        if (_dirtyTo <= _dirtyFrom || _texture.Id == 0) return;
        if (_swizzle && _texture.Height == _atlasHeight && UpdateRows(_dirtyFrom, _dirtyTo)) return;
        MakeTexture();
    }

    /// <summary>
    /// Writes rows <paramref name="from"/>..<paramref name="to"/> of every level into the texture in place: a
    /// glyph added mid-fight costs its rows, not a new 2048-wide texture and its mipmaps.
    /// </summary>
    private bool UpdateRows(int from, int to)
    {
        BuildMipmaps(from, to);
        try
        {
            Rlgl.DrawRenderBatchActive(); // queued draws keep the binding they expect
            GlBindTexture(GlTexture2D, _texture.Id);
            GlPixelStorei(GlUnpackAlignment, 1);
            fixed (byte* data = _pixels)
            {
                int offset = 0, w = AtlasWidth, h = _atlasHeight;
                for (int level = 0; level < Levels; level++)
                {
                    if (to > from) GlTexSubImage2D(GlTexture2D, level, 0, from, w, to - from, GlRed, GlUnsignedByte, data + offset + from * w);
                    offset += w * h;
                    w = Math.Max(1, w / 2);
                    h = Math.Max(1, h / 2);
                    from /= 2;
                    to = Math.Min(h, (to + 1) / 2);
                }
            }
            GlBindTexture(GlTexture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        _dirtyFrom = int.MaxValue;
        _dirtyTo = -1;
        return true;
    }

    /// <summary>Rasterises whatever glyphs of <paramref name="text"/> are not in the atlas yet.</summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        if (!_owned) return;
        foreach (char c in text)
            if (_state[c] == Wanted) Queue(c);
        if (_queued > 0) LoadQueued();
    }

    /// <summary>Raylib's built-in font: Latin only, used when no system font is available.</summary>
    public static RaylibFont Default() => new(Raylib.GetFontDefault());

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

    private float Spacing(float fontSize) => _owned ? 0f : fontSize / _baseSize;

    private float Advance(int glyph, float scale, float spacing) => _advance[glyph] * scale + spacing;

    public float LineHeight(float fontSize) => fontSize * ApproximateFontMetrics.LineSpacing;

    public Vec2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return Vec2.Zero;
        Ensure(text);
        float scale = fontSize / _baseSize, spacing = Spacing(fontSize);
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
        Ensure(text);
        Upload();
        float scale = fontSize / _baseSize, spacing = Spacing(fontSize);
        float pad = _owned ? GlyphPadding : _builtin.GlyphPadding;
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
            var r = _rect[gi];
            if (c != ' ' && c != '\t' && r.Width > 0)
            {
                var src = new RlRectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new RlRectangle(x + (_offsetX[gi] - pad) * scale, y + (_offsetY[gi] - pad) * scale, (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(_texture, src, dst, Vector2.Zero, 0f, tint);
                Mark(dst);
            }
            x += Advance(gi, scale, spacing);
        }
    }

    /// <summary>The screen box of the glyph quads drawn since <see cref="ResetDrawn"/>; empty when x0 &gt; x1.</summary>
    public (float x0, float y0, float x1, float y1) Drawn => (_drawnX0, _drawnY0, _drawnX1, _drawnY1);
    private float _drawnX0 = float.MaxValue, _drawnY0 = float.MaxValue, _drawnX1 = float.MinValue, _drawnY1 = float.MinValue;

    public void ResetDrawn()
    {
        _drawnX0 = _drawnY0 = float.MaxValue;
        _drawnX1 = _drawnY1 = float.MinValue;
    }

    private void Mark(in RlRectangle dst)
    {
        _drawnX0 = MathF.Min(_drawnX0, dst.X);
        _drawnY0 = MathF.Min(_drawnY0, dst.Y);
        _drawnX1 = MathF.Max(_drawnX1, dst.X + dst.Width);
        _drawnY1 = MathF.Max(_drawnY1, dst.Y + dst.Height);
    }
    // --- outlines --------------------------------------------------------------------------------
    // One outline image (GlyphOutline) per glyph, size and shifts, made once and kept in the same atlas, so an
    // outline is one quad a glyph in the same draw as its text.
    private readonly record struct OutlineKey(int Glyph, int Size, int Shifts);

    private const int MaxOutlines = 512;
    private readonly Dictionary<OutlineKey, int> _outlines = new(256);
    private RlRectangle[] _outlineRect = new RlRectangle[256];
    private int[] _outlineLeft = new int[256], _outlineTop = new int[256];
    private int _outlineCount;

    public int OutlineGlyphCount => _outlineCount;

    private static bool Key(int glyph, float fontSize, (int low, int high) x, (int low, int high) y, out OutlineKey key)
    {
        key = default;
        if (Math.Abs(x.low) > 60 || Math.Abs(x.high) > 60 || Math.Abs(y.low) > 60 || Math.Abs(y.high) > 60 || fontSize > 4000f) return false;
        int shifts = (x.low + 64) | (x.high + 64) << 8 | (y.low + 64) << 16 | (y.high + 64) << 24;
        key = new OutlineKey(glyph, (int)MathF.Round(fontSize * 16f), shifts);
        return true;
    }

    private static bool Inked(char c) => c != ' ' && c != '\t' && c != '\n' && c != '\r';

    /// <summary>Makes the outline glyphs <see cref="DrawOutlined"/> will need for this run (call before drawing).</summary>
    public void EnsureOutlined(ReadOnlySpan<char> text, float fontSize, (int low, int high) x, (int low, int high) y)
    {
        if (!_owned) return;
        foreach (char c in text)
        {
            if (!Inked(c)) continue;
            int gi = GlyphIndex(c);
            if (_rect[gi].Width <= 0 || !Key(gi, fontSize, x, y, out var key) || _outlines.ContainsKey(key)) continue;
            if (_outlines.Count >= MaxOutlines) return;
            _outlines[key] = MakeOutline(gi, key.Size / 16f / _baseSize, x, y);
        }
    }

    /// <summary>The glyph <paramref name="glyph"/>'s outline image for copies at the shifts (screen pixels at <paramref name="scale"/>); −1 when the atlas is full.</summary>
    private int MakeOutline(int glyph, float scale, (int low, int high) x, (int low, int high) y)
    {
        var g = _rect[glyph];
        int w = (int)g.Width, h = (int)g.Height;
        var (left, top, cw, ch) = GlyphOutline.Extent(w, h, scale, x, y);
        if (!Place(cw, ch, out int cx, out int cy)) return -1;
        // Read after Place: a taller atlas is a new array.
        var source = _pixels.AsSpan((int)g.Y * AtlasWidth + (int)g.X);
        GlyphOutline.Bake(source, AtlasWidth, w, h, scale, x, y, _pixels.AsSpan(cy * AtlasWidth + cx), AtlasWidth);
        if (_outlineCount == _outlineRect.Length)
        {
            Array.Resize(ref _outlineRect, _outlineCount * 2);
            Array.Resize(ref _outlineLeft, _outlineCount * 2);
            Array.Resize(ref _outlineTop, _outlineCount * 2);
        }
        _outlineRect[_outlineCount] = new RlRectangle(cx, cy, cw, ch);
        _outlineLeft[_outlineCount] = left;
        _outlineTop[_outlineCount] = top;
        return _outlineCount++;
    }

    /// <summary>
    /// Draws a run's outline (four copies at the shifts) as one quad a glyph, glyph positions as <see cref="Draw"/>
    /// places them; false, drawing nothing, when an outline glyph is missing (the caller draws the copies).
    /// </summary>
    public bool DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RlColor tint, (int low, int high) x, (int low, int high) y)
    {
        if (!_owned) return false;
        foreach (char c in text)
        {
            if (!Inked(c)) continue;
            int gi = GlyphIndex(c);
            if (_rect[gi].Width <= 0) continue;
            if (!Key(gi, fontSize, x, y, out var key) || !_outlines.TryGetValue(key, out int slot) || slot < 0) return false;
        }
        Upload();
        float scale = fontSize / _baseSize, spacing = Spacing(fontSize);
        float pad = GlyphPadding, px = topLeft.X, py = topLeft.Y;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                px = topLeft.X;
                py += LineHeight(fontSize);
                continue;
            }
            if (c == '\r') continue;
            int gi = GlyphIndex(c);
            if (c != ' ' && c != '\t' && _rect[gi].Width > 0)
            {
                Key(gi, fontSize, x, y, out var key);
                int o = _outlines[key];
                var r = _outlineRect[o];
                var src = new RlRectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new RlRectangle(px + (_offsetX[gi] + _outlineLeft[o] - pad) * scale, py + (_offsetY[gi] + _outlineTop[o] - pad) * scale, (r.Width + 2 * pad) * scale, (r.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(_texture, src, dst, Vector2.Zero, 0f, tint);
                Mark(dst);
            }
            px += Advance(gi, scale, spacing);
        }
        return true;
    }

    public void Dispose()
    {
        if (_owned && _texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _file?.Dispose();
    }
}
