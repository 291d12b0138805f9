/*
 * Runs one rewarded ad from request to report. Show either shows an object that ChooseAd finds
 * loaded, or starts a load and sets _reloadAd so that Update looks again each frame until one is
 * loaded or the time limit passes. SDK notices go through Post to the main thread, where they set
 * fields and start coroutines that call OnStartCallback and OnResultCallback. _isShowing is true
 * from Show until the report and gates both a second Show and the reports made after a failure or
 * a close. Awake must run first, since it sizes the slots that the other methods index.
 */
using System.Collections;
using Engine;
using Sdk.Ads;

namespace Tarnwick;

/// <summary>
/// The rewarded unit: one rewarded object per configured unit id, all loading in parallel; a show takes the
/// first loaded one in id order or waits up to the load limit. The close is reported two frames and 0.1 s
/// of real time after the SDK's notice, so a reward notice that comes just after the close still counts.
/// </summary>
public class ADReward : Component
{
    public bool _isShowing;
    public bool _reloadAd;
    public float _reloadWaitingTime;
    public List<RewardedAd?> _rewardedAd = [];
    public bool _reserveCallReward;
    public bool _rewardResult;
    public string _rewardItemType = "";
    public double _rewardItemAmount;
    public List<string> _rewardIds = [];
    /// <summary>
    /// Null until ChooseAd first finds a loaded slot. A search that finds nothing leaves the
    /// earlier index in place, so the readers below test for null and range before they use it.
    /// </summary>
    public int? _lastShownIndex;
    public DateTime _startTime, _closeTime;

    public Action<string, DateTime>? OnStartCallback;
    public Action<bool, string, double, string, DateTime>? OnResultCallback;

    private MainThreadQueue? _main;
    private bool _onScreen;
    private static readonly WaitForSecondsRealtime s_closeDelay = new(0.1f);

    protected override void Awake()
    {
        _main = EngineContext.Current.MainThread;
        _rewardIds = [.. ADInfo.Instance.GetRewardID()];
        // Slot i of this list belongs to _rewardIds[i]; it is filled with nulls so that RequestAD
        // can assign by index.
        _rewardedAd = new List<RewardedAd?>(_rewardIds.Count);
        for (int i = 0; i < _rewardIds.Count; i++) _rewardedAd.Add(null);
    }

    public void RequestAD()
    {
        for (int i = 0; i < _rewardedAd.Count; i++)
        {
            var old = _rewardedAd[i];
            // A loaded object is kept; a slot that is null or not loaded, even one still loading,
            // gets a new object. With slot 0 loaded and slots 1 and 2 not, only 1 and 2 are
            // requested.
            if (old != null && old.IsLoaded()) continue;
            if (old != null) Detach(old); // a rewarded object has no destroy; it is dropped
            var ad = new RewardedAd(_rewardIds[i]);
            Debug.Log($"Rewarded ad slot {i} requested.");
            Attach(ad);
            // The slot is filled before LoadAd because Holds drops a notice whose sender is not in
            // the list.
            _rewardedAd[i] = ad;
            ad.LoadAd(ADInfo.Instance.CreateAdRequest(true));
        }
    }

    public bool IsShowing() => _isShowing;

    public string GetLastShownAdUid() =>
        _lastShownIndex is int i && i >= 0 && i < _rewardIds.Count ? _rewardIds[i] : "";

    public void Show()
    {
        if (_isShowing)
        {
            Debug.Log("##1");
            return;
        }
        bool chosen = ChooseAd();
        // Set even when no ad is loaded, so that a second Show is refused during the wait and a
        // load failure in the wait is reported.
        _isShowing = true;
        // A reward noticed after an earlier ad's report belongs to that ad, not to this one.
        _reserveCallReward = false;
        if (chosen)
        {
            Debug.Log("##3");
            _rewardedAd[_lastShownIndex!.Value]!.Show();
            _reloadAd = false;
        }
        else
        {
            Debug.Log("##2");
            RequestAD();
            _reloadAd = true;
        }
        _reloadWaitingTime = 0f;
    }

    protected override void Update()
    {
        if (!_reloadAd) return;
        // Unscaled time keeps the wait running while the time scale is zero. The limit must be
        // exceeded, not just reached: with a limit of 5, a total of 5.0 still waits.
        _reloadWaitingTime += Time.unscaledDeltaTime;
        Debug.Log("##4");
        if (ChooseAd())
        {
            Debug.Log("##5");
            _reloadWaitingTime = 0f;
            _reloadAd = false;
            _rewardedAd[_lastShownIndex!.Value]!.Show();
        }
        else if (_reloadWaitingTime > ADInfo.Instance.GetLoadWaitingLimitTime())
        {
            Debug.Log("##6");
            _reloadAd = false;
            _reloadWaitingTime = 0f;
            if (OnResultCallback != null)
            {
                Debug.Log("##7");
                AdCallback.Invoke(OnResultCallback, false, _rewardItemType, 0, "", _closeTime);
            }
            _isShowing = false;
        }
    }

    private bool ChooseAd()
    {
        // The lowest loaded index wins: with slot 0 empty and slots 1 and 2 loaded, slot 1 is
        // chosen.
        for (int i = 0; i < _rewardedAd.Count; i++)
        {
            if (_rewardedAd[i] is { } ad && ad.IsLoaded())
            {
                _lastShownIndex = i;
                Debug.Log($"Rewarded ad slot {i} chosen.");
                return true;
            }
        }
        return false;
    }

