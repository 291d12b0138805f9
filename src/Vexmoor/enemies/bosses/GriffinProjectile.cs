using Engine;

namespace vexmoor;

/// <summary>The Griffin's arched arrow: its removal also plays its hit sound and effect.</summary>
public class GriffinProjectile : Projectile
{
    /// <summary>The visual, mirrored when the arrow flies left.</summary>
    public Transform? _tsFlip;

    public override void MoveProjectile()
    {
        if (ArcFlight.Step(this, _tsFlip)) RemoveObject();
    }

    public override void RemoveObject()
    {
        base.HitEffect();
        base.RemoveObject();
    }
}
