using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The images behind a draw list's bitmap commands, all in one atlas texture: a software GL stalls the frame
/// each time a draw samples a different render target, so every cached picture shares one. Each image is
/// redrawn into its slot when its version moves; slots are packed in shelves, and when an image finds no
/// room, the images of the frame are packed again from the start, tallest first, into an atlas sized for
/// them (<see cref="AtlasLayout"/>): the atlas is made again only when they do not fit or fill less than
/// half of it.
/// </summary>
internal sealed class BitmapImages : IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private const int KeepFrames = 180;

    private sealed class Image
    {
        public int x, y, width, height; // where the picture sits in the atlas (top-left origin)
        public int slotWidth, slotHeight; // the room it was given there, which a smaller picture may reuse
        public int version = -1, lastUsed;
        public bool placed;

        public Image Reset()
        {
            x = y = width = height = slotWidth = slotHeight = lastUsed = 0;
            version = -1;
            placed = false;
            return this;
        }
    }

    // Room for a fight's images up front: the skeleton parts' images first seen mid-fight allocate nothing.
    private const int Reserved = 512;
    private readonly Dictionary<BitmapCache, Image> _images = new(Reserved, ReferenceEqualityComparer.Instance);
    private readonly List<BitmapCache> _scratch = new(Reserved);
    private readonly Stack<Image> _spare = new(Reserved); // records of new and evicted images
    private (int w, int h)[] _sizes = new (int w, int h)[Reserved];
    private readonly AtlasLayout _layout = new();
    private RenderTexture2D _atlas;
    private bool _atlasFailed, _repacked;
    private int _frame;

    public BitmapImages()
    {
        for (int i = 0; i < Reserved; i++) _spare.Push(new Image());
    }

    /// <summary>Images redrawn in the last <see cref="Prepare"/>.</summary>
    public int Redraws { get; private set; }

    public int Count => _images.Count;

    public Texture2D Atlas => _atlas.Texture;

    /// <summary>Redraws every image of the list that is out of date; call before anything of the frame is drawn.</summary>
    public void Prepare(DrawList list, Action<DrawList, Matrix3x2> drawTriangles)
    {
        _frame++;
        Redraws = 0;
        // Every image of the frame is known before any is placed, so a repack sizes the atlas for all of them.
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.kind != DrawCommandKind.Bitmap) continue;
            var cache = list.GetBitmap(cmd);
            if (!_images.TryGetValue(cache, out var image)) _images[cache] = image = _spare.TryPop(out var old) ? old.Reset() : new Image();
            image.lastUsed = _frame;
        }
        _repacked = false;
        RedrawStale(list, drawTriangles);
        // A repack moved the images already drawn this frame: they go into their new slots now, not a frame late.
        if (_repacked) RedrawStale(list, drawTriangles);
        if (_frame % 60 == 0) Evict();
    }

    private void RedrawStale(DrawList list, Action<DrawList, Matrix3x2> drawTriangles)
    {
        foreach (ref readonly var cmd in list.Commands)
        {
            if (cmd.kind != DrawCommandKind.Bitmap) continue;
            var cache = list.GetBitmap(cmd);
            var image = _images[cache];
            if (image.version == cache.version && image.placed) continue;
            if (!Place(cache, image)) continue;
            Redraw(cache, image, drawTriangles);
        }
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
        if (image.placed && w <= image.slotWidth && h <= image.slotHeight)
        {
            image.width = w;
            image.height = h;
            return true;
        }
        image.placed = false;
        if (w > AtlasLayout.MaxSide || h > AtlasLayout.MaxSide || _atlasFailed) return false;
        if (_atlas.Id != 0 && _layout.TryAllocate(w, h, out int x, out int y))
        {
            Assign(image, x, y, w, h);
            return true;
        }
        Repack();
        return image.placed;
    }

    private static void Assign(Image image, int x, int y, int w, int h) =>
        (image.x, image.y, image.width, image.height, image.slotWidth, image.slotHeight, image.placed) = (x, y, w, h, w, h, true);

    /// <summary>
    /// Packs the frame's images from the start, tallest first, into the atlas when they fit and fill at least
    /// half of it, otherwise into a new atlas sized for them. Every image is drawn again when next used.
    /// </summary>
    private void Repack()
    {
        _repacked = true;
        _scratch.Clear();
        foreach (var (cache, image) in _images)
        {
            image.placed = false;
            image.version = -1; // its pixels are gone: drawn again when next used
            if (image.lastUsed == _frame && cache.width <= AtlasLayout.MaxSide && cache.height <= AtlasLayout.MaxSide) _scratch.Add(cache);
        }
        _scratch.Sort(static (a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width));
        if (_sizes.Length < _scratch.Count) _sizes = new (int w, int h)[Math.Max(_scratch.Count, _sizes.Length * 2)];
        var sizes = _sizes.AsSpan(0, _scratch.Count);
        long needed = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            sizes[i] = (Math.Max(1, _scratch[i].width), Math.Max(1, _scratch[i].height));
            needed += (long)sizes[i].w * sizes[i].h;
        }
        bool reuse = _atlas.Id != 0 && AtlasLayout.PackedHeight(sizes, _layout.Width) <= _layout.Height
            && needed * 2 >= (long)_layout.Width * _layout.Height;
        if (!reuse)
        {
            var (width, height) = AtlasLayout.SizeFor(sizes);
            if (!Remake(width, height)) return;
        }
        _layout.Reset(_layout.Width, _layout.Height);
        for (int i = 0; i < sizes.Length; i++)
            if (_layout.TryAllocate(sizes[i].w, sizes[i].h, out int x, out int y)) Assign(_images[_scratch[i]], x, y, sizes[i].w, sizes[i].h);
        _scratch.Clear();
    }

    /// <summary>A new atlas of this size in place of the old one, which goes first; false when the GL refuses it.</summary>
    private bool Remake(int width, int height)
    {
        if (_atlas.Id != 0)
        {
            // Drained first, so the old atlas's memory is given back before the new one's is touched.
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            ColorTarget.Unload(_atlas);
        }
        _atlas = ColorTarget.Load(width, height);
        if (_atlas.Id == 0)
        {
            _atlasFailed = true;
            _layout.Reset(0, 0);
            return false;
        }
        // Carried images (skeleton parts) are drawn turned and between pixels: they need a filtered read. Images
        // drawn on whole pixels read pixel centres, which filtering leaves as they are.
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
        _layout.Reset(width, height);
        return true;
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishNative();

    private static void GlFinish()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { GlFinishNative(); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private void Redraw(BitmapCache cache, Image image, Action<DrawList, Matrix3x2> drawTriangles)
    {
        Redraws++;
        image.version = cache.version;
        Raylib.BeginTextureMode(_atlas);
        Raylib.BeginScissorMode(image.x, image.y, image.width, image.height);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as on screen; coverage adds up as alpha: the image holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        drawTriangles(cache.content, Matrix3x2.CreateTranslation(image.x, image.y));
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws a cached picture's triangles at its place: the way out when it has no image.</summary>
    public static void DrawDirect(DrawList list, in DrawCommand cmd, Action<DrawList, Matrix3x2> drawTriangles)
    {
        drawTriangles(list.GetBitmap(cmd).content, list.GetBitmapPlacement(cmd));
    }

    private void Evict()
    {
        _scratch.Clear();
        foreach (var (cache, image) in _images)
            if (_frame - image.lastUsed > KeepFrames) _scratch.Add(cache);
        for (int i = 0; i < _scratch.Count; i++)
            if (_images.Remove(_scratch[i], out var image)) _spare.Push(image);
        _scratch.Clear();
    }

    public void Dispose()
    {
        if (_atlas.Id != 0) ColorTarget.Unload(_atlas);
        _atlas = default;
        _images.Clear();
    }
}