    private string LastShownNetwork() =>
        _lastShownIndex is int i && i >= 0 && i < _rewardedAd.Count ? _rewardedAd[i]?.MediationAdapterClassName() ?? "" : "";

    private RewardedAd? LastShownAd() => _lastShownIndex is int i && i >= 0 && i < _rewardedAd.Count ? _rewardedAd[i] : null;

    // ---- notices ------------------------------------------------------------------------------------

    private void Attach(RewardedAd ad)
    {
        ad.OnAdLoaded += OnLoadedNotice;
        ad.OnAdFailedToLoad += OnFailedToLoadNotice;
        ad.OnAdOpening += OnOpeningNotice;
        ad.OnAdFailedToShow += OnFailedToShowNotice;
        ad.OnUserEarnedReward += OnRewardNotice;
        ad.OnAdClosed += OnClosedNotice;
    }

    /// <summary>
    /// Must undo each subscription made in Attach, or a dropped object would stay tied to this
    /// component.
    /// </summary>
    private void Detach(RewardedAd ad)
    {
        ad.OnAdLoaded -= OnLoadedNotice;
        ad.OnAdFailedToLoad -= OnFailedToLoadNotice;
        ad.OnAdOpening -= OnOpeningNotice;
        ad.OnAdFailedToShow -= OnFailedToShowNotice;
        ad.OnUserEarnedReward -= OnRewardNotice;
        ad.OnAdClosed -= OnClosedNotice;
    }

    private void OnLoadedNotice(object? sender, EventArgs e) => Post(sender, () => Debug.Log("HandleRewardedAdLoaded event received"));

    private void OnFailedToLoadNotice(object? sender, AdErrorEventArgs e) => Post(sender, () =>
    {
        Debug.LogError("HandleRewardedAdFailedToLoad event received with message: " + e.Message);
        // Another slot failing to load while an ad is on screen does not spoil that ad's result.
        if (_onScreen && !ReferenceEquals(sender, LastShownAd())) return;
        // With nothing on screen, a failed load of any slot is recorded; FailHandle then decides
        // by _isShowing whether a show is waiting for the result.
        RecordFailure();
    });

    private void OnFailedToShowNotice(object? sender, AdErrorEventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleRewardedAdFailedToShow event received with message: " + e.Message);
        _onScreen = false;
        RecordFailure();
    });

    private void RecordFailure()
    {
        // Replaces any reward noted earlier, so a close that follows reports failure unless a new
        // reward notice comes first.
        _reserveCallReward = true;
        _rewardResult = false;
        _rewardItemType = "";
        _rewardItemAmount = 0;
        StartCoroutine(FailHandle());
    }

    private void OnOpeningNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleRewardedAdOpening event received");
        _isShowing = true;
        _onScreen = true;
        _startTime = Clock.UtcNow;
        StartCoroutine(ReportStart());
    });

    private void OnRewardNotice(object? sender, Reward reward) => Post(sender, () =>
    {
        _rewardItemType = reward.Type;
        _rewardItemAmount = reward.Amount;
        // Only noted here; CloseHandle reports it and clears the flag, so one reward counts for
        // one close.
        _reserveCallReward = true;
        _rewardResult = true;
        Debug.Log("HandleRewardedAdRewarded event received for " + reward.Amount + " " + reward.Type);
    });

    private void OnClosedNotice(object? sender, EventArgs e) => Post(sender, () =>
    {
        Debug.Log("HandleRewardedAdClosed event received");
        Debug.Log(e.ToString() ?? "");
        _onScreen = false;
        _closeTime = Clock.UtcNow;
        StartCoroutine(CloseHandle());
    });

    private void Post(object? sender, Action onMain)
    {
        _main?.Post(() =>
        {
            // Tested when the queued action runs, not when the notice arrives: in between, the
            // component may have been destroyed or RequestAD may have put a new object in the
            // slot, and a late notice must not change the new ad's state.
            if (!IsAlive || !Holds(sender)) return;
            onMain();
        });
    }

    private bool Holds(object? sender)
    {
        for (int i = 0; i < _rewardedAd.Count; i++) if (ReferenceEquals(_rewardedAd[i], sender)) return true;
        return false;
    }

    private IEnumerator FailHandle()
    {
        yield return null;
        yield return null;
        yield return null;
        // A failed preload with no show pending finds _isShowing false and ends without a report.
        if (OnResultCallback != null && _isShowing)
            AdCallback.Invoke(OnResultCallback, false, _rewardItemType, _rewardItemAmount, LastShownNetwork(), _closeTime);
        _isShowing = false;
    }

    private IEnumerator ReportStart()
    {
        AdCallback.Invoke(OnStartCallback, LastShownNetwork(), _startTime);
        yield return null;
    }

    private IEnumerator CloseHandle()
    {
        yield return null;
        yield return null;
        yield return s_closeDelay;
        bool success = false;
        // With neither a reward nor a failure noted since the show began, success stays false.
        if (_reserveCallReward)
        {
            _reserveCallReward = false;
            success = _rewardResult;
        }
        if (OnResultCallback != null && _isShowing)
            AdCallback.Invoke(OnResultCallback, success, _rewardItemType, _rewardItemAmount, LastShownNetwork(), _closeTime);
        _isShowing = false;
        // Runs after the report because it replaces the shown object, from which LastShownNetwork
        // reads the adapter name.
        RequestAD();
    }

    protected override void OnDestroy()
    {
        OnResultCallback = null;
        OnStartCallback = null;
        for (int i = 0; i < _rewardedAd.Count; i++) if (_rewardedAd[i] is { } ad) Detach(ad);
    }
}
