/*
 * Carries an ad from a request to its history record, events and callback. A show method stores
 * the requester's callback and context in fields and calls a unit; the unit later answers through
 * the start, click and result callbacks wired in the Create methods, which read those fields back.
 * _isWatchingMultipleAd decides whether an answer counts as a chain step or as a plain ad, and the
 * result callbacks clear the chain state at their end. StartUp must run before a unit is made, so
 * the Create methods call it themselves. Automatic interstitials depend on the conditions held in
 * _adCondition.
 */
using System.Globalization;
using Engine;
using Sdk.Ads;

namespace Tarnwick;

/// <summary>
/// The one entry point for ads: owns the display conditions and the banner, interstitial and rewarded units,
/// shows rewarded ads on request and reports the outcome, runs multiple-ad chains, decides automatic
/// interstitials at lobby entry and on resume, and for every ad start, click and completion updates the ad
/// history, commits it to the server and sends the app events. A hidden object that survives scene loads.
/// </summary>
public class AdManager : ComponentSingleton<AdManager>
{
    /// <summary>
    /// Received goes out for a rewarded ad that pays, Reserve for an interstitial or an unpaid
    /// rewarded chain step, and Failed for the rest. Interstitials pass an empty item type and an
    /// amount of 0.
    /// </summary>
    public delegate void RewardCallback(RewardedAdResult result, string itemType, double amount);
    /// <summary>
    /// viewCount is read from the conditions after a successful step has been recorded there.
    /// </summary>
    public delegate void MultipleAdRewardCallback(string key, RewardedAdResult result, int viewCount, string itemType, double amount);

    public const string MediationName = "AdMob";
    private const string TimeStampFormat = "yyyy/MM/dd hh:mm:ss";

    public BannerSize _bannerSize = BannerSize.Smart;
    public BannerPosition _bannerPos = BannerPosition.Top;
    public bool IsInitialized { get; private set; }
    public ADCondition _adCondition = new();
    public ADBanner? _banner;
    public ADInterstitial? _interstitial;
    public ADReward? _adReward;
    public RewardCallback? _rewardCallback;
    public RewardCallback? _interstitialCallback;
    public MultipleAdRewardCallback? _multipleRewardCallback;
    /// <summary>
    /// Set by BeginMultipleStep and cleared at the end of either result callback. While it is true,
    /// starts and completions go to the chain counters and the multi-ad events instead of those of
    /// the single format.
    /// </summary>
    public bool _isWatchingMultipleAd;
    public string _watchingMultipleAdKey = "";
    public ADType _watchingMultipleAdType = ADType.Unknown;
    public bool _isAdFree;
    public bool _logCollect;
    /// <summary>
    /// Local time, like the other time fields here, since SecondsSince subtracts it from LocalNow.
    /// MinValue stands for not set.
    /// </summary>
    public DateTime AuthTime = DateTime.MinValue;
    /// <summary>
    /// Cleared only once the first-entry interstitial has been put up, so an entry with no loaded
    /// ad leaves the chance to a later one.
    /// </summary>
    public bool _isFirstTimeFromLaunch = true;
    /// <summary>
    /// Counts only the lobby entries that pass the gates at the top of EnterLobby; CountPasses
    /// divides this number.
    /// </summary>
    public int _lobbyEnterCount;
    /// <summary>
    /// MinValue means that no pause is waiting to be judged on resume.
    /// </summary>
    public DateTime _timeOfPause = DateTime.MinValue;
    public DateTime _lastWatchingAdTime = DateTime.MinValue;
    /// <summary>
    /// Set by a request for a rewarded ad or an interstitial, whether or not the ad completes;
    /// EnterLobby reads and clears it under the ReturnLobbyAfterAdReward rule.
    /// </summary>
    public bool _isWatchedRewardedAd;
    /// <summary>
    /// This field and the next describe the automatic interstitial in progress. They are written
    /// before its show and go back to None after its result, so the events of one requested by a
    /// caller carry None.
    /// </summary>
    public InterstitialApplyType _currentAutoInterstitialApplyType = InterstitialApplyType.None;
    public InterstitialType _currentAutoInterstitialConditionType = InterstitialType.None;
    public string _bannerWhere = "";
    /// <summary>
    /// Kept from the request because the start and completion events are sent later, from callbacks
    /// that are not told the place.
    /// </summary>
    public string _rewardedAdWhere = "";
    public string _mulipleAdWhere = "";
    public string _lastRewardedAdNetwork = "";
    public string _lastBannerAdNetwork = "";
    public string _lastInterstitialAdNetwork = "";
    public string _lasMultipleAdNetwork = "";

