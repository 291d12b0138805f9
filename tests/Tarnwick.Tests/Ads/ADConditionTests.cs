/*
 * Checks the rules that decide which kind of ad comes next and when interstitials may run.
 * Multiple ads are a cycle per key: the max count lives in the condition object, while the number
 * of watched steps lives in PlayerPrefs, and the step's type follows from both. Interstitial
 * records are split into gates with thresholds and conditions with values, each kept in its own
 * map. Bad input is answered with a neutral value and a log entry, so many tests read the host log
 * as well.
 */
using Engine;

namespace Tarnwick.Tests.Ads;

public sealed class ADConditionTests : IDisposable
{
    /// <summary>
    /// Declared before the condition because field initialisers run in order: the host is up before
    /// the condition is built, and it supplies PlayerPrefs and the log.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start(new HostOptions { Seed = 1 });
    private readonly ADCondition _c = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds one server record: the on/off value, then the gate with its threshold, then the
    /// condition with its value.
    /// </summary>
    private static ResponseInterstitialAdInfo Rule(int apply, int timing, int timingValue, int condition, int conditionValue) =>
        new() { apply = apply, timing_apply = timing, timing_value = timingValue, condition = condition, condition_value = conditionValue };

    /// <summary>
    /// The show count runs 1 to 3 and wraps: for c above 0 it is (c - 1) % 3 + 1, so 3 gives 3 and
    /// 4 gives 1, while 0 gives 0. What remains is 3 minus that. The step about to be watched pays
    /// when one remains, as at c = 2 and c = 5.
    /// </summary>
    [Theory]
    // c, show count, remaining, paying (m = 3)
    [InlineData(0, 0, 3, false)]
    [InlineData(1, 1, 2, false)]
    [InlineData(2, 2, 1, true)]
    [InlineData(3, 3, 0, false)]
    [InlineData(4, 1, 2, false)]
    [InlineData(5, 2, 1, true)]
    public void Cycle_of_three_follows_the_stored_count(int c, int show, int remain, bool paying)
    {
        _c.AddMultipleAd("chest", 3);
        // Writing the stored counter directly puts the cycle at step c without watching any ads.
        PlayerPrefs.SetInt("AdKey_chest", c);
        Assert.Equal(show, _c.GetMulipleAdShowCount("chest"));
        Assert.Equal(remain, _c.GetMultipleAdRemainCountFoReward("chest"));
        // The non-paying step is an interstitial unless every step is rewarded video.
        _c.SetMultipleAdTye(MultipleAdType.LastReward);
        Assert.Equal(paying ? ADType.RewardedAd : ADType.Interstitial, _c.GetTypeOfMultipleAd("chest"));
        _c.SetMultipleAdTye(MultipleAdType.AllReward);
        // Under AllReward the unpaid steps are rewarded videos too, so they need a type of their
        // own that tells the caller not to pay yet.
        Assert.Equal(paying ? ADType.RewardedAd : ADType.RewardedAdButNotPay, _c.GetTypeOfMultipleAd("chest"));
    }

    [Fact]
    public void A_fresh_condition_behaves_as_last_reward_and_a_cycle_of_one_pays_from_the_second_step()
    {
        _c.AddMultipleAd("one", 1);
        Assert.Equal(ADType.Interstitial, _c.GetTypeOfMultipleAd("one")); // type 0 behaves as LastReward
        var seen = new List<ADType>();
        for (int i = 0; i < 4; i++)
        {
            // The type is read before the step is completed, since completing raises the counter.
            // The counts seen are 0, 1, 2 and 3: the first gives an interstitial and the rest a
            // rewarded ad.
            seen.Add(_c.GetTypeOfMultipleAd("one"));
            _c.CompleteWatchingMultipleAd("one");
        }
        Assert.Equal([ADType.Interstitial, ADType.RewardedAd, ADType.RewardedAd, ADType.RewardedAd], seen);
        Assert.Equal(4, PlayerPrefs.GetInt("AdKey_one"));
    }

    [Fact]
    public void The_stored_counter_outlives_the_registration()
    {
        PlayerPrefs.SetInt("AdKey_k", 7);
        _c.AddMultipleAd("k", 3);
        _c.RemoveMultipleAd("k");
        _c.AddMultipleAd("k", 3);
        // Seven watched steps in a cycle of three are two full rounds and one step, so 1 is shown
        // and 2 remain. Neither removing nor adding the key resets the counter.
        Assert.Equal(1, _c.GetMulipleAdShowCount("k"));
        Assert.Equal(2, _c.GetMultipleAdRemainCountFoReward("k"));
        Assert.Equal(ADType.Interstitial, _c.GetTypeOfMultipleAd("k"));
        Assert.Equal(7, PlayerPrefs.GetInt("AdKey_k"));
    }

    [Fact]
    public void A_second_registration_keeps_the_first_max_count_and_one_below_one_is_refused()
    {
        _c.AddMultipleAd("k", 3);
        _c.AddMultipleAd("k", 5);
        Assert.True(_host.Log.Contains("This multiple ad reward already exist. key:k", LogLevel.Info));
        // The second call is ignored, not merged: a changed max count needs RemoveMultipleAd
        // first.
        Assert.Equal(3, _c._multipleAdrewardItems["k"]);

        _c.AddMultipleAd("zero", 0);
        _c.AddMultipleAd("negative", -2);
        Assert.False(_c._multipleAdrewardItems.ContainsKey("zero"));
        Assert.False(_c._multipleAdrewardItems.ContainsKey("negative"));
        Assert.Equal(2, _host.Log.Errors.Count(e => e.Message.StartsWith("A multiple ad needs a max count of at least 1.", StringComparison.Ordinal)));
        // Refused means unregistered: asking for it fails the neutral way instead of dividing by zero.
        Assert.Equal(ADType.Unknown, _c.GetTypeOfMultipleAd("zero"));
    }

