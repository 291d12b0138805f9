using System.Numerics;

namespace Engine;

/// <summary>
/// A still picture drawn once into an off-screen image and then only moved: the host keeps the image and
/// draws it as one textured quad while the picture, its scale and rotation and its colours stay the same.
/// The cached region is the visible part of the picture plus a margin, so a picture much wider than the
/// screen (a parallax layer) costs one screen and a bit, and is redrawn only when the view leaves the margin.
/// A picture whose look changes every frame (a zoom) is drawn directly until it holds still again.
/// </summary>
public sealed class BitmapCache
{
    /// <summary>Extra pixels kept beyond the visible part, so a moving view seldom forces a redraw.</summary>
    public const int MarginX = 256, MarginY = 64;

    /// <summary>Images larger than this on either side are not cached (some GPUs refuse them).</summary>
    public const int MaxSide = 4096;

    private VectorPicture? _picture;
    private Vec2 _a, _b; // the linear part of the picture's transform to the screen
    private PaintStyle _style;
    private bool _antiAlias, _valid;
    private Vec2 _builtAt; // the transform's translation when the image was drawn
    private RectI _region; // screen pixels the image covered when it was drawn

    private readonly DrawList? _content;
    private readonly CarriedImages? _store; // a carried image's shapes are made again when the host needs them

    public BitmapCache() => _content = new DrawList();

    internal BitmapCache(CarriedImages store) => _store = store;

    /// <summary>A skeleton part's shared image (see <see cref="CarriedImages"/>), not a still picture's.</summary>
    internal bool carried => _store != null;

    /// <summary>What the image holds, in its own pixels (0,0 = its top-left).</summary>
    public DrawList content => _content ?? _store!.Content(this);

    public int width => _region.width;
    public int height => _region.height;

    /// <summary>Grows each time <see cref="content"/> is redrawn; the host redraws its image when it sees a new value.</summary>
    public int version { get; private set; }

    /// <summary>Forgets the image: call after changing the picture's shapes in place.</summary>
    public void Invalidate()
    {
        _valid = false;
        _picture = null;
    }

    /// <summary>
    /// Puts the picture into <paramref name="target"/> as its cached image, redrawing the image when needed.
    /// Returns false when the caller should draw the picture directly this frame (its look is changing, or it
    /// is too large to cache). Rows from <paramref name="shownRows"/> down are never shown (a cover hides them), so
    /// the image leaves them out, margin kept.
    /// </summary>
    public bool Draw(DrawList target, VectorPicture picture, in Matrix3x2 toScreen, in PaintStyle style, int screenWidth, int screenHeight,
        int shownRows = int.MaxValue)
    {
        var a = new Vec2(toScreen.M11, toScreen.M12);
        var b = new Vec2(toScreen.M21, toScreen.M22);
        if (!ReferenceEquals(picture, _picture) || a != _a || b != _b || !SameStyle(style, _style) || target.antiAlias != _antiAlias)
        {
            _picture = picture;
            _a = a;
            _b = b;
            _style = style;
            _antiAlias = target.antiAlias;
            // Drawn directly until it looks the same in the next frame: a zoom would otherwise redraw the image every frame.
            _valid = false;
            return false;
        }

        var bounds = ScreenBounds(picture.bounds, toScreen);
        var visible = RectI.Intersect(bounds, new RectI(0, 0, screenWidth, Math.Min(screenHeight, shownRows)));
        if (visible.width <= 0 || visible.height <= 0) return true; // off screen: nothing to draw

        Vec2 moved = toScreen.Translation - _builtAt;
        int dx = (int)MathF.Round(moved.X), dy = (int)MathF.Round(moved.Y);
        var placed = new RectI(_region.x + dx, _region.y + dy, _region.width, _region.height);
        if (!_valid || !Contains(placed, visible))
        {
            var region = RectI.Intersect(bounds, new RectI(visible.x - MarginX, visible.y - MarginY, visible.width + 2 * MarginX, visible.height + 2 * MarginY));
            if (region.width > MaxSide || region.height > MaxSide) return false;
            _region = region;
            _builtAt = toScreen.Translation;
            content.Clear();
            content.antiAlias = target.antiAlias;
            content.AddPicture(picture, toScreen * Matrix3x2.CreateTranslation(-region.x, -region.y), style);
            version++;
            _valid = true;
            placed = region;
        }
        target.AddBitmap(this, new Vec2(placed.x, placed.y));
        _placed = placed;
        return true;
    }

    private RectI _placed;

    /// <summary>Puts the image in once more where the last <see cref="Draw"/> put it (a second part of it, under another scissor).</summary>
    internal void AddAgain(DrawList target) => target.AddBitmap(this, new Vec2(_placed.x, _placed.y));

    /// <summary>How far a carried image may be stretched or squeezed (either way) before another is drawn.</summary>
    public const float Stretch = 0.06f;

    // A carried image (see CarriedImages): drawn once at a scale, without turn or mirror, then carried by each
    // transform with that scale. Its key is the picture, the look and the scale.
    private PaintStyle _carriedStyle;
    private Matrix3x2 _toImage, _imageToLocal; // the picture's own space to image pixels, and back
    internal VectorPicture? carriedPicture;
    internal Matrix3x2 pictureToImage => _toImage;
    internal bool carriedAntiAlias;
    internal BitmapCache? next; // the next image of the same picture
    internal int lastUsed;

