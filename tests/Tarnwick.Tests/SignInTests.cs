/*
 * Checks the sign-in exchange in detail: the exact body the client sends, and where the fields of
 * the answer end up. A ScriptedServer gives a fixed answer and records the requests, so a test can
 * read both sides. The usual path is a guest sign-in through IDPConnector, then ReqAuth on the
 * connector, with frames pumped until the callback has run. The connector, the user data and the
 * history are singletons or objects filled by that one answer, so they are inspected after the
 * wait.
 */
using System.Text.Json;
using Engine;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests;

public class SignInTests
{
    /// <summary>
    /// The ad_ fields of the user are JSON texts inside JSON strings, so they need a second parse;
    /// ad_interstitial is left empty on purpose to cover a missing record. serverTime is in
    /// milliseconds, while reg_timestamp is in seconds.
    /// </summary>
    private const string AuthAnswer = """
        {"uid":77,"isNew":1,"token":"secret-token","serverTime":1700000123456,"adStatisticsLog":"",
         "user":{"name":"Nia","coin":12,"item1":"i1","item2":"i2","item3":"","item4":"","item5":"i5",
                 "record1":"r1","record2":"","record3":"","idle1":"","idle2":"d2","idle3":"",
                 "pay_count":2,"pay_price":3.5,"play_count":6,
                 "ad_banner":"{\"click_count\":4}","ad_interstitial":"","ad_continuous":"{\"start_count\":1,\"complete_count\":1,\"skip_count\":0,\"rewarded_count\":1}",
                 "ad_reward":"{\"start_count\":3,\"complete_count\":2,\"rewarded_count\":2}",
                 "updated":"", "created":"", "reg_timestamp":1700000000},
         "banner":[{"seq":1,"apply":1,"target":0,"ab_test":"a","rdate":"d"}],
         "continuous":[{"seq":2,"apply":1,"target":0,"ab_test":"","rdate":"","condition":2}],
         "interstitial":[{"seq":3,"apply":1,"target":0,"ab_test":"","rdate":"","timing_apply":1,"timing_value":30,"condition":3,"condition_value":2}]}
        """;

    /// <summary>
    /// Any path other than the login gets status 200 with an empty object, so a later save succeeds
    /// without changing anything.
    /// </summary>
    private static ScriptedServer AuthServer() => new(r => r.Path switch
    {
        "/auth/login" => new ScriptedServer.Reply(200, AuthAnswer),
        _ => new ScriptedServer.Reply(200, "{}"),
    });

    /// <summary>
    /// Completes the guest sign-in and requires it to succeed. ReqAuth is a separate step that the
    /// tests make themselves.
    /// </summary>
    private static void SignInGuest(ClientHost t)
    {
        bool? signed = null;
        IDPConnector.Instance.FroceSignInGuest(r => signed = r);
        Assert.True(t.PumpUntil(() => signed.HasValue));
        Assert.True(signed);
    }

