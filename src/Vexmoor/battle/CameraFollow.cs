/*
 * Each frame copies the target's world x onto this object, leaving its own y and z unchanged;
 * without a target it stays put.
 */
using Engine;

namespace vexmoor;

/// <summary>Keeps its object at the target's x.</summary>
public sealed class CameraFollow : Component
{
    public Transform? _tsTarget;
    public Transform? _transform;

    protected override void Awake() => _transform = transform;

    protected override void Update()
    {
        if (_tsTarget is null) return;
        var t = _transform ??= transform;
        var p = t.position;
        t.position = new Vec3(_tsTarget.position.X, p.Y, p.Z);
    }
}
