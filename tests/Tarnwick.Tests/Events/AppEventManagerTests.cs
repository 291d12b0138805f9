/*
 * Tests how AppEventManager fills game events with player attributes, sends them to the social
 * SDK, and reports attribution and retention events to the attribution SDK. A ToolkitHost, filled
 * by Player where a signed-in user is needed, is created before the singletons are touched and
 * disposed when the test ends. Outcomes are read from the call journals of the SDKs and the
 * manager, the host's log, PlayerPrefs and a file in the data folder. Social initialisation
 * finishes later than the call that starts it, so tests that depend on it go through InitSocial or
 * wait on the host, while attribute and attribution tests call the manager without Init.
 */
using Engine;
using Sdk;
using Sdk.Attribution;
using Sdk.Social;
using Tarnwick;

namespace Tarnwick.Tests.Events;

public class AppEventManagerTests
{
    /// <summary>
    /// Registration is set relative to this moment, ten days earlier, which is where the expected
    /// PLAYER_SINCE_REGISTERED of 10 comes from. Moving the clock without moving the creation time
    /// changes that number.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A host at a fixed time with a known player: uid 77, history and user data filled as a sign-in would.</summary>
    private static ToolkitHost Player()
    {
        var t = new ToolkitHost();
        Clock.Current.Set(Now);
        GameServerConnector.Instance._uid = 77;
        var h = UserHistoryData.Instance;
        h._payPrice = 3.5f;
        h._payCount = 2;
        h._createdTime = Now.AddDays(-10);
        // The advertising counters run from 4 to 15 without a repeat, so an attribute that reads
        // the wrong counter yields a wrong number in the tests below. Keep them distinct when
        // changing any of them.
        h.SetBannerHistory("""{"click_count":4}""");
        h.SetRewaredAdHistory("""{"start_count":5,"complete_count":6,"rewarded_count":7}""");
        h.SetInterstitialHistory("""{"start_count":8,"complete_count":9,"skip_count":10,"click_count":11}""");
        h.SetMultipleAdHistory("""{"start_count":12,"complete_count":13,"skip_count":14,"rewarded_count":15}""");
        var u = UserData.Instance;
        u.PlayCount = 6;
        u.BestScore = 12.5f;
        u.SetCoin(300);
        return t;
    }

    private static void InitSocial(ToolkitHost t)
    {
        // Null means the callback has not run yet, which keeps "still waiting" apart from a
        // reported false; the wait ends on either outcome and the last assertion then demands
        // true.
        bool? result = null;
        AppEventManager.Instance.Init(ok => result = ok);
        Assert.True(t.WaitFor(() => result.HasValue));
        Assert.True(result);
    }

    /// <summary>
    /// Reads by index, so the names come back in the order the event holds them, and the tests can
    /// compare order as well as content.
    /// </summary>
    private static string[] Names(AppEventData e) => Enumerable.Range(0, e.Count).Select(i => e[i]._eventName).ToArray();

    /// <summary>
    /// Returns the boxed value, so a comparison also sees its runtime type: a count kept as the
    /// string "77" would not equal the int 77.
    /// </summary>
    private static object Value(AppEventData e, string name) => e.Find(name)!.GetValue();

    /// <summary>
    /// Selects by the logEvent argument, so other events logged to the social SDK in the same test
    /// don't disturb an Assert.Single on the result.
    /// </summary>
    private static IReadOnlyList<SdkCall> Logged(string eventName) =>
        SocialSdk.Instance.Journal.CallsOf("LogAppEvent").Where(c => (string?)c.Arg("logEvent") == eventName).ToArray();

    /// <summary>
    /// Not filtered by event name, so a count or Assert.Single on it covers all rich events the
    /// attribution SDK was given, including unexpected ones.
    /// </summary>
    private static IReadOnlyList<SdkCall> Tracked() => AttributionSdk.Instance.Journal.CallsOf("TrackRichEvent");

    // --- set-up ----------------------------------------------------------------------------------

