/*
 * Runs a load, show and reload cycle over one shared rewarded video. Awake claims the instance
 * slot; Start then loads the ids, attaches the handlers and asks for the first video. ShowRewardAd
 * stores the caller's callback and shows the video if one is loaded. The SDK's notices go through
 * Post to the main-thread queue, where OnRewarded runs the callback and OnStarted and OnClosed
 * raise bMoreReward. The next Update turns that flag into a new request when no video is loaded.
 */
using Engine;
using Sdk.Ads;

namespace Tarnwick;

/// <summary>
/// A stand-alone bridge to the network's older shared rewarded-video object: keeps one video loaded and
/// shows it with a callback that runs on every reward. It bypasses the ad manager, its units and the app
/// events. The first copy in a run wins; a later copy destroys its own object.
/// </summary>
public class AdNetworkManager : Component
{
    private sealed class Slot
    {
        public AdNetworkManager? value;
    }

    /// <summary>The live bridge of the running context, or null.</summary>
    public static AdNetworkManager? instance
    {
        // A destroyed holder reads as null here, so a new copy can take the slot after the old one
        // is gone.
        get => Singleton<Slot>.Instance.value is { IsAlive: true } live ? live : null;
        private set => Singleton<Slot>.Instance.value = value;
    }

    /// <summary>
    /// Replaced by each ShowRewardAd that finds a loaded video; a call that finds none leaves the
    /// earlier callback in place.
    /// </summary>
    public Action? rewardCallBack;
    /// <summary>
    /// Set by OnStarted and OnClosed and cleared by Update, so several notices between two frames
    /// lead to at most one request from there.
    /// </summary>
    public bool bMoreReward;
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardBasedVideoAd? rewardBasedVideo;

    private RewardVideoInfo _info = new();
    private MainThreadQueue? _main;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        _main = EngineContext.Current.MainThread;
    }

    protected override void Start()
    {
        // A rejected copy that still gets here stops, so its rewardBasedVideo stays null and
        // OnDestroy has nothing to detach.
        if (instance != this) return;
        _info = RewardVideoInfo.Load();
        MobileAds.SetiOSAppPauseOnBackground(true);
        MobileAds.Initialize(_info._appId);
        rewardBasedVideo = RewardBasedVideoAd.Instance;
        // The handlers are attached before the first request, so its outcome cannot arrive
        // unheard.
        rewardBasedVideo.OnAdLoaded += OnLoaded;
        rewardBasedVideo.OnAdFailedToLoad += OnFailedToLoad;
        rewardBasedVideo.OnAdOpening += OnOpening;
        rewardBasedVideo.OnAdStarted += OnStarted;
        rewardBasedVideo.OnAdRewarded += OnRewarded;
        rewardBasedVideo.OnAdClosed += OnClosed;
        rewardBasedVideo.OnAdLeavingApplication += OnLeftApplication;
        RequestRewardBasedVideo();
    }

    protected override void Update()
    {
        if (!bMoreReward) return;
        bMoreReward = false;
        if (rewardBasedVideo != null && !rewardBasedVideo.IsLoaded()) RequestRewardBasedVideo();
    }

    public void Init() { }

    public AdRequest CreateAdRequest() => new AdRequest.Builder().TagForChildDirectedTreatment(true).Build();

    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), _info._rewardVideoId);

    /// <summary>
    /// Also asks for a video when none is loaded, so polling this method sends a request on each
    /// call that returns false, except before Start has taken the shared object.
    /// </summary>
    public bool IsRwdAdLoaded()
    {
        if (rewardBasedVideo is null) return false;
        if (rewardBasedVideo.IsLoaded()) return true;
        RequestRewardBasedVideo();
        return false;
    }

    public void ShowRewardAd(Action? rewardCallBack)
    {
        // Before the first frame the shared object has not been taken yet.
        if (rewardBasedVideo is null) return;
        if (!IsRwdAdLoaded())
        {
            Debug.Log("AAAAAAA");
            return;
        }
        Debug.Log("CCCCC");
        Debug.Log("BBBBB");
        // Stored before Show, so a reward notice finds this caller's callback; passing null
        // removes the former one.
        this.rewardCallBack = rewardCallBack;
        rewardBasedVideo.Show();
    }

    public bool IsInterstitialAdLoaded() => interstitial != null && interstitial.IsLoaded();

    public void ShowInterstitialAd()
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
        else Debug.Log("Interstitial is not ready yet");
    }

    public void CallAFTrackEventByReward(string adTypeName) { }

    public void DestroyMe() => DestroyImmediate(gameObject);

    // ---- notices (worker thread → frame loop) -----------------------------------------------------

    private void OnLoaded(object? s, EventArgs e) => Post(() => Debug.Log("HandleRewardBasedVideoLoaded event received"));
    private void OnFailedToLoad(object? s, AdErrorEventArgs e) => Post(() => Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + e.Message));
    private void OnOpening(object? s, EventArgs e) => Post(() => Debug.Log("HandleRewardBasedVideoOpened event received"));

    private void OnStarted(object? s, EventArgs e) => Post(() =>
    {
        Debug.Log("HandleRewardBasedVideoStarted event received");
        bMoreReward = true;
    });

    private void OnClosed(object? s, EventArgs e) => Post(() =>
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        bMoreReward = true;
    });

    private void OnRewarded(object? s, Reward reward) => Post(() =>
    {
        Debug.Log("HandleRewardBasedVideoRewarded event received for " + reward.Amount + " " + reward.Type);
        // The callback stays stored: a later reward calls it again.
        rewardCallBack?.Invoke();
    });

    private void OnLeftApplication(object? s, EventArgs e) => Post(() => Debug.Log("HandleRewardBasedVideoLeftApplication event received"));

    /// <summary>
    /// IsAlive is tested when the queued action runs, not when it is queued, because the object can
    /// be destroyed in between. Without a queue the notice is dropped.
    /// </summary>
    private void Post(Action onMain) => _main?.Post(() =>
    {
        if (IsAlive) onMain();
    });

    protected override void OnDestroy()
    {
        // The video object is shared and can outlive this component; handlers left on it would
        // still be called and would keep this object in memory.
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.OnAdLoaded -= OnLoaded;
            rewardBasedVideo.OnAdFailedToLoad -= OnFailedToLoad;
            rewardBasedVideo.OnAdOpening -= OnOpening;
            rewardBasedVideo.OnAdStarted -= OnStarted;
            rewardBasedVideo.OnAdRewarded -= OnRewarded;
            rewardBasedVideo.OnAdClosed -= OnClosed;
            rewardBasedVideo.OnAdLeavingApplication -= OnLeftApplication;
        }
        if (instance == this) instance = null;
    }
}
