namespace vexmoor;

/// <summary>What a gem kind raises on the hero.</summary>
public enum GemStat
{
    Attack,
    Hp,
    AttackSpeed,
    MoveSpeed,
}
