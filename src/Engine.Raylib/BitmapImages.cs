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
    // A skeleton part's image outlives its unit by far: the next wave of the same kind finds it drawn, where
    // redrawing a unit's parts together took 3-5 ms in one frame.
    private const int CarriedKeepFrames = 1800;

    private sealed class Image
    {
        public int x, y, width, height; // where the picture sits in the atlas (top-left origin)
        public int slotWidth, slotHeight; // the room it was given there, which a smaller picture may reuse
        public int version = -1, lastUsed;
        public bool placed, carried;

        public Image Reset()
        {
            x = y = width = height = slotWidth = slotHeight = lastUsed = 0;
            version = -1;
            placed = carried = false;
            return this;
        }
    }

    // Room for a fight's images up front: the skeleton parts' images first seen mid-fight allocate nothing.
    private const int Reserved = 512;
    private readonly Dictionary<BitmapCache, Image> _images = new(Reserved, ReferenceEqualityComparer.Instance);
    private readonly List<BitmapCache> _scratch = new(Reserved);
    private readonly List<BitmapCache> _carriedScratch = new(Reserved);
    private readonly Stack<Image> _spare = new(Reserved); // records of new and evicted images
    private (int w, int h)[] _sizes = new (int w, int h)[Reserved];
    private (int w, int h)[] _carriedSizes = new (int w, int h)[Reserved];
    private readonly AtlasLayout _layout = new();
    // Skeleton parts' images (small, made and dropped as units come and go) live in a band of rows of their own
    // below the others: when it is full only they are packed again, not the background layers.
    private readonly AtlasLayout _band = new();
    private int _bandY;

    /// <summary>
    /// Rows an atlas keeps for carried images at least. The band is only packed again when full, and that
    /// redraws every part on screen in one frame: 256 rows filled six times in an autoplayed fight, 512 once.
    /// </summary>
    public const int BandRows = 512;
    private RenderTexture2D _atlas;
    private bool _atlasFailed, _repacked, _bandRepacked;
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
            if (!_images.TryGetValue(cache, out var image))
            {
                _images[cache] = image = _spare.TryPop(out var old) ? old.Reset() : new Image();
                image.carried = cache.carried;
            }
            image.lastUsed = _frame;
        }
        _repacked = _bandRepacked = false;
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
        int ring = image.carried ? 2 : 0; // a carried image keeps a clear pixel all round in its slot
        if (image.placed && w + ring <= image.slotWidth && h + ring <= image.slotHeight)
        {
            image.width = w;
            image.height = h;
            return true;
        }
        image.placed = false;
        if (w > AtlasLayout.MaxSide || h > AtlasLayout.MaxSide || _atlasFailed) return false;
        if (image.carried)
        {
            // Room to spare: the part drawn again a little larger (a bone's scale moving) keeps its slot.
            int sw = Roomy(w), sh = Roomy(h);
            if (_atlas.Id != 0 && TryBand(sw, sh, out int bx, out int by))
            {
                Assign(image, bx + 1, by + 1, w, h, sw, sh);
                return true;
            }
            if (_atlas.Id != 0 && RepackBand()) return image.placed;
        }
        else if (_atlas.Id != 0 && _layout.TryAllocate(w, h, out int x, out int y))
        {
            Assign(image, x, y, w, h);
            return true;
        }
        Repack();
        return image.placed;
    }

    private bool TryBand(int w, int h, out int x, out int y)
    {
        bool ok = _band.TryAllocate(w, h, out x, out y);
        y += _bandY;
        return ok;
    }

    /// <summary>
    /// Packs the band again with this frame's carried images, tallest first; the others are drawn again when
    /// next used. False when this frame's do not all fit (then the atlas is packed again, with a larger band).
    /// </summary>
    private bool RepackBand()
    {
        if (_bandRepacked) return false;
        _bandRepacked = true;
        _repacked = true;
        _carriedScratch.Clear();
        foreach (var (cache, image) in _images)
        {
            if (!image.carried) continue;
            image.placed = false;
            image.version = -1;
            if (image.lastUsed == _frame && cache.width <= AtlasLayout.MaxSide && cache.height <= AtlasLayout.MaxSide) _carriedScratch.Add(cache);
        }
        var slots = Sizes(_carriedScratch, ref _carriedSizes, out _, roomy: true);
        _band.Reset(_band.Width, _band.Height);
        bool all = true;
        for (int i = 0; i < slots.Length; i++)
        {
            if (TryBand(slots[i].w, slots[i].h, out int x, out int y)) Assign(_images[_carriedScratch[i]], x + 1, y + 1, _carriedScratch[i].width, _carriedScratch[i].height, slots[i].w, slots[i].h);
            else all = false;
        }
        _carriedScratch.Clear();
        return all;
    }

    private static void Assign(Image image, int x, int y, int w, int h) => Assign(image, x, y, w, h, w, h);

    private static void Assign(Image image, int x, int y, int w, int h, int slotW, int slotH) =>
        (image.x, image.y, image.width, image.height, image.slotWidth, image.slotHeight, image.placed) = (x, y, w, h, slotW, slotH, true);

    private static int Roomy(int n) => Math.Min(AtlasLayout.MaxSide, n + n / 8 + 2);

    /// <summary>
    /// Packs the frame's images from the start, tallest first, into the atlas when they fit and fill at least
    /// half of it, otherwise into a new atlas sized for them. Every image is drawn again when next used.
    /// </summary>
    private void Repack()
    {
        _repacked = true;
        _scratch.Clear();
        _carriedScratch.Clear();
        foreach (var (cache, image) in _images)
        {
            image.placed = false;
            image.version = -1; // its pixels are gone: drawn again when next used
            if (image.lastUsed == _frame && cache.width <= AtlasLayout.MaxSide && cache.height <= AtlasLayout.MaxSide)
                (image.carried ? _carriedScratch : _scratch).Add(cache);
        }
        var sizes = Sizes(_scratch, ref _sizes, out long needed);
        var carried = Sizes(_carriedScratch, ref _carriedSizes, out long carriedNeeded, roomy: true);
        int width = _layout.Width;
        bool reuse = _atlas.Id != 0 && AtlasLayout.PackedHeight(sizes, width) <= _layout.Height
            && CarriedRows(carried, width) <= _band.Height
            && (needed + carriedNeeded) * 2 >= (long)width * (_layout.Height + _band.Height);
        if (!reuse)
        {
            (width, int height) = AtlasLayout.SizeFor(sizes);
            // The band: this frame's carried images with a half to spare, and never fewer than BandRows.
            int rows = carried.Length == 0 ? 0 : CarriedRows(carried, width);
            int band = rows == int.MaxValue ? 0 : Math.Max(BandRows, rows);
            band = Math.Min(band, AtlasLayout.MaxSide - height);
            if (!Remake(width, height, band)) return;
        }
        _layout.Reset(_layout.Width, _layout.Height);
        _band.Reset(_band.Width, _band.Height);
        for (int i = 0; i < sizes.Length; i++)
            if (_layout.TryAllocate(sizes[i].w, sizes[i].h, out int x, out int y)) Assign(_images[_scratch[i]], x, y, sizes[i].w, sizes[i].h);
        for (int i = 0; i < carried.Length; i++)
            if (TryBand(carried[i].w, carried[i].h, out int x, out int y)) Assign(_images[_carriedScratch[i]], x + 1, y + 1, _carriedScratch[i].width, _carriedScratch[i].height, carried[i].w, carried[i].h);
        _scratch.Clear();
        _carriedScratch.Clear();
    }

    /// <summary>Rows the carried images take, their slots with room to spare, plus half as many again for the ones to come.</summary>
    private static int CarriedRows(ReadOnlySpan<(int w, int h)> slots, int width)
    {
        int rows = AtlasLayout.PackedHeight(slots, width);
        return rows == int.MaxValue ? rows : rows + rows / 2;
    }

    /// <summary>The images' sizes, tallest first (as they will be placed), and the pixels they need.</summary>
    private static Span<(int w, int h)> Sizes(List<BitmapCache> caches, ref (int w, int h)[] store, out long needed, bool roomy = false)
    {
        caches.Sort(static (a, b) => b.height != a.height ? b.height.CompareTo(a.height) : b.width.CompareTo(a.width));
        if (store.Length < caches.Count) store = new (int w, int h)[Math.Max(caches.Count, store.Length * 2)];
        var sizes = store.AsSpan(0, caches.Count);
        needed = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = Math.Max(1, caches[i].width), h = Math.Max(1, caches[i].height);
            sizes[i] = roomy ? (Roomy(w), Roomy(h)) : (w, h);
            needed += (long)sizes[i].w * sizes[i].h;
        }
        return sizes;
    }

    /// <summary>A new atlas of this size in place of the old one, which goes first; false when the GL refuses it.</summary>
    private bool Remake(int width, int height, int band)
    {
        if (_atlas.Id != 0)
        {
            // Drained first, so the old atlas's memory is given back before the new one's is touched.
            Rlgl.DrawRenderBatchActive();
            GlFinish();
            ColorTarget.Unload(_atlas);
        }
        _atlas = ColorTarget.Load(width, height + band);
        if (_atlas.Id == 0)
        {
            _atlasFailed = true;
            _layout.Reset(0, 0);
            _band.Reset(0, 0);
            return false;
        }
        // Carried images (skeleton parts) are drawn turned and between pixels: they need a filtered read. Images
        // drawn on whole pixels read pixel centres, which filtering leaves as they are.
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
        _layout.Reset(width, height);
        _band.Reset(width, band);
        _bandY = height;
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
        if (image.carried)
        {
            // The whole slot: a filtered read at the image's edge then finds clear pixels, not an older image's.
            Raylib.BeginScissorMode(image.x - 1, image.y - 1, image.slotWidth, image.slotHeight);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.EndScissorMode();
        }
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

    private void Evict()
    {
        _scratch.Clear();
        foreach (var (cache, image) in _images)
            if (_frame - image.lastUsed > (image.carried ? CarriedKeepFrames : KeepFrames)) _scratch.Add(cache);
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
