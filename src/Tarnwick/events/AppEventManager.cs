/*
 * Collects app events, completes them and hands them to their receivers. Init starts the
 * attribution SDK and then the social SDK, whose end reaches FBInitCallback through the
 * main-thread queue and sets IsInitialized. SendAppEvent adds the player's attributes, builds a
 * typed and a text copy of the parameters, sends them on, and then updates the journal, the recent
 * list and the EventSent listeners. The AFEvent methods take a separate path: they build small
 * text dictionaries and go straight to the attribution SDK, without journal or recent list.
 */
using System.Globalization;
using Engine;
using Sdk;
using Sdk.Attribution;
using Sdk.Social;

namespace Tarnwick;

/// <summary>
/// Reports what happens in the application: typed app events, with the player's essential attributes, to
/// the social SDK (once it is initialised through this manager); the advertising ones also to the game
/// server as ad-tracking records; and the fixed attribution events to the attribution SDK.
/// </summary>
public sealed class AppEventManager : ComponentSingleton<AppEventManager>
{
    /// <summary>Called when the social SDK's initialisation ends, with its outcome; kept after the call.</summary>
    public Action<bool>? _initCallback;

    /// <summary>
    /// Decides in SendAppEvent whether an event goes to the social SDK. FBInitCallback sets it from
    /// the SDK's own state; events sent before that are not queued for later, only journaled and,
    /// if advertising, tracked.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How many sent events <see cref="RecentEvents"/> keeps for the developer panel.</summary>
    public const int RECENT_EVENT_LIMIT = 100;

    /// <summary>
    /// Holds the event objects themselves, not copies, so a later change to a sent event shows up
    /// here too. SendAppEvent keeps the list within RECENT_EVENT_LIMIT.
    /// </summary>
    private readonly List<AppEventData> _recentEvents = new();

    /// <summary>The last events sent, oldest first, with their essential attributes.</summary>
    public IReadOnlyList<AppEventData> RecentEvents => _recentEvents;

    /// <summary>Raised after each event is sent (the developer panel's log listens).</summary>
    public event Action<AppEventData>? EventSent;

    public const string JOURNAL_FILE_NAME = "app-events-journal.jsonl";

    private CallJournal? _journal;

    /// <summary>
    /// Every event sent, with its parameters and where it went ("social", "tracked"), also those that
    /// reached no receiver; one JSON line each in "app-events-journal.jsonl" in the data folder.
    /// </summary>
    public CallJournal Journal
    {
        get
        {
            // Made on first use, because the path, clock and log come from the running engine
            // context. Later reads return the same journal.
            if (_journal is null)
            {
                var ctx = EngineContext.Current;
                _journal = new CallJournal("app-events", Path.Combine(ctx.DataDir, JOURNAL_FILE_NAME), ctx.GetSystem<UtcClock>(), ctx.Log);
            }
            return _journal;
        }
    }

    /// <summary>
    /// The exact names that are also reported to the game server. A new advertising event needs an
    /// entry here, a case in AppendEssentialAttibute for its counters and, if a counter is to be
    /// its value to sum, an arm in TryHistoryValueToSum. AdTrackingBody then sorts it by the words
    /// in its name.
    /// </summary>
    private static readonly string[] s_advertisementEvents =
    {
        AppEventName.REWARD_AD_STARTED, AppEventName.REWARD_AD_CLICK, AppEventName.REWARD_AD_ENDED, AppEventName.REWARD_AD_REWARDED,
        AppEventName.BANNER_AD_CLICK,
        AppEventName.INTERSTITIAL_STARTED, AppEventName.INTERSTITIAL_CLICK, AppEventName.INTERSTITIAL_ENDED, AppEventName.INTERSTITIAL_SKIP,
        AppEventName.MULTI_AD_STARTED, AppEventName.MULTI_AD_ENDED, AppEventName.MULTI_AD_REWARDED,
    };

    protected override void Awake()
    {
        base.Awake();
        // A duplicate leaves before touching its state; IsDuplicate is read only after base.Awake
        // has run.
        if (IsDuplicate) return;
        IsInitialized = false;
    }

    // --- set-up ------------------------------------------------------------------------------------

    public void Init(Action<bool>? initCallback)
    {
        // Stored before either SDK is started, so FBInitCallback finds it however soon the
        // initialisation ends. A second Init replaces the earlier callback.
        _initCallback = initCallback;
        InitAppsFly();
        InitFacebook();
    }