    private bool _startedUp;

    public BannerSize BannerSize
    {
        get => _bannerSize;
        set => _bannerSize = value;
    }

    public BannerPosition BannserPosition
    {
        get => _bannerPos;
        set => _bannerPos = value;
    }

    public ADCondition ADCondition => _adCondition;

    /// <summary>The device's local time, from the context's settable clock.</summary>
    public static DateTime LocalNow => Clock.UtcNow.ToLocalTime();

    // ---- start-up --------------------------------------------------------------------------------

    protected override void Start() => StartUp();

    /// <summary>
    /// Settings, network, units. Runs on the first frame, or earlier when a request comes first (a button
    /// pressed before any sign-in): the units are then still made after the id lists are filled.
    /// </summary>
    private void StartUp()
    {
        if (_startedUp) return;
        // Set before the work, not after: the Create methods below call StartUp again, and the
        // flag makes that inner call return at once instead of recursing.
        _startedUp = true;
        var info = ADInfo.Instance;
        // ADReward copies its ids from ADInfo in Awake, so this has to be done before the units
        // are added.
        info.Init();
        var main = EngineContext.Current.MainThread;
        MobileAds.Initialize(info.GetAppID(), ok =>
        {
            // Told on the network's thread; the log is written on the main thread.
            if (!ok) main.Post(static () => Debug.LogError("The ad network could not be initialised."));
        });
        CreateInterstitial();
        CreateRewardAD();
        IsInitialized = true;
    }

    // ---- public operations -----------------------------------------------------------------------

    public void ShowRewardedAd(RewardCallback? rewardcallback, string appEventWhere)
    {
        _rewardedAdWhere = appEventWhere ?? "";
        ShowDefaultRewardeAd(rewardcallback);
    }

    public void ShowInterstitial(RewardCallback? rewardcallback)
    {
        // A requested interstitial has no lobby or resume condition to name; ShowAutoInterstitial
        // sends the condition's text in the same event.
        Events.AFEventInterstitialRequest("");
        ShowDefaultInterstitial(rewardcallback);
    }

    public void ShowBanner(bool show)
    {
        // All three tests must pass. ShowBanner(true) for an ad-free user therefore hides an
        // existing banner through the else branch, and hiding does not create one. The two
        // impression events go out at each accepted call, not on a notice from the network.
        if (!_isAdFree && _adCondition.IsEnableBanner() && show)
        {
            CreateBanner();
            _banner!.Show(true);
            Events.AFEventAdImpression(ADType.Banner);
            Events.AFEventBannerImpression();
        }
        else if (_banner != null) _banner.Show(false);
    }

    public void SetADFree(bool isFree)
    {
        _isAdFree = isFree;
        // Applies the new state at once: true hides the banner, false tries to show it, still
        // subject to the banner condition. EnterLobby also reads the flag; rewarded requests do
        // not.
        ShowBanner(!isFree);
    }

    public void CreateBanner()
    {
        StartUp();
        if (_banner == null)
        {
            _banner = AddComponent<ADBanner>();
            _banner.OnClickCallback = OnBannerClickCallback;
        }
        // The one component is reused, and the current size and position are written to it on each
        // call, before its own CreateBanner runs. Setting BannerSize or BannserPosition alone
        // changes only the stored setting until then.
        _banner._size = ADBanner.ConvertToAdmobSize(_bannerSize);
        // The cast goes by number, so the members of BannerPosition must keep the same values as
        // their counterparts in AdPosition.
        _banner._adPosl = (AdPosition)(int)_bannerPos;
        _banner.CreateBanner();
    }

    public void CreateBanner(BannerSize size, BannerPosition pos)
    {
        _bannerSize = size;
        _bannerPos = pos;
        CreateBanner();
    }

    public void SetBannerWhere(string where) => _bannerWhere = where ?? "";

    /// <summary>
    /// Only an exact capital Y turns the log on; y, Yes and null turn it off.
    /// </summary>
    public void SetActiveAdLog(string YorN) => _logCollect = string.Equals(YorN, "Y", StringComparison.Ordinal);

