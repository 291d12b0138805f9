/*
 * Presses the buttons of the app event view and checks the events that come out: name, summed
 * value and parameters in order. Events are read back from AppEventManager.RecentEvents, and the
 * attribution call from the SDK's journal. The ad reward test also runs a PanelServer and signs
 * in, because those buttons raise counts in UserHistoryData and save them. The last test follows
 * the view as the menu slides it in and out.
 */
using Engine;
using Sdk.Attribution;

namespace Tarnwick.Tests.TestPanel;

public sealed class GSAppEventViewTests
{
    /// <summary>
    /// Counts the answered saves, so a test can wait for them; the base method still runs.
    /// </summary>
    private sealed class CountingHistory : UserHistoryData
    {
        public int Answers;
        public override void OnCompleteSave(bool result) { Answers++; base.OnCompleteSave(result); }
    }

    /// <summary>
    /// Reads the first count parameters as name and value pairs in their stored order. Values are
    /// compared as objects, so the type matters too: an int 10 does not equal a float 10.
    /// </summary>
    private static (string Name, object Value)[] Parameters(AppEventData e, int count) =>
        Enumerable.Range(0, count).Select(i => (e[i]._eventName, e[i].GetValue())).ToArray();

    /// <summary>
    /// Looked up anew at each use, so after a click it is the event that click sent.
    /// </summary>
    private static AppEventData Last => AppEventManager.Instance.RecentEvents[^1];

    [Fact]
    public void The_sample_events_go_out_with_their_names_values_and_parameters_in_order()
    {
        using var p = new PanelHost();
        var view = p.View<GSAppEventView>();
        p.ChooseMenu("App events");

        view.OnClickSendGameStarted();
        Assert.Equal("GAME_STARTED", Last._eventName);
        Assert.Equal(10f, Last._valueToSume);
        Assert.Equal(new (string, object)[]
        {
            ("PLAYER_START_LINE", 10), ("PLAYER_MAX_LINE", 1000), ("PLAYER_BALL_INDEX", 8), ("CONTINUE_USE", "NO"),
            ("PLAYER_COIN_BALANCE_BEFORE_EVENT", 866),
        }, Parameters(Last, 5));

        view.OnClickSendGameEnded();
        Assert.Equal(new (string, object)[]
        {
            ("PLAYER_START_LINE", 10), ("PLAYER_FINAL_LINE", 10), ("PLAYER_MAX_LINE", 1000), ("PLAYER_BALL_INDEX", 8), ("CONTINUE_USE", "NO"),
            ("PLAYER_COIN_BALANCE_BEFORE_EVENT", 866), ("PLAYER_BALL_COUNT_MAX", 300), ("BEST_RECORD", "NO"), ("RECORD_DIFFERENCE_LINE", 1000),
        }, Parameters(Last, 9));

        view.OnClickSendInitLaunchFunnel();
        Assert.Equal(("INITIAL_LAUNCH_FUNNEL", 0.5f), (Last._eventName, Last._valueToSume));
        Assert.Equal(("STEP", (object)"02. Player Registered"), Parameters(Last, 1)[0]);

        view.OnClickSendLaunchFunnel();
        Assert.Equal(("LAUNCH_FUNNEL", 0.3f), (Last._eventName, Last._valueToSume));
        Assert.Equal(("STEP", (object)"04-1. InGame: Line 1 Start"), Parameters(Last, 1)[0]);

        view.OnClickSendCurrencySinkCoin();
        Assert.Equal(("CURRENCY_SINK_COIN", 100f), (Last._eventName, Last._valueToSume));
        Assert.Equal(new (string, object)[]
        {
            ("PLAYER_START_LINE", 1), ("PLAYER_FINAL_LINE", 1000), ("PLAYER_COIN_BALANCE_BEFORE_EVENT", 900), ("CURRENCY_FLOW_PN", "Coin Earned"),
            ("CURRENCY_FLOW_TYPE_SPECIFIC", "1-3. IDLE 2x_AD"), ("CURRENCY_FLOW_TYPE", "AD"), ("WHERE", "5. Game over_Pop"),
        }, Parameters(Last, 7));

        // The list on screen is checked after one more frame, which gives the view the chance to
        // redraw its text.
        p.Host.Step();
        Assert.Contains("CURRENCY_SINK_COIN", view._txtEvents!.text);
    }

    [Fact]
    public void The_ad_reward_events_count_the_history_up_and_save_it_to_the_server_first()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        var history = new CountingHistory();
        // Installed before the sign-in, so that the answer fills this object and the save answers
        // are counted on it.
        UserHistoryData.Instance = history;
        GSLogInOutTests.SignIn(p);
        var view = p.View<GSAppEventView>();

