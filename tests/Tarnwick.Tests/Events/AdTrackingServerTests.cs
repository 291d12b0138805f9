/*
 * Runs advertising events through the whole chain: client, connector, a real local server and its
 * database. The constructor starts the server on a new database file and gives its address to the
 * client. A test signs in to get a user id, sends events, calls Settle to let the requests finish
 * and then reads the stored rows straight from the file. The sign-in has to come first, because
 * without a token the connector refuses tracking requests. The attribution and social SDK journals
 * show what went to those two besides the server.
 */
using System.Text.Json;
using Engine;
using Microsoft.Data.Sqlite;
using Sdk.Attribution;
using Sdk.Social;
using Tarnwick;
using Vexmoor.Server;

namespace Tarnwick.Tests.Events;

/// <summary>Advertising events from a signed-in client, through the real connector, to the reference server's store.</summary>
public sealed class AdTrackingServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tarnwick-adtracking-" + Guid.NewGuid().ToString("N"));
    private readonly GameServerHost _server;
    private readonly ToolkitHost _client;

    public AdTrackingServerTests()
    {
        Directory.CreateDirectory(_folder);
        // Port 0 lets the system pick a free port, so the client can be built only after the
        // start, when BaseAddress is known. The folder is created first because the database file
        // lies in it.
        _server = GameServerHost.Start(new GameServerOptions { Urls = "http://127.0.0.1:0", DatabasePath = DatabasePath });
        _client = new ToolkitHost(serverAddress: _server.BaseAddress);
    }

    private string DatabasePath => Path.Combine(_folder, "game.db");

    private sealed record Row(string Type, string EventName, string EventValue);

    /// <summary>The ad-tracking rows the server stored for <paramref name="uid"/>, read from its database file.</summary>
    private List<Row> StoredRows(int uid)
    {
        // The server still has the file open, so this connection only reads. With pooling off,
        // disposing it really closes it, and it holds no handle that could block the cleanup.
        using var db = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type, event_name, event_value FROM ad_tracking WHERE uid = $uid ORDER BY id";
        cmd.Parameters.AddWithValue("$uid", uid);
        using var reader = cmd.ExecuteReader();
        var rows = new List<Row>();
        while (reader.Read()) rows.Add(new Row(reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// Goes through two steps in order: the guest sign-in at the provider, then the authentication
    /// at the game server, which supplies the user id. The fresh UserData is installed before the
    /// second step, and tests change that same instance later.
    /// </summary>
    private int SignIn()
    {
        bool? signed = null;
        IDPConnector.Instance.FroceSignInGuest(r => signed = r);
        Assert.True(_client.WaitFor(() => signed.HasValue));
        bool? authed = null;
        var user = new UserData();
        UserData.Instance = user;
        GameServerConnector.Instance.ReqAuth(user, r => authed = r);
        Assert.True(_client.WaitFor(() => authed.HasValue));
        Assert.True(authed);
        int uid = GameServerConnector.Instance.GetUID();
        Assert.True(uid > 0);
        return uid;
    }

    /// <summary>
    /// Waits until no HTTP request is pending, so the server has answered before its rows are read.
    /// Reading earlier could miss a row that is still on its way.
    /// </summary>
    private void Settle() => Assert.True(_client.WaitFor(() => _client.Context.GetSystem<HttpSystem>().Pending == 0));

    [Fact]
    public void A_signed_in_advertising_event_is_stored_with_its_value_fields_in_the_kind_tables_order()
    {
        int uid = SignIn();
        var history = UserHistoryData.Instance;
        // Two starts, one completion and no reward must come back as AD_START_COUNT 2,
        // AD_END_COUNT 1 and AD_REWARDED_COUNT 0. The event below does not carry these counts
        // itself, so this shows that they are added from the user's history.
        history.AddMultipleAdStartCount();
        history.AddMultipleAdStartCount();
        history.AddMultipleAdCompleteCount();
        UserData.Instance.SetCoin(40);
        UserData.Instance.BestScore = 12f;

        // The "1" in the multi-ad text turns into AD_TYPE 1. Coin 40 and best score 12 are not
        // appended here either, and arrive from UserData as CURRENCY and MAX_PARAM.
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.MULTI_AD_STARTED, 0f)
            .Append("MULTI_AD_TYPE", "1. Interstitial")
            .Append("MULTI_AD_LEFT_COUNT", 2)
            .Append("AD_MEDIATION_NAME", "AdMob")
            .Append("AD_NETWORK_NAME", "Vungle")
            .Append("WHERE", "lobby"));
        Settle();

        var row = Assert.Single(StoredRows(uid));
        Assert.Equal(("continuous", "MULTI_AD_STARTED"), (row.Type, row.EventName));
        using var value = JsonDocument.Parse(row.EventValue);
        var fields = value.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ToString())).ToArray();
        Assert.Equal(new[]
        {
            ("APP_VERSION", "21"), ("AD_MEDIATION_NAME", "AdMob"), ("AD_NETWORK_NAME", "Vungle"),
            ("AD_TYPE", "1"), ("AD_LEFT_COUNT", "2"), ("AD_START_COUNT", "2"), ("AD_END_COUNT", "1"), ("AD_REWARDED_COUNT", "0"),
            ("SPENT_IN_USD", "0"), ("PERCHASE_COUNT", "0"), ("MAX_PARAM", "12"), ("CURRENCY", "40"), ("SINCE_DAY", "0"),
            ("WHERE", "lobby"),
        }, fields);
        Assert.DoesNotContain(_client.Host.Log.Errors, e => e.Message.Contains("Response error.", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_the_social_sdk_is_up_events_still_reach_the_server_and_the_attribution_sdk()
    {
        SocialSdk.Instance.InitDelaySeconds = 30f; // the sign-in starts it; it does not finish during this test
        int uid = SignIn();
        Assert.False(AppEventManager.Instance.IsInitialized);

        var manager = AppEventManager.Instance;
        // Of these four calls two lead to a stored row. MULTI_AD_CLICK leaves none, and the prompt
        // event goes to the attribution SDK instead.
        manager.SendAppEvent(new AppEventData(AppEventName.REWARD_AD_CLICK, 9f).Append("WHERE", "skill"));
        manager.SendAppEvent(new AppEventData(AppEventName.MULTI_AD_CLICK, 1f));
        manager.SendAppEvent(new AppEventData(AppEventName.INTERSTITIAL_STARTED, 0f));
        manager.AFEventAdRvPrompt("skill", "", int.MinValue, "");
        Settle();

        // The two requests travel side by side, so the rows may be stored in either order.
        var rows = StoredRows(uid).OrderByDescending(r => r.EventName, StringComparer.Ordinal).ToList();
        // In descending ordinal order REWARD comes before INTERSTITIAL, so rows[0] is the reward
        // row whichever request was stored first.
        Assert.Equal(new[] { ("reward", "REWARD_AD_CLICK"), ("interstitial", "INTERSTITIAL_STARTED") }, rows.Select(r => (r.Type, r.EventName)));
        using (var reward = JsonDocument.Parse(rows[0].EventValue))
            Assert.Equal(2, reward.RootElement.GetProperty("AD_TYPE").GetInt32());
        using (var interstitial = JsonDocument.Parse(rows[1].EventValue))
            Assert.Equal(1, interstitial.RootElement.GetProperty("AD_TYPE").GetInt32());
        Assert.Contains(AttributionSdk.Instance.Journal.CallsOf("TrackRichEvent"), c => (string?)c.Arg("eventName") == "tw_ad_rv_prompt");
        // The social SDK is still starting, so it must have received nothing, while the other two
        // receivers did not wait for it.
        Assert.Empty(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"));
    }

    [Fact]
    public void Before_the_sign_in_the_connector_refuses_the_tracking_request_and_nothing_is_sent()
    {
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.BANNER_AD_CLICK, 0f));
        // The refusal happens within the send call, so the log can be checked without stepping the
        // client.
        Assert.True(_client.Host.Log.Contains("The token received from the game server is empty.", LogLevel.Error));
        Assert.Equal(0, _client.Context.GetSystem<HttpSystem>().Pending);
        int uid = SignIn();
        // A user id exists only after the sign-in, which is why it follows the refused event. The
        // empty result also shows that signing in did not send that event after all.
        Assert.Empty(StoredRows(uid));
    }

    [Fact]
    public void A_new_account_reports_its_retention_once_the_social_sdk_is_up_and_the_provider_login()
    {
        SignIn();
        // The retention event is due only once the social SDK is up, so the journal is read after
        // this wait.
        Assert.True(_client.WaitFor(() => AppEventManager.Instance.IsInitialized));
        var names = AttributionSdk.Instance.Journal.CallsOf("TrackRichEvent").Select(c => (string?)c.Arg("eventName")).ToArray();
        Assert.Contains("af_login", names);
        // An exact count, because a retention event sent twice would be wrong too, and Contains
        // would not notice it.
        Assert.Equal(1, names.Count(n => n == "tw_retention_d0"));
    }

    public void Dispose()
    {
        // The client goes first so that it sends nothing to a stopped server. Clearing the SQLite
        // pools then closes connections kept open after use, which could otherwise keep the
        // database file locked and the folder from being deleted.
        _client.Dispose();
        _server.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
