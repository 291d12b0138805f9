using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the 2D colliders. An enabled collider on an active object takes part in contact tracking and
/// queries. Shapes are axis-aligned: the world position (offset through the full transform, so a mirrored
/// parent mirrors the offset) and the absolute lossy scale are honoured, the rotation is not.
/// </summary>
public abstract class Collider2D : Component
{
    // World shape as of the last refresh: a core box (a degenerate box for a segment or a point) grown by a radius.
    internal Vec2 _coreMin, _coreMax;
    internal float _radius;
    internal float _boundsMinX, _boundsMaxX;
    internal Rigidbody2D? _body;
    internal bool _registered;
    private PhysicsWorld? _world;

    public bool isTrigger { get; set; }

    public Vec2 offset { get; set; }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    // What attachedRigidbody finds, without the generic search: every collider asks at every physics step.
    internal Rigidbody2D? FindBody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var list = t.gameObject._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody2D body && !body._destroyed) return body;
        }
        return null;
    }

    /// <summary>The world-space box around the shape, at the transform's current place.</summary>
    public Bounds bounds
    {
        get
        {
            RefreshShape();
            var min = _coreMin - new Vec2(_radius);
            var max = _coreMax + new Vec2(_radius);
            return new Bounds(new Vec3((min + max) * 0.5f, transform.position.Z), new Vec3(max - min, 0f));
        }
    }

    /// <summary>Whether a world point lies inside the shape (edges count).</summary>
    public bool OverlapPoint(Vec2 point)
    {
        RefreshShape();
        return PhysicsWorld.ShapesOverlap(_coreMin, _coreMax, _radius, point, point, 0f, 0f);
    }

    /// <summary>Half extents of the core and the rounding radius in world units for a scale of (sx, sy) ≥ 0.</summary>
    private protected abstract void GetWorldShape(float sx, float sy, out Vec2 halfCore, out float radius);

    internal void RefreshShape()
    {
        var t = transform;
        var center = Vector2.Transform(offset, t.localToWorldMatrix);
        var s = t.lossyScale;
        GetWorldShape(MathF.Abs(s.X), MathF.Abs(s.Y), out var half, out float r);
        _coreMin = center - half;
        _coreMax = center + half;
        _radius = r;
        _boundsMinX = _coreMin.X - r;
        _boundsMaxX = _coreMax.X + r;
    }

    protected internal override void OnEnable()
    {
        _world ??= _context.GetSystem<PhysicsWorld>();
        _world.Register(this);
    }

    protected internal override void OnDisable()
    {
        // Contacts it had end at the next physics step, which reports the exits.
        _world?.Unregister(this);
    }
}
