/*
 * Sends sample app events from buttons and lists the manager's recent ones. Start subscribes to
 * EventSent with a handler that only raises a flag; Update sees the flag and rebuilds the whole
 * text from RecentEvents, so several events in one frame cost one rebuild. The two rewarded
 * buttons also raise and save the matching count in the user history before they send. OnDestroy
 * takes the subscription back.
 */
using System.Globalization;
using System.Text;
using Engine;

namespace Tarnwick;

/// <summary>
/// The app-event view: sample events of every kind sent through the app-event manager, and the
/// attribution prompt of the double-chance offer. It slides in over the other views.
/// </summary>
public sealed class GSAppEventView : Component
{
    public const float ShownX = 0f;
    /// <summary>
    /// Resting X of the panel when it is put away; OnClickBack slides here and OnClickShow slides
    /// back to ShownX.
    /// </summary>
    public const float HiddenX = 1762f;

    // Stand-ins for a real mediation and network in the protocol test event.
    public const string SampleMediationName = "SampleMediation";
    public const string SampleNetworkName = "SampleNetwork";

    public Text? _txtEvents;
    public RectTransform? _cotentRect;
    public ScrollRect? _scroll;

    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate; a second lambda with the same
    /// body would not match it.
    /// </summary>
    private Action<AppEventData>? _onSent;
    private readonly StringBuilder _sb = new();
    /// <summary>
    /// Starts raised, so the first Update draws the list, or the line saying it is empty, without
    /// waiting for an event.
    /// </summary>
    private bool _refresh = true;

    /// <summary>First frame: every event sent from now on, the ad manager's included, is listed here.</summary>
    protected override void Start()
    {
        // The event passed in is ignored, since Update reads the list back from the manager.
        _onSent = _ => _refresh = true;
        AppEventManager.Instance.EventSent += _onSent;
    }

    // The list waits while the view is away and catches up when it comes back.
    protected override void OnEnable() => _refresh = true;

    protected override void OnDestroy()
    {
        // The delegate is null if the view goes before Start has run, and the HasInstance test
        // keeps teardown from reaching for a manager that is already gone.
        if (_onSent != null && AppEventManager.HasInstance) AppEventManager.Instance.EventSent -= _onSent;
        _onSent = null;
    }

    protected override void Update()
    {
        // The flag is lowered only once there is a live text to draw into; until then the request
        // stays pending.
        if (!_refresh || _txtEvents is not { IsAlive: true } t) return;
        _refresh = false;
        _sb.Clear();
        // Without a manager the list counts as empty, so looking at this view does not need one to
        // exist.
        var recent = AppEventManager.HasInstance ? AppEventManager.Instance.RecentEvents : Array.Empty<AppEventData>();
        if (recent.Count == 0) _sb.Append("No events sent yet.");
        for (int i = 0; i < recent.Count; i++)
        {
            if (i > 0) _sb.Append('\n');
            _sb.Append(recent[i].ToString());
        }
        t.text = _sb.ToString();
        // The height is read after the text is set, because it depends on it: a preferred height
        // of 300 gives content of 320. The width is kept.
        if (_cotentRect is { IsAlive: true } c) c.sizeDelta = new Vec2(c.sizeDelta.X, t.preferredHeight + 20f);
        // Zero is the bottom of the scroll range, where the last event in the list stands.
        if (_scroll is { IsAlive: true } s) s.verticalNormalizedPosition = 0f;
    }

    public void OnClickShow()
    {
        // The panel must not be hidden on arrival here, while OnClickBack asks for just that at
        // the other end of the slide.
        PanelSlide.MoveX(GetComponent<RectTransform>(), ShownX, hideWhenThere: false);
        AdManager.Instance.SetBannerWhere("3.AppEvent View");
    }

    public void OnClickBack() => PanelSlide.MoveX(GetComponent<RectTransform>(), HiddenX, hideWhenThere: true);

    /// <summary>
    /// The sign-in chain makes the same call once the game server has accepted the user; this
    /// button makes it without signing in.
    /// </summary>
    public void InitAppEventManager() => AppEventManager.Instance.Init(null);

    /// <summary>
    /// Append returns the event, which lets the fields be chained; the values in these samples are
    /// fixed and do not come from play.
    /// </summary>
    public void OnClickSendGameStarted() => Send(new AppEventData("GAME_STARTED", 10f)
        .Append("PLAYER_START_LINE", 10)
        .Append("PLAYER_MAX_LINE", 1000)
        .Append("PLAYER_BALL_INDEX", 8)
        .Append("CONTINUE_USE", "NO")
        .Append("PLAYER_COIN_BALANCE_BEFORE_EVENT", 866));

