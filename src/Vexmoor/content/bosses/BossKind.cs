namespace vexmoor;

/// <summary>What a boss is made of in code: its component, its picture and its shot's look.</summary>
public enum BossKind
{
    Tauren,
    OrcChampion,
    DeathHunter,
    Dragon,
    Griffin,
}
