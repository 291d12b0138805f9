namespace Engine;

/// <summary>Draws a <see cref="VectorPicture"/> in this object's local space (picture origin on the position).</summary>
public sealed class ShapeRenderer : Renderer
{
    private BitmapCache? _cache;

    public VectorPicture? picture { get; set; }

    /// <summary>
    /// A still picture (a background layer): where the host can, it is drawn once into an image and then only
    /// moved, which costs one quad instead of all its shapes. Call <see cref="InvalidateCache"/> after changing
    /// the picture's shapes in place; a new <see cref="picture"/>, scale, rotation or colour redraws it by itself.
    /// </summary>
    public bool cacheAsBitmap { get; set; }

    public void InvalidateCache() => _cache?.Invalidate();

    /// <summary>
    /// A renderer drawn later over this one whose <see cref="coverOpaque"/> box (its local space) paints every
    /// pixel opaquely: rows it hides from screen edge to screen edge are not drawn here (a software GL pays per pixel).
    /// </summary>
    public ShapeRenderer? coveredBy { get; set; }

    /// <summary>Where <see cref="coveredBy"/> is fully opaque, in its own local space.</summary>
    public Rect coverOpaque { get; set; }

    /// <summary>
    /// Where this renderer's own picture is fully opaque (local space; empty when unknown). A backdrop that is drawn
    /// first and covers the whole screen with it makes the host's screen clear unnecessary.
    /// </summary>
    public Rect opaqueBox { get; set; }

    /// <summary>
    /// Whether this frame's drawing of this renderer leaves no screen pixel unpainted: its opaque box spans the
    /// screen down to where its cover takes over (or to the bottom), untinted and unrotated.
    /// </summary>
    internal bool PaintsWholeScreen(RenderContext rc)
    {
        var o = opaqueBox;
        // A renderer whose drawing failed before may fail again: the screen is cleared under it.
        if (picture == null || _drawFailed || o.width <= 0f || o.height <= 0f || color.a < 1f || FillAlpha != 0f) return false;
        var s = rc.ToScreen(transform.localToWorldMatrix);
        if (s.M12 != 0f || s.M21 != 0f) return false;
        int bottom = HiddenFromRow(rc);
        if (bottom <= 0) return false; // the cover alone would have to do it: not worked out, so clear
        var p0 = System.Numerics.Vector2.Transform(new Vec2(o.xMin, o.yMin), s);
        var p1 = System.Numerics.Vector2.Transform(new Vec2(o.xMax, o.yMax), s);
        // Two pixels spare: a cached image is placed on whole pixels.
        return MathF.Min(p0.X, p1.X) <= -2f && MathF.Max(p0.X, p1.X) >= rc.screenWidth + 2f
            && MathF.Min(p0.Y, p1.Y) <= -2f && MathF.Max(p0.Y, p1.Y) >= bottom + 2f;
    }

    /// <summary>Rows kept clear of the cover's edge: room for its anti-aliased fringe.</summary>
    private const int CoverFringe = 2;

    /// <summary>Replaces the picture with a new one holding just <paramref name="shape"/>.</summary>
    public ShapeRenderer SetShape(VectorShape shape)
    {
        picture = new VectorPicture().Add(shape);
        return this;
    }

    /// <summary>World-space box of the picture (axis-aligned), or an empty box at the position.</summary>
    public override Rect bounds =>
        picture == null || picture.shapes.Count == 0 ? base.bounds : WorldBox(picture.bounds, transform.localToWorldMatrix);

    protected override void Draw(RenderContext rc)
    {
        if (picture == null || picture.shapes.Count == 0) return;
        var m = transform.localToWorldMatrix;
        if (!rc.IsVisible(picture.bounds, m)) return; // off screen: no tessellation
        int hiddenFrom = HiddenFromRow(rc);
        if (hiddenFrom <= 0) return; // covered from the top of the screen down
        bool clip = hiddenFrom < rc.screenHeight;
        if (clip) rc.drawList.PushScissor(new RectI(0, 0, rc.screenWidth, hiddenFrom));
        if (!(cacheAsBitmap && rc.drawList.bitmapCaching && DrawCached(rc, m, hiddenFrom))) rc.DrawPicture(picture, m);
        if (clip) rc.drawList.PopScissor();
    }

