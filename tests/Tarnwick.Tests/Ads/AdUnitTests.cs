/*
 * Tests the rewarded, interstitial and banner units on their own, and the settings object that
 * supplies their ids, wait limit and request extras. A test plans how each slot's loads turn out,
 * lets the unit request its ads, calls Show and steps frames until the result callback runs. Plans
 * are queued per id and used up by successive loads, so the order of planning must match the order
 * of loading. A second class checks how the settings choose between configured and sample ids and
 * what they do with unreadable data.
 */
using Engine;
using Sdk.Ads;

namespace Tarnwick.Tests.Ads;

/// <summary>The units over the simulated network, without the manager: loads, the load wait, results and their timing.</summary>
public sealed class AdUnitTests : IDisposable
{
    private readonly AdsHost _ads;
    private readonly GameObject _holder;

    /// <summary>
    /// Does by hand the start-up that the manager otherwise does: the settings must be read before
    /// the app id is available, and the network is initialised before any unit asks for an ad.
    /// </summary>
    public AdUnitTests()
    {
        _ads = new AdsHost();
        ADInfo.Instance.Init();
        MobileAds.Initialize(ADInfo.Instance.GetAppID());
        _holder = new GameObject("units");
    }

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// One shape for both kinds of unit. Being a record it compares by value, so a whole result can
    /// be checked in one assertion.
    /// </summary>
    private sealed record Result(bool Success, string ItemType, double Amount, string Network);

    /// <summary>
    /// The callback is attached before the caller requests or shows anything, so no result can slip
    /// past the list.
    /// </summary>
    private (ADReward unit, List<Result> results) Rewarded()
    {
        var unit = _holder.AddComponent<ADReward>();
        var results = new List<Result>();
        unit.OnResultCallback = (ok, type, amount, network, _) => results.Add(new Result(ok, type, amount, network));
        return (unit, results);
    }

    private (ADInterstitial unit, List<Result> results) Interstitial()
    {
        var unit = _holder.AddComponent<ADInterstitial>();
        var results = new List<Result>();
        // Interstitials have no reward, so the type and amount are filled with fixed values.
        unit.OnResultCallback = (ok, network, _) => results.Add(new Result(ok, "", 0, network));
        return (unit, results);
    }

    [Fact]
    public void The_first_loaded_slot_in_id_order_is_shown()
    {
        // The slots before and after it-2 stay empty, so the show must pass over it-1 and take the
        // one that filled at 0.2 s. The adapter name in the result has to come from that slot.
        _ads.Plan(LoadPlan.Never, "it-1", "it-3");
        _ads.Plan(LoadPlan.Fills(0.2f, "VungleAdapter"), "it-2");
        var (unit, results) = Interstitial();
        unit.RequestAD();
        _ads.StepSeconds(0.5f);
        Assert.True(unit.IsLoaded());
        unit.Show();
        Assert.True(_ads.StepUntil(() => results.Count > 0));
        Assert.Equal(["it-2"], _ads.CallDetails("Interstitial.Show"));
        Assert.Equal(new Result(true, "", 0, "VungleAdapter"), results.Single());
        Assert.False(unit.IsShowing());
    }

    [Fact]
    public void A_show_waits_for_a_load_that_comes_within_the_limit()
    {
        _ads.Plan(LoadPlan.Never, "rw-1", "rw-2");          // the loads of the unit's creation
        _ads.Plan(LoadPlan.Fills(3f), "rw-1");               // the loads the show starts
        _ads.Plan(LoadPlan.Never, "rw-2");
        var (unit, results) = Rewarded();
        unit.RequestAD();
        _ads.Step(10);
        // Taken before Show, so the measured wait covers the whole request. The planned fill takes
        // 3 s, and the range around it leaves room for a few frames of 1/60 s.
        float asked = Time.realtimeSinceStartup;
        unit.Show();
        Assert.True(_ads.Host.Log.Contains("##2"));
        Assert.True(_ads.StepUntil(() => _ads.Calls("Rewarded.Show") > 0, 600));
        float waited = Time.realtimeSinceStartup - asked;
        Assert.InRange(waited, 2.95f, 3.1f);
        Assert.True(_ads.Host.Log.Contains("##5"));
        Assert.True(_ads.StepUntil(() => results.Count > 0));
        Assert.True(results.Single().Success);
    }

