using System.Numerics;

namespace Engine;

/// <summary>
/// Skeleton parts kept as images and shared: one image per picture, look (tint, fill, grey) and screen scale,
/// whichever unit shows it. Each use carries the image onto the part's place, so turning and mirroring cost
/// nothing; five copies of an enemy hold one set of images. Each picture has <see cref="Looks"/> records, made
/// when its skeleton loads (not in a fight's frame); one nobody drew for <see cref="KeepFrames"/> frames is drawn
/// again for the picture's next look or scale, and a look with no record free is drawn as shapes. Neither the
/// tint's alpha nor the fill (the hit flash) is part of a look: the image is drawn opaque and unfilled, and its
/// quad fades and fills it, so a unit fading out or flashing keeps its images. (A fade fades each part as one
/// layer, its own shapes not showing through one another; a fill mixed in after blending is the same as one
/// mixed into each shape, so the flash looks as it did.)
/// </summary>
public sealed class CarriedImages : EngineSystem
{
    /// <summary>Frames an image is kept for its look after its last use; after that its record may show another.</summary>
    public const int KeepFrames = 120;

    /// <summary>Records per picture, all made when the skeleton loads: a picture shows at most this many looks as images at once.</summary>
    public const int Looks = 3;

    private readonly Dictionary<VectorPicture, BitmapCache> _byPicture = new(ReferenceEqualityComparer.Instance);
    // The shapes of one image at a time, made when the host draws it: records keep no triangles of their own.
    private readonly DrawList _content = new();
    private BitmapCache? _filled;
    private int _filledVersion;

    /// <summary>Records held, made or not.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Draws <paramref name="picture"/> as its shared image carried by <paramref name="toScreen"/>. A look or
    /// scale without an image gets one only when <paramref name="settled"/> (it held since the last frame), so
    /// a squash or a flash does not draw images every frame, and only in a record free for it. False: draw
    /// the shapes directly this frame.
    /// </summary>
    public bool Draw(DrawList target, VectorPicture picture, in Matrix3x2 toScreen, in PaintStyle style, bool settled)
    {
        int frame = Context.Time.frameCount;
        float alpha = Math.Clamp(style.tint.a, 0f, 1f);
        var fill = style.fillColor.WithAlpha(style.fillAlpha);
        var look = Look(style);
        _byPicture.TryGetValue(picture, out var head);
        BitmapCache? free = null;
        int records = 0;
        for (var c = head; c != null; c = c.next, records++)
        {
            if (c.carriedPicture is null)
            {
                if (free is null || free.carriedPicture != null) free = c; // a record never used goes first
            }
            else if (c.Carries(toScreen, look, target.antiAlias))
            {
                c.lastUsed = frame;
                c.AddCarried(target, toScreen, alpha, fill);
                return true;
            }
            else if (frame - c.lastUsed > KeepFrames && (free is null || (free.carriedPicture != null && c.lastUsed < free.lastUsed))) free = c;
        }
        if (!settled || !BitmapCache.CanCarry(picture, toScreen)) return false;
        // A picture no skeleton reserved (a tool's, a test's) gets its records as it needs them.
        if (free is null && records < Looks) free = Add(picture, head);
        if (free is null) return false;
        free.MakeCarried(picture, toScreen, look, target.antiAlias);
        free.lastUsed = frame;
        free.AddCarried(target, toScreen, alpha, fill);
        return true;
    }

    /// <summary>What picks an image: the style with its tint made opaque and no fill (both go on the image's quad).</summary>
    public static PaintStyle Look(in PaintStyle style) =>
        style.tint.a == 1f && style.fillAlpha == 0f && style.fillColor == default ? style : new PaintStyle(style.tint.WithAlpha(1f), grey: style.grey);

    /// <summary>
    /// Makes the records of each picture the skeleton can show, in any of its skins, that has none, and room for
    /// its shapes at about <paramref name="worldToScreen"/>, so that the first frames a unit is seen allocate nothing.
    /// </summary>
    public void Reserve(Skeleton skeleton, in Matrix3x2 skeletonToWorld, in Matrix3x2 worldToScreen, bool antiAlias)
    {
        // Every skin: a unit may put on another one when it first steps in.
        foreach (var skin in skeleton.Data.Skins.Values)
            foreach (var (key, att) in skin.Entries) Reserve(att.Picture, skeleton.Slots[key.slot], skeletonToWorld, worldToScreen, antiAlias);
        foreach (var (key, att) in skeleton.Data.DefaultSkin.Entries) Reserve(att.Picture, skeleton.Slots[key.slot], skeletonToWorld, worldToScreen, antiAlias);
    }

    private void Reserve(VectorPicture picture, Slot slot, in Matrix3x2 skeletonToWorld, in Matrix3x2 worldToScreen, bool antiAlias)
    {
        if (_byPicture.ContainsKey(picture)) return;
        BitmapCache? head = null;
        for (int i = 0; i < Looks; i++) head = Add(picture, head);
        // Room in the shared shapes list for this picture at twice the scale it is likely to show at.
        var toScreen = Matrix3x2.CreateScale(2f) * slot.Bone.worldMatrix * skeletonToWorld * worldToScreen;
        if (!BitmapCache.CanCarry(picture, toScreen)) return;
        _filled = null;
        _content.Clear();
        _content.antiAlias = antiAlias;
        _content.AddPicture(picture, BitmapCache.Upright(toScreen), PaintStyle.Plain);
        _content.ReserveVertices(_content.VertexCount * 2);
        _content.Clear();
    }

    /// <summary>A record's shapes, made again unless they are the last ones made.</summary>
    internal DrawList Content(BitmapCache cache)
    {
        if (!ReferenceEquals(cache, _filled) || cache.version != _filledVersion)
        {
            cache.FillCarried(_content);
            _filled = cache;
            _filledVersion = cache.version;
        }
        return _content;
    }

    private BitmapCache Add(VectorPicture picture, BitmapCache? head)
    {
        var cache = new BitmapCache(this) { next = head };
        _byPicture[picture] = cache;
        Count++;
        return cache;
    }

    /// <summary>Records of one picture (tests).</summary>
    internal int CountFor(VectorPicture picture)
    {
        int n = 0;
        for (_byPicture.TryGetValue(picture, out var c); c != null; c = c.next) n++;
        return n;
    }
}