    [Fact]
    public void Init_hands_the_attribution_sdk_its_settings_in_order_then_initialises_the_social_sdk()
    {
        using var t = Player();
        var manager = AppEventManager.Instance;
        Assert.False(manager.IsInitialized);
        InitSocial(t);

        var attribution = AttributionSdk.Instance;
        // Entries named Notice are dropped first; the remaining four calls must then match exactly
        // in number and order, so an extra setting or a later Start fails the test.
        var calls = attribution.Journal.Calls.Where(c => c.Method != "Notice").ToArray();
        Assert.Equal(new[] { "SetDevKey", "SetAppId", "Start", "SetCustomerUserId" }, calls.Select(c => c.Method));
        Assert.True(attribution.IsDevKey(ToolkitHost.DevKey));
        Assert.Equal("com.example.tarnwick", attribution.AppId);
        Assert.Equal("AppsFlyerTracker", calls[2].Arg("receiver"));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, attribution.CustomerUserId);
        // The receiver name passed to Start has to match a GameObject that carries the
        // AppsFlyerTracker component. Renaming one without the other breaks the pair.
        Assert.NotNull(GameObject.Find("AppsFlyerTracker")?.GetComponent<AppsFlyerTracker>());
        // The conversion data is logged some time after Start, so this waits instead of checking
        // once.
        Assert.True(t.WaitFor(() => t.Host.Log.Contains("AppsFlyerTracker conversion data:", LogLevel.Info)));

