/*
 * Keeps one banner on screen and rebuilds it through CreateBanner, where the overload with
 * arguments and the routine started after a close both end. CreateBanner discards the current
 * view, makes another from the remembered size and position, hooks up its notices and loads an ad.
 * The unit id and the request come from ADInfo, whose Init must have filled the ids before the
 * first build. Each notice passes through Post, so the fields here are changed on the frame loop
 * and not on the network's thread.
 */
using System.Collections;
using Engine;
using Sdk.Ads;

namespace Tarnwick;

/// <summary>
/// The banner unit: one banner view, rebuilt and reloaded on every build and 2 s of real time after the
/// player closed it. A click is reported through <see cref="OnClickCallback"/> with the serving network's name.
/// SDK notices arrive on the network's thread and are handed to the frame loop through the main-thread queue.
/// </summary>
public class ADBanner : Component
{
    public BannerView? _bannerView;
    /// <summary>
    /// Null stands for a size that could not be converted; CreateBanner then uses the smart banner.
    /// </summary>
    public AdSize? _size = AdSize.SmartBanner;
    /// <summary>
    /// Remembered so that the rebuild after a close puts the banner back in the same place.
    /// </summary>
    public AdPosition _adPosl = AdPosition.Top;
    public DateTime _clickTime;

    /// <summary>Network name and UTC time of a click.</summary>
    public Action<string, DateTime>? OnClickCallback;

    /// <summary>
    /// Null until Awake has run; Post drops notices while it is.
    /// </summary>
    private MainThreadQueue? _main;
    private static readonly WaitForSecondsRealtime s_rebuildDelay = new(2f);

    protected override void Awake() => _main = EngineContext.Current.MainThread;

    public void CreateBanner(BannerSize bannerSize, BannerPosition pos)
    {
        _size = ConvertToAdmobSize(bannerSize);
        // Converted by number, so both enums must keep the same values for the same places.
        _adPosl = (AdPosition)(int)pos;
        CreateBanner();
    }

    public void CreateBanner()
    {
        if (_bannerView != null)
        {
            // Unhooked before it is destroyed, so a notice raised by the destruction itself is not
            // queued.
            Detach(_bannerView);
            _bannerView.Destroy();
            _bannerView = null;
        }
        _bannerView = new BannerView(ADInfo.Instance.GetBannerID(), _size ?? AdSize.SmartBanner, _adPosl);
        // Hooked up before the load starts, so that even an immediate result is heard.
        Attach(_bannerView);
        RequestAD();
    }

    /// <summary>
    /// A value outside the list gives null rather than an exception, and the build that follows
    /// falls back to the smart banner.
    /// </summary>
    public static AdSize? ConvertToAdmobSize(BannerSize size) => size switch
    {
        BannerSize._320x50 => AdSize.Banner,
        BannerSize._300x250 => AdSize.MediumRectangle,
        BannerSize._468x60 => AdSize.IABBanner,
        BannerSize._728x90 => AdSize.Leaderboard,
        BannerSize.Smart => AdSize.SmartBanner,
        _ => null,
    };

    public void RequestAD()
    {
        if (_bannerView is null)
        {
            Debug.LogError("Banner is null.");
            return;
        }
        _bannerView.LoadAd(ADInfo.Instance.CreateBannerRequest());
    }

    public void SetPosition(BannerPosition pos)
    {
        if (_bannerView is null)
        {
            Debug.LogError("AdMob banner is null.");
            return;
        }
        // Stored as well as applied, since the next rebuild reads the field and not the old view.
        _adPosl = (AdPosition)(int)pos;
        _bannerView.SetPosition(_adPosl);
    }

    /// <summary>
    /// Acts on the current view only; the choice is not stored in a field of this unit.
    /// </summary>
    public void Show(bool show)
    {
        if (_bannerView is null)
        {
            Debug.LogError("AdMob banner is null.");
            return;
        }
        if (show) _bannerView.Show(); else _bannerView.Hide();
    }

    // ---- notices (worker thread → frame loop) -----------------------------------------------------

    private void Attach(BannerView v)
    {
        v.OnAdLoaded += OnLoadedNotice;
        v.OnAdFailedToLoad += OnFailedNotice;
        v.OnAdOpening += OnOpeningNotice;
        v.OnAdClosed += OnClosedNotice;
        v.OnAdLeavingApplication += OnLeavingNotice;
    }

    /// <summary>
    /// Mirrors Attach: a notice added there must be removed here too, or a discarded view keeps a
    /// reference to this unit.
    /// </summary>
    private void Detach(BannerView v)
    {
        v.OnAdLoaded -= OnLoadedNotice;
        v.OnAdFailedToLoad -= OnFailedNotice;
        v.OnAdOpening -= OnOpeningNotice;
        v.OnAdClosed -= OnClosedNotice;
        v.OnAdLeavingApplication -= OnLeavingNotice;
    }

    private void OnLoadedNotice(object? sender, EventArgs e) => Post(sender, () => Debug.Log("HandleAdLoaded event received"));
    private void OnFailedNotice(object? sender, AdErrorEventArgs e) =>
        Post(sender, () => Debug.Log("HandleFailedToReceiveAd event received with message: " + e.Message));
    private void OnOpeningNotice(object? sender, EventArgs e) => Post(sender, () => Debug.Log("HandleAdOpened event received"));

    private void OnClosedNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleAdClosed event received");
        StartCoroutine(RebuildLater());
    });

    private void OnLeavingNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleAdLeavingApplication event received");
        // The time at which the frame loop handles the notice, which can be slightly later than
        // the click itself.
        _clickTime = Clock.UtcNow;
        // The name is read here, while the sender is known to be the current view, and handed to
        // the routine.
        StartCoroutine(ReportClick(NetworkName(sender)));
    });

    /// <summary>
    /// The check sits inside the queued action because the view can be replaced between the notice
    /// and the frame that handles it.
    /// </summary>
    private void Post(object? sender, Action onMain)
    {
        _main?.Post(() =>
        {
            // A notice of a view this unit has since replaced, or of a destroyed unit, is dropped.
            if (!IsAlive || !ReferenceEquals(sender, _bannerView)) return;
            onMain();
        });
    }

    private static string NetworkName(object? sender) => (sender as AdObject)?.MediationAdapterClassName() ?? "";

    /// <summary>
    /// After the wait CreateBanner replaces whatever view is current by then, including one built
    /// during the two seconds.
    /// </summary>
    private IEnumerator RebuildLater()
    {
        yield return s_rebuildDelay;
        CreateBanner();
    }

    private IEnumerator ReportClick(string network)
    {
        AdCallback.Invoke(OnClickCallback, network, _clickTime);
        yield return null;
    }

    /// <summary>
    /// Queued notices that run after this are stopped by the IsAlive check in Post.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_bannerView != null)
        {
            Detach(_bannerView);
            _bannerView.Destroy();
            _bannerView = null;
        }
        OnClickCallback = null;
    }
}
