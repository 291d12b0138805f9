namespace Tarnwick;

/// <summary>How a multiple-ad chain shows its steps; any value other than <see cref="AllReward"/> behaves as <see cref="LastReward"/>.</summary>
public enum MultipleAdType
{
    AllReward = 1,
    LastReward = 2,
}
