/*
 * Drives the client's save records against a scripted HTTP server, or against no server, and
 * checks which JSON bodies go out and what is logged. A save method such as SaveNickname only
 * reserves a member; SaveCommit sends what is reserved and empties the reservations, so a test
 * chains the saves, commits, then pumps the host until the server has received the request. Tests
 * that send through UserHistoryData.Instance share one static object, while the parsing and
 * counting tests each make their own.
 */
using System.Text.Json;
using Engine;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests;

public class UserDataTests
{
    /// <summary>
    /// EnumerateObject yields members in document order and repeats a duplicate, so comparing this
    /// array checks order and single occurrence as well as the names.
    /// </summary>
    private static string[] Keys(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// Sets token and uid directly instead of signing in, so Received holds no sign-in request and
    /// a count of 1 means the first save. The caller owns both objects and must dispose of them.
    /// </summary>
    private static (ScriptedServer server, ClientHost host) SignedIn()
    {
        var server = new ScriptedServer(_ => new ScriptedServer.Reply(200, "{}"));
        var host = new ClientHost(server.BaseAddress);
        host.Connector._token = "tok";
        host.Connector._uid = 77;
        return (server, host);
    }

    [Fact]
    public void A_commit_writes_coin_and_play_count_first_then_the_reservations_in_order()
    {
        var (server, t) = SignedIn();
        // Deconstructed locals cannot be declared with using, so the nested statements dispose of
        // them, the host first and the server after it.
        using (server)
        using (t)
        {
            var u = new UserData { NickName = "Ann", PlayCount = 4 };
            u.SetCoin(10);
            u.SetPrimitiveItemData(2, "{\"gems\":[1,2]}");
            u.SetPrimitiveRecordData(1, "r");
            // Plants a reservation that collides with the coin the commit writes itself; the body
            // must still hold a single coin, with the value 10.
            u._reservedSaveData["coin"] = "999";
            u.SaveNickname().SavePrimitiveItemData(2).SavePrimitiveRecordData(1).SaveCommit();
            // Checked before the host is pumped: the reservations are emptied by the commit
            // itself, not by the server's answer.
            Assert.Empty(u._reservedSaveData);
            Assert.True(t.PumpUntil(() => server.Received.Count == 1));

            var r = server.Received[0];
            Assert.Equal("PUT", r.Method);
            Assert.Equal("/users/77", r.Target);
            Assert.Equal("Bearer tok", r.Headers["Authorization"]);
            Assert.StartsWith("application/json", r.Headers["Content-Type"]);
            // The two fixed members lead; name, item2 and record1 follow in the order of the
            // chained calls.
            Assert.Equal(["coin", "play_count", "name", "item2", "record1"], Keys(r.Body));
            var root = JsonDocument.Parse(r.Body).RootElement;
            Assert.Equal(10, root.GetProperty("coin").GetInt32());
            Assert.Equal(4, root.GetProperty("play_count").GetInt32());
            Assert.Equal("Ann", root.GetProperty("name").GetString());
            // The slot travels as a JSON string whose text happens to be JSON. GetString would
            // throw if it had been embedded as an object.
            Assert.Equal("{\"gems\":[1,2]}", root.GetProperty("item2").GetString());
        }
    }

    [Fact]
    public void The_play_count_save_sends_only_the_play_count()
    {
        var (server, t) = SignedIn();
        using (server)
        using (t)
        {
            var u = new UserData { PlayCount = 9 };
            // Reserved but not committed: SavePlayCount has to send its own body at once and leave
            // this reservation waiting, which the last assertion checks.
            u.SaveNickname();
            u.SavePlayCount();
            Assert.True(t.PumpUntil(() => server.Received.Count == 1));
            Assert.Equal("{\"play_count\":9}", server.Received[0].Body);
            Assert.Single(u._reservedSaveData);
        }
    }

    [Fact]
    public void Reservations_are_cleared_when_a_commit_is_refused_for_want_of_a_token()
    {
        using var server = ScriptedServer.Always(200, "{}");
        // No token is set on this host, which is what makes both commits below refuse.
        using var t = new ClientHost(server.BaseAddress);
        var u = new UserData();
        u.SaveNickname().SaveCommit();
        UserHistoryData.Instance.SavePayCount().SaveBannerHistory().SaveCommit();
        // A refused commit still drops its reservations, so a caller has to reserve again after
        // signing in.
        Assert.Empty(u._reservedSaveData);
        Assert.Empty(UserHistoryData.Instance._reservedSaveDataInt);
        Assert.Empty(UserHistoryData.Instance._reservedSaveDataStr);
        // The absence of a request cannot be waited for, so the host runs for a while to give a
        // wrongly sent one time to arrive.
        t.PumpFor(0.3);
        Assert.Empty(server.Received);
        Assert.Equal(2, t.Log.Errors.Count(e => e.Message == "The token received from the game server is empty."));
    }

    [Fact]
    public void Slots_outside_their_ranges_are_refused_and_missing_slots_read_empty()
    {
        using var t = new ClientHost(null);
        var u = new UserData();
        // The numbers lie just outside the ranges: 0 and 6 for items, 0 and 4 for records, 4 for
        // idles. A refused write logs an error and stores nothing.
        u.SetPrimitiveItemData(6, "x");
        u.SetPrimitiveItemData(0, "x");
        u.SetPrimitiveRecordData(0, "x");
        u.SetPrimitiveRecordData(4, "x");
        u.SetPrimitiveIdleData(4, "x");
        Assert.Empty(u._itemPrimitiveData);
        Assert.Empty(u._recordPrimitiveData);
        Assert.Empty(u._idlePrimitiveData);
        Assert.True(t.Log.Contains("Invalid item data slot number. slot : 6", LogLevel.Error));
        Assert.True(t.Log.Contains("Invalid item data slot number. slot : 0", LogLevel.Error));
        Assert.True(t.Log.Contains("Invalid record data slot number. slot : 0", LogLevel.Error));
        Assert.True(t.Log.Contains("Invalid idle data slot number. slot : 4", LogLevel.Error));
        // Slot 2 is in range but was never set, so the read logs an error and returns an empty
        // string instead of throwing.
        Assert.Equal("", u.GetPrimitiveIdleData(2));
        Assert.True(t.Log.Contains("Idle primitive data is not exist. slot : 2", LogLevel.Error));
        Assert.Equal("", u.GetPrimitiveItemData(1));
        Assert.True(t.Log.Contains("Item primitive data is not exist. slot : 1", LogLevel.Error));
        u.SetPrimitiveIdleData(3, "a");
        u.SetPrimitiveIdleData(3, "b");
        Assert.Equal("b", u.GetPrimitiveIdleData(3));
    }

    [Fact]
    public void The_history_commit_writes_integers_then_reals_then_texts()
    {
        var (server, t) = SignedIn();
        using (server)
        using (t)
        {
            var h = UserHistoryData.Instance;
            // Empty text starts a new banner record, so the two clicks below add up to 2 whatever
            // the shared instance held before.
            h.SetBannerHistory("");
            h.AddBannerClickCount();
            h.AddBannerClickCount();
            h.SetAccumulationPayCount(3);
            h.SetAccumulationPayPrice(1.5f);
            // The calls are deliberately out of order by type: pay_count is reserved last, yet the
            // body must put the integer first, then the real, then the texts.
            h.SaveBannerHistory().SavePayPrice().SaveRewardedAdHistory().SavePayCount().SaveCommit();
            Assert.True(t.PumpUntil(() => server.Received.Count == 1));
            string body = server.Received[0].Body;
            Assert.Equal(["pay_count", "pay_price", "ad_banner", "ad_reward"], Keys(body));
            var root = JsonDocument.Parse(body).RootElement;
            Assert.Equal(JsonValueKind.String, root.GetProperty("ad_banner").ValueKind);
            Assert.Equal("{\"click_count\":2}", root.GetProperty("ad_banner").GetString());
            Assert.Equal(1.5, root.GetProperty("pay_price").GetDouble());
            Assert.Equal(3, root.GetProperty("pay_count").GetInt32());
        }
    }

    [Fact]
    public void A_refused_history_commit_is_logged()
    {
        // The HTTP status is 200 and only the body carries an error, so the failure has to be
        // recognised from the error object.
        using var server = ScriptedServer.Always(200, "{\"error\":{\"code\":500,\"name\":\"x\",\"message\":\"y\"}}");
        using var t = new ClientHost(server.BaseAddress);
        t.Connector._token = "tok";
        UserHistoryData.Instance.SavePayCount().SaveCommit();
        Assert.True(t.PumpUntil(() => t.Log.Contains("Failed history data.", LogLevel.Error)));
    }

    /// <summary>
    /// Null, empty and malformed text all give a new record with zero clicks, never a null record
    /// or an exception.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("{\"click_count\":5}", 5)]
    [InlineData("not json", 0)]
    public void Banner_history_is_read_from_its_text(string? text, int clicks)
    {
        using var t = new ClientHost(null);
        var h = new UserHistoryData();
        h.SetBannerHistory(text);
        Assert.NotNull(h._adBanner);
        Assert.Equal(clicks, h._adBanner!.click_count);
    }

    [Fact]
    public void Counters_before_the_sign_in_count_on_a_fresh_record()
    {
        using var t = new ClientHost(null);
        var h = new UserHistoryData();
        // No history text has been set, so each Add call has to create its own record before
        // counting.
        h.AddInterstitialStartCount();
        h.AddMultipleAdSkipCount();
        h.AddRewardedAdRewardedCount();
        Assert.Equal(1, h._adInterstitial!.start_count);
        Assert.Equal(1, h._adContinuous!.skip_count);
        Assert.Equal(1, h._adReward!.rewarded_count);
        // Loading text replaces the record instead of adding to it: the start count goes from 1 to
        // 7, not to 8.
        h.SetInterstitialHistory("{\"start_count\":7,\"complete_count\":1,\"skip_count\":2,\"click_count\":3}");
        Assert.Equal(7, h._adInterstitial!.start_count);
        Assert.Equal(3, h._adInterstitial.click_count);
    }

    /// <summary>
    /// The row with 2.5 days tells the rules apart: half-to-even gives 2, half-away-from-zero would
    /// give 3. The row with 1.5 rules out truncation, which would give 1.
    /// </summary>
    [Theory]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(0.4, 0)]
    public void Days_since_registration_round_halves_to_even(double daysAgo, int expected)
    {
        using var t = new ClientHost(null);
        var h = new UserHistoryData();
        const long registered = 1_700_000_000;
        h.SetCreatedTime(registered);
        var now = DateTimeOffset.FromUnixTimeSeconds(registered).UtcDateTime.AddDays(daysAgo);
        Assert.Equal(expected, h.DaysOfCreated(now));
        // The value is too large for a date, so it is logged and refused; the same day count
        // afterwards shows that the earlier time was kept.
        h.SetCreatedTime(long.MaxValue);
        Assert.True(t.Log.Contains("is out of range", LogLevel.Error));
        Assert.Equal(expected, h.DaysOfCreated(now));
    }
}
