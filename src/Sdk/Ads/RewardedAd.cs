namespace Sdk.Ads;

/// <summary>A rewarded ad for one unit id. It has no destroy operation; a used object is simply dropped.</summary>
public sealed class RewardedAd : AdObject
{
    public RewardedAd(string unitId) : this(AdNetwork.Current, unitId) { }

    public RewardedAd(AdNetwork network, string unitId) : base(network, AdFormat.Rewarded, unitId) =>
        network.Record("Rewarded.Create", unitId);

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public void Show() => Network.BeginShow(this);

    internal override void RaiseFailedToShow(string message) => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(message));
    internal override void RaiseRewarded(Reward reward) => OnUserEarnedReward?.Invoke(this, reward);
}
