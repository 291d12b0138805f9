namespace vexmoor;

/// <summary>What picking a skill does. The order is the skill's index (the cards, the icon reel and the labels use it).</summary>
public enum SkillEffect
{
    Multi,
    Spear,
    Copy,
    LoopProjectile,
    AttackSpeed,
    AttackUp,
    MaxHp,
    Blood,
    GuideProjectile,
}
