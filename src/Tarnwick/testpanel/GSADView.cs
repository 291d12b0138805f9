/*
 * Drives the ad manager by hand and shows three counters. Start registers two multiple-ad keys and
 * fills the view's records, but passes none of them on. After that, a rule toggle edits half of
 * the shared interstitial record and hands its list to the ad conditions, while a multiple-ad
 * button hands over its own record just before showing. Ad results return through callbacks that
 * write to the panel's log. The launch and lobby texts are redrawn by the handlers here that
 * change them; the connected time is redrawn from Update about once a second.
 */
using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>
/// The ad view: every kind of ad on a button, the banner and ad-free switches, the automatic-interstitial
/// rules as toggles, and the counters those rules read (time since sign-in, lobby entries, launches).
/// The view keeps its own copies of the server's ad records; they reach the conditions only through the
/// handlers below, and the banner record never does.
/// </summary>
public sealed class GSADView : Component
{
    public const string MultipleAdKey1 = "TestAd01";
    public const string MultipleAdKey2 = "TestAd02";
    public const int MultipleAdMaxCount = 3;

    public Text? _txtConnectedTime;
    public Text? _txtLobbyEnterCount;
    public Text? _txtAppLaunchingCount;

    /// <summary>
    /// Seconds gathered since the connected time was last redrawn, not the connected time itself,
    /// which comes from AuthTime.
    /// </summary>
    public float _pastTime;

    public ResponseAdInfo _bannerInfo = new();
    public ResponseContinuousAdInfo _multipleAdInfo = new();
    public List<ResponseInterstitialAdInfo> _interstitalInfo = new() { new ResponseInterstitialAdInfo() };

    /// <summary>
    /// The list must keep its first element: the toggles edit that record in place and then pass
    /// the whole list, so an empty list would throw here.
    /// </summary>
    private ResponseInterstitialAdInfo Rule => _interstitalInfo[0];

    protected override void Start()
    {
        var ads = AdManager.Instance;
        // The two multiple-ad buttons show by these same keys, so a key changed here must stay the
        // one its button passes.
        ads.AddMultipleAd(MultipleAdKey1, MultipleAdMaxCount);
        ads.AddMultipleAd(MultipleAdKey2, MultipleAdMaxCount);
        _bannerInfo.apply = 1;
        _multipleAdInfo.apply = 1;
        _multipleAdInfo.condition = (int)MultipleAdType.AllReward;
        // These values are the half that a first toggle leaves alone. Pressing the launch-at-2
        // toggle first, for example, sends RepeatAtLaunch 2 together with EnterLobbyAtFirstTime 0
        // from here.
        Rule.apply = 1;
        Rule.timing_apply = (int)InterstitialApplyType.AfterFewSeconds;
        Rule.timing_value = 30;
        Rule.condition = (int)InterstitialType.EnterLobbyAtFirstTime;
        Rule.condition_value = 0;
        ShowConnectedTime();
        ShowLobbyEnterCount();
        ShowAppLaunchCount();
    }

    protected override void Update()
    {
        _pastTime += Time.deltaTime;
        // The timer restarts from zero, so a redraw comes one second plus the last frame's
        // overshoot after the one before. The shown number does not drift, because it is worked
        // out from the clock and not from this sum.
        if (_pastTime < 1f) return;
        _pastTime = 0f;
        ShowConnectedTime();
    }

    // ---- ads --------------------------------------------------------------------------------------

    public void OnClickShowRewardAD()
    {
        var ads = AdManager.Instance;
        // Before the manager is initialised the press does nothing and leaves no line in the log.
        if (!ads.IsInitialized) return;
        // The lambda only puts the head and foot lines around the result; the last argument is the
        // place label for this ad.
        ads.ShowRewardedAd((result, itemType, amount) => LogResult("====AD Reward====", result, itemType, amount, "================="),
            "1.SampleRewardAd");
    }

