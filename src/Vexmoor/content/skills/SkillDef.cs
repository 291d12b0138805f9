using System.Globalization;

namespace vexmoor;

/// <summary>
/// One level-up skill as the designers write it in assets/skills/skills.json. The card texts show the
/// amount where they say "{amount}", so the number on the card and the number applied are the same value.
/// </summary>
public sealed class SkillDef
{
    public const string AmountToken = "{amount}";

    public string id = "";
    /// <summary>The picture drawn on the card (one of <see cref="ScreenIcons.SkillPictures"/>).</summary>
    public string icon = "";
    public string nameENG = "";
    public string nameKOR = "";
    public string descENG = "";
    public string descKOR = "";
    public SkillEffect effect;
    /// <summary>What the effect adds: attack speed, damage, hit points, or the percent healed per kill; unused by the switches.</summary>
    public float amount;
    /// <summary>Whether a second pick adds more (the others switch a skill on or, picked again, off).</summary>
    public bool repeatable;

    public int Index => (int)effect;

    public string Name(bool korean) => korean ? nameKOR : nameENG;

    public string Desc(bool korean) => (korean ? descKOR : descENG).Replace(AmountToken, AmountText, StringComparison.Ordinal);

    public string AmountText => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Effects that read <see cref="amount"/>; the others are switches.</summary>
    public static bool HasAmount(SkillEffect e) => e is SkillEffect.AttackSpeed or SkillEffect.AttackUp or SkillEffect.MaxHp or SkillEffect.Blood;

    /// <summary>Effects whose amount is a whole number.</summary>
    public static bool WholeAmount(SkillEffect e) => e is SkillEffect.AttackUp or SkillEffect.MaxHp;
}
