namespace vexmoor;

/// <summary>The goblin's bonus cards as they show them, in both languages (the level-up skills are in <see cref="SkillBook"/>).</summary>
public static class SkillInfo
{
    /// <summary>The bonus cards of the goblin: attack speed, attack, heal.</summary>
    public static readonly string[] BonusNameENG = { "Quick Hands", "Sharp Edge", "Goblin Brew" };
    public static readonly string[] BonusNameKOR = { "재빠른 손", "날카로운 칼날", "고블린 물약" };
    public static readonly string[] BonusDescENG = { "Attack speed +0.1.", "Attack damage +10.", "Max HP +300 and heal 300." };
    public static readonly string[] BonusDescKOR = { "공격 속도 +0.1", "공격력 +10", "최대 HP +300, HP 300 회복" };
}
