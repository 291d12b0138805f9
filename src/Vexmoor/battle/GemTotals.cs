namespace vexmoor;

/// <summary>The summed stat bonuses of the hero's equipped gems.</summary>
public readonly record struct GemTotals(int damage, int hp, int attackSpeed, int moveSpeed);
