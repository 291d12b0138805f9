/*
 * Loads interstitials into a fixed row of slots and shows one at a time. Show starts LoadWait,
 * which polls the slots until one is loaded or the time limit passes, then shows it or reports
 * failure. From there the SDK's notices drive the unit: opening reports the start, closing reports
 * the result and refills the slots. Notices are moved to the frame loop by Post, and most outcomes
 * are then reported by short routines. _isShowing spans a whole show request, including the wait,
 * and _currentIndex names the slot last chosen.
 */
using System.Collections;
using Engine;
using Sdk.Ads;

namespace Tarnwick;

/// <summary>
/// The interstitial unit: one ad object per configured unit id, all loading in parallel; a show takes the
/// first loaded one in id order, or waits up to the load limit for one. Results reach the manager from
/// routines of the frame loop, a few frames after the SDK's notice.
/// </summary>
public class ADInterstitial : Component
{
    /// <summary>
    /// True from the moment Show accepts a request, before anything is visible, until a result or
    /// failure ends it; meanwhile Show refuses further requests.
    /// </summary>
    public bool _isShowing;
    /// <summary>
    /// The wait in progress, or null when there is none.
    /// </summary>
    public Routine? _waitingObject;
    public List<string> _interstitialIds = [];
    /// <summary>
    /// Runs parallel to _interstitialIds: slot i holds the ad for id i, or null before the first
    /// RequestAD and after destruction.
    /// </summary>
    public List<InterstitialAd?> _interstitial = [];
    /// <summary>
    /// Stays at -1 until a first ad is chosen, and keeps its value after a close so that the
    /// network can still be named.
    /// </summary>
    public int _currentIndex = -1;
    public DateTime _startTime, _clickTime, _closeTime;

    public Action<string, DateTime>? OnStartCallback;
    public Action<string, DateTime>? OnClickCallback;
    public Action<bool, string, DateTime>? OnResultCallback;

    private MainThreadQueue? _main;
    // An ad of this unit is on screen: between its opening and its close.
    private bool _onScreen;

    protected override void Awake()
    {
        _main = EngineContext.Current.MainThread;
        // The id list is fixed here, so the settings' Init must have run before the unit is made.
        _interstitialIds = [.. ADInfo.Instance.GetInterstitialID()];
        _interstitial = new List<InterstitialAd?>(_interstitialIds.Count);
        // Slots start empty; no ad is loaded until RequestAD or Show is called.
        for (int i = 0; i < _interstitialIds.Count; i++) _interstitial.Add(null);
    }

    /// <summary>
    /// Refills each slot whose ad is not loaded, whether it was used, failed or is still loading; a
    /// loaded ad is kept. With slots loaded, used and empty, the first stays and the other two get
    /// new objects.
    /// </summary>
    public void RequestAD()
    {
        for (int i = 0; i < _interstitial.Count; i++)
        {
            var old = _interstitial[i];
            if (old != null && old.IsLoaded()) continue;
            if (old != null)
            {
                Detach(old);
                old.Destroy();
            }
            var ad = new InterstitialAd(_interstitialIds[i]);
            Attach(ad);
            // Stored before the load starts, because Post drops notices from an object that no
            // slot holds.
            _interstitial[i] = ad;
            ad.LoadAd(ADInfo.Instance.CreateAdRequest(false));
        }
    }

    public bool IsLoaded() => FirstLoaded() >= 0;

    public bool IsShowing() => _isShowing;

    public void Show()
    {
        // Covers both a running show and a wait that has not ended yet.
        if (_isShowing || _waitingObject is { IsRunning: true }) return;
        bool chosen = ChooseAd();
        _isShowing = true;
        // A fresh load is needed only when no slot is ready; LoadWait then waits for its result.
        if (!chosen) RequestAD();
        _waitingObject = null;
        var routine = StartCoroutine(LoadWait());
        // The routine can already have ended inside StartCoroutine when an ad was ready. Only a
        // running one is stored, so no finished routine is left in the field.
        if (routine.IsRunning) _waitingObject = routine;
    }

    /// <summary>
    /// Lower slots win, which makes the order of the ids their priority.
    /// </summary>
    private int FirstLoaded()
    {
        for (int i = 0; i < _interstitial.Count; i++)
            if (_interstitial[i] is { } ad && ad.IsLoaded()) return i;
        return -1;
    }

    /// <summary>
    /// Moves _currentIndex only on success; a failed choice leaves the previous slot in place.
    /// </summary>
    private bool ChooseAd()
    {
        int i = FirstLoaded();
        if (i < 0) return false;
        _currentIndex = i;
        // The slot, not its unit id: ids are settings and stay out of the log.
        Debug.Log($"Interstitial slot {i} chosen.");
        return true;
    }

