/*
 * Follows a client's main calls against a running server: version check, sign-in, user save, ad
 * tracking, token expiry and content files. Each test starts a ServerRun, sends requests through
 * it and compares statuses, bodies and stored values. SendAsync adds its own checks to each
 * request, so the expected refusals here also prove the error body. Tests that depend on time hand
 * the server a ManualTime, which moves only when the test advances it.
 */
using System.Net;
using System.Text.Json;

namespace Vexmoor.Server.Tests;

/// <summary>The protocol's main paths over real HTTP, on each database.</summary>
public sealed class ProtocolTests
{
    /// <summary>
    /// The order counts as well as the names, because the tests compare this list as a sequence
    /// with the members of the JSON object. A member added to the answer must be added here at the
    /// same place.
    /// </summary>
    private static readonly string[] UserMembers =
    [
        "name", "coin", "item1", "item2", "item3", "item4", "item5", "record1", "record2", "record3",
        "idle1", "idle2", "idle3", "pay_count", "pay_price", "play_count", "ad_banner", "ad_interstitial",
        "ad_continuous", "ad_reward", "updated", "created", "reg_timestamp",
    ];

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Version_answers_the_device_settings_and_follows_live_changes(string store)
    {
        await using var run = await ServerRun.StartAsync(store);
        var first = await run.SendAsync(HttpMethod.Get, "version?device=android&version=21");
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal("""{"spec_version":1,"status":1,"max_version":0}""", first.Body);

        // The settings object of the running host is changed directly, without a restart. The next
        // answer must show 22 and 3, so the server may not keep an answer built earlier.
        run.Host.Settings.Versions["android"].MaxVersion = 22;
        run.Host.Settings.Versions["android"].SpecVersion = 3;
        var second = await run.SendAsync(HttpMethod.Get, "version?device=android&version=21");
        Assert.Equal("""{"spec_version":3,"status":1,"max_version":22}""", second.Body);

        // A device without settings is 404, while a missing device or a version that is not a
        // number is 400.
        Assert.Equal(HttpStatusCode.NotFound, (await run.SendAsync(HttpMethod.Get, "version?device=ios&version=21")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await run.SendAsync(HttpMethod.Get, "version?version=21")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await run.SendAsync(HttpMethod.Get, "version?device=android&version=x")).Status);
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Sign_in_creates_once_then_finds_and_answers_every_member(string store)
    {
        // The banner is switched on before the start, so the sign-in answer must show the
        // configured apply value of 1 further down.
        await using var run = await ServerRun.StartAsync(store, o => o.Settings.Banner[0].Apply = 1);
        var first = await run.SignInAsync("device-a");
        var second = await run.SignInAsync("device-a");
        var other = await run.SignInAsync("device-a", "google");

        Assert.Equal(1, first.IsNew);
        Assert.Equal(0, second.IsNew);
        Assert.Equal(first.Uid, second.Uid);
        Assert.NotEqual(first.Uid, other.Uid);      // the identity is (auth_type, auth_id)
        Assert.Equal(1, other.IsNew);
        Assert.NotEqual(first.Token, second.Token); // every sign-in issues its own token
        Assert.Equal(43, first.Token.Length);

        var root = first.Answer.Json.RootElement;
        // Compares names and order together; a renamed, missing, extra or moved member fails.
        Assert.Equal(
            ["uid", "isNew", "token", "serverTime", "adStatisticsLog", "user", "banner", "continuous", "interstitial"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, root.GetProperty("serverTime").ValueKind);
        var user = root.GetProperty("user");
        Assert.Equal(UserMembers, user.EnumerateObject().Select(p => p.Name));
        Assert.Equal("unknown", user.GetProperty("name").GetString());
        // This request created the user, so its registration time must equal the server time in
        // the same answer.
        Assert.Equal(root.GetProperty("serverTime").GetInt64(), user.GetProperty("reg_timestamp").GetInt64());
        Assert.Equal("", user.GetProperty("ad_banner").GetString());

        var banner = root.GetProperty("banner")[0];
        Assert.Equal(["seq", "apply", "target", "ab_test", "rdate"], banner.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, banner.GetProperty("apply").GetInt32());
        Assert.Equal(["seq", "apply", "target", "ab_test", "rdate", "condition"],
            root.GetProperty("continuous")[0].EnumerateObject().Select(p => p.Name));
        Assert.Equal(["seq", "apply", "target", "ab_test", "rdate", "timing_apply", "timing_value", "condition", "condition_value"],
            root.GetProperty("interstitial")[0].EnumerateObject().Select(p => p.Name));

        // Both tokens of the same user stay valid until they expire.
        Assert.Equal(HttpStatusCode.OK, (await run.PutAsync($"users/{first.Uid}", """{"coin":1}""", first.Token)).Status);
        Assert.Equal(HttpStatusCode.OK, (await run.PutAsync($"users/{first.Uid}", """{"coin":2}""", second.Token)).Status);
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task User_save_applies_known_members_keeps_the_rest_and_persists(string store)
    {
        await using var run = await ServerRun.StartAsync(store);
        var me = await run.SignInAsync("saver");
        // The unknown member must be ignored, not refused. item2 and ad_banner are strings that
        // happen to contain JSON: the escaped quotes vanish in one round of parsing, and the
        // server has to return the inner text unchanged.
        var saved = await run.PutAsync($"users/{me.Uid}",
            """{"coin":10,"play_count":4,"name":"하늘","item2":"{\"gems\":[1,2]}","record3":"r","idle1":"i","pay_count":2,"pay_price":1.99,"ad_banner":"{\"click_count\":2}","unknown_member":[1,2,3]}""",
            me.Token);
        Assert.Equal(HttpStatusCode.OK, saved.Status);
        var answer = saved.Json.RootElement;
        Assert.Equal(UserMembers, answer.EnumerateObject().Select(p => p.Name));

        // Sends two members only. pay_count goes from 2 to 3 and ad_reward is filled, while the
        // rest, such as pay_price 1.99, must keep the values of the first save.
        var history = await run.PutAsync($"users/{me.Uid}", """{"pay_count":3,"ad_reward":"{\"start_count\":1}"}""", me.Token);
        Assert.Equal(HttpStatusCode.OK, history.Status);

        var user = await run.UserOfAsync("saver");
        Assert.Equal(10, user.GetProperty("coin").GetInt32());
        Assert.Equal(4, user.GetProperty("play_count").GetInt32());
        Assert.Equal("하늘", user.GetProperty("name").GetString());
        Assert.Equal("""{"gems":[1,2]}""", user.GetProperty("item2").GetString());
        // item1 was in neither save, so it still has the empty text it got at sign-in.
        Assert.Equal("", user.GetProperty("item1").GetString());
        Assert.Equal("r", user.GetProperty("record3").GetString());
        Assert.Equal("i", user.GetProperty("idle1").GetString());
        Assert.Equal(3, user.GetProperty("pay_count").GetInt32());
        // Compares to 6 decimal places, so the price may pass through a floating-point column.
        Assert.Equal(1.99, user.GetProperty("pay_price").GetDouble(), 6);
        Assert.Equal("""{"click_count":2}""", user.GetProperty("ad_banner").GetString());
        Assert.Equal("""{"start_count":1}""", user.GetProperty("ad_reward").GetString());
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Ad_tracking_stores_the_record_with_the_server_time(string store)
    {
        // With the clock standing still, the stored time can be compared exactly instead of within
        // a tolerance.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 25, 6, 0, 0, TimeSpan.Zero));
        await using var run = await ServerRun.StartAsync(store, o => o.Time = time);
        var me = await run.SignInAsync("tracker");
        var body = """{"type":"banner","event_name":"BANNER_AD_CLICK","event_value":"{\"AD_TYPE\":0,\"AD_CLICK_COUNT\":2}"}""";
        var answer = await run.PutAsync($"users/set_ad_tracking/{me.Uid}", body, me.Token);
        Assert.Equal(HttpStatusCode.OK, answer.Status);

        var rows = await run.Host.Store.ListAdTrackingAsync(me.Uid, default);
        var row = Assert.Single(rows);
        // The request held event_value as an escaped string; the store must hold the text after
        // that one level of escaping is removed, without reshaping the JSON inside.
        Assert.Equal(("banner", "BANNER_AD_CLICK", """{"AD_TYPE":0,"AD_CLICK_COUNT":2}"""), (row.Type, row.EventName, row.EventValue));
        Assert.Equal(time.GetUtcNow().ToUnixTimeSeconds(), row.Time);
        // The id in the answer is the key of the stored row, not a counter of the request.
        Assert.Equal(row.Id, answer.Json.RootElement.GetProperty("id").GetInt64());
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task A_token_expires_after_its_lifetime(string store)
    {
        var time = new ManualTime(new DateTimeOffset(2026, 12, 25, 6, 0, 0, TimeSpan.Zero));
        await using var run = await ServerRun.StartAsync(store, o => { o.Time = time; o.Settings.TokenLifetimeDays = 30; });
        var me = await run.SignInAsync("ageing");
        // Moves to one second before the end of the 30 days, the last moment at which the token
        // must work. The next step of one second lands exactly on 30 days and must be refused, so
        // the limit itself is already too late.
        time.Advance(TimeSpan.FromDays(30) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await run.PutAsync($"users/{me.Uid}", """{"coin":5}""", me.Token)).Status);
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.Unauthorized, (await run.PutAsync($"users/{me.Uid}", """{"coin":6}""", me.Token)).Status);
        // coin is still 5, so the refused save wrote nothing. UserOfAsync can read it despite the
        // expired token because it signs in afresh.
        Assert.Equal(5, (await run.UserOfAsync("ageing")).GetProperty("coin").GetInt32());
    }

    [Fact]
    public async Task Content_serves_files_of_the_folder()
    {
        await using var run = await ServerRun.StartAsync("sqlite");
        // This is the folder ServerRun sets as ContentRoot. It is filled only after the start, so
        // the server has to look for files at request time.
        Directory.CreateDirectory(Path.Combine(run.Folder, "cdn", "p1"));
        await File.WriteAllTextAsync(Path.Combine(run.Folder, "cdn", "p1", "p1-spec-3.json"), """{"ball_id":7,"ball_size":2}""");
        var file = await run.SendAsync(HttpMethod.Get, "cdn/p1/p1-spec-3.json");
        Assert.Equal(HttpStatusCode.OK, file.Status);
        Assert.Equal("""{"ball_id":7,"ball_size":2}""", file.Body);
        // The missing file must answer with the same JSON error body as the protocol routes, which
        // SendAsync checks.
        Assert.Equal(HttpStatusCode.NotFound, (await run.SendAsync(HttpMethod.Get, "cdn/p1/p1-spec-4.json")).Status);
        Assert.Equal(HttpStatusCode.OK, (await run.SendAsync(HttpMethod.Get, "health")).Status);
    }
}
