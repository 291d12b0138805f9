namespace Sdk.Ads;

/// <summary>A full-screen interstitial for one unit id. A show that fails is reported as a failed load.</summary>
public sealed class InterstitialAd : AdObject
{
    public InterstitialAd(string unitId) : this(AdNetwork.Current, unitId) { }

    public InterstitialAd(AdNetwork network, string unitId) : base(network, AdFormat.Interstitial, unitId) =>
        network.Record("Interstitial.Create", unitId);

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public void Show() => Network.BeginShow(this);

    public void Destroy() => Network.DestroyObject(this);

    internal override void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
