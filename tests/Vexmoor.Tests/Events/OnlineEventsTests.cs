/*
 * Runs the game from its intro against a local reference server and follows what reaches the
 * attribution SDK, the social SDK and the journal file. Login comes first, then the event
 * manager's initialisation, and only then is a battle started through the lobby. The SDK journals
 * are read as ordered lists of recorded calls.
 */
using Engine;
using Sdk.Attribution;
using Sdk.Social;
using Tarnwick;
using Tarnwick.Tests.Support;

namespace vexmoor.Tests;

/// <summary>The game's own start, from the intro to a battle, as the two SDKs and the app-event journal see it.</summary>
[Collection(Sequential.Name)]
public sealed class OnlineEventsTests
{
    [Fact]
    public void The_intro_starts_both_sdks_a_new_account_reports_its_login_and_retention_and_a_battle_its_start()
    {
        using var server = new ReferenceServer();
        using var h = new IntroHarness(server.BaseAddress);
        // The lobby and a server token are awaited together, as reaching the lobby alone does not
        // show that the login is done.
        Assert.True(h.StepUntil(() => h.InLobby && GameServerConnector.Instance.GetToken().Length > 0, 1200));
        Assert.True(h.StepUntil(() => AppEventManager.Instance.IsInitialized, 600));

        var attribution = AttributionSdk.Instance.Journal.Calls.Select(c => c.Method).ToArray();
        // The order matters here: key and app id before Start, the user id after it. Later calls
        // are left open by taking only four.
        Assert.Equal(new[] { "SetDevKey", "SetAppId", "Start", "SetCustomerUserId" }, attribution.Take(4));
        var events = AttributionSdk.Instance.Journal.CallsOf("TrackRichEvent").Select(c => (string?)c.Arg("eventName")).ToArray();
        Assert.Contains("af_login", events);
        Assert.Single(events, e => e == "tw_retention_d0");
        Assert.Single(SocialSdk.Instance.Journal.CallsOf("Init"));
        Assert.NotEmpty(SocialSdk.Instance.Journal.CallsOf("ActivateApp"));

        // The notice may or may not be open at this point, so it is dismissed only when active.
        if (CvsBattle.instance!._goNotice is { activeSelf: true } notice) h.Tap(notice.transform.Find("Content/BtnOk")!.gameObject);
        h.Tap(CvsBattle.instance!.transform.Find("Lobby/BtnBattle")!.gameObject);
        Assert.True(h.StepUntil(() => CvsBattle.instance!.OfferedButtons.Count > 0 && CvsBattle.instance.OfferedButtons[0].activeInHierarchy, 600));
        h.Host.StepSeconds(0.6f);
        h.Tap(CvsBattle.instance!.OfferedButtons[0]);
        Assert.True(h.StepUntil(() => SocialSdk.Instance.Journal.CallsOf("LogAppEvent").Any(c => (string?)c.Arg("logEvent") == AppEventName.GAME_STARTED), 600));

        var started = (IReadOnlyDictionary<string, object>)SocialSdk.Instance.Journal.CallsOf("LogAppEvent")
            .Single(c => (string?)c.Arg("logEvent") == AppEventName.GAME_STARTED).Arg("parameters")!;
        // The reported player id must be the one the server connection holds.
        Assert.Equal(GameServerConnector.Instance.GetUID(), started["PLAYER_CID"]);
        Assert.Equal(1, started["PREVIOUSLY_PLAYED_COUNT"]); // the battle button counted this play
        Assert.True(File.Exists(Path.Combine(h.Host.Context.DataDir, AppEventManager.JOURNAL_FILE_NAME)));
        Assert.DoesNotContain(h.Log.Errors, e => e.Message.Contains("Facebook", StringComparison.Ordinal));
    }
}