    public void OnClickSendGameEnded() => Send(new AppEventData("GAME_ENDED", 10f)
        .Append("PLAYER_START_LINE", 10)
        .Append("PLAYER_FINAL_LINE", 10)
        .Append("PLAYER_MAX_LINE", 1000)
        .Append("PLAYER_BALL_INDEX", 8)
        .Append("CONTINUE_USE", "NO")
        .Append("PLAYER_COIN_BALANCE_BEFORE_EVENT", 866)
        .Append("PLAYER_BALL_COUNT_MAX", 300)
        .Append("BEST_RECORD", "NO")
        .Append("RECORD_DIFFERENCE_LINE", 1000));

    public void OnClickSendInitLaunchFunnel() => Send(new AppEventData("INITIAL_LAUNCH_FUNNEL", 0.5f)
        .Append("STEP", "02. Player Registered"));

    public void OnClickSendLaunchFunnel() => Send(new AppEventData("LAUNCH_FUNNEL", 0.3f)
        .Append("STEP", "04-1. InGame: Line 1 Start"));

    public void OnClickSendCurrencySinkCoin() => Send(new AppEventData("CURRENCY_SINK_COIN", 100f)
        .Append("PLAYER_START_LINE", 1)
        .Append("PLAYER_FINAL_LINE", 1000)
        .Append("PLAYER_COIN_BALANCE_BEFORE_EVENT", 900)
        .Append("CURRENCY_FLOW_PN", "Coin Earned")
        .Append("CURRENCY_FLOW_TYPE_SPECIFIC", "1-3. IDLE 2x_AD")
        .Append("CURRENCY_FLOW_TYPE", "AD")
        .Append("WHERE", "5. Game over_Pop"));

    public void OnclickSendRewardAdRewared()
    {
        // The count is raised, saved and committed before the event goes out, so the history does
        // not depend on the sending. Each press therefore changes the user's history as well as
        // sending a sample.
        var history = UserHistoryData.Instance;
        history.AddRewardedAdRewardedCount();
        history.SaveRewardedAdHistory().SaveCommit();
        var ads = AdManager.Instance;
        Send(new AppEventData("REWARD_AD_REWARDED", 0f)
            .Append("AD_MEDIATION_NAME", ads.GetMediationName())
            .Append("AD_NETWORK_NAME", ads.GetRewardedAdAdNetworkName())
            .Append("CURRENT_TIME_UTC", UtcNow())
            .Append("WHERE", "1. Contunue"));
    }

    /// <summary>
    /// Same order as the rewarded button, but with the multiple-ad count, its own history record
    /// and the network name of the multiple ad.
    /// </summary>
    public void OnclickSendMultipleAdRewared()
    {
        var history = UserHistoryData.Instance;
        history.AddMultipleRewardedCount();
        history.SaveMultipleAdHistory().SaveCommit();
        var ads = AdManager.Instance;
        Send(new AppEventData("MULTI_AD_REWARDED", 0f)
            .Append("AD_MEDIATION_NAME", ads.GetMediationName())
            .Append("AD_NETWORK_NAME", ads.GetMultipleAdNetworkName())
            .Append("CURRENT_TIME_UTC", UtcNow())
            .Append("WHERE", "1. Ball_no33"));
    }

    public void OnClickTestProtocoalAd()
    {
        // The start count becomes the event's value: a count of 4 sends 4. With no multiple-ad
        // record loaded yet it sends 0. The count is only read, so pressing again sends the same
        // number.
        int started = UserHistoryData.Instance._adContinuous?.start_count ?? 0;
        Send(new AppEventData("MULTI_AD_STARTED", started)
            .Append("AD_MEDIATION_NAME", SampleMediationName)
            .Append("AD_NETWORK_NAME", SampleNetworkName)
            .Append("MULTI_AD_TYPE", "2. Reward")
            .Append("MULTI_AD_LEFT_COUNT", 3)
            .Append("CURRENT_TIME_UTC", UtcNow())
            .Append("WHERE", "TestView"));
    }

    /// <summary>
    /// This goes through the manager's own prompt method instead of Send, so the event is built
    /// there from the place, item and amount given here.
    /// </summary>
    public void OnClickShowDoubleChance() => AppEventManager.Instance.AFEventAdRvPrompt("1. Ball_no33", "coin", 200, "");

    /// <summary>
    /// The sample buttons that build an event themselves send it through here, and it reaches the
    /// list above by way of EventSent.
    /// </summary>
    private static void Send(AppEventData e) => AppEventManager.Instance.SendAppEvent(e);

    private static string UtcNow() => DateTime.UtcNow.ToString("yyyy/MM/dd hh:mm:ss", CultureInfo.InvariantCulture);
}
