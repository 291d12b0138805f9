namespace vexmoor;

/// <summary>
/// The campaign's shape: a boss closes every <see cref="Decade"/> stages, one per roster slot, and the
/// endless stages follow <see cref="Campaign"/>. The growth formulas, the background schedule and the
/// five-slot roster are built around these two numbers, so they are named once here rather than tuned.
/// </summary>
public static class Stages
{
    /// <summary>Stages from one boss to the next; wave sizes and growth count in the same decades.</summary>
    public const int Decade = 10;

    /// <summary>The last campaign stage, the fifth boss's; stages after it are endless.</summary>
    public const int Campaign = Decade * BossRoster.Slots;

    /// <summary>The stage counter's closing tag during the campaign ("/50").</summary>
    public static readonly string CampaignClose = "</color>/" + Campaign.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