    [Fact]
    public void No_load_within_the_limit_fails_once_and_a_late_load_shows_nothing()
    {
        _ads.Plan(LoadPlan.Never, "rw-1", "rw-2");
        // The fill comes 9 s after the show's load starts, 1 s past the limit, so the unit has
        // already reported failure when it arrives.
        _ads.Plan(LoadPlan.Fills(9f), "rw-1");               // after the 8 s limit
        _ads.Plan(LoadPlan.Never, "rw-2");
        var (unit, results) = Rewarded();
        unit.RequestAD();
        unit.Show();
        float asked = Time.realtimeSinceStartup;
        Assert.True(_ads.StepUntil(() => results.Count > 0, 700));
        Assert.InRange(Time.realtimeSinceStartup - asked, 7.95f, 8.1f);
        Assert.True(_ads.Host.Log.Contains("##6"));
        Assert.False(results.Single().Success);
        Assert.False(unit.IsShowing());
        // Runs from about 8 s to 11 s, past the late fill. Without this step the test could not
        // tell whether the late ad starts by itself or causes a second result.
        _ads.StepSeconds(3f);
        Assert.Equal(0, _ads.Calls("Rewarded.Show"));       // the load at 9 s is kept, not shown
        Assert.Single(results);

        // The unit takes the next show, and now the loaded ad is there.
        unit.Show();
        Assert.True(_ads.StepUntil(() => results.Count > 1));
        Assert.True(results[1].Success);
    }

    [Fact]
    public void The_interstitial_load_wait_fails_once_after_the_limit_and_accepts_the_next_show()
    {
        // Two rounds of plans: one for the loads requested up front, one for those the show
        // starts. The show after the failure finds no plan left, so its loads fill in the normal
        // way and it succeeds.
        _ads.Plan(LoadPlan.Never, AdsHost.InterstitialIds);
        _ads.Plan(LoadPlan.Never, AdsHost.InterstitialIds);
        var (unit, results) = Interstitial();
        unit.RequestAD();
        unit.Show();
        unit.Show(); // ignored while waiting
        Assert.True(_ads.StepUntil(() => results.Count > 0, 700));
        // An extra second, so that a second failure from the ignored show would turn up in the
        // list.
        _ads.StepSeconds(1f);
        Assert.Equal(new Result(false, "", 0, ""), results.Single());
        Assert.False(unit.IsShowing());
        unit.Show();
        Assert.True(_ads.StepUntil(() => results.Count > 1));
        Assert.True(results[1].Success);
    }

    /// <summary>
    /// The network may report the reward before or after the close, so the unit waits briefly after
    /// a close before it decides. Two frames plus 0.1 s is about 0.133 s, which is why a notice at
    /// 0.13 s still counts and one at 0.5 s does not.
    /// </summary>
    public static TheoryData<AdViewerAction, float, bool> RewardTimings => new()
    {
        // viewer, reward notice seconds after the close (-1: before it), success
        { AdViewerAction.WatchToEnd, -1f, true },
        { AdViewerAction.WatchToEnd, 0f, true },
        { AdViewerAction.WatchToEnd, 0.08f, true },
        { AdViewerAction.WatchToEnd, 0.13f, true },     // two frames and 0.1 s still count
        { AdViewerAction.WatchToEnd, 0.5f, false },     // too late for this ad
        { AdViewerAction.CloseEarly, -1f, false },      // closed mid-countdown: no reward
        { AdViewerAction.FailToShow, -1f, false },
    };

    [Theory]
    [MemberData(nameof(RewardTimings))]
    public void A_rewarded_ad_reports_once_whatever_the_order_of_reward_and_close(AdViewerAction viewer, float noticeAfterClose, bool success)
    {
        var (unit, results) = Rewarded();
        unit.RequestAD();
        _ads.StepSeconds(1f);
        _ads.Network.Viewer.Enqueue(viewer);
        // For -1 nothing is planned, and the notice keeps its usual place before the close.
        if (noticeAfterClose >= 0f) _ads.Network.PlanRewardNoticeAfterClose(noticeAfterClose);
        unit.Show();
        Assert.True(_ads.StepUntil(() => results.Count > 0, 600));
        // Longer than the latest notice, 0.5 s, so a late reward has arrived by now and would show
        // up as a second result.
        _ads.StepSeconds(2f);
        var r = Assert.Single(results);
        Assert.Equal(success, r.Success);
        if (success) Assert.Equal(("coin", 5.0, "AdColonyAdapter"), (r.ItemType, r.Amount, r.Network));
        Assert.False(unit.IsShowing());

        // A late reward belongs to its own ad: the next ad, closed early, still fails.
        _ads.Network.Viewer.Enqueue(AdViewerAction.CloseEarly);
        // The reward state must be cleared for each show. If the notice that came at 0.5 s were
        // kept, this early-closed ad would wrongly succeed.
        unit.Show();
        Assert.True(_ads.StepUntil(() => results.Count > 1, 600));
        Assert.False(results[1].Success);
    }