    [Fact]
    public void The_sign_in_body_has_its_keys_in_order_with_a_null_adid_and_a_string_version()
    {
        using var server = AuthServer();
        using var t = new ClientHost(server.BaseAddress);
        SignInGuest(t);
        bool? result = null;
        t.Connector.ReqAuth(new UserData(), r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.True(result);

        // Single also proves that the login was sent exactly once.
        var r = server.Received.Single(x => x.Path == "/auth/login");
        Assert.Equal("POST", r.Method);
        // Before sign-in the token is empty, so nothing follows the scheme name. Trim keeps the
        // check independent of a trailing space.
        Assert.Equal("Bearer", r.Headers["Authorization"].Trim());
        var root = JsonDocument.Parse(r.Body).RootElement;
        // EnumerateObject yields the properties in document order, so this compares the order of
        // the keys as well as their names.
        Assert.Equal(["auth_id", "auth_type", "device", "device_id", "version", "email", "name", "is_new", "adid"],
            root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, root.GetProperty("auth_id").GetString());
        Assert.Equal("guest", root.GetProperty("auth_type").GetString());
        Assert.Equal("android", root.GetProperty("device").GetString());
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, root.GetProperty("device_id").GetString());
        Assert.Equal(JsonValueKind.String, root.GetProperty("version").ValueKind);
        // The host's default version code is the number 21, and it must go out as a JSON string.
        Assert.Equal("21", root.GetProperty("version").GetString());
        // The address is the _guestEmail that ClientHost installs.
        Assert.Equal("guest@example.invalid", root.GetProperty("email").GetString());
        Assert.Equal("unknown", root.GetProperty("name").GetString());
        // No _bestStage is stored in this fresh data folder, so the player counts as new; the next
        // test stores one and expects 0.
        Assert.Equal(1, root.GetProperty("is_new").GetInt32());
        // The key must be present with a null value. GetProperty would throw if it had been left
        // out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("adid").ValueKind);
        // Looks through the log entries of all levels, since the token came back in the answer
        // just handled.
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains("secret-token", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_best_stage_and_an_arrived_advertising_id_change_is_new_and_adid()
    {
        using var server = AuthServer();
        using var t = new ClientHost(server.BaseAddress);
        t.Host.Context.GetSystem<AdvertisingIdSystem>().DelaySeconds = 0.05f;
        // Only the access matters and the value is dropped. The wait that follows needs the
        // advertising id to have arrived before ReqAuth builds its body.
        _ = IDPConnector.Instance;
        Assert.True(t.PumpUntil(() => GameClientInfo.Instance.ADID != null));
        SignInGuest(t);
        // Has to be stored before ReqAuth, which turns it into is_new 0.
        PlayerPrefs.SetInt("_bestStage", 3);
        bool? result = null;
        t.Connector.ReqAuth(new UserData(), r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        var root = JsonDocument.Parse(server.Received.Single(x => x.Path == "/auth/login").Body).RootElement;
        Assert.Equal(0, root.GetProperty("is_new").GetInt32());
        Assert.Equal(GameClientInfo.Instance.ADID, root.GetProperty("adid").GetString());
    }

    [Fact]
    public void The_sign_in_answer_fills_the_connector_the_user_data_and_the_history()
    {
        using var server = AuthServer();
        using var t = new ClientHost(server.BaseAddress);
        SignInGuest(t);
        var user = new BuildCounting();
        bool? result = null;
        t.Connector.ReqAuth(user, r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.True(result);

        var c = t.Connector;
        // The connector keeps the very object passed to ReqAuth, not a copy, so the values read
        // from user below are those it filled.
        Assert.Same(user, c._implemetationUserData);
        Assert.Equal(77, c.GetUID());
        Assert.Equal("secret-token", c.GetToken());
        Assert.Equal(1700000123456L, c._serverTime);
        Assert.True(user.IsNewUser);
        Assert.Equal("Nia", user.NickName);
        Assert.Equal(6, user.PlayCount);
        Assert.Equal(12, user.GetCoin());
        Assert.Equal("i2", user.GetPrimitiveItemData(2));
        Assert.Equal("i5", user.GetPrimitiveItemData(5));
        Assert.Equal("r1", user.GetPrimitiveRecordData(1));
        Assert.Equal("d2", user.GetPrimitiveIdleData(2));
        // One answer leads to one BuildData call; the commit at the end of the test brings the
        // count to 2.
        Assert.Equal(1, user.Builds);
        Assert.Equal(77, user.UID);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, user.PaltformID);

        var h = UserHistoryData.Instance;
        Assert.Equal(2, h.GetAccumulationPayCount());
        Assert.Equal(3.5f, h.GetAccumulationPayPrice());
        Assert.Equal(4, h._adBanner!.click_count);
        // The empty ad_interstitial text gives a record with zero counts, not null.
        Assert.Equal(0, h._adInterstitial!.start_count);
        Assert.Equal(2, h._adReward!.rewarded_count);
        Assert.Equal(1, h._adContinuous!.rewarded_count);
        // reg_timestamp is read as Unix seconds and kept in UTC.
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(1700000000).UtcDateTime, h._createdTime);

        // Later requests carry the token and the user id.
        user.SaveCommit();
        Assert.True(t.PumpUntil(() => server.Received.Any(x => x.Method == "PUT")));
        var put = server.Received.Single(x => x.Method == "PUT");
        // The uid 77 from the answer becomes the last part of the path.
        Assert.Equal("/users/77", put.Target);
        Assert.Equal("Bearer secret-token", put.Headers["Authorization"]);
        // The request reaches the server before its answer reaches the client, so the second build
        // needs a wait of its own.
        Assert.True(t.PumpUntil(() => user.Builds == 2));
    }

    [Fact]
    public void The_ad_records_of_the_sign_in_answer_are_read_with_their_fields()
    {
        // Reads the answer straight through the protocol's JSON options, with no host or server,
        // so a failure here points at the record types or the options.
        var auth = JsonSerializer.Deserialize<ResponseAuth>(AuthAnswer, ProtocolJson.Options)!;
        Assert.Equal("a", auth.banner![0].ab_test);
        Assert.Equal(2, auth.continuous![0].condition);
        var i = auth.interstitial![0];
        Assert.Equal((3, 1, 1, 30, 3, 2), (i.seq, i.apply, i.timing_apply, i.timing_value, i.condition, i.condition_value));
    }

    [Fact]
    public void A_refused_sign_in_stores_no_token()
    {
        // The refusal comes with status 200, so the client has to find it in the error object of
        // the body and not in the status.
        using var server = ScriptedServer.Always(200, "{\"error\":{\"code\":403,\"name\":\"banned\",\"message\":\"no\"}}");
        using var t = new ClientHost(server.BaseAddress);
        bool? result = null;
        t.Connector.ReqAuth(new UserData(), r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.False(result);
        Assert.Equal("", t.Connector.GetToken());
        // An empty token and int.MinValue are the signed-out state, which a refused sign-in must
        // leave untouched.
        Assert.Equal(int.MinValue, t.Connector.GetUID());
    }

    /// <summary>
    /// Counts the BuildData calls and does nothing else in them, so a test can tell how often the
    /// data was rebuilt.
    /// </summary>
    private sealed class BuildCounting : UserData
    {
        public int Builds;
        public override void BuildData() => Builds++;
    }
}
