/*
 * Plays a battle from the lobby and back, then reads the social SDK's journal to check which start
 * and end events were logged and with what attributes. The event manager must finish initialising
 * first, which is awaited in real time, while the battle itself runs on stepped time. A second
 * test checks that ending without a begun battle reports nothing.
 */
using Engine;
using Sdk.Social;
using Tarnwick;

namespace vexmoor.Tests;

/// <summary>A battle reports its start and its end as app events carrying the essential attributes.</summary>
[Collection(Sequential.Name)]
public sealed class BattleReportTests
{
    /// <summary>
    /// Steps the host against a real 10 second deadline, sleeping briefly so that work outside the
    /// stepped clock can finish. The condition is tried once more after the deadline.
    /// </summary>
    private static bool WaitReal(ScreenHarness h, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            h.Host.Step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Single throws on no match and on several, so each lookup also proves that the event was
    /// logged exactly once.
    /// </summary>
    private static IReadOnlyDictionary<string, object> Logged(string eventName) =>
        (IReadOnlyDictionary<string, object>)SocialSdk.Instance.Journal.CallsOf("LogAppEvent")
            .Single(c => (string?)c.Arg("logEvent") == eventName).Arg("parameters")!;

    [Fact]
    public void A_battle_reports_game_started_once_and_game_ended_on_the_way_back_to_the_lobby()
    {
        using var h = new ScreenHarness(seed: 21);
        h.CloseNotice();
        // Null means the callback has not come yet, which keeps waiting apart from a reported
        // failure.
        bool? initialised = null;
        AppEventManager.Instance.Init(ok => initialised = ok);
        Assert.True(WaitReal(h, () => initialised.HasValue));
        Assert.True(initialised);
        h.Data._bestStage = 4;

        var firstScreen = h.Screen;
        h.Tap(h.Find("Lobby/BtnBattle"));
        Assert.True(h.Host.StepUntil(() => h.Screen.OfferedButtons.Count > 0 && h.Screen.OfferedButtons[0].activeInHierarchy, 600));
        h.Host.StepSeconds(0.6f);
        h.Tap(h.Screen.OfferedButtons[0]);
        Assert.True(h.Host.StepUntil(() => h.Battle._enemyList.Count > 0, 600));

        var started = Logged(AppEventName.GAME_STARTED);
        Assert.Equal(1, started[BattleReport.START_STAGE]);
        Assert.Equal(4, started[BattleReport.BEST_STAGE]);
        Assert.True(started.ContainsKey("PLAYER_CID"));
        Assert.True(started.ContainsKey("PREVIOUSLY_PLAYED_COUNT"));

        // Later stages of the same battle report nothing more.
        h.Battle._stageNo = 3;
        // Stage 3 begins within the same battle, so it must add no second start event, yet it
        // becomes the final stage reported at the end.
        BattleReport.StageBegins(h.Battle);
        h.Screen._continuePopup!.GetComponent<PopupContinue>()!.cnt = 1; // as after the battle's one continue

        h.Screen.GoLobby();
        h.Screen.GoLobby(); // a second press on the way out reports nothing more
        // Returning to the lobby replaces the screen instance, so a different active one marks the
        // arrival.
        Assert.True(h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != firstScreen, 600));

        var ended = Logged(AppEventName.GAME_ENDED);
        Assert.Equal(1, ended[BattleReport.START_STAGE]);
        Assert.Equal(3, ended[BattleReport.FINAL_STAGE]);
        Assert.Equal(1, ended[BattleReport.CONTINUE_USED]);
        Assert.True(ended.ContainsKey("PLAYER_TOTAL_SPENT_IN_USD"));
        Assert.Single(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"), c => (string?)c.Arg("logEvent") == AppEventName.GAME_STARTED);
    }

    [Fact]
    public void Leaving_a_lobby_whose_battle_never_began_reports_nothing()
    {
        using var h = new ScreenHarness(seed: 3);
        // Sending an event takes part in the last check too: neither this nor BattleEnds may
        // create user data.
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.LAUNCH_FUNNEL, 0f));
        BattleReport.BattleEnds();
        Assert.DoesNotContain(AppEventManager.Instance.RecentEvents, e => e._eventName == AppEventName.GAME_ENDED);
        Assert.False(Tarnwick.UserData.HasInstance); // reading the attributes installs no user data
    }
}
