using System.Globalization;

namespace vexmoor;

/// <summary>
/// One of the goblin's bonus cards as the designers write it in assets/skills/bonuses.json. The card text
/// shows the amount where it says "{amount}", so the number on the card is the number the pick applies.
/// </summary>
public sealed class BonusDef
{
    public string id = "";
    /// <summary>The picture drawn on the card (one of <see cref="ScreenIcons.BonusPictures"/>).</summary>
    public string icon = "";
    public string nameENG = "";
    public string nameKOR = "";
    public string descENG = "";
    public string descKOR = "";
    public BonusEffect effect;
    /// <summary>What the pick adds: attack speed, damage, or hit points (both the maximum and the current).</summary>
    public float amount;

    public int Index => (int)effect;

    public string Name(bool korean) => korean ? nameKOR : nameENG;

    public string Desc(bool korean) => (korean ? descKOR : descENG).Replace(SkillDef.AmountToken, AmountText, StringComparison.Ordinal);

    public string AmountText => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Effects whose amount is a whole number.</summary>
    public static bool WholeAmount(BonusEffect e) => e is BonusEffect.AttackUp or BonusEffect.MaxHp;
}
