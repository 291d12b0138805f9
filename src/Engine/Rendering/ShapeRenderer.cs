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
        if (cacheAsBitmap && rc.drawList.bitmapCaching)
        {
            _cache ??= new BitmapCache();
            if (_cache.Draw(rc.drawList, picture, rc.ToScreen(m), rc.style, rc.screenWidth, rc.screenHeight)) return;
        }
        rc.DrawPicture(picture, m);
    }
}
