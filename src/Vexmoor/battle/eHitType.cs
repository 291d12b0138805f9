namespace vexmoor;

/// <summary>Kind of a hit: shots set Projectile, close and area attacks leave None.</summary>
public enum eHitType
{
    None = 0,
    Dash = 1,
    Projectile = 2,
}
