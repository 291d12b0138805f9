namespace vexmoor;

/// <summary>The hero's shot: with the piercing skill a straight shot flies on through its targets.</summary>
public sealed class AssassinProjectile : Projectile
{
    public override void Init(UnitEntity unitEntity, HitInfo hitInfo, UnitEntity? targetUnitEntity) =>
        base.Init(unitEntity, hitInfo, targetUnitEntity);

    public override void RemoveObject()
    {
        // Piercing shots fly on; their hit list keeps them from striking a unit twice. Homing shots always stop.
        if (MNBattle.instance is { _testSpear: true } && _projectileType != eProjectileType.Guide) return;
        ReturnToPool();
    }
}
