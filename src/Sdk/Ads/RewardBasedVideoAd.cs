namespace Sdk.Ads;

/// <summary>
/// The network's older rewarded-video interface: one shared object per network, loaded with a unit id per
/// request, with started, rewarded and leaving-application notices besides the usual ones.
/// </summary>
public sealed class RewardBasedVideoAd : AdObject
{
    internal RewardBasedVideoAd(AdNetwork network) : base(network, AdFormat.RewardBasedVideo, "") { }

    /// <summary>The shared object of the current context's network.</summary>
    public static RewardBasedVideoAd Instance => AdNetwork.Current.SharedRewardVideo;

    internal string _loadUnitId = "";

    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The unit id of the last load.</summary>
    public string LoadedUnitId => _loadUnitId;

    public void LoadAd(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        _loadUnitId = unitId ?? "";
        Network.BeginLoad(this, request);
    }

    public void Show() => Network.BeginShow(this);

    internal override void RaiseStarted() => OnAdStarted?.Invoke(this, EventArgs.Empty);
    internal override void RaiseRewarded(Reward reward) => OnAdRewarded?.Invoke(this, reward);
    internal override void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