    public void SetAdConditionData(ResponseAdInfo? bannerInfo, ResponseContinuousAdInfo? continusAdInfo, List<ResponseInterstitialAdInfo>? interstitialInfo)
    {
        // All three parts are checked before any is stored, so an incomplete answer leaves the
        // earlier conditions whole. An empty interstitial list counts as missing.
        if (bannerInfo is null)
        {
            Debug.LogError("Banner ad info is empty!.");
            return;
        }
        if (continusAdInfo is null)
        {
            Debug.LogError("Continuse ad info is empty!.");
            return;
        }
        if (interstitialInfo is null || interstitialInfo.Count == 0)
        {
            Debug.LogError("Interstitial ad info is empty!.");
            return;
        }
        _adCondition.SetBannerInfo(bannerInfo);
        _adCondition.SetMultipleAdInfo(continusAdInfo);
        _adCondition.SetInterstitial(interstitialInfo);
    }

    public void AddMultipleAd(string key, int maxCount) => _adCondition.AddMultipleAd(key, maxCount);

    public void ShowMultipleAd(string key, string appEventWhere, MultipleAdRewardCallback? multiRewardcallback)
    {
        if (!_adCondition.IsEnableMultipleAd()) return;
        _mulipleAdWhere = appEventWhere ?? "";
        var type = _adCondition.GetTypeOfMultipleAd(key);
        switch (type)
        {
            case ADType.RewardedAdButNotPay:
            case ADType.RewardedAd:
                // The chain fields go in before the show, because the start callback reads them to
                // pick the counters and the event.
                BeginMultipleStep(key, multiRewardcallback, type);
                // Null clears the plain callback, so the outcome of a chain step reaches only
                // multiRewardcallback.
                ShowDefaultRewardeAd(null);
                break;
            case ADType.Interstitial:
                BeginMultipleStep(key, multiRewardcallback, type);
                ShowDefaultInterstitial(null);
                break;
            default:
                // No ad is started for any other type, so the failure is reported here at once and
                // the chain fields stay untouched.
                if (multiRewardcallback != null)
                    Safe(() => multiRewardcallback(key, RewardedAdResult.Failed, _adCondition.GetMulipleAdShowCount(key), "", 0));
                break;
        }
    }

    private void BeginMultipleStep(string key, MultipleAdRewardCallback? callback, ADType type)
    {
        _watchingMultipleAdKey = key ?? "";
        _multipleRewardCallback = callback;
        _watchingMultipleAdType = type;
        _isWatchingMultipleAd = true;
    }

    public InterstitialApplyType CheckAutoInterstitial()
    {
        // The first gate that holds wins, in the order of _interstitialApplies, and the ones after
        // it are not tested.
        foreach (var (gate, v) in _adCondition._interstitialApplies)
        {
            switch (gate)
            {
                case InterstitialApplyType.AfterFewSeconds:
                    if (SecondsSince(AuthTime) > v) return gate;
                    break;
                case InterstitialApplyType.AfterLaunchFewTimes:
                    // The value is cut to a whole number: 3.9 acts as 3, so a launch count of 3 or
                    // more passes.
                    if (LaunchCount() >= (int)v) return gate;
                    break;
                case InterstitialApplyType.RepeatAtLaunch:
                {
                    int n = (int)v, launches = LaunchCount();
                    // With a value of 3, launches 3, 6 and 9 pass while 4 and 5 do not. A value of
                    // 0 is tested apart, because an integer remainder by zero would throw; it
                    // passes only for a launch count of 0.
                    if (n == 0 ? launches == 0 : launches % n == 0) return gate;
                    break;
                }
            }
        }
        return InterstitialApplyType.None;
    }

    /// <summary>
    /// Returns true only when a loaded ad has been asked to show. When none is loaded it starts a
    /// load and returns false, so the caller can go on to its next rule and a later attempt may
    /// find the ad ready.
    /// </summary>
    public bool ShowAutoInterstitial(InterstitialApplyType applyType, InterstitialType conditionType)
    {
        if (!_adCondition.IsEnableInterstitial()) return false;
        if (_interstitial == null)
        {
            CreateInterstitial();
            return false;
        }
        if (_interstitial.IsLoaded())
        {
            // Written before the show, since InterstitialEvent reads both fields when the start
            // notice arrives.
            _currentAutoInterstitialApplyType = applyType;
            _currentAutoInterstitialConditionType = conditionType;
            Events.AFEventInterstitialRequest(Events.ToStringInterstitialType(conditionType));
            ShowDefaultInterstitial(null);
            return true;
        }
        _interstitial.RequestAD();
        return false;
    }

