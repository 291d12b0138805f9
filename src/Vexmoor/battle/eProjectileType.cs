namespace vexmoor;

/// <summary>Flight pattern of a projectile.</summary>
public enum eProjectileType
{
    /// <summary>Straight along the shooter's facing.</summary>
    None = 0,
    /// <summary>Straight, climbing at 0.3 times the speed.</summary>
    Top = 1,
    /// <summary>Straight, sinking at 0.3 times the speed.</summary>
    Middle = 2,
    /// <summary>A short swing backwards, then homing on the nearest enemy.</summary>
    Guide = 3,
    /// <summary>A blade circling the hero; it may hit the same enemy again after 0.5 s.</summary>
    Loop = 4,
    /// <summary>Does not move; strikes whenever a target is inside its area.</summary>
    Stop = 5,
}
