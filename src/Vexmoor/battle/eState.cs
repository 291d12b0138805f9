namespace vexmoor;

/// <summary>A unit's state. Each value's name is also the skeleton clip the unit plays in it.</summary>
public enum eState
{
    None = 0,
    Move = 1,
    Attack = 2,
    Idle = 3,
    Stun = 4,
    Death = 5,
    AttackAdd = 6,
    Run = 7,
    MoveEnd = 8,
    MoveStart = 9,
    Attack4 = 10,
}