    public void OnClickShowInterstitial()
    {
        var ads = AdManager.Instance;
        if (!ads.IsInitialized) return;
        ads.ShowInterstitial((result, itemType, amount) => LogResult("====Interstital====", result, itemType, amount, "=================="));
    }

    public void OnValueChangeShowBanner(bool isOn)
    {
        var ads = AdManager.Instance;
        if (!ads.IsInitialized) return;
        // Hiding returns early, so size, position and place label are touched only when the banner
        // is switched on.
        if (!isOn)
        {
            ads.ShowBanner(false);
            return;
        }
        // Size and position are set before ShowBanner, so the manager already holds them when it
        // is asked to show.
        ads.BannerSize = BannerSize.Smart;
        ads.BannserPosition = BannerPosition.Bottom;
        ads.ShowBanner(true);
        ads.SetBannerWhere("1.MainView");
    }

    /// <summary>
    /// Unlike the show buttons, this passes the switch on without asking whether the manager is
    /// initialised.
    /// </summary>
    public void OnValueAdFree(bool isOn) => AdManager.Instance.SetADFree(isOn);

    public void OnClickMultipleAd_1() => ShowMultiple(MultipleAdType.AllReward, MultipleAdKey1, "1.SampleMultipleAd");

    public void OnClickMultipleAd_2() => ShowMultiple(MultipleAdType.LastReward, MultipleAdKey2, "2.SampleMultipleAd");

    private void ShowMultiple(MultipleAdType type, string key, string where)
    {
        var ads = AdManager.Instance;
        // Both multiple-ad buttons share one record, so the type is rewritten and handed over on
        // each press. Were the show called first, the conditions would still hold the type of the
        // previous press: LastReward, say, when the AllReward button follows the other one.
        _multipleAdInfo.condition = (int)type;
        ads.ADCondition.SetMultipleAdInfo(_multipleAdInfo);
        // The callback may bring a result for either key, so the item key is logged with it to
        // tell them apart.
        ads.ShowMultipleAd(key, where, (itemKey, result, showCount, itemType, amount) =>
        {
            Log("====Multiple Ad====");
            Log(string.Format(CultureInfo.InvariantCulture, " itemKey:{0} result:{1} showCount:{2} reardItemType:{3} amount:{4}",
                itemKey, result, showCount, itemType, amount));
            Log("===================");
        });
    }

    /// <summary>
    /// Shared by the rewarded and interstitial callbacks, whose results have the same shape; the
    /// invariant culture keeps a decimal point in the amount on every machine.
    /// </summary>
    private static void LogResult(string head, RewardedAdResult result, string itemType, double amount, string foot)
    {
        Log(head);
        Log(string.Format(CultureInfo.InvariantCulture, "result:{0} reardItemType:{1} amount:{2}", result, itemType, amount));
        Log(foot);
    }

    // ---- counters ----------------------------------------------------------------------------------

    public void OnClickEnterLobby()
    {
        // EnterLobby answers whether an ad was shown. The count is read again after the call in
        // both cases, so the text follows whatever the call did to it.
        bool shown = AdManager.Instance.EnterLobby();
        Log("====EnterLobby result:" + (shown ? "True" : "False"));
        Log("=================");
        ShowLobbyEnterCount();
    }

    public void OnClickLaunchApp()
    {
        // The increase comes first because the text is drawn from the slot it fills.
        Util.IncreaseAppLaunchCount();
        ShowAppLaunchCount();
    }

    public void OnClickResetAppLaunchingCount()
    {
        Util.CleastAppLaunchCount();
        ShowAppLaunchCount();
    }

    public void OnClickResetEnterLobbyCount()
    {
        var ads = AdManager.Instance;
        // The count and the first-time flag go back together; resetting the count alone would
        // leave the manager with 0 entries but a first entry already used up.
        ads._lobbyEnterCount = 0;
        ads._isFirstTimeFromLaunch = true;
        ShowLobbyEnterCount();
    }

