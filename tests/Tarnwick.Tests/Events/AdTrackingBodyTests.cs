/*
 * Checks the JSON body that AdTrackingBody.Build makes from an event name and a dictionary of text
 * parameters. The body has a type, the event name and an event value, which is itself JSON packed
 * into a string. ValueFields checks that outer shape and unpacks the inner object in written
 * order, and most tests compare its list with the fields expected. The event name decides which
 * fields are written, while a parameter that is missing or cannot be read as the needed number
 * leaves its field out.
 */
using System.Text.Json;
using Tarnwick;

namespace Tarnwick.Tests.Events;

public class AdTrackingBodyTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test can add or change entries without affecting
    /// another.
    /// </summary>
    private static Dictionary<string, string> Common() => new()
    {
        ["PLAYER_CID"] = "77",
        ["APP_VERSION"] = "21",
        ["PLAYER_TOTAL_SPENT_IN_USD"] = "4.99",
        ["PLAYER_TOTAL_PURCHASE_COUNT"] = "2",
        ["PLAYER_BEST_SCORE"] = "12",
        ["PLAYER_CURRENT_COIN"] = "300",
        ["PLAYER_SINCE_REGISTERED"] = "3",
    };

    /// <summary>The members of the event value, in the order written, as text.</summary>
    internal static List<(string name, string value, JsonValueKind kind)> ValueFields(string body, out string type, out string name)
    {
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        Assert.Equal(new[] { "type", "event_name", "event_value" }, root.EnumerateObject().Select(p => p.Name));
        type = root.GetProperty("type").GetString()!;
        name = root.GetProperty("event_name").GetString()!;
        Assert.Equal(JsonValueKind.String, root.GetProperty("event_value").ValueKind);
        // The event value is a JSON text inside a JSON string, so it needs a second parse. The
        // fields are copied into a list of plain text before the return, because the elements
        // cannot be read once their document is disposed.
        using var value = JsonDocument.Parse(root.GetProperty("event_value").GetString()!);
        return value.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.ToString(), p.Value.ValueKind)).ToList();
    }

    /// <summary>
    /// In the last column a bare name is checked for presence and order, and NAME=5 also for its
    /// value as a JSON number. The counters run from 5 to 14 without a repeat, so a field fed from
    /// the wrong counter shows up at once.
    /// </summary>
    [Theory]
    [InlineData("BANNER_AD_CLICK", "banner", "APP_VERSION AD_MEDIATION_NAME AD_NETWORK_NAME AD_TYPE=0 AD_CLICK_COUNT=5 SPENT_IN_USD PERCHASE_COUNT MAX_PARAM CURRENCY SINCE_DAY WHERE")]
    [InlineData("INTERSTITIAL_SKIP", "interstitial", "APP_VERSION AD_MEDIATION_NAME AD_NETWORK_NAME AD_TYPE=1 AD_START_COUNT=6 AD_END_COUNT=7 AD_CLICK_COUNT=8 SPENT_IN_USD PERCHASE_COUNT MAX_PARAM CURRENCY SINCE_DAY WHERE")]
    [InlineData("REWARD_AD_CLICK", "reward", "APP_VERSION AD_MEDIATION_NAME AD_NETWORK_NAME AD_TYPE=2 AD_START_COUNT=9 AD_END_COUNT=10 AD_REWARDED_COUNT=11 SPENT_IN_USD PERCHASE_COUNT MAX_PARAM CURRENCY SINCE_DAY WHERE")]
    [InlineData("MULTI_AD_REWARDED", "continuous", "APP_VERSION AD_MEDIATION_NAME AD_NETWORK_NAME AD_TYPE=2 AD_LEFT_COUNT=1 AD_START_COUNT=12 AD_END_COUNT=13 AD_REWARDED_COUNT=14 SPENT_IN_USD PERCHASE_COUNT MAX_PARAM CURRENCY SINCE_DAY WHERE")]
    [InlineData("LAUNCH_FUNNEL", "", "APP_VERSION AD_MEDIATION_NAME AD_NETWORK_NAME SPENT_IN_USD PERCHASE_COUNT MAX_PARAM CURRENCY SINCE_DAY WHERE")]
    public void Each_kind_writes_its_fields_in_order(string eventName, string type, string fields)
    {
        var p = Common();
        p["AD_MEDIATION_NAME"] = "AdMob";
        p["AD_NETWORK_NAME"] = "AppLovin";
        p["WHERE"] = "lobby";
        p["PLAYER_TOTAL_BANNER_AD_CLICK_COUNT"] = "5";
        p["PLAYER_TOTAL_INTERSTITIAL_START_COUNT"] = "6";
        p["PLAYER_TOTAL_INTERSTITIAL_END_COUNT"] = "7";
        p["PLAYER_TOTAL_INTERSTITIAL_CLICK_COUNT"] = "8";
        p["PLAYER_TOTAL_REWARD_AD_START_COUNT"] = "9";
        p["PLAYER_TOTAL_REWARD_AD_END_COUNT"] = "10";
        p["PLAYER_TOTAL_REWARD_AD_REWARDED_COUNT"] = "11";
        // This text holds no "1", so MULTI_AD_REWARDED gets AD_TYPE 2. The other kinds take
        // AD_TYPE from the event name and ignore this entry.
        p["MULTI_AD_TYPE"] = "2. Reward";
        p["MULTI_AD_LEFT_COUNT"] = "1";
        p["PLAYER_TOTAL_MULTI_AD_START_COUNT"] = "12";
        p["PLAYER_TOTAL_MULTI_AD_END_COUNT"] = "13";
        p["PLAYER_TOTAL_MULTI_AD_REWARDED_COUNT"] = "14";

        var got = ValueFields(AdTrackingBody.Build(eventName, p), out var gotType, out var gotName);

        Assert.Equal(type, gotType);
        Assert.Equal(eventName, gotName);
        var expected = fields.Split(' ');
        Assert.Equal(expected.Select(f => f.Split('=')[0]), got.Select(f => f.name));
        foreach (var f in expected.Where(f => f.Contains('=')))
        {
            var (n, v) = (f.Split('=')[0], f.Split('=')[1]);
            Assert.Equal((v, JsonValueKind.Number), got.Where(g => g.name == n).Select(g => (g.value, g.kind)).Single());
        }
        Assert.Equal(("4.99", JsonValueKind.Number), got.Where(g => g.name == "SPENT_IN_USD").Select(g => (g.value, g.kind)).Single());
        // The app version stays a string although its text is all digits, while the amount and the
        // score are written as numbers.
        Assert.Equal(("21", JsonValueKind.String), got.Where(g => g.name == "APP_VERSION").Select(g => (g.value, g.kind)).Single());
        Assert.Equal(("12", JsonValueKind.Number), got.Where(g => g.name == "MAX_PARAM").Select(g => (g.value, g.kind)).Single());
    }

    [Theory]
    [InlineData("1. Interstitial", 1)]
    [InlineData("2. Reward", 2)]
    [InlineData("", 2)]
    [InlineData(null, null)]
    public void Multi_ad_type_is_one_when_its_text_holds_a_one(string? multiType, int? adType)
    {
        var p = Common();
        // A null case leaves the key out altogether, and then AD_TYPE is not written. An empty
        // text does count as present and gives 2.
        if (multiType != null) p["MULTI_AD_TYPE"] = multiType;
        var got = ValueFields(AdTrackingBody.Build("MULTI_AD_STARTED", p), out _, out _);
        // For a missing field SingleOrDefault gives null, which matches the null that the expected
        // side yields. A field written twice would throw.
        Assert.Equal(adType?.ToString(), got.Where(g => g.name == "AD_TYPE").Select(g => g.value).SingleOrDefault());
    }

    [Theory]
    [InlineData("12", "12")]
    [InlineData("12.5", null)]
    [InlineData("abc", null)]
    [InlineData("99999999999", null)]
    [InlineData("", null)]
    public void Max_param_only_for_a_whole_32_bit_score(string score, string? maxParam)
    {
        var p = Common();
        // 12.5 is not whole and 99999999999 exceeds the 32-bit limit of 2147483647. Either one
        // drops the field instead of being rounded or cut down.
        p["PLAYER_BEST_SCORE"] = score;
        var got = ValueFields(AdTrackingBody.Build("BANNER_AD_CLICK", p), out _, out _);
        Assert.Equal(maxParam, got.Where(g => g.name == "MAX_PARAM").Select(g => g.value).SingleOrDefault());
    }

    [Fact]
    public void Texts_that_are_not_numbers_are_left_out_of_number_fields()
    {
        // Each of the first five values fails as a number in its own way. NaN has no form in JSON,
        // and the exponent form 1e3 is refused too, so number fields take plain digits and not
        // everything a lenient parser would accept.
        var p = new Dictionary<string, string>
        {
            ["PLAYER_TOTAL_SPENT_IN_USD"] = "NaN",
            ["PLAYER_TOTAL_PURCHASE_COUNT"] = "two",
            ["PLAYER_CURRENT_COIN"] = "1e3",
            ["PLAYER_SINCE_REGISTERED"] = "",
            ["PLAYER_TOTAL_REWARD_AD_START_COUNT"] = "x",
            ["WHERE"] = "say \"hi\" 한글",
        };
        var got = ValueFields(AdTrackingBody.Build("REWARD_AD_STARTED", p), out _, out _);
        // AD_TYPE survives because it comes from the event name, not from a parameter. APP_VERSION
        // is missing because the dictionary does not hold it.
        Assert.Equal(new[] { "AD_TYPE", "WHERE" }, got.Select(g => g.name));
        Assert.Equal("say \"hi\" 한글", got[1].value);
    }

    [Fact]
    public void No_parameters_give_an_empty_value_object()
    {
        // A null dictionary is accepted. GAME_ENDED is not an advertising kind, so its type is
        // empty, yet all three outer members are still written.
        Assert.Equal("{\"type\":\"\",\"event_name\":\"GAME_ENDED\",\"event_value\":\"{}\"}", AdTrackingBody.Build("GAME_ENDED", null));
    }
}
