namespace Engine;

/// <summary>Draws a <see cref="Sprite"/> with its pivot on this object's position, through the full transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    /// <summary>Mirrors the sprite about its pivot, independent of the transform's scale.</summary>
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>World-space box of the sprite's frame (axis-aligned), or an empty box at the position.</summary>
    public override Rect bounds
    {
        get
        {
            if (sprite == null) return base.bounds;
            return WorldBox(Flip(sprite.localBounds), transform.localToWorldMatrix);
        }
    }

    private Rect Flip(Rect local)
    {
        if (flipX) local = Rect.MinMaxRect(-local.xMax, local.yMin, -local.xMin, local.yMax);
        if (flipY) local = Rect.MinMaxRect(local.xMin, -local.yMax, local.xMax, -local.yMin);
        return local;
    }

    protected override void Draw(RenderContext rc)
    {
        if (sprite == null) return;
        var m = transform.localToWorldMatrix;
        // Off-screen sprites cost no tessellation; the picture may reach past the sprite's frame.
        var pb = sprite.picture.bounds;
        var pivot = sprite.pivotPoint;
        var local = Flip(Rect.MinMaxRect(pb.xMin - pivot.X, pb.yMin - pivot.Y, pb.xMax - pivot.X, pb.yMax - pivot.Y));
        if (!rc.IsVisible(local, m)) return;
        rc.DrawSprite(sprite, m, flipX, flipY);
    }
}
