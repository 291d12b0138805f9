using Engine;

namespace vexmoor;

/// <summary>
/// The Dragon's shots: an arched fireball that bursts where it lands, and, as a <see cref="eProjectileType.Loop"/>
/// shot that stays where it was placed, the black hole. The burst is scaled by the record's effect size.
/// </summary>
public class DragonProjectile : Projectile
{
    public const float DEFAULT_FX_SIZE = 1.5f;

    /// <summary>The visual, mirrored when the shot flies left.</summary>
    public Transform? _tsFlip;

    public override void MoveProjectile()
    {
        if (_projectileType == eProjectileType.Loop) return;
        if (!ArcFlight.Step(this, _tsFlip)) return;
        base.RemoveObject();
        HitEffect();
    }

    public override void HitEffect()
    {
        float size = _hitInfo._fxSize == 0f ? DEFAULT_FX_SIZE : _hitInfo._fxSize;
        Util.StartFX(_transform.position, _fxName, size, 1);
    }
}