    public bool EnterLobby()
    {
        if (_isAdFree) return false;
        var g = CheckAutoInterstitial();
        // Returning here skips the count at the end, so entries made while no gate holds do not
        // move the rules that count entries. A None entry in the data switches lobby interstitials
        // off.
        if (g == InterstitialApplyType.None || !_adCondition.IsEnableInterstitial() || _adCondition.HasInterstitialValue(InterstitialType.None))
            return false;

        // The rules are tried in a fixed order: first entry, after a reward, every n entries, time
        // since an ad. Each is tried only while shown is false, so one entry puts up at most one
        // interstitial.
        bool shown = false;
        if (_isFirstTimeFromLaunch && _adCondition.HasInterstitialValue(InterstitialType.EnterLobbyAtFirstTime)
            && ShowAutoInterstitial(g, InterstitialType.EnterLobbyAtFirstTime))
        {
            _isFirstTimeFromLaunch = false;
            shown = true;
        }
        // With a value1 of 3 the count passes at 0, 3 and 6. On such an entry the watched flag is
        // used up: an ad requested since the last check skips this rule once, and the next passing
        // entry may show.
        if (!shown && _adCondition._interstitialData.TryGetValue(InterstitialType.ReturnLobbyAfterAdReward, out var afterReward)
            && CountPasses(afterReward.value1))
        {
            bool watched = _isWatchedRewardedAd;
            _isWatchedRewardedAd = false;
            if (!watched) shown = ShowAutoInterstitial(g, InterstitialType.ReturnLobbyAfterAdReward);
        }
        if (!shown && _adCondition._interstitialData.TryGetValue(InterstitialType.ReturnLobby, out var every)
            && CountPasses(every.value1))
            shown = ShowAutoInterstitial(g, InterstitialType.ReturnLobby);
        // Before any ad has completed, _lastWatchingAdTime is MinValue and SecondsSince returns
        // the largest double, so this rule holds from the start for any ordinary limit.
        if (!shown && _adCondition._interstitialData.TryGetValue(InterstitialType.ReturnLobbyAfterWatchingAnyAD, out var sinceAd)
            && SecondsSince(_lastWatchingAdTime) > sinceAd.value1)
            shown = ShowAutoInterstitial(g, InterstitialType.ReturnLobbyAfterWatchingAnyAD);
        // Raised after the rules, so the first counted entry is judged with 0, which passes for a
        // value such as 3.
        _lobbyEnterCount++;
        return shown;
    }

    // The floating remainder: a value of 0 gives NaN, which never equals 0.
    private bool CountPasses(float v) => _lobbyEnterCount % v == 0f;

    public int GetMultipleAdShownCount(string adKey) => _adCondition.GetMulipleAdShowCount(adKey);
    public string GetMediationName() => MediationName;
    public string GetRewardedAdAdNetworkName() => _lastRewardedAdNetwork;
    public string GetInterstitialAdNetworkName() => _lastInterstitialAdNetwork;
    public string GetBannerAdNetworkName() => _lastBannerAdNetwork;
    public string GetMultipleAdNetworkName() => _lasMultipleAdNetwork;

    // ---- internal operations ---------------------------------------------------------------------

    internal void CreateInterstitial()
    {
        if (_interstitial != null) return;
        // The first call to get this far runs the whole start-up, which calls this method again
        // from inside; the test after it keeps the outer call from adding a second component.
        StartUp();
        if (_interstitial != null) return; // start-up made it
        _interstitial = AddComponent<ADInterstitial>();
        // Wired before RequestAD, so that no notice from the load finds the callbacks empty.
        _interstitial.OnStartCallback = OnInsterstitialStartCallback;
        _interstitial.OnClickCallback = OnInsterstitialClickCallback;
        _interstitial.OnResultCallback = OnInsterstitialResultCallback;
        _interstitial.RequestAD();
    }

    internal void CreateRewardAD()
    {
        if (_adReward != null) return;
        // Same nesting as in CreateInterstitial: the unit may exist by the time this returns.
        StartUp();
        if (_adReward != null) return;
        _adReward = AddComponent<ADReward>();
        _adReward.OnStartCallback = OnRewardedAdStartCallback;
        _adReward.OnResultCallback = OnRewardedAdResultCallback;
        _adReward.RequestAD();
    }

