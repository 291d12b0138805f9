using Engine;

namespace vexmoor;

/// <summary>Aiming and firing of the arched shots.</summary>
public static class ArcAim
{
    /// <summary>
    /// Where an arched shot lands: the target's position remembered when the attack began if the target has
    /// since crossed to the shooter's other side, else its current position; y per case.
    /// </summary>
    public static Vec3 Aim(UnitEntity shooter, UnitEntity? target, float yRemembered, float yCurrent)
    {
        var remembered = shooter._tempTargetPos;
        if (target is null) return new Vec3(remembered.X, yRemembered, remembered.Z);
        float sx = shooter.GetPosition().X;
        var now = target.GetPosition();
        bool crossed = (remembered.X > sx && now.X < sx) || (remembered.X < sx && now.X > sx);
        return crossed ? new Vec3(remembered.X, yRemembered, remembered.Z) : new Vec3(now.X, yCurrent, now.Z);
    }

    /// <summary>Takes a shot from the pool, places it at the attack point and starts it without a target.</summary>
    public static Projectile? Fire(UnitEntity shooter, string projectileName, HitInfo hit)
    {
        var go = MNObjectPool.instance?.PopFromPool(projectileName);
        if (go is null) return null;
        go.transform.localScale = Vec3.One;
        go.transform.position = shooter._tsAttackPos != null ? shooter._tsAttackPos.position : shooter.GetPosition();
        var shot = go.GetComponent<Projectile>();
        if (shot is null)
        {
            Debug.LogError("The shot '" + projectileName + "' has no Projectile component.");
            return null;
        }
        shot.Init(shooter, hit, null);
        return shot;
    }
}
