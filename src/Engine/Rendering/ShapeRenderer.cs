namespace Engine;

/// <summary>Draws a <see cref="VectorPicture"/> in this object's local space (picture origin on the position).</summary>
public sealed class ShapeRenderer : Renderer
{
    public VectorPicture? picture { get; set; }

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
        rc.DrawPicture(picture, m);
    }
}
