namespace vexmoor;

/// <summary>One gem kind of assets/gems/gems.json.</summary>
public sealed class GemDef
{
    /// <summary>The kind's number in saved gems (1 to 4).</summary>
    public int id;

    public GemStat stat;

    /// <summary>Points a gem shows per grade.</summary>
    public int perGrade;

    /// <summary>What one point adds to the hero's stat.</summary>
    public float perPoint;

    /// <summary>The stone's colour, "#RRGGBB".</summary>
    public string colour = "";

    /// <summary>The kind's short name as the gem box shows it.</summary>
    public string Name(bool korean) => (stat switch
    {
        GemStat.Attack => Texts.GemAttackShort,
        GemStat.Hp => Texts.GemHpShort,
        GemStat.AttackSpeed => Texts.GemAttackSpeedShort,
        _ => Texts.GemMoveSpeedShort,
    }).In(korean);

    /// <summary>The kind's full name, as a dropped gem is described.</summary>
    public string LongName(bool korean) => (stat switch
    {
        GemStat.Attack => Texts.GemAttack,
        GemStat.Hp => Texts.GemHp,
        GemStat.AttackSpeed => Texts.GemAttackSpeed,
        _ => Texts.GemMoveSpeed,
    }).In(korean);

    /// <summary>Attack and hit points are whole numbers on the hero.</summary>
    public static bool WholePoints(GemStat stat) => stat is GemStat.Attack or GemStat.Hp;
}
