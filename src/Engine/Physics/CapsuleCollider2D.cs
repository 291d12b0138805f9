namespace Engine;

/// <summary>
/// A capsule filling the box of <see cref="size"/>: the shorter side is rounded with half its length as the
/// radius, so a tall box gives a vertical capsule and a square gives a circle. Overlaps are exact for that shape.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public Vec2 size { get; set; } = new(0.5f, 1f);

    /// <summary>Kept for set-up data; the long side of <see cref="size"/> decides the shape.</summary>
    public CapsuleDirection2D direction { get; set; } = CapsuleDirection2D.Vertical;

    private protected override void GetWorldShape(float sx, float sy, out Vec2 halfCore, out float radius)
    {
        float w = MathF.Abs(size.X) * sx, h = MathF.Abs(size.Y) * sy;
        radius = MathF.Min(w, h) * 0.5f;
        halfCore = new Vec2(w * 0.5f - radius, h * 0.5f - radius);
    }
}
