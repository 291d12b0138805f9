namespace Engine;

public sealed class Rigidbody2D : Component
{
    public bool isKinematic { get; set; }
    public bool freezeRotation { get; set; } = true;
    public Vec2 velocity { get; set; }
    public float gravityScale { get; set; }
}
