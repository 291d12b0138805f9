namespace Sdk.Ads;

/// <summary>
/// A full-screen ad on screen. A rewarded ad counts down and pays at the end, and only then may be closed with
/// its button (back closes it early, without the reward); an interstitial may be closed after its skip delay.
/// A click on the ad area leaves the application: recorded, nothing is opened.
/// </summary>
public sealed class AdShow
{
    internal AdShow(AdNetwork network, AdObject ad, float seconds, AdViewerAction? script, float rewardNoticeDelay)
    {
        _network = network;
        Ad = ad;
        IsRewarded = ad.Format is AdFormat.Rewarded or AdFormat.RewardBasedVideo;
        CloseAllowedAt = seconds;
        Script = script;
        RewardNoticeDelay = rewardNoticeDelay;
    }

    private readonly AdNetwork _network;

    public AdObject Ad { get; }
    public bool IsRewarded { get; }
    public bool IsTest => Ad._isTest;
    public string Adapter => Ad._adapter;

    /// <summary>Seconds of real time since the ad opened.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>When the close button appears: the end of a rewarded ad's countdown, an interstitial's skip delay.</summary>
    public float CloseAllowedAt { get; }

    public bool CanClose => Elapsed >= CloseAllowedAt;

    /// <summary>Whole seconds left on the countdown, rounded up.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, CloseAllowedAt - Elapsed));

    public bool RewardEarned { get; internal set; }
    public bool Clicked { get; internal set; }
    public bool IsOpen { get; internal set; } = true;

    /// <summary>Seconds after the close at which the reward notice is raised; negative raises it when earned.</summary>
    internal float RewardNoticeDelay { get; }
    internal AdViewerAction? Script { get; }

    /// <summary>The close button: works once it is shown.</summary>
    public bool Close()
    {
        if (!IsOpen || !CanClose) return false;
        _network.EndShow(this, "close button");
        return true;
    }

    /// <summary>The back key (Escape, the pad's B): closes a rewarded ad at any time, forfeiting an unpaid reward; an interstitial only after its skip delay.</summary>
    public bool Back()
    {
        if (!IsOpen) return false;
        if (!IsRewarded && !CanClose) return false;
        _network.EndShow(this, CanClose ? "back" : "back before the end");
        return true;
    }

    /// <summary>A click on the ad area.</summary>
    public void Click()
    {
        if (!IsOpen) return;
        Clicked = true;
        _network.ClickShow(this);
    }
}
