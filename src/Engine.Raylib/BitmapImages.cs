using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The images behind a draw list's bitmap commands, all in one atlas texture: a software GL stalls the frame
/// each time a draw samples a different render target, so every cached picture shares one. Each image is
/// redrawn into its slot when its version moves; slots are packed in shelves, and when the atlas runs out of
/// room the images still in use are packed again from the start (the atlas grows up to its limit first).
/// </summary>
internal sealed class BitmapImages : IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int AtlasWidth = 4096, MaxAtlasHeight = 4096, Step = 512;
    private const int KeepFrames = 180;

    private sealed class Image
    {
        public int x, y, width, height; // slot in the atlas (top-left origin)
        public int version = -1, lastUsed;
        public bool placed;
    }

    private readonly Dictionary<BitmapCache, Image> _images = new(ReferenceEqualityComparer.Instance);
    private readonly List<BitmapCache> _scratch = new();
    private RenderTexture2D _atlas;
    private bool _atlasFailed;
    private int _atlasHeight;
    private int _shelfX, _shelfY, _shelfHeight;
    private int _frame;

    /// <summary>Images redrawn in the last <see cref="Prepare"/>.</summary>
    public int Redraws { get; private set; }

    public int Count => _images.Count;

    public Texture2D Atlas => _atlas.Texture;

    /// <summary>Redraws every image of the list that is out of date; call before anything of the frame is drawn.</summary>
    public void Prepare(DrawList list, Action<DrawList, Vector2> drawTriangles)
    {
        _frame++;
        Redraws = 0;
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.kind != DrawCommandKind.Bitmap) continue;
            var cache = list.GetBitmap(cmd);
            if (!_images.TryGetValue(cache, out var image)) _images[cache] = image = new Image();
            image.lastUsed = _frame;
            if (image.version == cache.version && image.placed) continue;
            if (!Place(cache, image)) continue;
            Redraw(cache, image, drawTriangles);
        }
        if (_frame % 60 == 0) Evict();
    }

    /// <summary>Where a cached picture's image sits in the atlas; false when it has none (draw its triangles instead).</summary>
    public bool TryGetSlot(BitmapCache cache, out int x, out int y, out int width, out int height)
    {
        if (_images.TryGetValue(cache, out var image) && image.placed && image.version == cache.version && _atlas.Id != 0)
        {
            (x, y, width, height) = (image.x, image.y, image.width, image.height);
            return true;
        }
        x = y = width = height = 0;
        return false;
    }

    private bool Place(BitmapCache cache, Image image)
    {
        int w = Math.Max(1, cache.width), h = Math.Max(1, cache.height);
        if (image.placed && w <= image.width && h <= image.height)
        {
            image.width = w;
            image.height = h;
            return true;
        }
        image.placed = false;
        if (w > AtlasWidth || h > MaxAtlasHeight || _atlasFailed) return false;
        if (_atlas.Id != 0 && Allocate(w, h, out int x, out int y))
        {
            (image.x, image.y, image.width, image.height, image.placed) = (x, y, w, h, true);
            return true;
        }
        // Full (or not made yet): a taller atlas when allowed, then everything in use is packed again, this one first.
        if (!Resize(_atlas.Id == 0 ? h : _atlasHeight + Step) && _atlas.Id == 0) return false;
        Repack(cache);
        return image.placed;
    }

    private bool Allocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (_shelfX + w > AtlasWidth)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > _atlasHeight) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>A new, taller atlas (in steps, up to the limit); false when it cannot grow.</summary>
    private bool Resize(int needed)
    {
        int height = Math.Min(MaxAtlasHeight, (needed + Step - 1) / Step * Step);
        if (height <= _atlasHeight || _atlasFailed) return false;
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = Raylib.LoadRenderTexture(AtlasWidth, height);
        if (_atlas.Id == 0 || _atlas.Texture.Id == 0)
        {
            _atlasFailed = true;
            _atlas = default;
                _atlasHeight = 0;
            foreach (var image in _images.Values) image.placed = false;
            return false;
        }
        _atlasHeight = height;
        return true;
    }

    /// <summary>Packs from the start: <paramref name="first"/>, then the images drawn in the last frames; the rest wait.</summary>
    private void Repack(BitmapCache first)
    {
        _shelfX = _shelfY = _shelfHeight = 0;
        foreach (var image in _images.Values) image.placed = false;
        PlaceAgain(first);
        _scratch.Clear();
        foreach (var (cache, image) in _images)
            if (!ReferenceEquals(cache, first) && _frame - image.lastUsed <= 1) _scratch.Add(cache);
        for (int i = 0; i < _scratch.Count; i++) PlaceAgain(_scratch[i]);
        _scratch.Clear();
    }

    private void PlaceAgain(BitmapCache cache)
    {
        var image = _images[cache];
        int w = Math.Max(1, cache.width), h = Math.Max(1, cache.height);
        image.version = -1; // its pixels are gone: drawn again when next used
        if (Allocate(w, h, out int x, out int y)) (image.x, image.y, image.width, image.height, image.placed) = (x, y, w, h, true);
    }

    private void Redraw(BitmapCache cache, Image image, Action<DrawList, Vector2> drawTriangles)
    {
        Redraws++;
        image.version = cache.version;
        Raylib.BeginTextureMode(_atlas);
        Raylib.BeginScissorMode(image.x, image.y, image.width, image.height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up as alpha: the image holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        drawTriangles(cache.content, new Vector2(image.x, image.y));
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws a cached picture's triangles at its place: the way out when it has no image.</summary>
    public static void DrawDirect(DrawList list, in DrawCommand cmd, Action<DrawList, Vector2> drawTriangles)
    {
        drawTriangles(list.GetBitmap(cmd).content, cmd.position);
    }

    private void Evict()
    {
        _scratch.Clear();
        foreach (var (cache, image) in _images)
            if (_frame - image.lastUsed > KeepFrames) _scratch.Add(cache);
        for (int i = 0; i < _scratch.Count; i++) _images.Remove(_scratch[i]);
        _scratch.Clear();
    }

    public void Dispose()
    {
        if (_atlas.Id != 0) Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
        _images.Clear();
    }
}
