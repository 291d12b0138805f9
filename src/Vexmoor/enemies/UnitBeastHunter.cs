using Engine;

namespace vexmoor;

/// <summary>Fires one straight shot that flies by its own pattern.</summary>
public class UnitBeastHunter : UnitEnemy
{
    public string _projectileName = "BeastShot";
    public eProjectileType _projectileType;

    private readonly HitInfo _hit = new();

    public override void Attack()
    {
        ArcAim.Fire(this, _projectileName, _hit.FillShot(this, _projectileType));
    }
}
