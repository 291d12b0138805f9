using System.Globalization;
using Engine;

namespace Sdk.Ads;

/// <summary>
/// The simulated ad network of one running context. Loads take time and fill or fail at the rates of the
/// settings asset "AdNetwork" (or as a test scripts them with <see cref="PlanLoad"/>); every notification is
/// raised on the network's worker thread; a shown ad runs on the <see cref="AdOverlay"/> in front of the
/// game, which is paused and silent meanwhile. Every call and notification is kept in <see cref="Calls"/>.
/// </summary>
public sealed class AdNetwork : EngineSystem
{
    private struct PendingLoad
    {
        public AdObject ad;
        public int token;
        public double due;
        public bool fill;
        public string adapter;
        public string message;
    }

    private struct DelayedNotice
    {
        public double due;
        public AdObject ad;
        public Reward reward;
    }

    public const string SettingsName = "AdNetwork";

    private AdNetworkSettings? _settings;
    private RandomSource? _random;
    private AdWorker? _worker;
    private readonly List<PendingLoad> _pending = new(16);
    private readonly List<DelayedNotice> _delayed = new(4);
    private readonly Dictionary<string, Queue<LoadPlan>> _plans = new(StringComparer.Ordinal);
    private readonly Queue<float> _rewardNoticeDelays = new();
    private readonly List<BannerView> _banners = new(2);
    private RewardBasedVideoAd? _shared;
    private AdOverlay? _overlay;
    private float _savedTimeScale = 1f, _savedVolume = 1f;

    /// <summary>The network of the current context, made on first use.</summary>
    public static AdNetwork Current => EngineContext.Current.GetSystem<AdNetwork>();

    /// <summary>The network's behaviour; read from the settings asset on first use unless a test sets it.</summary>
    public AdNetworkSettings Settings
    {
        get => _settings ??= LoadSettings();
        set => _settings = value ?? new AdNetworkSettings();
    }

    public const string JournalFileName = "ads-journal.jsonl";

    private CallJournal? _journal;

    /// <summary>Every call and notification, in order, also appended to "ads-journal.jsonl" in the data folder.</summary>
    public CallJournal Journal => _journal ??= new CallJournal("ads", Path.Combine(Context.DataDir, JournalFileName),
        Context.GetSystem<UtcClock>(), Context.Log);

    /// <summary>The scripted viewer: what happens to the next full-screen ads without a player.</summary>
    public AdViewer Viewer { get; } = new();

    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";

    /// <summary>When set, the next <see cref="MobileAds.Initialize"/> fails (a scripted outage).</summary>
    public bool FailInitialize { get; set; }

    /// <summary>The consent flags the mediation networks were given, by call.</summary>
    public Dictionary<string, string> Consent { get; } = new(StringComparer.Ordinal);

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdShow? CurrentShow { get; private set; }

    /// <summary>Banners that exist (loaded or not); the overlay draws the loaded, visible ones.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <summary>The thread notifications are raised on (for tests: never the main thread).</summary>
    public int WorkerThreadId => Worker.ThreadId;

    /// <summary>Loads still under way.</summary>
    public int PendingLoads => _pending.Count;

    internal RewardBasedVideoAd SharedRewardVideo => _shared ??= new RewardBasedVideoAd(this);

    private AdWorker Worker => _worker ??= new AdWorker(OnWorkerError);

    // ---- scripting (tests, bots) -----------------------------------------------------------------

    /// <summary>The next load of <paramref name="unitId"/> ends as planned instead of at the settings' rates.</summary>
    public void PlanLoad(string unitId, LoadPlan plan)
    {
        if (!_plans.TryGetValue(unitId, out var q)) _plans[unitId] = q = new Queue<LoadPlan>();
        q.Enqueue(plan);
    }

    /// <summary>The next rewarded ad that pays raises its reward notice this many seconds after its close.</summary>
    public void PlanRewardNoticeAfterClose(float seconds) => _rewardNoticeDelays.Enqueue(MathF.Max(0f, seconds));

    // ---- operations --------------------------------------------------------------------------------

    internal void Initialize(string appId, Action<bool>? onDone)
    {
        Record("MobileAds.Initialize", string.IsNullOrEmpty(appId) ? "(no app id)" : "app id set");
        bool ok = !FailInitialize && !string.IsNullOrEmpty(appId);
        FailInitialize = false;
        if (ok)
        {
            IsInitialized = true;
            AppId = appId;
        }
        Record("notify", ok ? "initialised" : "initialisation failed");
        if (onDone != null) Raise(() => onDone(ok));
    }