    [Fact]
    public void Unregistered_keys_log_an_error_and_change_nothing()
    {
        // A counter is stored for the unregistered key, so the check further down would notice if
        // completing it had raised the 2 to 3.
        PlayerPrefs.SetInt("AdKey_ghost", 2);
        Assert.Equal(ADType.Unknown, _c.GetTypeOfMultipleAd("ghost"));
        Assert.Equal(0, _c.GetMulipleAdShowCount("ghost"));
        Assert.Equal(0, _c.GetMultipleAdRemainCountFoReward("ghost"));
        _c.CompleteWatchingMultipleAd("ghost");
        Assert.Equal(2, PlayerPrefs.GetInt("AdKey_ghost"));
        Assert.True(_host.Log.Contains("Can't getting ad type that this multiple item is not registrated. key : ghost", LogLevel.Error));
        // The three come from the show count, the remaining count and the completion. Asking for
        // the type logs its own message, which names the key.
        Assert.Equal(3, _host.Log.Errors.Count(e => e.Message == "This multiple item is not registrated."));
    }

    [Fact]
    public void Fresh_conditions_enable_nothing()
    {
        Assert.False(_c.IsEnableBanner());
        Assert.False(_c.IsEnableMultipleAd());
        Assert.False(_c.IsEnableInterstitial());
        Assert.Empty(_c.GetInterstitialApplies());
        // An absent gate reads as 0, the same as a threshold of 0, so the log entry is what tells
        // the two apart.
        Assert.Equal(0f, _c.GetInterstitialApplyValue(InterstitialApplyType.AfterFewSeconds));
        Assert.False(_c.TryGetInterstitialValue(InterstitialType.ReturnLobby, out var v));
        Assert.Null(v);
        Assert.True(_host.Log.Contains("Can't found auto interstitial value. type :AfterFewSeconds"));
        Assert.True(_host.Log.Contains("Can't found auto interstitial value. type :ReturnLobby"));
    }

    [Fact]
    public void Only_the_first_interstitial_record_switches_them_on()
    {
        // The first record has apply 2 and the second 1, and the result is off: 1 means on, and
        // later records have no say. Both gates are stored all the same.
        _c.SetInterstitial([Rule(2, 1, 30, 3, 3), Rule(1, 2, 5, 1, 0)]);
        Assert.False(_c.IsEnableInterstitial());
        Assert.Equal([InterstitialApplyType.AfterFewSeconds, InterstitialApplyType.AfterLaunchFewTimes], _c.GetInterstitialApplies());
        // The same two gates with the apply values swapped. Setting the records again decides the
        // switch afresh.
        _c.SetInterstitial([Rule(1, 1, 30, 3, 3), Rule(2, 2, 5, 1, 0)]);
        Assert.True(_c.IsEnableInterstitial());
    }

    [Fact]
    public void A_gate_listed_twice_keeps_its_first_place_and_the_later_threshold()
    {
        // The first gate comes with 30 and later with 40, and the conditions are 3, 1 and 2. The
        // repeated gate overwrites its threshold but does not move behind the second gate.
        _c.SetInterstitial([Rule(1, 1, 30, 3, 3), Rule(1, 2, 4, 1, 0), Rule(1, 1, 40, 2, 6)]);
        Assert.Equal([InterstitialApplyType.AfterFewSeconds, InterstitialApplyType.AfterLaunchFewTimes], _c.GetInterstitialApplies());
        Assert.Equal(40f, _c.GetInterstitialApplyValue(InterstitialApplyType.AfterFewSeconds));
        Assert.Single(_host.Log.Entries, e => e.Message == "Auto interstitialApplyes value is already exist. type :AfterFewSeconds");
        // Gates and conditions are separate maps: three conditions, two gates.
        Assert.True(_c.TryGetInterstitialValue(InterstitialType.ReturnLobbyAfterAdReward, out var v));
        // The value 6 belongs to the third record, whose gate was a duplicate: a repeated gate
        // does not drop the record's condition.
        Assert.Equal(6f, v!.value1);
        Assert.Equal(3, _c._interstitialData.Count);
    }

    [Fact]
    public void Null_records_are_refused_with_their_logs()
    {
        // Null is reported as an error and does not throw, so a missing part of a server answer
        // leaves the caller running.
        _c.SetBannerInfo(null);
        _c.SetMultipleAdInfo(null);
        _c.SetInterstitial(null);
        Assert.True(_host.Log.Contains("ResponseAdInfo is null.", LogLevel.Error));
        Assert.True(_host.Log.Contains("ResponseContinuousAdInfo is null.", LogLevel.Error));
        Assert.True(_host.Log.Contains("ResponseInterstitialAdInfo is null.", LogLevel.Error));
        _c.SetBannerInfo(new ResponseAdInfo { apply = 1 });
        _c.SetMultipleAdInfo(new ResponseContinuousAdInfo { apply = 1, condition = 1 });
        Assert.True(_c.IsEnableBanner());
        Assert.True(_c.IsEnableMultipleAd());
        // The record's condition number is taken as the multiple ad type, so 1 turns into
        // AllReward.
        Assert.Equal(MultipleAdType.AllReward, _c._multipleAdType);
    }
}