    [Fact]
    public void A_second_show_while_one_is_in_flight_does_nothing()
    {
        var (unit, results) = Rewarded();
        unit.RequestAD();
        _ads.StepSeconds(1f);
        unit.Show();
        // Called in the same frame as the first show, so the unit must be marked busy as soon as
        // Show is called.
        unit.Show();
        Assert.True(_ads.Host.Log.Contains("##1"));
        Assert.True(_ads.StepUntil(() => results.Count > 0, 600));
        _ads.StepSeconds(1f);
        Assert.Single(results);
        Assert.Equal(1, _ads.Calls("Rewarded.Show"));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_units_take_the_next_show()
    {
        var (rewarded, _) = Rewarded();
        var (interstitial, _) = Interstitial();
        int calls = 0;
        // Counts before it throws, so the test can see that the callback ran although it never
        // completes.
        rewarded.OnResultCallback = (_, _, _, _, _) => { calls++; throw new InvalidOperationException("listener fault"); };
        interstitial.OnResultCallback = (_, _, _) => { calls++; throw new InvalidOperationException("listener fault"); };
        rewarded.OnStartCallback = (_, _) => throw new InvalidOperationException("start fault");
        rewarded.RequestAD();
        interstitial.RequestAD();
        _ads.StepSeconds(1f);
        rewarded.Show();
        Assert.True(_ads.StepUntil(() => calls == 1, 600));
        interstitial.Show();
        Assert.True(_ads.StepUntil(() => calls == 2, 600));
        _ads.Step(2);
        Assert.False(rewarded.IsShowing());
        Assert.False(interstitial.IsShowing());
        // One error for the rewarded start callback and one for each of the two result callbacks
        // makes 3; each fault is caught and logged separately.
        Assert.Equal(3, _ads.Log.Errors.Count(e => e.Message.Contains("fault", StringComparison.Ordinal)));
        _ads.StepSeconds(1f);
        rewarded.Show();
        Assert.True(_ads.StepUntil(() => calls == 3, 600));
    }

    [Fact]
    public void A_load_failure_of_another_slot_does_not_spoil_the_ad_on_screen()
    {
        // The timeline is: rw-1 fills at 0.1 s, the show starts at 0.2 s, and rw-2 fails at 0.4 s
        // under the running ad. The failure is logged but must stay with its own slot and not
        // decide the result.
        _ads.Plan(LoadPlan.Fills(0.1f), "rw-1");
        _ads.Plan(LoadPlan.Fails(0.4f, "No fill."), "rw-2"); // fails while rw-1 is on screen
        var (unit, results) = Rewarded();
        unit.RequestAD();
        _ads.StepSeconds(0.2f);
        unit.Show();
        Assert.True(_ads.StepUntil(() => results.Count > 0, 600));
        Assert.True(_ads.Host.Log.Contains("HandleRewardedAdFailedToLoad event received with message: No fill.", LogLevel.Error));
        Assert.True(results.Single().Success);
    }

    [Fact]
    public void A_closed_banner_is_rebuilt_two_seconds_of_real_time_later_even_while_paused()
    {
        var banner = _holder.AddComponent<ADBanner>();
        var clicks = new List<string>();
        banner.OnClickCallback = (network, _) => clicks.Add(network);
        banner.CreateBanner(BannerSize._320x50, BannerPosition.Bottom);
        _ads.StepSeconds(1f);
        var view = banner._bannerView!;
        Assert.True(view.IsLoaded());
        Assert.Equal(1, _ads.Calls("Banner.Create"));

        // Stops game time, so a rebuild timed by scaled time would never come.
        Time.timeScale = 0f;
        view.Click();
        _ads.Step(2);
        Assert.Equal(["AdColonyAdapter"], clicks);
        Assert.True(_ads.Host.Log.Contains("HandleAdLeavingApplication event received"));
        Assert.True(_ads.Host.Log.Contains("HandleAdClosed event received"));
        // Two frames and 1.9 s make about 1.93 s, just short of the 2 s delay; the next 0.2 s pass
        // it. The old view is destroyed, and a new one takes its place and loads.
        _ads.StepSeconds(1.9f);
        Assert.Equal(1, _ads.Calls("Banner.Create"));
        _ads.StepSeconds(0.2f);
        Assert.Equal(2, _ads.Calls("Banner.Create"));
        Assert.True(view.IsDestroyed);
        Assert.NotSame(view, banner._bannerView);
        _ads.StepSeconds(1f);
        Assert.True(banner._bannerView!.IsLoaded());
    }

    [Fact]
    public void A_banner_without_a_view_reports_it()
    {
        // No banner was created, so each of the three calls must log an error and return without
        // throwing.
        var banner = _holder.AddComponent<ADBanner>();
        banner.RequestAD();
        banner.Show(true);
        banner.SetPosition(BannerPosition.Top);
        Assert.True(_ads.Host.Log.Contains("Banner is null.", LogLevel.Error));
        Assert.Equal(2, _ads.Host.Log.Errors.Count(e => e.Message == "AdMob banner is null."));
        // A size outside the enum gives null; a known size gives the shared size object itself.
        Assert.Null(ADBanner.ConvertToAdmobSize((BannerSize)9));
        Assert.Same(AdSize.Leaderboard, ADBanner.ConvertToAdmobSize(BannerSize._728x90));
    }

    [Fact]
    public void Requests_carry_the_network_extras()
    {
        var request = ADInfo.Instance.CreateAdRequest(true);
        Assert.Empty(request.TestDevices);
        // Tests here index the extras by position, with AdColony first and Vungle second. The
        // argument selects the Vungle entry: true for rewarded video, false for interstitial.
        Assert.Equal(["AdColony", "VungleRewardedVideo"], request.Extras.Select(e => e.Network));
        Assert.Equal("false", request.Extras[0].Values["TestMode"]);
        Assert.Equal("vg-1", request.Extras[1].Values["AllPlacements"]);
        Assert.Equal("VungleInterstitial", ADInfo.Instance.CreateAdRequest(false).Extras[1].Network);
        Assert.Equal("true", _ads.Network.Consent["AppLovin.SetHasUserConsent"]);
        Assert.Equal("Accepted", _ads.Network.Consent["Vungle.UpdateConsentStatus"]);
    }
}

public sealed class ADInfoTestSwitchTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("device-7", false)]
    public void The_test_switch_without_a_device_uses_one_sample_id_of_each_kind(string device, bool samples)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay part
        // of the JSON.
        using var ads = new AdsHost($$"""
            {
              "_androidAppId": "app", "_androidBannerId": "bn-1",
              "_androidInterstitialId": ["it-1", "it-2"], "_androidRewardId": ["rw-1", "rw-2", "rw-3"],
              "_useTestAD": true, "_testDeviceID": "{{device}}"
            }
            """);
        var info = ADInfo.Instance;
        info.Init();
        // Init fills lists, so without a guard a repeated call would double the ids that the
        // checks below compare exactly.
        info.Init(); // a second call appends nothing
        var sample = ads.Network.Settings;
        if (samples)
        {
            Assert.Equal(sample.sampleBannerId, info.GetBannerID());
            Assert.Equal([sample.sampleInterstitialId], info.GetInterstitialID());
            Assert.Equal([sample.sampleRewardedId], info.GetRewardID());
            Assert.Empty(info.CreateAdRequest(false).TestDevices);
        }
        else
        {
            // With a device named, the configured ids stay in use and the device is listed in the
            // request instead. TestMode is true either way, because it follows the switch and not
            // the device.
            Assert.Equal("bn-1", info.GetBannerID());
            Assert.Equal(["it-1", "it-2"], info.GetInterstitialID());
            Assert.Equal(["rw-1", "rw-2", "rw-3"], info.GetRewardID());
            Assert.Equal(["device-7"], info.CreateAdRequest(true).TestDevices);
        }
        Assert.Equal("true", info.CreateAdRequest(true).Extras[0].Values["TestMode"]);
    }

    [Fact]
    public void A_malformed_asset_gives_the_built_in_values()
    {
        // The text is broken twice: the number is a word and the closing brace is missing. The
        // read must not throw; it logs an error naming the asset and keeps the built-in limit of 8
        // s.
        using var ads = new AdsHost("{ \"_loadWaitingLimitTime\": \"soon\" ");
        Assert.Equal(8f, ADInfo.Instance.GetLoadWaitingLimitTime());
        Assert.Contains(ads.Log.Errors, e => e.Message.Contains("'ADInfo'", StringComparison.Ordinal));
    }
}