    internal void BeginLoad(AdObject ad, AdRequest request)
    {
        string unitId = ad is RewardBasedVideoAd v ? v._loadUnitId : ad.UnitId;
        Record(ad.Format + ".Load", unitId + " " + request);
        if (ad._state == AdObject.State.Destroyed) return;
        ad._loadToken++;
        ad._state = AdObject.State.Loading;
        ad._adapter = "";
        var s = Settings;
        var rng = Random;
        var p = new PendingLoad { ad = ad, token = ad._loadToken };
        bool test = request.TestDevices.Count > 0 || IsSampleId(unitId);
        ad._isTest = test;
        if (!IsInitialized)
        {
            p.due = Now;
            p.fill = false;
            p.message = "The ad network is not initialised.";
        }
        else if (string.IsNullOrEmpty(unitId))
        {
            p.due = Now;
            p.fill = false;
            p.message = "No ad unit id.";
        }
        else if (_plans.TryGetValue(unitId, out var q) && q.Count > 0)
        {
            var plan = q.Dequeue();
            p.due = Now + plan.Seconds;
            p.fill = plan.Fill;
            p.adapter = plan.Adapter ?? PickAdapter(rng, s, test);
            p.message = plan.Message;
        }
        else
        {
            p.due = Now + rng.Range(s.loadSecondsMin, s.loadSecondsMax);
            float rate = ad.Format switch
            {
                AdFormat.Banner => s.bannerFillRate,
                AdFormat.Interstitial => s.interstitialFillRate,
                _ => s.rewardedFillRate,
            };
            p.fill = test || rng.Value() < rate;
            p.adapter = PickAdapter(rng, s, test);
            p.message = "No fill.";
        }
        p.adapter ??= "";
        _pending.Add(p);
    }

    internal void BeginShow(AdObject ad)
    {
        Record(ad.Format + ".Show", ad is RewardBasedVideoAd v ? v._loadUnitId : ad.UnitId);
        if (CurrentShow != null)
        {
            FailShow(ad, "Another ad is on screen.");
            return;
        }
        if (!ad.IsLoaded())
        {
            FailShow(ad, "The ad is not ready.");
            return;
        }
        var script = Viewer.Take();
        if (script == AdViewerAction.FailToShow || Random.Value() < Settings.showFailRate)
        {
            ad._state = AdObject.State.Used;
            FailShow(ad, "The ad could not be shown.");
            return;
        }
        ad._state = AdObject.State.Showing;
        bool rewarded = ad.Format is AdFormat.Rewarded or AdFormat.RewardBasedVideo;
        float seconds = rewarded ? Settings.rewardedSeconds : Settings.interstitialSkipSeconds;
        float delay = rewarded && _rewardNoticeDelays.Count > 0 ? _rewardNoticeDelays.Dequeue() : -1f;
        var show = new AdShow(this, ad, seconds, script, delay);
        CurrentShow = show;
        PauseGame();
        EnsureOverlay().Present(show);
        Record("notify", "opening " + ad.Format);
        Raise(ad.RaiseOpening);
        if (ad is RewardBasedVideoAd)
        {
            Record("notify", "started " + ad.Format);
            Raise(ad.RaiseStarted);
        }
    }

    internal void EndShow(AdShow show, string how)
    {
        if (!show.IsOpen) return;
        show.IsOpen = false;
        if (CurrentShow == show) CurrentShow = null;
        var ad = show.Ad;
        if (ad._state == AdObject.State.Showing) ad._state = AdObject.State.Used;
        Record("close", $"{ad.Format} by {how} after {show.Elapsed.ToString("0.00", CultureInfo.InvariantCulture)} s");
        ResumeGame();
        _overlay?.Dismiss(show);
        Record("notify", "closed " + ad.Format);
        Raise(ad.RaiseClosed);
        if (show.RewardEarned && show.RewardNoticeDelay >= 0f)
            _delayed.Add(new DelayedNotice { due = Now + show.RewardNoticeDelay, ad = ad, reward = RewardOf() });
    }

    internal void ClickShow(AdShow show)
    {
        Record("leaving application", show.Ad.Format + " " + show.Ad.UnitId);
        Raise(show.Ad.RaiseLeavingApplication);
    }

    internal void ClickBanner(BannerView banner)
    {
        if (!banner.IsLoaded() || !banner.IsVisible) return;
        Record("leaving application", "Banner " + banner.UnitId);
        Raise(banner.RaiseOpening);
        Raise(banner.RaiseLeavingApplication);
        // Nothing is opened, so the player is back at once.
        Raise(banner.RaiseClosed);
    }

    internal void AddBanner(BannerView banner)
    {
        _banners.Add(banner);
        EnsureOverlay();
    }

    internal void DestroyObject(AdObject ad)
    {
        Record(ad.Format + ".Destroy", ad.UnitId);
        ad._state = AdObject.State.Destroyed;
        ad._loadToken++;
        if (ad is BannerView b) _banners.Remove(b);
    }

    internal void Record(string name, string detail)
    {
        Journal.Record(name, ("detail", detail), ("frame", Context.Time.frameCount));
    }

