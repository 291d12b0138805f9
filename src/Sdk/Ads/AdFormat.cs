namespace Sdk.Ads;

/// <summary>The formats the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    /// <summary>The older shared rewarded-video object.</summary>
    RewardBasedVideo,
}
