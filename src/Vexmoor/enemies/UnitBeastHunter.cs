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
        var h = _hit;
        h.Clear();
        h._damage = _damage;
        h._hitType = eHitType.Projectile;
        h._fontSize = 30;
        h._fontColor = Color.white;
        h._unitEntity = this;
        h._projectileType = _projectileType;
        ArcAim.Fire(this, _projectileName, h);
    }
}