    internal void ShowDefaultRewardeAd(RewardCallback? callback)
    {
        CreateRewardAD();
        _rewardCallback = callback;
        _adReward!.Show();
        _isWatchedRewardedAd = true;
        // Sent after Show, because Show is what picks the slot whose unit id is reported.
        Events.AFEventAdRvRequest(_rewardedAdWhere, null, 0, _adReward.GetLastShownAdUid());
    }

    internal void ShowDefaultInterstitial(RewardCallback? callback)
    {
        CreateInterstitial();
        _interstitial!.Show();
        _interstitialCallback = callback;
        // Automatic interstitials come through here too, so one of them also makes the next
        // passing ReturnLobbyAfterAdReward check skip its ad.
        _isWatchedRewardedAd = true;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        var g = CheckAutoInterstitial();
        if (pauseStatus)
        {
            // The time is noted only when neither unit is showing, so a pause that falls within an
            // ad is not timed as an absence.
            if (g != InterstitialApplyType.None && _adCondition.HasInterstitialValue(InterstitialType.ReactiveApp)
                && (_interstitial == null || !_interstitial.IsShowing()) && (_adReward == null || !_adReward.IsShowing()))
                _timeOfPause = LocalNow;
            return;
        }
        if (g != InterstitialApplyType.None && _adCondition._interstitialData.TryGetValue(InterstitialType.ReactiveApp, out var v)
            && _timeOfPause != DateTime.MinValue)
        {
            // A missing value falls back to 300 seconds. Reaching the limit is enough: with a
            // value1 of 60, 59 seconds away shows nothing and 60 tries to show.
            float limit = v is null ? 300f : v.value1;
            if (SecondsSince(_timeOfPause) >= limit) ShowAutoInterstitial(g, InterstitialType.ReactiveApp);
            // Cleared whether or not an ad was shown, so one pause gives at most one attempt.
            _timeOfPause = DateTime.MinValue;
        }
    }

    // ---- unit callbacks ----------------------------------------------------------------------------

    internal void OnRewardedAdStartCallback(string adNetworkName, DateTime utcTimeStamp)
    {
        string t = Stamp(utcTimeStamp);
        if (_isWatchingMultipleAd)
        {
            _lasMultipleAdNetwork = adNetworkName;
            // The counter is raised and committed first, because the event carries the new number.
            int count = History.MultipleStart();
            Events.Send(new AppEventData(AppEventName.MULTI_AD_STARTED, count)
                .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
                .Append("MULTI_AD_TYPE", "2. Reward").Append("MULTI_AD_LEFT_COUNT", _adCondition.GetMultipleAdRemainCountFoReward(_watchingMultipleAdKey))
                .Append("CURRENT_TIME_UTC", t).Append("WHERE", _mulipleAdWhere));
        }
        else
        {
            // Chain steps keep their network name in a field of their own, so they do not change
            // what GetRewardedAdAdNetworkName returns.
            _lastRewardedAdNetwork = adNetworkName;
            int count = History.RewardedStart();
            Events.Send(new AppEventData(AppEventName.REWARD_AD_STARTED, count)
                .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
                .Append("CURRENT_TIME_UTC", t).Append("WHERE", _rewardedAdWhere));
        }
        Events.AFEventAdImpression(ADType.RewardedAd);
        Events.AFEventAdRvInitiated(_rewardedAdWhere, null, 0, LastRewardedUid());
    }

