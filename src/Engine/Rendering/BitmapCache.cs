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

    /// <summary>What the image holds, in its own pixels (0,0 = its top-left).</summary>
    public DrawList content { get; } = new();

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
        return true;
    }

    private static bool SameStyle(in PaintStyle x, in PaintStyle y) =>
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