        view.OnclickSendRewardAdRewared();
        // The count went from 0 to 1 on the client; the end of the test checks that the server got
        // it too.
        Assert.Equal(1, history._adReward!.rewarded_count);
        Assert.Equal("REWARD_AD_REWARDED", Last._eventName);
        var pr = Parameters(Last, 4);
        Assert.Equal(("AD_MEDIATION_NAME", (object)"AdMob"), pr[0]);
        Assert.Equal("AD_NETWORK_NAME", pr[1].Name);
        Assert.Equal("CURRENT_TIME_UTC", pr[2].Name);
        // The time follows the clock, so only its shape is checked.
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}$", (string)pr[2].Value);
        Assert.Equal(("WHERE", (object)"1. Contunue"), pr[3]);

        view.OnclickSendMultipleAdRewared();
        Assert.Equal(1, history._adContinuous!.rewarded_count);
        Assert.Equal(("WHERE", (object)"1. Ball_no33"), Parameters(Last, 4)[3]);

        // Set by hand to a value no click here would give, which shows that the event's summed
        // value, 4, is read from the history.
        history._adContinuous.start_count = 4;
        view.OnClickTestProtocoalAd();
        Assert.Equal(("MULTI_AD_STARTED", 4f), (Last._eventName, Last._valueToSume));
        var test = Parameters(Last, 6);
        Assert.Equal(new[] { "AD_MEDIATION_NAME", "AD_NETWORK_NAME", "MULTI_AD_TYPE", "MULTI_AD_LEFT_COUNT", "CURRENT_TIME_UTC", "WHERE" },
            test.Select(t => t.Name));
        Assert.Equal("2. Reward", test[2].Value);
        Assert.Equal(3, test[3].Value);
        Assert.Equal("TestView", test[5].Value);

        // What the server holds now, once both saves are answered: sign in again and read it back.
        Assert.True(p.PumpUntil(() => history.Answers >= 2), "the saves were never answered");
        // Both records are dropped, so the counts checked below can come only from the server's
        // answer and not from memory.
        history._adReward = null;
        history._adContinuous = null;
        bool? done = null;
        GameServerConnector.Instance.ReqAuth(UserData.Instance, ok => done = ok);
        // Waits for true, so a refused sign-in runs into the time limit and fails here.
        Assert.True(p.PumpUntil(() => done == true));
        Assert.Equal(1, history._adReward!.rewarded_count);
        Assert.Equal(1, history._adContinuous!.rewarded_count);
    }

    [Fact]
    public void The_double_chance_button_sends_the_prompt_attribution_event_without_a_unit_id()
    {
        using var p = new PanelHost();
        p.View<GSAppEventView>().OnClickShowDoubleChance();
        // The journal may hold earlier calls of this kind, so the latest one is taken.
        var call = AttributionSdk.Instance.Journal.CallsOf("TrackRichEvent").Last();
        Assert.Equal("tw_ad_rv_prompt", call.Arg("eventName"));
        var values = Assert.IsAssignableFrom<IReadOnlyDictionary<string, string>>(call.Arg("eventValues"));
        Assert.Equal("1. Ball_no33", values["tw_scene"]);
        Assert.Equal("coin", values["tw_reward_type"]);
        // Event values are strings throughout, so the amount is compared as text.
        Assert.Equal("200", values["tw_reward"]);
        // The key must be missing altogether, not present with an empty value.
        Assert.False(values.ContainsKey("tw_placement_id"));
    }

    [Fact]
    public void The_view_slides_between_1762_and_0_and_names_its_banner_placement()
    {
        using var p = new PanelHost();
        var view = p.View<GSAppEventView>();
        var rt = view.GetComponent<RectTransform>()!;
        Assert.Equal(GSAppEventView.HiddenX, rt.anchoredPosition.X);
        p.ChooseMenu("App events");
        p.Host.StepSeconds(0.5f);
        // Compared to one decimal, which leaves room for a tiny remainder when the slide ends.
        Assert.Equal(0f, rt.anchoredPosition.X, 1);
        // Opening the view also names the place its banner is reported under.
        Assert.Equal("3.AppEvent View", AdManager.Instance._bannerWhere);
        p.ChooseMenu("Sign in");
        p.Host.StepSeconds(0.5f);
        Assert.Equal(1762f, rt.anchoredPosition.X, 1);
        // Once it has slid out, the view's object is switched off and not merely moved off screen.
        Assert.False(view.gameObject.activeSelf);
    }
}