    private IEnumerator LoadWait()
    {
        float limit = ADInfo.Instance.GetLoadWaitingLimitTime();
        float waited = 0f;
        // Checked once a frame. With a limit of 8 and frames of 0.02 s that is about 400 checks;
        // with a limit of 0 there is no wait at all.
        while (!IsLoaded() && waited < limit)
        {
            // Unscaled time, so the limit still runs out while game time is slowed or stopped.
            waited += Time.unscaledDeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        // Chosen again here, since after a wait the loaded slot is known only now.
        if (ChooseAd()) _interstitial[_currentIndex]!.Show();
        else
        {
            AdCallback.Invoke(OnResultCallback, false, "", _closeTime);
            _isShowing = false;
        }
        _waitingObject = null;
    }

    /// <summary>
    /// Empty when no slot was chosen, the slot is empty or the ad has no adapter name.
    /// </summary>
    private string CurrentNetwork() =>
        _currentIndex >= 0 && _currentIndex < _interstitial.Count ? _interstitial[_currentIndex]?.MediationAdapterClassName() ?? "" : "";

    // ---- notices ------------------------------------------------------------------------------------

    private void Attach(InterstitialAd ad)
    {
        ad.OnAdLoaded += OnLoadedNotice;
        ad.OnAdFailedToLoad += OnFailedNotice;
        ad.OnAdOpening += OnOpeningNotice;
        ad.OnAdClosed += OnClosedNotice;
        ad.OnAdLeavingApplication += OnLeavingNotice;
    }

    /// <summary>
    /// Must remove exactly what Attach adds, so that a replaced ad no longer calls this unit.
    /// </summary>
    private void Detach(InterstitialAd ad)
    {
        ad.OnAdLoaded -= OnLoadedNotice;
        ad.OnAdFailedToLoad -= OnFailedNotice;
        ad.OnAdOpening -= OnOpeningNotice;
        ad.OnAdClosed -= OnClosedNotice;
        ad.OnAdLeavingApplication -= OnLeavingNotice;
    }

    private void OnLoadedNotice(object? sender, EventArgs e) => Post(sender, () => Debug.Log("HandleAdLoaded event received"));

    private void OnFailedNotice(object? sender, AdErrorEventArgs e) => Post(sender, () =>
    {
        Debug.LogError("HandleFailedToReceiveAd interstitialAd event received with message: " + e.Message);
        // Another slot failing to load while an ad is on screen does not end that ad's show.
        if (_onScreen && !ReferenceEquals(sender, CurrentAd())) return;
        _onScreen = false;
        StartCoroutine(FailHandle());
    });

    private void OnOpeningNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleAdOpened event received");
        // Set again because a failure notice during the wait may have led FailHandle to clear it.
        _isShowing = true;
        _onScreen = true;
        _startTime = Clock.UtcNow;
        StartCoroutine(ReportStart());
    });

    private void OnClosedNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleAdClosed event received");
        Debug.Log(e.ToString() ?? "");
        _onScreen = false;
        // Taken before the routine starts, so its frames of delay do not shift the reported time.
        _closeTime = Clock.UtcNow;
        StartCoroutine(CloseHandle());
    });

    private void OnLeavingNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleAdLeavingApplication event received");
        _clickTime = Clock.UtcNow;
        StartCoroutine(ReportClick());
    });

    private InterstitialAd? CurrentAd() => _currentIndex >= 0 && _currentIndex < _interstitial.Count ? _interstitial[_currentIndex] : null;

    private void Post(object? sender, Action onMain)
    {
        _main?.Post(() =>
        {
            // Tested when the action runs, not when it is queued, as RequestAD may have replaced
            // the sender in between.
            if (!IsAlive || !Holds(sender)) return;
            onMain();
        });
    }

    /// <summary>
    /// Compares by reference over all slots, because notices can come from any of them and not just
    /// the chosen one.
    /// </summary>
    private bool Holds(object? sender)
    {
        for (int i = 0; i < _interstitial.Count; i++) if (ReferenceEquals(_interstitial[i], sender)) return true;
        return false;
    }

    private IEnumerator FailHandle()
    {
        yield return null;
        yield return null;
        yield return null;
        // Tested after the three frames: a failed load with no show in progress is not reported as
        // a result, and neither is one whose show has ended meanwhile.
        if (OnResultCallback != null && _isShowing)
        {
            Debug.Log("FailHandle인터스티셜");
            AdCallback.Invoke(OnResultCallback, false, "", _closeTime);
        }
        Debug.Log("FailHandle인터스티셜222");
        _isShowing = false;
    }

    private IEnumerator ReportStart()
    {
        yield return null;
        AdCallback.Invoke(OnStartCallback, CurrentNetwork(), _startTime);
    }

    private IEnumerator CloseHandle()
    {
        yield return null;
        yield return null;
        yield return null;
        // The name is read before the reload replaces the used object with a fresh one that has none yet.
        string network = CurrentNetwork();
        // Refills the slots so that the next Show can find an ad ready.
        RequestAD();
        // Reports only if the show is still open, so a show already ended elsewhere gets no second
        // result from here.
        if (OnResultCallback != null && _isShowing) AdCallback.Invoke(OnResultCallback, true, network, _closeTime);
        _isShowing = false;
    }

    private IEnumerator ReportClick()
    {
        AdCallback.Invoke(OnClickCallback, CurrentNetwork(), _clickTime);
        yield return null;
    }

    /// <summary>
    /// Ads are unhooked before they are destroyed, and the callbacks are cleared so that the unit
    /// no longer holds their receivers.
    /// </summary>
    protected override void OnDestroy()
    {
        for (int i = 0; i < _interstitial.Count; i++)
        {
            if (_interstitial[i] is not { } ad) continue;
            Detach(ad);
            ad.Destroy();
            _interstitial[i] = null;
        }
        OnStartCallback = null;
        OnClickCallback = null;
        OnResultCallback = null;
    }
}
