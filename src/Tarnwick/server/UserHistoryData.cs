/*
 * Counts ad events and payment totals in memory and sends the chosen ones to the game server. The
 * Set methods replace a record or total, the Add methods raise one counter in place, and the Save
 * methods copy the value as it stands into a reservation. SaveCommit alone sends anything, so a
 * counted event needs Add, then Save, then SaveCommit to reach the server. Counting may begin
 * before any stored record was set, because a missing record is created on use.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Tarnwick;

/// <summary>
/// The user's payment totals and ad counters, mirrored from the game server. Fields to save are reserved,
/// then committed in one PUT to "users": integers first, then reals, then texts, each in the order reserved.
/// </summary>
public class UserHistoryData : Singleton<UserHistoryData>
{
    public int _payCount;
    public float _payPrice;
    public BannerHistory? _adBanner;
    public InsterstitialHistory? _adInterstitial;
    public MultipleAdHistory? _adContinuous;
    public RewardedHistory? _adReward;
    public DateTime _updatedTime;
    /// <summary>
    /// Starting from the present makes DaysOfCreated give 0 until a registration time is set.
    /// </summary>
    public DateTime _createdTime = DateTime.UtcNow;
    /// <summary>
    /// One list for each JSON kind, so numbers are written as numbers and texts as strings.
    /// Reserving a name again replaces its value in place.
    /// </summary>
    public readonly OrderedDictionary<string, int> _reservedSaveDataInt = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, float> _reservedSaveDataFloat = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> _reservedSaveDataStr = new(StringComparer.Ordinal);

    public void SetAccumulationPayCount(int count) => _payCount = count;
    public int GetAccumulationPayCount() => _payCount;
    public void SetAccumulationPayPrice(float price) => _payPrice = price;
    public float GetAccumulationPayPrice() => _payPrice;

    /// <summary>
    /// Replaces the whole record, so counts added earlier are dropped in favour of the stored ones.
    /// </summary>
    public void SetBannerHistory(string? json) => _adBanner = ReadRecord<BannerHistory>(json, "ad_banner");
    public void SetInterstitialHistory(string? json) => _adInterstitial = ReadRecord<InsterstitialHistory>(json, "ad_interstitial");
    public void SetRewaredAdHistory(string? json) => _adReward = ReadRecord<RewardedHistory>(json, "ad_reward");
    public void SetMultipleAdHistory(string? json) => _adContinuous = ReadRecord<MultipleAdHistory>(json, "ad_continuous");

    public void SetCreatedTime(long unixTime) => _createdTime = FromUnix(unixTime, _createdTime, "registration");
    public void SetUpdatedTime(long unixTime) => _updatedTime = FromUnix(unixTime, _updatedTime, "update");

    /// <summary>Whole days since the registration, halves to the even number.</summary>
    public int DaysOfCreated() => DaysOfCreated(Clock.UtcNow);

    /// <summary>
    /// Rounds to the nearest day instead of cutting off: 1.4 days gives 1, 1.5 gives 2, and 2.5
    /// also gives 2. The time is a parameter, so the result does not depend on the clock.
    /// </summary>
    internal int DaysOfCreated(DateTime nowUtc) => (int)Math.Round((nowUtc - _createdTime).TotalDays, MidpointRounding.ToEven);

    // Before the sign-in answer has brought the records, counting starts on a fresh one (replaced by the answer).
    private BannerHistory Banner => _adBanner ??= new BannerHistory();
    private InsterstitialHistory Interstitial => _adInterstitial ??= new InsterstitialHistory();
    private RewardedHistory Rewarded => _adReward ??= new RewardedHistory();
    private MultipleAdHistory Multiple => _adContinuous ??= new MultipleAdHistory();

    public void AddBannerClickCount() => Banner.click_count++;
    public void AddInterstitialStartCount() => Interstitial.start_count++;
    public void AddInterstitialCompleteCount() => Interstitial.complete_count++;
    public void AddInterstitialSkipCount() => Interstitial.skip_count++;
    public void AddInterstitialClickCount() => Interstitial.click_count++;
    public void AddRewardedAdStartCount() => Rewarded.start_count++;
    public void AddRewardedAdCompleteCount() => Rewarded.complete_count++;
    public void AddRewardedAdRewardedCount() => Rewarded.rewarded_count++;
    public void AddMultipleAdStartCount() => Multiple.start_count++;
    public void AddMultipleAdCompleteCount() => Multiple.complete_count++;
    public void AddMultipleAdSkipCount() => Multiple.skip_count++;
    public void AddMultipleRewardedCount() => Multiple.rewarded_count++;

    /// <summary>
    /// Reserves the total as it is now; a later SetAccumulationPayCount is sent only after another
    /// call here.
    /// </summary>
    public UserHistoryData SavePayCount()
    {
        _reservedSaveDataInt["pay_count"] = _payCount;
        return this;
    }

    public UserHistoryData SavePayPrice()
    {
        _reservedSaveDataFloat["pay_price"] = _payPrice;
        return this;
    }

    /// <summary>
    /// The record is turned into text at this moment, so clicks counted afterwards need a new save.
    /// With no record yet, one with zero counts is created and reserved.
    /// </summary>
    public UserHistoryData SaveBannerHistory() => ReserveText("ad_banner", ProtocolJson.Write(Banner));
    public UserHistoryData SaveInterstitialHistory() => ReserveText("ad_interstitial", ProtocolJson.Write(Interstitial));
    public UserHistoryData SaveRewardedAdHistory() => ReserveText("ad_reward", ProtocolJson.Write(Rewarded));
    public UserHistoryData SaveMultipleAdHistory() => ReserveText("ad_continuous", ProtocolJson.Write(Multiple));

    public void SaveCommit()
    {
        var ints = _reservedSaveDataInt.ToArray();
        var floats = _reservedSaveDataFloat.ToArray();
        var texts = _reservedSaveDataStr.ToArray();
        string body = ProtocolJson.Object(w =>
        {
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            foreach (var (k, v) in floats) w.WriteNumber(k, v);
            foreach (var (k, v) in texts) w.WriteString(k, v);
        });
        // The lists are cleared once the body is built and before the request starts, so a field
        // reserved while the answer is pending belongs to the next commit.
        _reservedSaveDataInt.Clear();
        _reservedSaveDataFloat.Clear();
        _reservedSaveDataStr.Clear();
        GameServerConnector.Instance.Put(Protocol.users, body, true, OnCompleteSave);
    }

    /// <summary>
    /// A successful save needs no further step, because the counters in memory are already the
    /// values that were sent.
    /// </summary>
    public virtual void OnCompleteSave(bool result)
    {
        if (!result) Debug.LogError("Failed history data.");
    }

    private UserHistoryData ReserveText(string key, string json)
    {
        _reservedSaveDataStr[key] = json;
        return this;
    }

    /// <summary>
    /// Never gives null: absent, empty or unreadable text all lead to a new record with zero
    /// counts, so one bad text does not stop the others from being read.
    /// </summary>
    private static T ReadRecord<T>(string? json, string what) where T : class, new()
    {
        if (string.IsNullOrEmpty(json)) return new T();
        try
        {
            return ProtocolJson.Read<T>(json);
        }
        catch (JsonException e)
        {
            Debug.LogError($"The stored {what} history cannot be read ({e.Message}); it starts from 0.");
            return new T();
        }
    }

    /// <summary>
    /// Converts seconds since 1970 into UTC, so 86400 becomes 2 January 1970. A number beyond the
    /// years 1 to 9999 makes the conversion throw, and the caller's present value is handed back,
    /// leaving its field unchanged.
    /// </summary>
    private static DateTime FromUnix(long unixTime, DateTime keep, string what)
    {
        try
        {
            return DateTimeOffset.FromUnixTimeSeconds(unixTime).UtcDateTime;
        }
        catch (ArgumentOutOfRangeException)
        {
            Debug.LogError($"The {what} time {unixTime.ToString(CultureInfo.InvariantCulture)} is out of range; it is not applied.");
            return keep;
        }
    }
}
