/*
 * Turns an event into the nested JSON text of an ad-tracking request. KindOf sorts the event by
 * its name, and that kind decides both the outer type in Build and the counters that
 * BuildEventValue copies. Build embeds the finished inner object as a string, so a reader has to
 * parse twice. The Text and Int helpers rename source parameters to output fields and skip the
 * absent ones. Calls share nothing but the writer options.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tarnwick;

/// <summary>
/// The body of the ad-tracking request: "type", "event_name" and "event_value", the last one the text of a
/// second JSON object built from the event's text parameters. Fields are written only when their source
/// parameter is present, and number fields only when its text parses.
/// </summary>
public static class AdTrackingBody
{
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private enum Kind { None, Banner, Interstitial, Reward, Multi }

    /// <summary>The "type" of an event by the first of "BANNER", "INTERSTITIAL", "REWARD_AD", "MULTI_AD" its name contains; "" for others.</summary>
    public static string TypeOf(string? eventName) => KindOf(eventName) switch
    {
        Kind.Banner => "banner",
        Kind.Interstitial => "interstitial",
        Kind.Reward => "reward",
        Kind.Multi => "continuous",
        _ => "",
    };

    /// <summary>
    /// The match is case-sensitive and the first hit wins, so the order of the tests matters: a
    /// name holding both REWARD_AD and MULTI_AD is Reward. MULTI_AD_REWARDED is Multi, because it
    /// does not contain REWARD_AD.
    /// </summary>
    private static Kind KindOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Kind.None;
        if (name.Contains("BANNER", StringComparison.Ordinal)) return Kind.Banner;
        if (name.Contains("INTERSTITIAL", StringComparison.Ordinal)) return Kind.Interstitial;
        if (name.Contains("REWARD_AD", StringComparison.Ordinal)) return Kind.Reward;
        if (name.Contains("MULTI_AD", StringComparison.Ordinal)) return Kind.Multi;
        return Kind.None;
    }

    public static string Build(string? eventName, IReadOnlyDictionary<string, string>? parameter)
    {
        var p = parameter ?? new Dictionary<string, string>();
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer; reading the buffer earlier would give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, s_options))
        {
            w.WriteStartObject();
            w.WriteString("type", TypeOf(eventName));
            w.WriteString("event_name", eventName ?? "");
            w.WriteString("event_value", BuildEventValue(eventName, p));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The event value object's text.</summary>
    public static string BuildEventValue(string? eventName, IReadOnlyDictionary<string, string> p)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_options))
        {
            w.WriteStartObject();
            Text(w, p, "APP_VERSION", "APP_VERSION");
            Text(w, p, "AD_MEDIATION_NAME", "AD_MEDIATION_NAME");
            Text(w, p, "AD_NETWORK_NAME", "AD_NETWORK_NAME");
            // An event of no kind gets no AD_TYPE and no counters, only the shared fields before
            // and after this switch.
            switch (KindOf(eventName))
            {
                case Kind.Banner:
                    w.WriteNumber("AD_TYPE", 0);
                    Int(w, p, "AD_CLICK_COUNT", "PLAYER_TOTAL_BANNER_AD_CLICK_COUNT");
                    break;
                case Kind.Interstitial:
                    w.WriteNumber("AD_TYPE", 1);
                    Int(w, p, "AD_START_COUNT", "PLAYER_TOTAL_INTERSTITIAL_START_COUNT");
                    Int(w, p, "AD_END_COUNT", "PLAYER_TOTAL_INTERSTITIAL_END_COUNT");
                    Int(w, p, "AD_CLICK_COUNT", "PLAYER_TOTAL_INTERSTITIAL_CLICK_COUNT");
                    break;
                case Kind.Reward:
                    w.WriteNumber("AD_TYPE", 2);
                    Int(w, p, "AD_START_COUNT", "PLAYER_TOTAL_REWARD_AD_START_COUNT");
                    Int(w, p, "AD_END_COUNT", "PLAYER_TOTAL_REWARD_AD_END_COUNT");
                    Int(w, p, "AD_REWARDED_COUNT", "PLAYER_TOTAL_REWARD_AD_REWARDED_COUNT");
                    break;
                case Kind.Multi:
                    // Any text with a 1 in it gives 1 and any other gives 2: "1" gives 1, "2"
                    // gives 2, "12" gives 1. Without the parameter AD_TYPE is left out.
                    if (p.TryGetValue("MULTI_AD_TYPE", out var multiType))
                        w.WriteNumber("AD_TYPE", (multiType ?? "").Contains('1', StringComparison.Ordinal) ? 1 : 2);
                    Int(w, p, "AD_LEFT_COUNT", "MULTI_AD_LEFT_COUNT");
                    Int(w, p, "AD_START_COUNT", "PLAYER_TOTAL_MULTI_AD_START_COUNT");
                    Int(w, p, "AD_END_COUNT", "PLAYER_TOTAL_MULTI_AD_END_COUNT");
                    Int(w, p, "AD_REWARDED_COUNT", "PLAYER_TOTAL_MULTI_AD_REWARDED_COUNT");
                    break;
            }
            // NaN and infinity can parse as floats, but WriteNumber throws on them, so IsFinite
            // drops them. "4.99" is written as a number on every device locale; "4,99" does not
            // parse and is left out.
            if (p.TryGetValue("PLAYER_TOTAL_SPENT_IN_USD", out var spent)
                && float.TryParse(spent, NumberStyles.Float, CultureInfo.InvariantCulture, out float usd) && float.IsFinite(usd))
                w.WriteNumber("SPENT_IN_USD", usd);
            Int(w, p, "PERCHASE_COUNT", "PLAYER_TOTAL_PURCHASE_COUNT");
            Int(w, p, "MAX_PARAM", "PLAYER_BEST_SCORE");
            Int(w, p, "CURRENCY", "PLAYER_CURRENT_COIN");
            Int(w, p, "SINCE_DAY", "PLAYER_SINCE_REGISTERED");
            Text(w, p, "WHERE", "WHERE");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Text(Utf8JsonWriter w, IReadOnlyDictionary<string, string> p, string field, string source)
    {
        // A parameter that is present with a null value is written as "", unlike an absent one,
        // which leaves no field.
        if (p.TryGetValue(source, out var value)) w.WriteString(field, value ?? "");
    }

    private static void Int(Utf8JsonWriter w, IReadOnlyDictionary<string, string> p, string field, string source)
    {
        // "12" is written as 12, while "", "3.5" and "3000000000" (beyond int) leave the field out
        // instead of writing 0.
        if (p.TryGetValue(source, out var text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            w.WriteNumber(field, value);
    }
}