    // ---- the frame -----------------------------------------------------------------------------------

    protected override void OnInput()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.due > Now) continue;
            _pending.RemoveAt(i--);
            Complete(p);
        }
        for (int i = 0; i < _delayed.Count; i++)
        {
            var d = _delayed[i];
            if (d.due > Now) continue;
            _delayed.RemoveAt(i--);
            Record("notify", "rewarded " + d.reward);
            var ad = d.ad;
            var reward = d.reward;
            Raise(() => ad.RaiseRewarded(reward));
        }
        if (CurrentShow is { } show) Advance(show);
    }

    private void Advance(AdShow show)
    {
        show.Elapsed += Context.Time.unscaledDeltaTime;
        if (show.IsRewarded && !show.RewardEarned && show.CanClose)
        {
            show.RewardEarned = true;
            Record("reward earned", show.Ad.Format.ToString());
            if (show.RewardNoticeDelay < 0f)
            {
                var reward = RewardOf();
                var ad = show.Ad;
                Record("notify", "rewarded " + reward);
                Raise(() => ad.RaiseRewarded(reward));
            }
        }
        if (show.Script is { } action) Viewer.Act(show, action);
    }

    private void Complete(in PendingLoad p)
    {
        var ad = p.ad;
        if (ad._loadToken != p.token || ad._state != AdObject.State.Loading) return; // replaced or destroyed
        if (p.fill)
        {
            ad._state = AdObject.State.Loaded;
            ad._adapter = p.adapter;
            Record("notify", $"loaded {ad.Format} {UnitOf(ad)} by {p.adapter}");
            Raise(ad.RaiseLoaded);
        }
        else
        {
            ad._state = AdObject.State.Failed;
            string message = p.message;
            Record("notify", $"failed to load {ad.Format} {UnitOf(ad)}: {message}");
            Raise(() => ad.RaiseFailedToLoad(message));
        }
    }

    private void FailShow(AdObject ad, string message)
    {
        Record("notify", $"failed to show {ad.Format}: {message}");
        Raise(() => ad.RaiseFailedToShow(message));
    }

    protected override void OnShutdown()
    {
        _worker?.Dispose();
        _worker = null;
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private double Now => Context.Time.realtimeSinceStartup;

    private RandomSource Random => _random ??= new RandomSource(Settings.seed != 0 ? Settings.seed : Context.Options.Seed ?? 1);

    private Reward RewardOf() => new(Settings.rewardType ?? "", Settings.rewardAmount);

    private static string UnitOf(AdObject ad) => ad is RewardBasedVideoAd v ? v._loadUnitId : ad.UnitId;

    private bool IsSampleId(string unitId)
    {
        var s = Settings;
        return unitId.Length > 0 && (unitId == s.sampleBannerId || unitId == s.sampleInterstitialId || unitId == s.sampleRewardedId);
    }

    private static string PickAdapter(RandomSource rng, AdNetworkSettings s, bool test) =>
        test || s.adapters.Length == 1 ? s.adapters[0] : s.adapters[rng.Range(0, s.adapters.Length)];

    /// <summary>Hands a notification to the worker thread and waits until it was raised there.</summary>
    private void Raise(Action notify) => Worker.Run(notify);

    private void OnWorkerError(Exception e)
    {
        // A handler threw on the worker: report it on the main thread, where the log lives.
        var log = Context.Log;
        Context.MainThread.Post(() => log.Exception(e, "ad notification handler"));
    }

    private AdNetworkSettings LoadSettings()
    {
        var loaded = SettingsAssets.Load<AdNetworkSettings>(SettingsName);
        if (loaded is null) return new AdNetworkSettings();
        if (loaded.Validate() is { } fault)
        {
            Context.Log.Error($"Settings asset '{SettingsName}': {fault}; the built-in values are used.");
            return new AdNetworkSettings();
        }
        return loaded;
    }

    private AdOverlay EnsureOverlay()
    {
        if (_overlay != null && _overlay.IsAlive) return _overlay;
        _overlay = AdOverlay.Create(this);
        return _overlay;
    }

    private void PauseGame()
    {
        var time = Context.Time;
        _savedTimeScale = time.timeScale;
        time.timeScale = 0f;
        var mixer = Context.GetSystem<AudioMixer>();
        _savedVolume = mixer.MasterVolume;
        mixer.MasterVolume = 0f;
    }

    private void ResumeGame()
    {
        var time = Context.Time;
        // Something else (a pause popup) may have set its own scale meanwhile; only undo our own.
        if (time.timeScale == 0f) time.timeScale = _savedTimeScale;
        var mixer = Context.GetSystem<AudioMixer>();
        if (mixer.MasterVolume == 0f) mixer.MasterVolume = _savedVolume;
    }
}
