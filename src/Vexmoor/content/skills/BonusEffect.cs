namespace vexmoor;

/// <summary>What picking a goblin's bonus card does. The order is the card's index (the card's button and icon use it).</summary>
public enum BonusEffect
{
    AttackSpeed,
    AttackUp,
    MaxHp,
}
