namespace Tarnwick;

/// <summary>The format of one ad and whether it pays; the numbers are the wire and storage values.</summary>
public enum ADType
{
    RewardedAdButNotPay = 0,
    RewardedAd = 1,
    Interstitial = 2,
    Banner = 3,
    Unknown = 4,
}
