namespace Engine;

/// <summary>An axis-aligned box of <see cref="size"/> around <see cref="Collider2D.offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vec2 size { get; set; } = Vec2.One;

    private protected override void GetWorldShape(float sx, float sy, out Vec2 halfCore, out float radius)
    {
        halfCore = new Vec2(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy) * 0.5f;
        radius = 0f;
    }
}
