/*
 * Writes a StoredUser as one flat JSON object into a writer supplied by the caller, and formats
 * Unix seconds as UTC text. Write pairs the user's three arrays with the name tables by index, so
 * the position of a value decides its member name.
 */
using System.Globalization;
using System.Text.Json;
using Vexmoor.Server.Store;

namespace Vexmoor.Server.Protocol;

/// <summary>Writes the stored user record with every member the client reads.</summary>
internal static class UserJson
{
    /// <summary>
    /// Flushing is left to the caller. Uid, AuthType and AuthId are not written.
    /// </summary>
    public static void Write(Utf8JsonWriter w, StoredUser u)
    {
        w.WriteStartObject();
        w.WriteString("name", u.Name);
        w.WriteNumber("coin", u.Coin);
        // The user's array sets the loop length, so an array longer than its name table would
        // throw partway through the object.
        for (int i = 0; i < u.Items.Length; i++) w.WriteString(ItemNames[i], u.Items[i]);
        for (int i = 0; i < u.Records.Length; i++) w.WriteString(RecordNames[i], u.Records[i]);
        for (int i = 0; i < u.Idles.Length; i++) w.WriteString(IdleNames[i], u.Idles[i]);
        w.WriteNumber("pay_count", u.PayCount);
        w.WriteNumber("pay_price", u.PayPrice);
        w.WriteNumber("play_count", u.PlayCount);
        w.WriteString("ad_banner", u.AdBanner);
        w.WriteString("ad_interstitial", u.AdInterstitial);
        w.WriteString("ad_continuous", u.AdContinuous);
        w.WriteString("ad_reward", u.AdReward);
        w.WriteString("updated", TimeText(u.UpdatedAt));
        w.WriteString("created", TimeText(u.CreatedAt));
        // The record carries registration time as 32 bits; it holds until 2038.
        w.WriteNumber("reg_timestamp", (int)Math.Clamp(u.CreatedAt, int.MinValue, int.MaxValue));
        w.WriteEndObject();
    }

    /// <summary>
    /// These tables must stay in step with the 5, 3 and 3 entries that SqlGameStore fills in.
    /// </summary>
    private static readonly string[] ItemNames = ["item1", "item2", "item3", "item4", "item5"];
    private static readonly string[] RecordNames = ["record1", "record2", "record3"];
    private static readonly string[] IdleNames = ["idle1", "idle2", "idle3"];

    /// <summary>
    /// T and Z are quoted as literals, and the invariant culture keeps the calendar Gregorian on
    /// any host: 86400 gives 1970-01-02T00:00:00Z.
    /// </summary>
    public static string TimeText(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