    /// <summary>Whether this carried image shows <paramref name="style"/> at the scale of <paramref name="toScreen"/>.</summary>
    internal bool Carries(in Matrix3x2 toScreen, in PaintStyle style, bool antiAlias)
    {
        if (!_valid || carriedPicture is null || antiAlias != carriedAntiAlias || !SameStyle(style, _carriedStyle)) return false;
        return Rigid(_imageToLocal * (toScreen with { Translation = Vec2.Zero }));
    }

    /// <summary>
    /// Puts the image into <paramref name="target"/>, carried onto where the picture's shapes would be, faded to
    /// <paramref name="alpha"/> and filled towards <paramref name="fill"/>'s colour by its alpha.
    /// </summary>
    internal void AddCarried(DrawList target, in Matrix3x2 toScreen, float alpha, Color fill) => target.AddBitmap(this, _imageToLocal * toScreen, alpha, fill);

    /// <summary>
    /// Whether a picture under <paramref name="toScreen"/> can be an image carried by it: its axes neither
    /// skewed nor stretched apart by more than <see cref="Stretch"/>, and small enough for the atlas.
    /// </summary>
    internal static bool CanCarry(VectorPicture picture, in Matrix3x2 toScreen)
    {
        var upright = Upright(toScreen);
        if (!Matrix3x2.Invert(upright, out var inverse) || !Rigid(inverse * (toScreen with { Translation = Vec2.Zero }))) return false;
        var region = ScreenBounds(picture.bounds, upright);
        return region.width > 0 && region.height > 0 && region.width <= MaxSide && region.height <= MaxSide;
    }

    /// <summary>Draws the carried image again for this picture, look and scale (the caller checked <see cref="CanCarry"/>).</summary>
    internal void MakeCarried(VectorPicture picture, in Matrix3x2 toScreen, in PaintStyle style, bool antiAlias)
    {
        var upright = Upright(toScreen);
        var region = ScreenBounds(picture.bounds, upright);
        _toImage = upright * Matrix3x2.CreateTranslation(-region.x, -region.y);
        _imageToLocal = Inverse(_toImage);
        _region = region;
        carriedPicture = picture;
        carriedAntiAlias = antiAlias;
        _carriedStyle = style;
        version++;
        _valid = true;
    }

    /// <summary>A carried image's shapes, in its own pixels, into <paramref name="list"/>.</summary>
    internal void FillCarried(DrawList list)
    {
        list.Clear();
        list.antiAlias = carriedAntiAlias;
        if (carriedPicture != null) list.AddPicture(carriedPicture, _toImage, _carriedStyle);
    }

    /// <summary>The scale of a transform's axes, neither turned nor mirrored (screen y runs down).</summary>
    internal static Matrix3x2 Upright(in Matrix3x2 m) =>
        Matrix3x2.CreateScale(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), -MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    private static Matrix3x2 Inverse(in Matrix3x2 m) => Matrix3x2.Invert(m, out var inv) ? inv : new Matrix3x2(float.NaN, 0f, 0f, float.NaN, 0f, 0f);

    /// <summary>A turn or mirror, give or take <see cref="Stretch"/>: the image is neither blurred nor grainy.</summary>
    private static bool Rigid(in Matrix3x2 m)
    {
        float lx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), ly = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float skew = MathF.Abs(m.M11 * m.M21 + m.M12 * m.M22);
        return MathF.Abs(lx - 1f) <= Stretch && MathF.Abs(ly - 1f) <= Stretch && skew <= Stretch;
    }

    internal static bool SameStyle(in PaintStyle x, in PaintStyle y) =>
        x.tint == y.tint && x.fillColor == y.fillColor && x.fillAlpha == y.fillAlpha && x.grey == y.grey;

    private static bool Contains(RectI outer, RectI inner) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.x + inner.width <= outer.x + outer.width && inner.y + inner.height <= outer.y + outer.height;

    /// <summary>Whole screen pixels covering the picture, with room for the anti-aliasing fringe.</summary>
    private static RectI ScreenBounds(Rect local, in Matrix3x2 m)
    {
        Vec2 p0 = Vector2.Transform(new Vec2(local.xMin, local.yMin), m);
        Vec2 p1 = Vector2.Transform(new Vec2(local.xMax, local.yMin), m);
        Vec2 p2 = Vector2.Transform(new Vec2(local.xMax, local.yMax), m);
        Vec2 p3 = Vector2.Transform(new Vec2(local.xMin, local.yMax), m);
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)) - 2f;
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)) - 2f;
        float x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)) + 2f;
        float y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)) + 2f;
        // Clamp far-away coordinates before converting: a picture may reach well beyond any screen.
        const float Far = 1 << 24;
        int ix0 = (int)MathF.Floor(Math.Clamp(x0, -Far, Far)), iy0 = (int)MathF.Floor(Math.Clamp(y0, -Far, Far));
        int ix1 = (int)MathF.Ceiling(Math.Clamp(x1, -Far, Far)), iy1 = (int)MathF.Ceiling(Math.Clamp(y1, -Far, Far));
        return new RectI(ix0, iy0, ix1 - ix0, iy1 - iy0);
    }
}