    // The image holds only the rows above the cover (and the cache's margin): the rest would never be shown.
    // Rows its own opaque box fills are drawn as an opaque image: a software GL blends each pixel by reading the target.
    private bool DrawCached(RenderContext rc, in System.Numerics.Matrix3x2 m, int hiddenFrom)
    {
        _cache ??= new BitmapCache();
        var list = rc.drawList;
        int opaqueFrom = OpaqueFromRow(rc, m, hiddenFrom);
        if (opaqueFrom <= 0)
        {
            int before = list.CommandCount;
            if (!_cache.Draw(list, picture!, rc.ToScreen(m), rc.style, rc.screenWidth, rc.screenHeight, hiddenFrom)) return false;
            if (list.CommandCount > before) list.MarkLastOpaque();
            return true;
        }
        if (opaqueFrom >= hiddenFrom) return _cache.Draw(list, picture!, rc.ToScreen(m), rc.style, rc.screenWidth, rc.screenHeight, hiddenFrom);
        // Blended above the box's top edge, opaque from there down: the two scissors only share out the rows.
        list.PushScissor(new RectI(0, 0, rc.screenWidth, opaqueFrom));
        int start = list.CommandCount;
        bool drawn = _cache.Draw(list, picture!, rc.ToScreen(m), rc.style, rc.screenWidth, rc.screenHeight, hiddenFrom);
        bool added = list.CommandCount > start;
        list.PopScissor();
        if (!drawn) return false;
        if (!added) return true; // off screen
        list.PushScissor(new RectI(0, opaqueFrom, rc.screenWidth, hiddenFrom - opaqueFrom));
        _cache.AddAgain(list);
        list.MarkLastOpaque();
        list.PopScissor();
        return true;
    }

    /// <summary>
    /// The first screen row from which every pixel this renderer shows (down to <paramref name="shownRows"/>) lies in
    /// its <see cref="opaqueBox"/> with two pixels to spare (a cached image is placed on whole pixels and shapes
    /// feather their edges by one); <see cref="int.MaxValue"/> when none: no box, tinted, flashing, turned or sheared,
    /// or the box does not span the screen's width down to there.
    /// </summary>
    internal int OpaqueFromRow(RenderContext rc, in System.Numerics.Matrix3x2 localToWorld, int shownRows)
    {
        var o = opaqueBox;
        if (o.width <= 0f || o.height <= 0f || color.a < 1f || FillAlpha != 0f) return int.MaxValue;
        var s = rc.ToScreen(localToWorld);
        if (s.M12 != 0f || s.M21 != 0f) return int.MaxValue;
        var p0 = System.Numerics.Vector2.Transform(new Vec2(o.xMin, o.yMin), s);
        var p1 = System.Numerics.Vector2.Transform(new Vec2(o.xMax, o.yMax), s);
        float top = MathF.Min(p0.Y, p1.Y), bottom = MathF.Max(p0.Y, p1.Y);
        int shown = Math.Min(shownRows, rc.screenHeight);
        if (!(MathF.Min(p0.X, p1.X) <= -2f && MathF.Max(p0.X, p1.X) >= rc.screenWidth + 2f && bottom >= shown + 2f) || float.IsNaN(top)) return int.MaxValue;
        float from = MathF.Ceiling(top + 2f);
        return from <= 0f ? 0 : from >= shown ? int.MaxValue : (int)from;
    }

    /// <summary>
    /// The first screen row the cover hides this frame (screen height when it hides none): only when it is drawn
    /// after this one, unrotated, untinted and wide and deep enough to span the screen below that row.
    /// </summary>
    private int HiddenFromRow(RenderContext rc)
    {
        var cover = coveredBy;
        int none = rc.screenHeight;
        if (cover == null || !cover.isActiveAndEnabled || cover.picture == null || coverOpaque.width <= 0f || coverOpaque.height <= 0f) return none;
        if (cover.sortingLayerIndex != sortingLayerIndex || cover.sortingOrder <= sortingOrder) return none;
        if (cover.color.a < 1f || cover.FillAlpha != 0f) return none;
        var s = rc.ToScreen(cover.transform.localToWorldMatrix);
        if (s.M12 != 0f || s.M21 != 0f) return none; // rotated or sheared
        var o = coverOpaque;
        var p0 = System.Numerics.Vector2.Transform(new Vec2(o.xMin, o.yMin), s);
        var p1 = System.Numerics.Vector2.Transform(new Vec2(o.xMax, o.yMax), s);
        float left = MathF.Min(p0.X, p1.X), right = MathF.Max(p0.X, p1.X);
        float top = MathF.Min(p0.Y, p1.Y), bottom = MathF.Max(p0.Y, p1.Y);
        if (!(left <= -CoverFringe && right >= rc.screenWidth + CoverFringe && bottom >= rc.screenHeight + CoverFringe) || float.IsNaN(top)) return none;
        if (top <= -CoverFringe) return 0;
        return top >= rc.screenHeight ? none : (int)MathF.Ceiling(top) + CoverFringe;
    }
}