    public void OnClickResetConnectedTime()
    {
        // Connected time is measured from AuthTime, so moving that to now restarts it for
        // everything that reads AuthTime, not just for this text. The zero is written at once, and
        // clearing the timer puts the next redraw a full second away.
        AdManager.Instance.AuthTime = AdManager.LocalNow;
        if (_txtConnectedTime != null) _txtConnectedTime.text = "0";
        _pastTime = 0f;
    }

    private void ShowConnectedTime()
    {
        if (_txtConnectedTime == null) return;
        // DateTime.MinValue stands for no sign-in time and shows a dash. Otherwise the cast drops
        // the fraction: 75.9 seconds shows as 75, and the number keeps growing in seconds without
        // turning into minutes.
        var since = AdManager.Instance.AuthTime;
        _txtConnectedTime.text = since == DateTime.MinValue
            ? "-"
            : ((long)(AdManager.LocalNow - since).TotalSeconds).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLobbyEnterCount()
    {
        if (_txtLobbyEnterCount != null) _txtLobbyEnterCount.text = AdManager.Instance._lobbyEnterCount.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowAppLaunchCount()
    {
        if (_txtAppLaunchingCount != null) _txtAppLaunchingCount.text = Util.GetAppLaunchCount().ToString(CultureInfo.InvariantCulture);
    }

    // ---- automatic-interstitial rules --------------------------------------------------------------
    // Each toggle sets one half of the single record, whatever its new value, and applies the record:
    // the conditions then hold exactly one gate and one condition.

    public void OnValueChangeAfterConnect(bool _) => ApplyGate(InterstitialApplyType.AfterFewSeconds, 40);
    public void OnValueLaunchingAfterFewCounts(bool _) => ApplyGate(InterstitialApplyType.AfterLaunchFewTimes, 3);
    public void OnValueLaunchingAt2Times(bool _) => ApplyGate(InterstitialApplyType.RepeatAtLaunch, 2);
    /// <summary>Gate 4 is known to no gate rule: automatic interstitials then never fire.</summary>
    public void OnValue10secAfterWatchingAd(bool _) => ApplyGate((InterstitialApplyType)4, 10);

    public void OnValueEnterLobbyFiresTime(bool _) => ApplyCondition(InterstitialType.EnterLobbyAtFirstTime, 0);
    public void OnValueReturnLobby5TimesNoAd(bool _) => ApplyCondition(InterstitialType.ReturnLobbyAfterAdReward, 3);
    public void OnValueReturnLobby5Times(bool _) => ApplyCondition(InterstitialType.ReturnLobby, 3);
    public void OnValueReturnLobby10SecLastAd(bool _) => ApplyCondition(InterstitialType.ReturnLobbyAfterWatchingAnyAD, 10);
    public void OnValueInactiveApp(bool _) => ApplyCondition(InterstitialType.ReactiveApp, 10);
    /// <summary>
    /// This replaces only the condition; the gate chosen last stays in the record and is sent
    /// along.
    /// </summary>
    public void OnValueNoneInterstitial(bool _) => ApplyCondition(InterstitialType.None, 0);

    /// <summary>
    /// Both gate fields are written before the record is applied, so the conditions do not get a
    /// new gate with an old value. The condition half goes along unchanged: after ReactiveApp 10,
    /// choosing AfterLaunchFewTimes 3 sends both.
    /// </summary>
    private void ApplyGate(InterstitialApplyType gate, int value)
    {
        Rule.timing_apply = (int)gate;
        Rule.timing_value = value;
        AdManager.Instance.ADCondition.SetInterstitial(_interstitalInfo);
    }

    /// <summary>
    /// Mirror of ApplyGate: the gate half keeps its last values, and the same list is applied
    /// again.
    /// </summary>
    private void ApplyCondition(InterstitialType condition, int value)
    {
        Rule.condition = (int)condition;
        Rule.condition_value = value;
        AdManager.Instance.ADCondition.SetInterstitial(_interstitalInfo);
    }

    private static void Log(string line) => GSLogView.Instance.AddLog(line);
}
