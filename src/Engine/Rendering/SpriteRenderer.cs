namespace Engine;

/// <summary>Draws a <see cref="Sprite"/> with its pivot on this object's position, through the full transform.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    /// <summary>Mirrors the sprite about its pivot, independent of the transform's scale.</summary>
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>World-space bounds of the sprite frame (axis-aligned), or an empty rectangle at the position.</summary>
    public Rect bounds
    {
        get
        {
            var p = transform.position;
            if (sprite == null) return new Rect(p.X, p.Y, 0f, 0f);
            var lb = sprite.localBounds;
            var m = transform.localToWorldMatrix;
            Span<Vec2> c = stackalloc Vec2[4];
            c[0] = new(flipX ? -lb.xMin : lb.xMin, lb.yMin); c[1] = new(flipX ? -lb.xMax : lb.xMax, lb.yMin);
            c[2] = new(flipX ? -lb.xMax : lb.xMax, lb.yMax); c[3] = new(flipX ? -lb.xMin : lb.xMin, lb.yMax);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                var w = System.Numerics.Vector2.Transform(c[i], m);
                x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y); x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    protected override void Draw(RenderContext rc)
    {
        if (sprite == null) return;
        var m = transform.localToWorldMatrix;
        // Off-screen sprites cost no tessellation; the picture may reach past the sprite's frame.
        var pb = sprite.picture.bounds;
        var pivot = sprite.pivotPoint;
        var local = Rect.MinMaxRect(pb.xMin - pivot.X, pb.yMin - pivot.Y, pb.xMax - pivot.X, pb.yMax - pivot.Y);
        if (flipX) local = Rect.MinMaxRect(-local.xMax, local.yMin, -local.xMin, local.yMax);
        if (flipY) local = Rect.MinMaxRect(local.xMin, -local.yMax, local.xMax, -local.yMin);
        if (!rc.IsVisible(local, m)) return;
        rc.DrawSprite(sprite, m, flipX, flipY);
    }
}