    internal void OnRewardedAdResultCallback(bool success, string itemKey, double amount, string adNetworkName, DateTime utcTimeStamp)
    {
        string t = Stamp(utcTimeStamp);
        // Only a completed ad moves this time; a failed one leaves the
        // ReturnLobbyAfterWatchingAnyAD rule as it was.
        if (success) _lastWatchingAdTime = LocalNow;
        // A successful step of type RewardedAdButNotPay gives Reserve and one of type RewardedAd
        // gives Received. A plain ad also gives Received, because the type is Unknown outside a
        // chain.
        var result = !success ? RewardedAdResult.Failed
            : _watchingMultipleAdType == ADType.RewardedAdButNotPay ? RewardedAdResult.Reserve : RewardedAdResult.Received;
        if (_isWatchingMultipleAd)
        {
            _lasMultipleAdNetwork = adNetworkName;
            string key = _watchingMultipleAdKey;
            if (success)
            {
                // Recorded before the remaining count and the show count are read, so the event
                // and the callback both tell the state after this ad. A failed step skips this
                // block and still reports its result below.
                _adCondition.CompleteWatchingMultipleAd(key);
                int count = History.MultipleComplete();
                Events.Send(new AppEventData(AppEventName.MULTI_AD_ENDED, count)
                    .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
                    .Append("MULTI_AD_TYPE", "2. Reward").Append("MULTI_AD_LEFT_COUNT", _adCondition.GetMultipleAdRemainCountFoReward(key))
                    .Append("CURRENT_TIME_UTC", t).Append("WHERE", _mulipleAdWhere));
                Events.AFEventAdRvCompleted(_rewardedAdWhere, null, 0, LastRewardedUid());
            }
            if (_multipleRewardCallback is { } multiple)
            {
                // The field is emptied before the call, so a stored callback runs at most once and
                // one stored by the listener itself is not wiped afterwards.
                _multipleRewardCallback = null;
                int shown = _adCondition.GetMulipleAdShowCount(key);
                Safe(() => multiple(key, result, shown, itemKey ?? "", amount));
            }
        }
        else if (success)
        {
            // Reached only by a plain ad that succeeded; a plain failure changes no counter or
            // network name, sends no event and is told only through the callback.
            _lastRewardedAdNetwork = adNetworkName;
            int count = History.RewardedComplete();
            Events.Send(new AppEventData(AppEventName.REWARD_AD_ENDED, count)
                .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
                .Append("CURRENT_TIME_UTC", t).Append("WHERE", _rewardedAdWhere));
            Events.AFEventAdRvCompleted(_rewardedAdWhere, null, 0, LastRewardedUid());
        }
        if (_rewardCallback is { } callback)
        {
            _rewardCallback = null;
            Safe(() => callback(result, itemKey ?? "", amount));
        }
        // Left to the end because the code above reads these fields. Without the reset the next
        // plain ad would be counted as a step of this chain.
        _isWatchingMultipleAd = false;
        _watchingMultipleAdType = ADType.Unknown;
        _watchingMultipleAdKey = "";
    }

    internal void OnBannerClickCallback(string adNetworkName, DateTime utcTimeStamp)
    {
        _lastBannerAdNetwork = adNetworkName;
        // Clicks are the only banner activity put in the history here; ShowBanner sends the
        // impression events without a record.
        int count = History.BannerClick();
        Events.Send(new AppEventData(AppEventName.BANNER_AD_CLICK, count)
            .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
            .Append("CURRENT_TIME_UTC", Stamp(utcTimeStamp)).Append("WHERE", _bannerWhere));
        Events.AFEventBannerClick(_bannerWhere);
    }

    internal void OnInsterstitialStartCallback(string adNetworkName, DateTime utcTimeStamp)
    {
        string t = Stamp(utcTimeStamp);
        string c = Events.ToStringInterstitialType(_currentAutoInterstitialConditionType);
        if (_isWatchingMultipleAd)
        {
            _lasMultipleAdNetwork = adNetworkName;
            int count = History.MultipleStart();
            Events.Send(new AppEventData(AppEventName.MULTI_AD_STARTED, count)
                .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
                .Append("MULTI_AD_TYPE", "1. Interstitial").Append("MULTI_AD_LEFT_COUNT", _adCondition.GetMultipleAdRemainCountFoReward(_watchingMultipleAdKey))
                .Append("CURRENT_TIME_UTC", t).Append("WHERE", _mulipleAdWhere));
        }
        else
        {
            _lastInterstitialAdNetwork = adNetworkName;
            int count = History.InterstitialStart();
            Events.Send(InterstitialEvent(AppEventName.INTERSTITIAL_STARTED, count, adNetworkName, t));
        }
        Events.AFEventAdImpression(ADType.Interstitial);
        Events.AFEventInterstitialImpression(c);
    }

