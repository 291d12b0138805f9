namespace Tarnwick;

/// <summary>What the ad manager reports after an ad: paid, watched but unpaid, or not shown / not finished.</summary>
public enum RewardedAdResult
{
    Received = 0,
    Reserve = 1,
    Failed = 2,
}
