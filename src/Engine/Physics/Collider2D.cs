namespace Engine;

/// <summary>Base of the 2D colliders. The physics module fills in shapes and contact tracking.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger { get; set; }
    public Vec2 offset { get; set; }
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();
}