    public void InitAppsFly()
    {
        var info = GameClientInfo.Instance;
        var sdk = AttributionSdk.Instance;
        string devKey = info.AppsFlyerDevKey ?? "";
        // The key and the application id are set before Start, and the tracker object is ensured
        // first because Start is given its name.
        sdk.SetDevKey(devKey);
        sdk.SetAppId(info.PackageName);
        AppsFlyerTracker.Ensure();
        sdk.Start(devKey, AppsFlyerTracker.OBJECT_NAME);
        sdk.SetCustomerUserId(info.GetDeviceID());
    }

    public void InitFacebook()
    {
        var sdk = SocialSdk.Instance;
        // An SDK that is already up only needs its app activated; starting the initialisation
        // again is avoided.
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        // One initialisation at a time: the sign-in can ask again while the intro's is on its way.
        if (sdk.IsInitializing) return;
        // The queue is taken now and captured, so the SDK's completion, on whatever thread it
        // comes, is handed to the main thread of the context that asked.
        var queue = EngineContext.Current.MainThread;
        sdk.Init(() => queue.Post(FBInitCallback));
    }

    /// <summary>
    /// Receives no outcome from the SDK and reads it from sdk.IsInitialized instead. The property
    /// is set before the callback runs, so events sent from inside the callback already reach the
    /// social SDK.
    /// </summary>
    public void FBInitCallback()
    {
        var sdk = SocialSdk.Instance;
        bool ok = sdk.IsInitialized;
        if (ok) sdk.ActivateApp();
        else Debug.LogError("Failed to Initialize the Facebook SDK");
        IsInitialized = ok;
        _initCallback?.Invoke(ok);
    }

    // --- sending -----------------------------------------------------------------------------------

