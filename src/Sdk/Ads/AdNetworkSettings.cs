namespace Sdk.Ads;

/// <summary>
/// How the simulated ad network behaves: load times, fill and failure rates, the mediation adapters that
/// serve, and how long an ad stays on screen. Read from the settings asset "AdNetwork"; every member has a
/// built-in value so a missing file still gives a working network.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seconds a load takes, drawn uniformly from this range.</summary>
    public float loadSecondsMin = 0.6f;
    public float loadSecondsMax = 2.5f;

    /// <summary>Chance, 0 to 1, that a load fills; test ads always fill.</summary>
    public float bannerFillRate = 0.95f;
    public float interstitialFillRate = 0.85f;
    public float rewardedFillRate = 0.85f;

    /// <summary>Chance that a loaded ad fails when it is shown.</summary>
    public float showFailRate = 0.02f;

    /// <summary>Names of the mediation adapters that serve ads, each equally likely.</summary>
    public string[] adapters = ["AdMobAdapter", "AdColonyAdapter", "AppLovinAdapter", "VungleAdapter", "ChartboostAdapter"];

    /// <summary>Seconds of a rewarded ad before its reward is earned and its close button appears.</summary>
    public float rewardedSeconds = 6f;

    /// <summary>Seconds before an interstitial may be skipped.</summary>
    public float interstitialSkipSeconds = 3f;

    /// <summary>What a rewarded ad pays.</summary>
    public string rewardType = "coin";
    public double rewardAmount = 1;

    /// <summary>The network's published sample unit ids: they always fill, with a test ad.</summary>
    public string sampleBannerId = "sim-sample/banner";
    public string sampleInterstitialId = "sim-sample/interstitial";
    public string sampleRewardedId = "sim-sample/rewarded";

    /// <summary>Seed of the network's own random numbers; 0 takes the host's seed.</summary>
    public int seed;

    /// <summary>Checks ranges; returns the first fault, or null.</summary>
    public string? Validate()
    {
        if (!(loadSecondsMin >= 0f) || !(loadSecondsMax >= loadSecondsMin)) return "loadSecondsMin/loadSecondsMax must be 0 <= min <= max";
        if (!Rate(bannerFillRate) || !Rate(interstitialFillRate) || !Rate(rewardedFillRate) || !Rate(showFailRate)) return "rates must lie in 0..1";
        if (adapters is null || adapters.Length == 0) return "adapters must name at least one adapter";
        if (!(rewardedSeconds > 0f) || !(interstitialSkipSeconds >= 0f)) return "rewardedSeconds must be > 0 and interstitialSkipSeconds >= 0";
        return null;
    }

    private static bool Rate(float r) => r >= 0f && r <= 1f;
}
