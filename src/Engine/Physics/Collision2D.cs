namespace Engine;

/// <summary>
/// What a solid contact reports to OnCollisionEnter2D/Exit2D. <see cref="collider"/> is the other object's
/// collider, <see cref="otherCollider"/> the receiver's own. The physics world reuses one instance: read it
/// inside the callback, do not keep it.
/// </summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }
    public Rigidbody2D? otherRigidbody { get; internal set; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>Velocity of the other body relative to the receiver's.</summary>
    public Vec2 relativeVelocity => (rigidbody?.velocity ?? Vec2.Zero) - (otherRigidbody?.velocity ?? Vec2.Zero);
}
