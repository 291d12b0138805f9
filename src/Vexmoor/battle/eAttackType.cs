namespace vexmoor;

/// <summary>How a unit attacks; at most three ranged enemies share the field.</summary>
public enum eAttackType
{
    Range = 0,
    Melee = 1,
}