    public void SendAppEvent(AppEventData eventData)
    {
        if (eventData is null)
        {
            Debug.LogError("An app event to send is missing.");
            return;
        }
        // Runs before the copies below are built, so the added attributes and the replaced value
        // to sum are part of what is sent. It changes the caller's object: if the same object is
        // sent twice, its parameters keep their first values, while a history-based value to sum
        // is read afresh.
        AppendEssentialAttibute(eventData);
        // Two forms of the same parameters: typed keeps int, float and string for the social SDK
        // and the journal, texts holds invariant strings for the tracking request. An int 5
        // becomes 5 in one and "5" in the other.
        var typed = new Dictionary<string, object>(eventData.Count, StringComparer.Ordinal);
        var texts = new Dictionary<string, string>(eventData.Count, StringComparer.Ordinal);
        for (int i = 0; i < eventData.Count; i++)
        {
            var element = eventData[i];
            // The element list is public and can be filled without Append, so null, unnamed and
            // repeated entries are skipped here. Without the ContainsKey test a repeated name
            // would make Add throw and lose the whole event.
            if (element is null || string.IsNullOrEmpty(element._eventName) || typed.ContainsKey(element._eventName)) continue;
            object value;
            try { value = element.GetValue(); }
            catch (InvalidCastException) { continue; } // logged by GetValue; the rest of the event still goes
            typed.Add(element._eventName, value);
            texts.Add(element._eventName, element.GetValueText());
        }
        // Both decisions are kept in locals so that the journal entry records the same routing
        // that was used for sending.
        bool social = IsInitialized;
        bool tracked = IsAdvertisementAppEvent(eventData._eventName);
        if (social) SocialSdk.Instance.LogAppEvent(eventData._eventName, eventData._valueToSume, typed);
        if (tracked) GameServerConnector.Instance.ReqAdTracking(eventData._eventName, texts, null);
        Journal.Record("SendAppEvent", ("eventName", eventData._eventName), ("valueToSum", eventData._valueToSume),
            ("parameters", typed), ("social", social), ("tracked", tracked));

        // The oldest entry goes before the new one is added: with 100 entries, one is removed and
        // one added, so the count stays at 100.
        if (_recentEvents.Count >= RECENT_EVENT_LIMIT) _recentEvents.RemoveAt(0);
        _recentEvents.Add(eventData);
        // The event is already sent and recorded at this point, so a failing listener is logged
        // and does not reach the sender. Listeners after the failing one are not called for this
        // event.
        try { EventSent?.Invoke(eventData); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public void SendAppsFlyerEvent(string eventName, Dictionary<string, string>? parameter) =>
        AttributionSdk.Instance.TrackRichEvent(eventName, parameter);

    /// <summary>
    /// Compares the whole name with exact case, unlike AdTrackingBody, which looks for words inside
    /// it. Null gives false.
    /// </summary>
    public static bool IsAdvertisementAppEvent(string? eventName) =>
        eventName != null && Array.IndexOf(s_advertisementEvents, eventName) >= 0;

    /// <summary>
    /// Append ignores a name that is already present, so a value the caller has set, such as
    /// APP_VERSION, wins over the one added here. Returns the same object it was given.
    /// </summary>
    public AppEventData AppendEssentialAttibute(AppEventData eventData)
    {
        // Read without creating: a user-data object or a connector made here would look like a signed-in toolkit to the game.
        var history = UserHistoryData.HasInstance ? UserHistoryData.Instance : new UserHistoryData();
        var user = UserData.HasInstance ? UserData.Instance : new UserData();
        // int.MinValue marks an event sent while no connector exists, so it cannot be mistaken for
        // an ordinary user id.
        eventData.Append("PLAYER_CID", GameServerConnector.HasInstance ? GameServerConnector.Instance.GetUID() : int.MinValue);
        eventData.Append("APP_VERSION", GameClientInfo.Instance.VersionCode.ToString(CultureInfo.InvariantCulture));
        // The event's name picks which attributes follow. A name without a case gets only
        // PLAYER_CID and APP_VERSION.
        switch (eventData._eventName)
        {
            // Game events carry the play count instead of the best score and coins that the
            // advertising events get from AppendCommonTail.
            case AppEventName.GAME_STARTED:
            case AppEventName.GAME_ENDED:
                eventData.Append("PLAYER_TOTAL_SPENT_IN_USD", history._payPrice)
                    .Append("PLAYER_TOTAL_PURCHASE_COUNT", history._payCount)
                    .Append("PLAYER_SINCE_REGISTERED", SinceRegistered(history))
                    .Append("PREVIOUSLY_PLAYED_COUNT", user.PlayCount);
                break;
            case AppEventName.CURRENCY_SINK_COIN:
                eventData.Append("PLAYER_TOTAL_SPENT_IN_USD", history._payPrice)
                    .Append("PLAYER_TOTAL_PURCHASE_COUNT", history._payCount)
                    .Append("PLAYER_BEST_SCORE", user.BestScore)
                    .Append("PLAYER_SINCE_REGISTERED", SinceRegistered(history));
                break;
            case AppEventName.REWARD_AD_STARTED:
            case AppEventName.REWARD_AD_CLICK:
            case AppEventName.REWARD_AD_ENDED:
            case AppEventName.REWARD_AD_REWARDED:
            {
                // A history without this section is reported with the counts of a new
                // RewardedHistory instead of failing; the other advertising cases do the same with
                // their own sections.
                var r = history._adReward ?? new RewardedHistory();
                eventData.Append("PLAYER_TOTAL_REWARD_AD_START_COUNT", r.start_count)
                    .Append("PLAYER_TOTAL_REWARD_AD_END_COUNT", r.complete_count)
                    .Append("PLAYER_TOTAL_REWARD_AD_REWARDED_COUNT", r.rewarded_count);
                AppendCommonTail(eventData, history, user);
                break;
            }
            case AppEventName.BANNER_AD_CLICK:
            {
                var b = history._adBanner ?? new BannerHistory();
                eventData.Append("PLAYER_TOTAL_BANNER_AD_CLICK_COUNT", b.click_count);
                AppendCommonTail(eventData, history, user);
                break;
            }
            case AppEventName.INTERSTITIAL_STARTED:
            case AppEventName.INTERSTITIAL_CLICK:
            case AppEventName.INTERSTITIAL_ENDED:
            case AppEventName.INTERSTITIAL_SKIP:
            {
                var s = history._adInterstitial ?? new InsterstitialHistory();
                eventData.Append("PLAYER_TOTAL_INTERSTITIAL_START_COUNT", s.start_count)
                    .Append("PLAYER_TOTAL_INTERSTITIAL_CLICK_COUNT", s.click_count)
                    .Append("PLAYER_TOTAL_INTERSTITIAL_END_COUNT", s.complete_count)
                    .Append("PLAYER_TOTAL_INTERSTITIAL_SKIP_COUNT", s.skip_count);
                AppendCommonTail(eventData, history, user);
                break;
            }
            case AppEventName.MULTI_AD_STARTED:
            case AppEventName.MULTI_AD_ENDED:
            case AppEventName.MULTI_AD_REWARDED:
            {
                var m = history._adContinuous ?? new MultipleAdHistory();
                eventData.Append("PLAYER_TOTAL_MULTI_AD_START_COUNT", m.start_count)
                    .Append("PLAYER_TOTAL_MULTI_AD_END_COUNT", m.complete_count)
                    .Append("PLAYER_TOTAL_MULTI_AD_REWARDED_COUNT", m.rewarded_count)
                    .Append("PLAYER_TOTAL_MULTI_AD_SKIP_COUNT", m.skip_count);
                AppendCommonTail(eventData, history, user);
                break;
            }
        }
        // Replaces what the caller passed: a REWARD_AD_STARTED event created with 1 goes out with
        // 7 when the history counts 7 starts. The history is only read here, so a counter has to
        // be raised before the event is sent to be included.
        if (TryHistoryValueToSum(eventData._eventName, history, out float sum)) eventData._valueToSume = sum;
        return eventData;
    }

    /// <summary>
    /// The attributes shared by the advertising events. AdTrackingBody reads these parameter names,
    /// so renaming one here silently drops its field from the tracking request.
    /// </summary>
    private static void AppendCommonTail(AppEventData e, UserHistoryData history, UserData user) =>
        e.Append("PLAYER_TOTAL_SPENT_IN_USD", history._payPrice)
            .Append("PLAYER_TOTAL_PURCHASE_COUNT", history._payCount)
            .Append("PLAYER_BEST_SCORE", user.BestScore)
            .Append("PLAYER_CURRENT_COIN", user.GetCoin())
            .Append("PLAYER_SINCE_REGISTERED", SinceRegistered(history));

    /// <summary>The history counter that replaces the value to sum of an advertising event; false keeps the caller's value.</summary>
    public static bool TryHistoryValueToSum(string? eventName, UserHistoryData history, out float value)
    {
        // Missing sections are replaced first, so the arms below can read their counters without
        // null tests.
        var b = history._adBanner ?? new BannerHistory();
        var r = history._adReward ?? new RewardedHistory();
        var s = history._adInterstitial ?? new InsterstitialHistory();
        var m = history._adContinuous ?? new MultipleAdHistory();
        // Nullable, to tell a counter that stands at 0 from an event without a counter: the first
        // returns true with 0, the second false. REWARD_AD_CLICK has no arm, so it keeps the
        // caller's value.
        int? count = eventName switch
        {
            AppEventName.BANNER_AD_CLICK => b.click_count,
            AppEventName.REWARD_AD_STARTED => r.start_count,
            AppEventName.REWARD_AD_ENDED => r.complete_count,
            AppEventName.REWARD_AD_REWARDED => r.rewarded_count,
            AppEventName.INTERSTITIAL_STARTED => s.start_count,
            AppEventName.INTERSTITIAL_CLICK => s.click_count,
            AppEventName.INTERSTITIAL_ENDED => s.complete_count,
            AppEventName.INTERSTITIAL_SKIP => s.skip_count,
            AppEventName.MULTI_AD_STARTED => m.start_count,
            AppEventName.MULTI_AD_ENDED => m.complete_count,
            AppEventName.MULTI_AD_REWARDED => m.rewarded_count,
            _ => null,
        };
        value = count ?? 0;
        return count.HasValue;
    }

    /// <summary>Whole days from the registration to now (UTC), halves to the even number.</summary>
    public static int SinceRegistered(UserHistoryData history) => history.DaysOfCreated();

    // --- texts -------------------------------------------------------------------------------------

    public static string ToStringInterstitialApplyType(InterstitialApplyType type) => (int)type switch
    {
        1 => "1. nSec After Access",
        2 => "2. Launch App nTimes and more",
        3 => "3. Every nTimes Launch App",
        _ => "Called menualy",
    };

    /// <summary>
    /// The label is chosen by the enum's number, so renumbering InterstitialType would shift the
    /// texts. None (6) and undefined numbers share the last label.
    /// </summary>
    public static string ToStringInterstitialType(InterstitialType type) => (int)type switch
    {
        1 => "1. Launch App",
        2 => "2. Every nTimes Lobby_Reward_x",
        3 => "3. Every Lobby nTimes Lobby_Reward_o",
        4 => "4. Last AD after nSeconds Lobby",
        5 => "5. Sleep nSeconds",
        _ => "Called menualy",
    };

    // --- attribution events ------------------------------------------------------------------------

    public const int NO_REWARD_COUNT = int.MinValue;

    /// <summary>
    /// Only interstitials and banners have a name of their own here; any other ad type is reported
    /// as "etc.".
    /// </summary>
    public void AFEventAdImpression(ADType adType) =>
        SendAppsFlyerEvent("af_ad_impression", new Dictionary<string, string>
        {
            ["af_ad_type"] = adType switch { ADType.Interstitial => "Interstitial", ADType.Banner => "Banner", _ => "etc." },
        });

    /// <summary>
    /// The prompt, request, initiated and completed reports share RewardedVideoParameters and
    /// differ only in the event name, so one video's steps can be compared field by field. Pass
    /// NO_REWARD_COUNT when there is no count to report.
    /// </summary>
    public void AFEventAdRvPrompt(string reason, string rewaredItemName, int rewaredItemCount, string adUnitId) =>
        SendAppsFlyerEvent("tw_ad_rv_prompt", RewardedVideoParameters(reason, rewaredItemName, rewaredItemCount, adUnitId));

    public void AFEventAdRvRequest(string reason, string rewaredItemName, int rewaredItemCount, string adUnitId) =>
        SendAppsFlyerEvent("tw_ad_rv_requested", RewardedVideoParameters(reason, rewaredItemName, rewaredItemCount, adUnitId));

    public void AFEventAdRvInitiated(string reason, string rewaredItemName, int rewaredItemCount, string adUnitId) =>
        SendAppsFlyerEvent("tw_ad_rv_initiated", RewardedVideoParameters(reason, rewaredItemName, rewaredItemCount, adUnitId));

    public void AFEventAdRvCompleted(string reason, string rewaredItemName, int rewaredItemCount, string adUnitId) =>
        SendAppsFlyerEvent("tw_ad_rv_completed", RewardedVideoParameters(reason, rewaredItemName, rewaredItemCount, adUnitId));

    /// <summary>
    /// Only the scene is written in every case, as "" for a null reason; the others are left out
    /// when they have no value. A count of 0 is still written as "0", because only NO_REWARD_COUNT
    /// means no count. With reason "shop", count 0 and no names, the result is tw_scene "shop" and
    /// tw_reward "0".
    /// </summary>
    private static Dictionary<string, string> RewardedVideoParameters(string? reason, string? itemName, int itemCount, string? adUnitId)
    {
        var p = new Dictionary<string, string> { ["tw_scene"] = reason ?? "" };
        if (itemCount != NO_REWARD_COUNT) p["tw_reward"] = itemCount.ToString(CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(itemName)) p["tw_reward_type"] = itemName;
        if (!string.IsNullOrEmpty(adUnitId)) p["tw_placement_id"] = adUnitId;
        return p;
    }

    public void AFEventInterstitialRequest(string reason) => SendAppsFlyerEvent("tw_ad_interstitial_requested", Scene(reason));

    public void AFEventInterstitialImpression(string reason) => SendAppsFlyerEvent("tw_ad_interstitial_impression", Scene(reason));

    public void AFEventInterstitialClick(string reason) => SendAppsFlyerEvent("tw_ad_interstitial_click", Scene(reason));

    public void AFEventInterstitialExit(string reason, bool isWatchingComplete)
    {
        // Scene returns a new dictionary on each call, so adding the completion flag does not
        // affect other events.
        var p = Scene(reason);
        p["tw_ad_completed"] = isWatchingComplete ? "1" : "0";
        SendAppsFlyerEvent("tw_ad_interstitial_exit", p);
    }

    /// <summary>
    /// Carries no scene, unlike the banner click; null stands for no parameters.
    /// </summary>
    public void AFEventBannerImpression() => SendAppsFlyerEvent("tw_ad_banner_impression", null);

    public void AFEventBannerClick(string reason) => SendAppsFlyerEvent("tw_ad_banner_click", Scene(reason));

    public void AFEventIDPLogin() => SendAppsFlyerEvent("af_login", null);

    private static Dictionary<string, string> Scene(string? reason) => new() { ["tw_scene"] = reason ?? "" };

    // --- retention ---------------------------------------------------------------------------------

    /// <summary>Reports the retention window the current time falls in (d0 up to 24 h, d1 up to 36 h, d2 up to 72 h), once per window.</summary>
    public void AFEventRetetion(int uid, int registUnixTime)
    {
        // registUnixTime is in seconds. 30 hours after registration gives d1, exactly 24 still
        // gives d0, and 80 gives no window and no report. A registration time ahead of the clock
        // gives negative hours and so d0.
        double hours = (Clock.UtcNow - DateTime.UnixEpoch.AddSeconds(registUnixTime)).TotalHours;
        string? window = hours <= 24 ? "d0" : hours <= 36 ? "d1" : hours <= 72 ? "d2" : null;
        if (window is null) return;
        // User 42 registered at 1700000000 gets "retention_42_1700000000_d1" in the second window.
        // The user id and registration time are in the key so that several accounts on one device
        // are counted apart. A changed format would make windows already reported go out again.
        string key = string.Format(CultureInfo.InvariantCulture, "retention_{0}_{1}_" + window, uid, registUnixTime);
        if (PlayerPrefs.HasKey(key)) return;
        // The mark is set before sending, so a send that throws is not repeated in the same
        // window.
        PlayerPrefs.SetInt(key, 1);
        SendAppsFlyerEvent("tw_retention_" + window, null);
    }
}
