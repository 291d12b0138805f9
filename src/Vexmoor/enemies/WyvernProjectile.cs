using Engine;

namespace vexmoor;

/// <summary>A shot that acts only when it physically collides: overlapping a unit alone does not hit it.</summary>
public class WyvernProjectile : Projectile
{
    public override void Attack() { }

    public override void RemoveObject() => ReturnToPool();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!gameObject.activeInHierarchy) return;
        // The body that was struck overlaps the shot's area too, even if its trigger entry comes later in this step.
        var struck = collision.gameObject.GetComponent<UnitEntity>();
        if (struck != null) _attackRangeColl?.Enter(struck);
        RemoveObject();
        HitEffect();
        base.Attack();
    }
}