    internal void OnInsterstitialClickCallback(string adNetworkName, DateTime utcTimeStamp)
    {
        // During a chain a click only updates the network name: no counter is raised and no app
        // event is sent. The attribution event below goes out in both cases.
        if (_isWatchingMultipleAd) _lasMultipleAdNetwork = adNetworkName;
        else
        {
            _lastInterstitialAdNetwork = adNetworkName;
            int count = History.InterstitialClick();
            Events.Send(InterstitialEvent(AppEventName.INTERSTITIAL_CLICK, count, adNetworkName, Stamp(utcTimeStamp)));
        }
        Events.AFEventInterstitialClick(Events.ToStringInterstitialType(_currentAutoInterstitialConditionType));
    }

    internal void OnInsterstitialResultCallback(bool success, string adNetworkName, DateTime utcTimeStamp)
    {
        string t = Stamp(utcTimeStamp);
        // An interstitial brings no reward notice, so success is Reserve and never Received, in a
        // chain as well as alone.
        var result = success ? RewardedAdResult.Reserve : RewardedAdResult.Failed;
        if (success) _lastWatchingAdTime = LocalNow;
        if (_isWatchingMultipleAd)
        {
            _lasMultipleAdNetwork = adNetworkName;
            string key = _watchingMultipleAdKey;
            if (success)
            {
                // Same order as for rewarded steps: the step is recorded first, then the counts
                // are read for the event and the callback.
                _adCondition.CompleteWatchingMultipleAd(key);
                int count = History.MultipleComplete();
                Events.Send(new AppEventData(AppEventName.MULTI_AD_ENDED, count)
                    .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", adNetworkName)
                    .Append("MULTI_AD_TYPE", "1. Interstitial").Append("MULTI_AD_LEFT_COUNT", _adCondition.GetMultipleAdRemainCountFoReward(key))
                    .Append("CURRENT_TIME_UTC", t).Append("WHERE", _mulipleAdWhere));
            }
            if (_multipleRewardCallback is { } multiple)
            {
                _multipleRewardCallback = null;
                int shown = _adCondition.GetMulipleAdShowCount(key);
                Safe(() => multiple(key, result, shown, "", 0));
            }
        }
        else if (success)
        {
            _lastInterstitialAdNetwork = adNetworkName;
            int count = History.InterstitialComplete();
            Events.Send(InterstitialEvent(AppEventName.INTERSTITIAL_ENDED, count, adNetworkName, t));
        }
        // Null for chain steps and automatic shows, which pass no callback.
        if (_interstitialCallback is { } callback)
        {
            _interstitialCallback = null;
            Safe(() => callback(result, "", 0));
        }
        // Sent after failures too, with success telling them apart, and before the reset below,
        // which would turn its condition into None.
        Events.AFEventInterstitialExit(Events.ToStringInterstitialType(_currentAutoInterstitialConditionType), success);
        _isWatchingMultipleAd = false;
        _watchingMultipleAdType = ADType.Unknown;
        _currentAutoInterstitialApplyType = InterstitialApplyType.None;
        _currentAutoInterstitialConditionType = InterstitialType.None;
        _watchingMultipleAdKey = "";
    }

    /// <summary>
    /// Takes the two conditions from the fields, so it has to be called before the result callback
    /// resets them.
    /// </summary>
    private AppEventData InterstitialEvent(string name, int count, string network, string t) =>
        new AppEventData(name, count)
            .Append("AD_MEDIATION_NAME", MediationName).Append("AD_NETWORK_NAME", network)
            .Append("APPLY_CONDITION", Events.ToStringInterstitialApplyType(_currentAutoInterstitialApplyType))
            .Append("IMPRESSION_CONDITION", Events.ToStringInterstitialType(_currentAutoInterstitialConditionType))
            .Append("CURRENT_TIME_UTC", t);

    // ---- helpers -----------------------------------------------------------------------------------

    private string LastRewardedUid() => _adReward != null ? _adReward.GetLastShownAdUid() : "";

    /// <summary>
    /// The invariant culture keeps the separators and the calendar the same whatever the device's
    /// language.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString(TimeStampFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// MinValue means the moment never came and gives the largest double, so a test for more than n
    /// seconds passes. The argument must be local time, as LocalNow is; a UTC value would shift the
    /// result by the zone offset.
    /// </summary>
    private static double SecondsSince(DateTime localTime) =>
        localTime == DateTime.MinValue ? double.MaxValue : (LocalNow - localTime).TotalSeconds;

    private static int LaunchCount() => Util.GetAppLaunchCount();

