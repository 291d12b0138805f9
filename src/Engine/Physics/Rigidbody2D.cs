namespace Engine;

/// <summary>
/// Moves its object by <see cref="velocity"/> each physics step; a non-kinematic body also gains
/// <see cref="Physics2D.gravity"/> × <see cref="gravityScale"/>. Colliders on this object and below it belong
/// to the body: they never report contacts with one another, and their callbacks also reach this object.
/// Bodies are not pushed apart; the game places units itself.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private PhysicsWorld? _world;

    public bool isKinematic { get; set; }
    public bool freezeRotation { get; set; } = true;
    public Vec2 velocity { get; set; }
    public float gravityScale { get; set; }

    public Vec2 position
    {
        get { var p = transform.position; return new Vec2(p.X, p.Y); }
        set => MovePosition(value);
    }

    /// <summary>Places the body at a world point, keeping its depth.</summary>
    public void MovePosition(Vec2 target)
    {
        var t = transform;
        t.position = new Vec3(target, t.position.Z);
    }

    internal void Integrate(float dt, Vec2 gravity)
    {
        if (!isKinematic && gravityScale != 0f) velocity += gravity * (gravityScale * dt);
        var v = velocity;
        if (v == Vec2.Zero) return;
        var t = transform;
        var p = t.position;
        t.position = new Vec3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
    }

    protected internal override void OnEnable()
    {
        _world ??= _context.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    protected internal override void OnDisable() => _world?.Unregister(this);
}
