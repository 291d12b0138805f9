using Engine;

namespace Sdk.Ads;

/// <summary>
/// What every ad object of the network shares: a unit id, a load that takes time and fills or fails, the
/// adapter that served it, and notifications raised on the network's worker thread, never on the caller's.
/// </summary>
public abstract class AdObject
{
    internal enum State { Empty, Loading, Loaded, Failed, Showing, Used, Destroyed }

    private protected AdObject(AdNetwork network, AdFormat format, string unitId)
    {
        Network = network;
        Format = format;
        UnitId = unitId ?? "";
    }

    internal AdNetwork Network { get; }
    internal State _state;
    internal int _loadToken;
    internal string _adapter = "";
    internal bool _isTest;

    public AdFormat Format { get; }
    public string UnitId { get; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>Whether a filled ad is waiting to be shown.</summary>
    public bool IsLoaded() => _state == State.Loaded;

    public bool IsDestroyed => _state == State.Destroyed;

    /// <summary>The name of the mediation adapter that served the ad; empty before a fill.</summary>
    public string MediationAdapterClassName() => _adapter;

    /// <summary>Starts a load; the outcome arrives later as <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Network.BeginLoad(this, request);
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToLoad(string message) => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    internal virtual void RaiseLeavingApplication() { }
    internal virtual void RaiseFailedToShow(string message) => RaiseFailedToLoad(message);
    internal virtual void RaiseRewarded(Reward reward) { }
    internal virtual void RaiseStarted() { }
}