    /// <summary>A requester's callback that throws is logged; the manager's state and the frame go on.</summary>
    private static void Safe(Action call)
    {
        // Caught here so that the resets after a callback still run; otherwise a throwing listener
        // would leave _isWatchingMultipleAd set.
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The ad history counters: add one, reserve the record, commit it; returns the counter after the add.</summary>
    private static class History
    {
        private static UserHistoryData H => UserHistoryData.Instance;

        public static int RewardedStart()
        {
            // The add has to precede the save, or the commit would carry the old number. The other
            // methods of this class keep the same order.
            H.AddRewardedAdStartCount();
            H.SaveRewardedAdHistory().SaveCommit();
            return H._adReward!.start_count;
        }

        public static int RewardedComplete()
        {
            H.AddRewardedAdCompleteCount();
            H.SaveRewardedAdHistory().SaveCommit();
            return H._adReward!.complete_count;
        }

        public static int InterstitialStart()
        {
            H.AddInterstitialStartCount();
            H.SaveInterstitialHistory().SaveCommit();
            return H._adInterstitial!.start_count;
        }

        /// <summary>
        /// Reached only for clicks outside a chain.
        /// </summary>
        public static int InterstitialClick()
        {
            H.AddInterstitialClickCount();
            H.SaveInterstitialHistory().SaveCommit();
            return H._adInterstitial!.click_count;
        }

        public static int InterstitialComplete()
        {
            H.AddInterstitialCompleteCount();
            H.SaveInterstitialHistory().SaveCommit();
            return H._adInterstitial!.complete_count;
        }

        /// <summary>
        /// Rewarded and interstitial chain steps share this one record, so its counts cover both
        /// formats.
        /// </summary>
        public static int MultipleStart()
        {
            H.AddMultipleAdStartCount();
            H.SaveMultipleAdHistory().SaveCommit();
            return H._adContinuous!.start_count;
        }

        public static int MultipleComplete()
        {
            H.AddMultipleAdCompleteCount();
            H.SaveMultipleAdHistory().SaveCommit();
            return H._adContinuous!.complete_count;
        }

        public static int BannerClick()
        {
            H.AddBannerClickCount();
            H.SaveBannerHistory().SaveCommit();
            return H._adBanner!.click_count;
        }
    }

    /// <summary>The app events and attribution events of the ads, sent through the app-event manager.</summary>
    private static class Events
    {
        private static AppEventManager E => AppEventManager.Instance;

        public static void Send(AppEventData data) => E.SendAppEvent(data);
        public static void AFEventAdImpression(ADType type) => E.AFEventAdImpression(type);
        public static void AFEventBannerImpression() => E.AFEventBannerImpression();
        public static void AFEventBannerClick(string where) => E.AFEventBannerClick(where);

        // The rewarded-video events carry no reward name or count here.
        public static void AFEventAdRvRequest(string scene, string? rewardName, int rewardCount, string unitId) =>
            E.AFEventAdRvRequest(scene, rewardName ?? "", AppEventManager.NO_REWARD_COUNT, unitId);
        /// <summary>
        /// rewardCount is not passed on: NO_REWARD_COUNT goes out whatever the caller gives, and a
        /// null name becomes an empty text.
        /// </summary>
        public static void AFEventAdRvInitiated(string scene, string? rewardName, int rewardCount, string unitId) =>
            E.AFEventAdRvInitiated(scene, rewardName ?? "", AppEventManager.NO_REWARD_COUNT, unitId);
        public static void AFEventAdRvCompleted(string scene, string? rewardName, int rewardCount, string unitId) =>
            E.AFEventAdRvCompleted(scene, rewardName ?? "", AppEventManager.NO_REWARD_COUNT, unitId);

        public static void AFEventInterstitialRequest(string scene) => E.AFEventInterstitialRequest(scene);
        public static void AFEventInterstitialImpression(string scene) => E.AFEventInterstitialImpression(scene);
        public static void AFEventInterstitialClick(string scene) => E.AFEventInterstitialClick(scene);
        /// <summary>
        /// complete carries the success flag of the result callback, so a false value marks a
        /// failed show.
        /// </summary>
        public static void AFEventInterstitialExit(string scene, bool complete) => E.AFEventInterstitialExit(scene, complete);
        public static string ToStringInterstitialType(InterstitialType type) => AppEventManager.ToStringInterstitialType(type);
        public static string ToStringInterstitialApplyType(InterstitialApplyType type) => AppEventManager.ToStringInterstitialApplyType(type);
    }
}
