namespace vexmoor;

/// <summary>The level-up skills as the cards show them: one line of what each does, in both languages.</summary>
public static class SkillInfo
{
    public const int Count = 9;

    public static readonly string[] DescENG =
    {
        "Throw three daggers at once.",
        "Daggers fly through every enemy.",
        "A shadow fights at your side.",
        "Blades circle around you.",
        "Attack speed +0.2.",
        "Attack damage +10.",
        "Max HP +300 and heal 300.",
        "Heal 2 % HP for each kill.",
        "An extra dagger seeks the foe.",
    };

    public static readonly string[] DescKOR =
    {
        "단검 세 개를 한 번에 던집니다.",
        "단검이 모든 적을 꿰뚫습니다.",
        "그림자 분신이 함께 싸웁니다.",
        "칼날이 주위를 돕니다.",
        "공격 속도 +0.2",
        "공격력 +10",
        "최대 HP +300, HP 300 회복",
        "적을 처치할 때마다 HP 2% 회복",
        "추가 단검이 적을 추적합니다.",
    };

    /// <summary>Whether a second pick of the skill adds more (the others switch a skill on or, picked again, off).</summary>
    public static bool IsRepeatable(int skillIdx) => skillIdx is 4 or 5 or 6;

    /// <summary>The bonus cards of the goblin: attack speed, attack, heal.</summary>
    public static readonly string[] BonusNameENG = { "Quick Hands", "Sharp Edge", "Goblin Brew" };
    public static readonly string[] BonusNameKOR = { "재빠른 손", "날카로운 칼날", "고블린 물약" };
    public static readonly string[] BonusDescENG = { "Attack speed +0.1.", "Attack damage +10.", "Max HP +300 and heal 300." };
    public static readonly string[] BonusDescKOR = { "공격 속도 +0.1", "공격력 +10", "최대 HP +300, HP 300 회복" };
}
