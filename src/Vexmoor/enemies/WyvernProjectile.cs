using Engine;

namespace vexmoor;

/// <summary>A shot that acts only when it physically collides: overlapping a unit alone does not hit it.</summary>
public class WyvernProjectile : Projectile
{
    public override void Attack() { }

    public override void RemoveObject() => ReturnToPool();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        RemoveObject();
        HitEffect();
        base.Attack();
    }
}