        Assert.True(manager.IsInitialized);
        var social = SocialSdk.Instance;
        // Activation must come after the SDK reports completion; the exact list also rules out a
        // second Init or a second ActivateApp.
        Assert.Equal(new[] { "Init", "InitComplete", "ActivateApp" }, social.Journal.Calls.Select(c => c.Method));
        Assert.Equal("test-social-app", social.AppId);
    }

    [Fact]
    public void A_failed_social_init_is_an_error_reported_false_and_the_callback_stays_for_the_next_try()
    {
        using var t = Player();
        // Has to be set before Init starts, because the outcome of that attempt depends on it.
        SocialSdk.Instance.FailInit = true;
        var outcomes = new List<bool>();
        var manager = AppEventManager.Instance;
        manager.Init(outcomes.Add);
        Assert.True(t.WaitFor(() => outcomes.Count == 1));
        Assert.Equal(new[] { false }, outcomes);
        Assert.False(manager.IsInitialized);
        Assert.True(t.Host.Log.Contains("Failed to Initialize the Facebook SDK", LogLevel.Error));
        Assert.Empty(SocialSdk.Instance.Journal.CallsOf("ActivateApp"));

        SocialSdk.Instance.FailInit = false;
        // InitFacebook takes no callback, so the second outcome can only arrive through the one
        // that Init stored earlier. Clearing that callback after a failure would leave this wait
        // without a result.
        manager.InitFacebook();
        Assert.True(t.WaitFor(() => outcomes.Count == 2));
        Assert.Equal(new[] { false, true }, outcomes);
        Assert.True(manager.IsInitialized);
    }

    [Fact]
    public void When_the_social_sdk_was_initialised_elsewhere_InitFacebook_only_activates()
    {
        using var t = Player();
        var social = SocialSdk.Instance;
        bool done = false;
        // Initialises the SDK directly, bypassing the manager, so the manager later finds it ready
        // without having started it.
        social.Init(() => done = true);
        Assert.True(t.WaitFor(() => done));

        int calls = 0;
        var manager = AppEventManager.Instance;
        // Planted straight into the field so that any call to it is counted; going through Init
        // would run the attribution set-up as well.
        manager._initCallback = _ => calls++;
        manager.InitFacebook();
        // A few frames give a late callback the chance to show up before the counts are checked.
        t.Host.Step(3);
        Assert.Single(social.Journal.CallsOf("Init"));
        Assert.Single(social.Journal.CallsOf("ActivateApp"));
        // Finding the SDK ready leads to activation alone: the manager's own flag stays false and
        // the stored callback isn't run. Code that waits for either must not rely on this path.
        Assert.False(manager.IsInitialized);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_second_init_while_the_first_is_on_its_way_does_not_initialise_twice()
    {
        using var t = Player();
        var outcomes = new List<bool>();
        var manager = AppEventManager.Instance;
        manager.Init(outcomes.Add);
        // Called with no frame stepped in between, so the first initialisation is still pending
        // when the second request comes.
        manager.InitFacebook();
        Assert.True(t.WaitFor(() => outcomes.Count == 1));
        // The extra frames would bring out a second completion, which would add another entry to
        // outcomes.
        t.Host.Step(5);
        Assert.Single(SocialSdk.Instance.Journal.CallsOf("Init"));
        Assert.Equal(new[] { true }, outcomes);
    }

    // --- essential attributes --------------------------------------------------------------------

    private const string Tail = "PLAYER_TOTAL_SPENT_IN_USD PLAYER_TOTAL_PURCHASE_COUNT PLAYER_BEST_SCORE PLAYER_CURRENT_COIN PLAYER_SINCE_REGISTERED";

    /// <summary>
    /// Each row lists what follows PLAYER_CID and APP_VERSION. Advertising events carry their own
    /// counters and then the five names in Tail. The game events leave out best score and coin but
    /// add PREVIOUSLY_PLAYED_COUNT, and CURRENCY_SINK_COIN leaves out only the current coin. An
    /// empty list means the event gets the id and version alone, as MULTI_AD_CLICK and
    /// MULTI_AD_SKIP do despite their prefix.
    /// </summary>
    [Theory]
    [InlineData("GAME_STARTED", "PLAYER_TOTAL_SPENT_IN_USD PLAYER_TOTAL_PURCHASE_COUNT PLAYER_SINCE_REGISTERED PREVIOUSLY_PLAYED_COUNT")]
    [InlineData("GAME_ENDED", "PLAYER_TOTAL_SPENT_IN_USD PLAYER_TOTAL_PURCHASE_COUNT PLAYER_SINCE_REGISTERED PREVIOUSLY_PLAYED_COUNT")]
    [InlineData("CURRENCY_SINK_COIN", "PLAYER_TOTAL_SPENT_IN_USD PLAYER_TOTAL_PURCHASE_COUNT PLAYER_BEST_SCORE PLAYER_SINCE_REGISTERED")]
    [InlineData("REWARD_AD_CLICK", "PLAYER_TOTAL_REWARD_AD_START_COUNT PLAYER_TOTAL_REWARD_AD_END_COUNT PLAYER_TOTAL_REWARD_AD_REWARDED_COUNT " + Tail)]
    [InlineData("BANNER_AD_CLICK", "PLAYER_TOTAL_BANNER_AD_CLICK_COUNT " + Tail)]
    [InlineData("INTERSTITIAL_SKIP", "PLAYER_TOTAL_INTERSTITIAL_START_COUNT PLAYER_TOTAL_INTERSTITIAL_CLICK_COUNT PLAYER_TOTAL_INTERSTITIAL_END_COUNT PLAYER_TOTAL_INTERSTITIAL_SKIP_COUNT " + Tail)]
    [InlineData("MULTI_AD_ENDED", "PLAYER_TOTAL_MULTI_AD_START_COUNT PLAYER_TOTAL_MULTI_AD_END_COUNT PLAYER_TOTAL_MULTI_AD_REWARDED_COUNT PLAYER_TOTAL_MULTI_AD_SKIP_COUNT " + Tail)]
    [InlineData("MULTI_AD_CLICK", "")]
    [InlineData("MULTI_AD_SKIP", "")]
    [InlineData("LAUNCH_FUNNEL", "")]
    [InlineData("SOMETHING_ELSE", "")]
    public void Each_event_gets_its_attributes_in_order_after_the_id_and_version(string eventName, string further)
    {
        using var t = Player();
        var e = AppEventManager.Instance.AppendEssentialAttibute(new AppEventData(eventName, 0f));
        // RemoveEmptyEntries turns an empty list into no names at all; without it the split would
        // yield one empty name and those rows would fail.
        var expected = new[] { "PLAYER_CID", "APP_VERSION" }.Concat(further.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, Names(e));
        Assert.Equal(77, Value(e, "PLAYER_CID"));
        Assert.Equal("21", Value(e, "APP_VERSION"));
    }

    [Fact]
    public void The_attributes_come_from_the_history_and_the_user_data_in_their_types()
    {
        using var t = Player();
        var manager = AppEventManager.Instance;
        var reward = manager.AppendEssentialAttibute(new AppEventData("REWARD_AD_STARTED", 0f));
        // Traced in order: id 77, version "21", rewarded starts 5, ends 6, rewards 7, spent 3.5,
        // purchases 2, best score 12.5, coin 300, days since registration 10. The float and int
        // literals matter, since the values are compared as objects.
        Assert.Equal(new object[] { 77, "21", 5, 6, 7, 3.5f, 2, 12.5f, 300, 10 }, Enumerable.Range(0, reward.Count).Select(i => reward[i].GetValue()));
        var interstitial = manager.AppendEssentialAttibute(new AppEventData("INTERSTITIAL_CLICK", 0f));
        // Skips the id and version at indexes 0 and 1 and reads the next four: start 8, click 11,
        // end 9, skip 10. This order differs from the one in the history JSON, where click comes
        // last.
        Assert.Equal(new object[] { 8, 11, 9, 10 }, Enumerable.Range(2, 4).Select(i => interstitial[i].GetValue()));
        var multi = manager.AppendEssentialAttibute(new AppEventData("MULTI_AD_STARTED", 0f));
        // Here the order is start 12, end 13, rewarded 15, skip 14, so rewarded precedes skip
        // although the history JSON lists them the other way round.
        Assert.Equal(new object[] { 12, 13, 15, 14 }, Enumerable.Range(2, 4).Select(i => multi[i].GetValue()));
        var started = manager.AppendEssentialAttibute(new AppEventData("GAME_STARTED", 0f));
        Assert.Equal(6, Value(started, "PREVIOUSLY_PLAYED_COUNT"));
    }

    [Fact]
    public void Caller_parameters_are_never_overwritten()
    {
        using var t = Player();
        // Three kinds of caller parameter: a name the manager doesn't use, an id that differs from
        // the signed-in 77, and a coin value of another type than the int the manager would add.
        var e = new AppEventData("BANNER_AD_CLICK", 0f).Append("WHERE", "lobby").Append("PLAYER_CID", 5).Append("PLAYER_CURRENT_COIN", "many");
        // The result is ignored on purpose here: the method adds to the event it is given, so the
        // caller's own object shows the attributes.
        AppEventManager.Instance.AppendEssentialAttibute(e);
        Assert.Equal("lobby", Value(e, "WHERE"));
        Assert.Equal(5, Value(e, "PLAYER_CID"));
        Assert.Equal("many", Value(e, "PLAYER_CURRENT_COIN"));
        // The caller's entries keep their places at the front. PLAYER_CID is already there and
        // isn't added again, so the first name appended is APP_VERSION.
        Assert.Equal(new[] { "WHERE", "PLAYER_CID", "PLAYER_CURRENT_COIN", "APP_VERSION" }, Names(e)[..4]);
    }

    /// <summary>
    /// An event that stands for a counter gets that counter as its value to sum: BANNER_AD_CLICK
    /// turns 9.5 into the click count 4. REWARD_AD_CLICK, MULTI_AD_CLICK and GAME_ENDED keep the
    /// caller's 9.5, the first even though rewarded-ad counters are attached to it.
    /// </summary>
    [Theory]
    [InlineData("BANNER_AD_CLICK", 4f)]
    [InlineData("REWARD_AD_STARTED", 5f)]
    [InlineData("REWARD_AD_ENDED", 6f)]
    [InlineData("REWARD_AD_REWARDED", 7f)]
    [InlineData("REWARD_AD_CLICK", 9.5f)]
    [InlineData("INTERSTITIAL_STARTED", 8f)]
    [InlineData("INTERSTITIAL_CLICK", 11f)]
    [InlineData("INTERSTITIAL_ENDED", 9f)]
    [InlineData("INTERSTITIAL_SKIP", 10f)]
    [InlineData("MULTI_AD_STARTED", 12f)]
    [InlineData("MULTI_AD_ENDED", 13f)]
    [InlineData("MULTI_AD_REWARDED", 15f)]
    [InlineData("MULTI_AD_CLICK", 9.5f)]
    [InlineData("GAME_ENDED", 9.5f)]
    public void Advertising_counters_replace_the_value_to_sum(string eventName, float valueToSum)
    {
        using var t = Player();
        // Player sets no counter to 9.5, so finding it afterwards shows that the caller's value
        // was left alone.
        var e = AppEventManager.Instance.AppendEssentialAttibute(new AppEventData(eventName, 9.5f));
        Assert.Equal(valueToSum, e._valueToSume);
    }

    /// <summary>
    /// The 60-hour row tells this rounding from rounding halves up, which would give 3, and the
    /// 36-hour row tells it from truncation, which would give 1. The rows at 11 and 13 hours lie on
    /// either side of the half-day mark.
    /// </summary>
    [Theory]
    [InlineData(36, 2)]  // 1.5 days: halves go to the even number
    [InlineData(60, 2)]  // 2.5 days
    [InlineData(84, 4)]  // 3.5 days
    [InlineData(11, 0)]
    [InlineData(13, 1)]
    public void Days_since_registration_round_halves_to_even_on_the_set_clock(int hours, int days)
    {
        using var t = Player();
        // Replaces the ten-day-old registration from Player; the days are counted from here to the
        // host clock's time, not the machine's.
        UserHistoryData.Instance._createdTime = Now.AddHours(-hours);
        var e = AppEventManager.Instance.AppendEssentialAttibute(new AppEventData("GAME_STARTED", 0f));
        Assert.Equal(days, Value(e, "PLAYER_SINCE_REGISTERED"));
        Assert.Equal(days, UserHistoryData.Instance.DaysOfCreated());
    }

    [Fact]
    public void Before_the_sign_in_an_event_carries_the_unset_id_and_zero_counters()
    {
        // A bare host without Player, so neither the id nor the history has been filled.
        using var t = new ToolkitHost();
        var e = AppEventManager.Instance.AppendEssentialAttibute(new AppEventData("INTERSTITIAL_STARTED", 1f));
        Assert.Equal(int.MinValue, Value(e, "PLAYER_CID"));
        Assert.Equal(0, Value(e, "PLAYER_TOTAL_INTERSTITIAL_START_COUNT"));
        // The counter replaces the caller's 1 even when it is zero; a zero count isn't treated as
        // missing.
        Assert.Equal(0f, e._valueToSume);
    }

    // --- sending ---------------------------------------------------------------------------------

    [Fact]
    public void An_event_with_nothing_beyond_the_essentials_goes_to_the_social_sdk_only()
    {
        using var t = Player();
        InitSocial(t);
        // Counted after set-up and compared later, so anything tracked during initialisation
        // doesn't affect the result.
        int trackedBefore = Tracked().Count;
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.LAUNCH_FUNNEL, 1f));

        var logged = Assert.Single(Logged("LAUNCH_FUNNEL"));
        Assert.Equal(1f, logged.Arg("valueToSum"));
        var parameters = (IReadOnlyDictionary<string, object>)logged.Arg("parameters")!;
        // The key order is compared too, so the social SDK receives the parameters in the order
        // the event holds them.
        Assert.Equal(new[] { "PLAYER_CID", "APP_VERSION" }, parameters.Keys);
        Assert.Equal(77, parameters["PLAYER_CID"]);
        Assert.Equal("21", parameters["APP_VERSION"]);
        Assert.Equal(trackedBefore, Tracked().Count);
        Assert.False(t.Host.Log.Contains("The token received from the game server is empty."));
        Assert.Equal(0, t.Context.GetSystem<HttpSystem>().Pending);
        // The newest event sits at the end of RecentEvents.
        Assert.Equal("LAUNCH_FUNNEL", AppEventManager.Instance.RecentEvents[^1]._eventName);
    }

    [Fact]
    public void Before_the_social_sdk_is_initialised_events_do_not_reach_it()
    {
        using var t = Player();
        // The long delay, with no frame stepped before the send, keeps initialisation pending. A
        // null callback is accepted by Init.
        SocialSdk.Instance.InitDelaySeconds = 5f;
        AppEventManager.Instance.Init(null);
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.GAME_STARTED, 0f));
        Assert.Empty(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"));
        Assert.Equal(AppEventName.GAME_STARTED, AppEventManager.Instance.RecentEvents.Single()._eventName);

        // Still visible: the manager's own journal, in memory and one line in the data folder.
        var sent = Assert.Single(AppEventManager.Instance.Journal.CallsOf("SendAppEvent"));
        // Both flags are false, so the manager records an event even when neither SDK got it.
        Assert.Equal((AppEventName.GAME_STARTED, false, false), ((string?)sent.Arg("eventName"), sent.Arg("social"), sent.Arg("tracked")));
        // The file is read while the host is still running, so the line must already be on disk,
        // and the file readable, when SendAppEvent returns.
        string line = Assert.Single(File.ReadAllLines(Path.Combine(t.DataDir, AppEventManager.JOURNAL_FILE_NAME)));
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        // GetInt32 succeeds only on a JSON number, so the id must not be written as a string.
        Assert.Equal(77, doc.RootElement.GetProperty("args").GetProperty("parameters").GetProperty("PLAYER_CID").GetInt32());
    }

    [Fact]
    public void Typed_values_go_to_the_social_sdk_and_the_attribution_sdk_gets_none_of_these_events()
    {
        using var t = Player();
        InitSocial(t);
        int trackedBefore = Tracked().Count;
        // The cast picks the string overload of Append. A null string reaches the SDK as an empty
        // string under its key, and the parameter isn't dropped.
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.CURRENCY_SINK_COIN, 2f).Append("WHERE", (string?)null));
        var parameters = (IReadOnlyDictionary<string, object>)Assert.Single(Logged("CURRENCY_SINK_COIN")).Arg("parameters")!;
        Assert.Equal("", parameters["WHERE"]);
        Assert.Equal(3.5f, parameters["PLAYER_TOTAL_SPENT_IN_USD"]);
        Assert.Equal(12.5f, parameters["PLAYER_BEST_SCORE"]);
        Assert.Equal(10, parameters["PLAYER_SINCE_REGISTERED"]);
        Assert.Equal(trackedBefore, Tracked().Count);
    }

    [Fact]
    public void A_parameter_without_a_type_is_left_out_and_the_rest_still_goes()
    {
        using var t = Player();
        InitSocial(t);
        var e = new AppEventData(AppEventName.LAUNCH_FUNNEL, 0f);
        // Only the name is set, so the element's type stays at _none, which is what the error
        // message below reports.
        var broken = new AppEventElement { _eventName = "BROKEN" };
        e._appEventElements.Add(broken);
        // Built without Append, so the ordered list and the name lookup both have to be filled by
        // hand to agree with each other.
        e._appEventElementDic.Add("BROKEN", broken);
        AppEventManager.Instance.SendAppEvent(e);
        var parameters = (IReadOnlyDictionary<string, object>)Assert.Single(Logged("LAUNCH_FUNNEL")).Arg("parameters")!;
        // The bad element costs only itself: the send goes on, and the essentials appended after
        // it still arrive.
        Assert.Equal(new[] { "PLAYER_CID", "APP_VERSION" }, parameters.Keys);
        Assert.True(t.Host.Log.Contains("BROKEN is invalid primitive types. type : _none", LogLevel.Error));
    }

    /// <summary>
    /// Matching is case-sensitive, and null gives false instead of throwing. MULTI_AD_CLICK and
    /// MULTI_AD_SKIP don't count as advertising, in line with the attribute rows above, where they
    /// get no counters.
    /// </summary>
    [Theory]
    [InlineData("REWARD_AD_STARTED", true)]
    [InlineData("REWARD_AD_CLICK", true)]
    [InlineData("REWARD_AD_ENDED", true)]
    [InlineData("REWARD_AD_REWARDED", true)]
    [InlineData("BANNER_AD_CLICK", true)]
    [InlineData("INTERSTITIAL_STARTED", true)]
    [InlineData("INTERSTITIAL_CLICK", true)]
    [InlineData("INTERSTITIAL_ENDED", true)]
    [InlineData("INTERSTITIAL_SKIP", true)]
    [InlineData("MULTI_AD_STARTED", true)]
    [InlineData("MULTI_AD_ENDED", true)]
    [InlineData("MULTI_AD_REWARDED", true)]
    [InlineData("MULTI_AD_CLICK", false)]
    [InlineData("MULTI_AD_SKIP", false)]
    [InlineData("GAME_STARTED", false)]
    [InlineData("reward_ad_started", false)]
    [InlineData(null, false)]
    public void Advertising_events_by_exact_name(string? eventName, bool advertising) =>
        Assert.Equal(advertising, AppEventManager.IsAdvertisementAppEvent(eventName));

    /// <summary>
    /// The same number means different things in the two enums, so each row checks both: apply
    /// types have texts for 1 to 3, types for 1 to 5. Anything else, including undefined values
    /// such as 6 and -1, falls back to the same text. The strings are compared exactly, spelling
    /// included.
    /// </summary>
    [Theory]
    [InlineData(0, "Called menualy", "Called menualy")]
    [InlineData(1, "1. nSec After Access", "1. Launch App")]
    [InlineData(2, "2. Launch App nTimes and more", "2. Every nTimes Lobby_Reward_x")]
    [InlineData(3, "3. Every nTimes Launch App", "3. Every Lobby nTimes Lobby_Reward_o")]
    [InlineData(4, "Called menualy", "4. Last AD after nSeconds Lobby")]
    [InlineData(5, "Called menualy", "5. Sleep nSeconds")]
    [InlineData(6, "Called menualy", "Called menualy")]
    [InlineData(-1, "Called menualy", "Called menualy")]
    public void Interstitial_texts(int value, string applyText, string typeText)
    {
        Assert.Equal(applyText, AppEventManager.ToStringInterstitialApplyType((InterstitialApplyType)value));
        Assert.Equal(typeText, AppEventManager.ToStringInterstitialType((InterstitialType)value));
    }

    // --- attribution events ----------------------------------------------------------------------

    public static TheoryData<string, Action<AppEventManager>, string, string> AttributionEvents => new()
    {
        { "impression interstitial", m => m.AFEventAdImpression(ADType.Interstitial), "af_ad_impression", "af_ad_type=Interstitial" },
        { "impression banner", m => m.AFEventAdImpression(ADType.Banner), "af_ad_impression", "af_ad_type=Banner" },
        { "impression rewarded", m => m.AFEventAdImpression(ADType.RewardedAd), "af_ad_impression", "af_ad_type=etc." },
        { "rv prompt", m => m.AFEventAdRvPrompt("lobby", "gem", 3, "unit-1"), "tw_ad_rv_prompt", "tw_scene=lobby tw_reward=3 tw_reward_type=gem tw_placement_id=unit-1" },
        { "rv request bare", m => m.AFEventAdRvRequest("lobby", "", int.MinValue, ""), "tw_ad_rv_requested", "tw_scene=lobby" },
        { "rv initiated no count", m => m.AFEventAdRvInitiated("skill", "gem", int.MinValue, "u"), "tw_ad_rv_initiated", "tw_scene=skill tw_reward_type=gem tw_placement_id=u" },
        { "rv completed zero", m => m.AFEventAdRvCompleted("skill", "", 0, ""), "tw_ad_rv_completed", "tw_scene=skill tw_reward=0" },
        { "interstitial request", m => m.AFEventInterstitialRequest("1. Launch App"), "tw_ad_interstitial_requested", "tw_scene=1. Launch App" },
        { "interstitial impression", m => m.AFEventInterstitialImpression("x"), "tw_ad_interstitial_impression", "tw_scene=x" },
        { "interstitial click", m => m.AFEventInterstitialClick("x"), "tw_ad_interstitial_click", "tw_scene=x" },
        { "interstitial exit complete", m => m.AFEventInterstitialExit("x", true), "tw_ad_interstitial_exit", "tw_scene=x tw_ad_completed=1" },
        { "interstitial exit early", m => m.AFEventInterstitialExit("x", false), "tw_ad_interstitial_exit", "tw_scene=x tw_ad_completed=0" },
        { "banner impression", m => m.AFEventBannerImpression(), "tw_ad_banner_impression", "" },
        { "banner click", m => m.AFEventBannerClick("lobby"), "tw_ad_banner_click", "tw_scene=lobby" },
        { "login", m => m.AFEventIDPLogin(), "af_login", "" },
    };

    /// <summary>
    /// Optional rewarded-ad fields are left out when unset: an empty reward type or placement drops
    /// its key, and int.MinValue marks a missing reward. Zero is a real reward, so "rv completed
    /// zero" still sends tw_reward=0, while "rv request bare" sends only the scene. Exit completion
    /// is sent as 1 or 0, and an ad type other than interstitial or banner, here RewardedAd,
    /// becomes "etc.".
    /// </summary>
    [Theory]
    [MemberData(nameof(AttributionEvents))]
    public void Attribution_events_carry_their_names_and_parameters_in_order(string label, Action<AppEventManager> send, string eventName, string parameters)
    {
        // The label only identifies the row in the test output; the discard marks the parameter as
        // used.
        _ = label;
        using var t = Player();
        // Sent without Init, so these methods reach the attribution SDK whether or not the social
        // SDK is ready.
        send(AppEventManager.Instance);
        var call = Assert.Single(Tracked());
        Assert.Equal(eventName, call.Arg("eventName"));
        var values = (IReadOnlyDictionary<string, string>?)call.Arg("eventValues");
        // Events without parameters may pass null, which becomes an empty string here. Joining in
        // enumeration order makes the comparison depend on the order of the parameters.
        string got = values is null ? "" : string.Join(" ", values.Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(parameters, got);
    }

    // --- retention -------------------------------------------------------------------------------

    private const int Registered = 1_700_000_000;

    /// <summary>
    /// Moves the host clock to an offset from the registration second, so retention tests can speak
    /// in hours. It needs an existing host, and overrides the time Player set.
    /// </summary>
    private static void At(double hoursAfterRegistration) =>
        Clock.Current.Set(DateTime.UnixEpoch.AddSeconds(Registered).AddHours(hoursAfterRegistration));

    /// <summary>
    /// The upper edges belong to the earlier window: d0 runs up to and including 24 hours, d1 from
    /// there to 36, d2 to 72, and after that nothing is sent. The third row adds 1/3600 of an hour,
    /// one second, which is enough to move from d0 to d1.
    /// </summary>
    [Theory]
    [InlineData(0.0, "tw_retention_d0")]
    [InlineData(24.0, "tw_retention_d0")]
    [InlineData(24.0 + 1.0 / 3600, "tw_retention_d1")]
    [InlineData(30.0, "tw_retention_d1")]
    [InlineData(36.0, "tw_retention_d1")]
    [InlineData(36.5, "tw_retention_d2")]
    [InlineData(72.0, "tw_retention_d2")]
    [InlineData(72.5, null)]
    [InlineData(80.0, null)]
    public void Retention_reports_the_window_of_the_current_time(double hours, string? eventName)
    {
        using var t = Player();
        At(hours);
        AppEventManager.Instance.AFEventRetetion(77, Registered);
        // SingleOrDefault gives null when nothing was tracked and throws on more than one event,
        // so a report of two windows at once fails as well.
        Assert.Equal(eventName, Tracked().SingleOrDefault()?.Arg("eventName"));
        if (eventName != null)
        {
            Assert.Null(Tracked()[0].Arg("eventValues"));
            // The last two characters of the event name form the end of the key, for example
            // retention_77_1700000000_d1. This stored 1 is what marks the window as reported, so
            // changing the key format would let windows be sent again.
            Assert.Equal(1, PlayerPrefs.GetInt($"retention_77_{Registered}_{eventName[^2..]}", 0));
        }
    }

    [Fact]
    public void Each_window_is_reported_once_per_account_and_registration()
    {
        using var t = Player();
        var manager = AppEventManager.Instance;
        At(30);
        manager.AFEventRetetion(77, Registered);
        // Hour 35 still lies in d1, already reported at hour 30, so the next call sends nothing.
        // The two after it differ in account or registration time and each send a d1 of their own.
        At(35);
        manager.AFEventRetetion(77, Registered);
        manager.AFEventRetetion(78, Registered);        // another account on the device
        manager.AFEventRetetion(77, Registered + 3600); // the same account registered again: 34 h ago
        // Past 36 hours the first account enters d2, which has its own mark, so the earlier d1
        // report doesn't hold it back.
        At(40);
        manager.AFEventRetetion(77, Registered);
        // At 80 hours all windows have passed, so the total stays at four events.
        At(80);
        manager.AFEventRetetion(77, Registered);
        Assert.Equal(new[] { "tw_retention_d1", "tw_retention_d1", "tw_retention_d1", "tw_retention_d2" },
            Tracked().Select(c => (string?)c.Arg("eventName")));
    }
}
