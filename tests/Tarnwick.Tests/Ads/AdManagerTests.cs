/*
 * Drives the ad manager through a simulated ad network with a hand-stepped frame loop and a
 * settable clock. A test usually starts the manager, installs condition records, asks for a lobby
 * entry, a resume or an ad, steps frames until the ad ends, and then checks results, call counts
 * and the manager's internal fields. Order matters: network and load plans must be in place before
 * the manager is first touched, because start-up already requests ads, and condition records must
 * be set before an automatic ad can appear. The callback results collect in a list that lives for
 * one test.
 */
using Engine;
using Sdk.Ads;

namespace Tarnwick.Tests.Ads;

/// <summary>The ad manager with its real units over the simulated network, at 1/60 s a frame.</summary>
public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host, the manager behind
    /// it and the result list start fresh every time.
    /// </summary>
    private readonly AdsHost _ads = new();
    private readonly List<(RewardedAdResult result, string type, double amount)> _results = [];

    public void Dispose() => _ads.Dispose();

    /// <summary>
    /// The first read brings the manager into being, so anything that must shape its start-up, such
    /// as a load plan or an initialisation failure, has to be set before M is used.
    /// </summary>
    private AdManager M => _ads.Manager;

    private void OnResult(RewardedAdResult result, string type, double amount) => _results.Add((result, type, amount));

    /// <summary>
    /// Builds one switched-on rule. The gate and its value decide whether automatic ads are allowed
    /// at all right now; the condition and its value decide which lobby entry or resume shows one.
    /// The enums are cast because the record carries plain numbers.
    /// </summary>
    private static ResponseInterstitialAdInfo Rule(InterstitialApplyType gate, int gateValue, InterstitialType condition, int value) =>
        new() { apply = 1, timing_apply = (int)gate, timing_value = gateValue, condition = (int)condition, condition_value = value };

    /// <summary>
    /// Installs the given rules together with a banner record and a multiple-ad record that are
    /// both switched on, since the manager refuses the whole set when one part is missing.
    /// </summary>
    private void Conditions(params ResponseInterstitialAdInfo[] rules) =>
        M.SetAdConditionData(new ResponseAdInfo { apply = 1 }, new ResponseContinuousAdInfo { apply = 1, condition = 2 }, [.. rules]);

    /// <summary>Starts the manager and waits until both full-screen units hold a loaded ad.</summary>
    private void StartLoaded()
    {
        // Reading M is enough to start the manager. The wait then checks for a loaded
        // interstitial, but for the rewarded unit only that it exists, so a rewarded show straight
        // afterwards may still pass through that unit's own load wait.
        _ = M;
        Assert.True(_ads.StepUntil(() => M._interstitial is { } i && i.IsLoaded() && M._adReward != null, 120));
    }

    /// <summary>
    /// The network's current show alone is not enough: a unit can count as showing before its ad
    /// appears and while its result is still being settled. The null checks make this false, not an
    /// error, before the units exist.
    /// </summary>
    private bool AdOnScreen => _ads.Network.CurrentShow != null || (M._interstitial?.IsShowing() ?? false) || (M._adReward?.IsShowing() ?? false);

    /// <summary>
    /// Also passes when no ad was started, so loops can call it after every entry whether or not
    /// that entry showed something.
    /// </summary>
    private void WaitForAdToEnd() => Assert.True(_ads.StepUntil(() => !AdOnScreen, 600));

    [Fact]
    public void Fresh_conditions_show_no_banner_no_automatic_interstitial_and_no_multiple_ad()
    {
        // No condition records are set here, and that alone must keep everything quiet. The
        // refused entry leaves the lobby count at 0, so entries are not counted while no gate
        // holds.
        StartLoaded();
        Assert.True(M.IsInitialized);
        Assert.False(M.EnterLobby());
        Assert.Equal(0, M._lobbyEnterCount);
        M.ShowBanner(true);
        Assert.Null(M._banner);
        bool called = false;
        // The key is registered first so that the silence comes from the missing conditions; an
        // unregistered key would be answered with Failed at once.
        M.AddMultipleAd("chest", 3);
        M.ShowMultipleAd("chest", "here", (_, _, _, _, _) => called = true);
        _ads.StepSeconds(3f);
        Assert.False(called);
        Assert.Equal(0, _ads.Calls("Interstitial.Show") + _ads.Calls("Rewarded.Show"));
    }

    [Fact]
    public void Every_third_lobby_entry_after_thirty_seconds_shows_a_loaded_interstitial()
    {
        // A host with a single interstitial id: one Never plan on it-1 then leaves the whole unit
        // without an ad, whereas with several ids another slot could fill in.
        using var ads = new AdsHost("""{ "_androidAppId": "app", "_androidInterstitialId": ["it-1"], "_androidRewardId": ["rw-1"] }""");
        var m = ads.Manager;
        var clock = Clock.Current;
        clock.Set(new DateTime(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc));
        Assert.True(ads.StepUntil(() => m._interstitial is { } i && i.IsLoaded(), 120));
        // The AfterFewSeconds gate measures from this moment. Left unset, the gate would hold at
        // once and the 30 s boundary could not be tested.
        m.AuthTime = AdManager.LocalNow;
        m.SetAdConditionData(new ResponseAdInfo { apply = 1 }, new ResponseContinuousAdInfo { apply = 1 },
            [Rule(InterstitialApplyType.AfterFewSeconds, 30, InterstitialType.ReturnLobby, 3)]);

        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.False(m.EnterLobby());                // the gate needs more than 30 s
        Assert.Equal(0, m._lobbyEnterCount);
        clock.Advance(TimeSpan.FromSeconds(1));

        var shown = new List<int>();
        int loadsBefore6 = 0;
        for (int entry = 0; entry < 10; entry++)
        {
            // Read before the entry because EnterLobby tests the current count and then raises it.
            // With a value of 3 the counts 0, 3, 6 and 9 are due.
            int count = m._lobbyEnterCount;
            // Has to be planned before this entry: the ad shown at 3 triggers a reload when it
            // closes, and that reload must be the one that takes the plan, so that nothing is
            // ready at 6.
            if (count == 3) ads.Plan(LoadPlan.Never, "it-1"); // the reload after this entry's ad never fills
            if (count == 6) loadsBefore6 = ads.Calls("Interstitial.Load");
            if (m.EnterLobby()) shown.Add(count);
            if (count == 6) Assert.Equal(loadsBefore6 + 1, ads.Calls("Interstitial.Load"));
            if (count == 6) ads.StepSeconds(1f);   // that entry's load fills
            // Both the network and the unit must be finished before the next entry, and the second
            // after that gives the reload time to fill.
            Assert.True(ads.StepUntil(() => ads.Network.CurrentShow == null && !m._interstitial!.IsShowing(), 600));
            ads.StepSeconds(1f);
        }
        // At 6 nothing was loaded: the count moved on and a load started; 9 has one again.
        Assert.Equal([0, 3, 9], shown);
        Assert.Equal(10, m._lobbyEnterCount);
    }

    /// <summary>
    /// With 2.9 cut down to 2, one launch is too few and two are enough, so the comparison includes
    /// the threshold. RepeatAtLaunch holds on multiples: 6 divides by 3, 7 leaves 1. A value of 0.5
    /// is cut down to 0, which must not lead to a division by zero.
    /// </summary>
    [Theory]
    // gate, threshold, launches (this run's count), holds
    [InlineData(InterstitialApplyType.AfterLaunchFewTimes, 2.9f, 1, false)]
    [InlineData(InterstitialApplyType.AfterLaunchFewTimes, 2.9f, 2, true)]   // the threshold is truncated
    [InlineData(InterstitialApplyType.RepeatAtLaunch, 3f, 6, true)]
    [InlineData(InterstitialApplyType.RepeatAtLaunch, 3f, 7, false)]
    [InlineData(InterstitialApplyType.RepeatAtLaunch, 0.5f, 0, true)]      // 0 holds only at launch count 0
    [InlineData(InterstitialApplyType.RepeatAtLaunch, 0.5f, 1, false)]
    [InlineData(InterstitialApplyType.None, 0f, 0, false)]
    public void The_launch_gates_follow_this_runs_launch_count(InterstitialApplyType gate, float v, int launches, bool holds)
    {
        for (int i = 0; i < launches; i++) Util.IncreaseAppLaunchCount();
        // Adds the gate straight to the condition object, so the check runs without records, units
        // or a loaded ad.
        M.ADCondition.AddInterstitialApplyType(gate, v);
        Assert.Equal(holds ? gate : InterstitialApplyType.None, M.CheckAutoInterstitial());
    }

    [Fact]
    public void The_first_gate_that_holds_in_map_order_wins()
    {
        // Launch count 0 is below 5, so the first gate fails; 0 matches a repeat value of 0, so
        // the second holds. The third holds as well because no sign-in time is set, which makes
        // the answer depend on order alone.
        M.ADCondition.AddInterstitialApplyType(InterstitialApplyType.AfterLaunchFewTimes, 5);   // launch count 0: no
        M.ADCondition.AddInterstitialApplyType(InterstitialApplyType.RepeatAtLaunch, 0);        // holds
        M.ADCondition.AddInterstitialApplyType(InterstitialApplyType.AfterFewSeconds, 30);      // holds too, but later
        Assert.Equal(InterstitialApplyType.RepeatAtLaunch, M.CheckAutoInterstitial());
    }

    [Fact]
    public void An_entry_long_after_the_last_ad_shows_one_and_a_recent_ad_holds_it_back()
    {
        var clock = Clock.Current;
        clock.Set(new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc));
        StartLoaded();
        // The gate is open from the start, so only the 60 s since the last ad decide. The entry
        // after 59 s is refused, and a further 2 s take the gap past the limit; the refused entry
        // does not restart the wait.
        Conditions(Rule(InterstitialApplyType.AfterFewSeconds, 0, InterstitialType.ReturnLobbyAfterWatchingAnyAD, 60));
        Assert.True(M.EnterLobby());                 // no ad yet: "never" is long ago
        WaitForAdToEnd();
        _ads.StepSeconds(1f);
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(M.EnterLobby());
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(M.EnterLobby());
    }

    [Fact]
    public void An_entry_whose_interstitial_is_not_loaded_counts_and_starts_a_load()
    {
        // Planned before M is touched, so the start-up loads use up these plans and leave every
        // slot empty when the entry comes.
        _ads.Plan(LoadPlan.Never, AdsHost.InterstitialIds);
        _ = M;
        _ads.Step(2);
        Conditions(Rule(InterstitialApplyType.AfterFewSeconds, 30, InterstitialType.ReturnLobby, 3));
        int loads = _ads.Calls("Interstitial.Load");
        Assert.False(M.EnterLobby());               // before any sign-in the gate holds
        Assert.Equal(1, M._lobbyEnterCount);
        // The entry at count 0 is due but has nothing to show, so it returns false, still counts,
        // and requests one load for each of the three interstitial ids.
        Assert.Equal(loads + 3, _ads.Calls("Interstitial.Load"));
    }

    [Fact]
    public void Return_after_an_ad_reward_shows_at_counts_zero_and_six_but_not_three()
    {
        StartLoaded();
        // With an interval of 3, counts 0, 3 and 6 are tested. At 0 the watched flag is clear, so
        // an ad shows and sets it. At 3 the set flag blocks the ad and is cleared. At 6 it is
        // clear again, so an ad shows.
        Conditions(Rule(InterstitialApplyType.AfterFewSeconds, 0, InterstitialType.ReturnLobbyAfterAdReward, 3));
        var shown = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            int count = M._lobbyEnterCount;
            if (M.EnterLobby()) shown.Add(count);
            if (count == 3) Assert.False(M._isWatchedRewardedAd); // the count test cleared it
            WaitForAdToEnd();
            _ads.StepSeconds(1f);
        }
        Assert.Equal([0, 6], shown);
    }

    [Fact]
    public void The_first_entry_interstitial_stays_due_until_one_is_loaded()
    {
        _ads.Plan(LoadPlan.Never, AdsHost.InterstitialIds);
        _ = M;
        _ads.Step(2);
        // A threshold of 0 holds at launch count 0, so the gate is open and only the first-entry
        // rule and the load state matter.
        Conditions(Rule(InterstitialApplyType.AfterLaunchFewTimes, 0, InterstitialType.EnterLobbyAtFirstTime, 0));
        Assert.False(M.EnterLobby());
        // The flag is cleared by an ad that really starts, not by the entry itself; otherwise a
        // slow first load would cost the run its first-entry ad.
        Assert.True(M._isFirstTimeFromLaunch);
        _ads.StepSeconds(1f);                       // the load that entry started fills
        Assert.True(M._interstitial!.IsLoaded());
        Assert.True(M.EnterLobby());
        Assert.False(M._isFirstTimeFromLaunch);
        WaitForAdToEnd();
        _ads.StepSeconds(1f);
        Assert.False(M.EnterLobby());               // due once per run
        // All three entries count, including the one without a loaded ad and the one after the
        // rule was spent.
        Assert.Equal(3, M._lobbyEnterCount);
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void A_resume_after_the_sleep_limit_starts_an_interstitial(int seconds, bool shows)
    {
        var clock = Clock.Current;
        clock.Set(new DateTime(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc));
        StartLoaded();
        Conditions(Rule(InterstitialApplyType.AfterFewSeconds, 0, InterstitialType.ReactiveApp, 300));
        // The pause stores the clock time, and the resume compares against it and puts it back to
        // MinValue, so one pause can trigger at most one ad. The limit is inclusive: 299 s shows
        // nothing, 300 s does.
        _ads.Host.Context.NotifyApplicationPause(true);
        Assert.NotEqual(DateTime.MinValue, M._timeOfPause);
        clock.Advance(TimeSpan.FromSeconds(seconds));
        _ads.Host.Context.NotifyApplicationPause(false);
        Assert.Equal(DateTime.MinValue, M._timeOfPause);
        _ads.Step(2);
        Assert.Equal(shows ? 1 : 0, _ads.Calls("Interstitial.Show"));
    }

    [Fact]
    public void A_pause_while_an_ad_is_showing_records_nothing()
    {
        StartLoaded();
        // The same rule as in the resume test, where a pause is recorded; the only difference here
        // is the ad on screen. Covering the game with an ad pauses it too, and that must not count
        // as the player leaving.
        Conditions(Rule(InterstitialApplyType.AfterFewSeconds, 0, InterstitialType.ReactiveApp, 300));
        _ads.Network.Viewer.Default = null;         // the ad stays up
        M.ShowRewardedAd(OnResult, "test");
        _ads.Step(5);
        Assert.True(M._adReward!.IsShowing());
        _ads.Host.Context.NotifyApplicationPause(true);
        Assert.Equal(DateTime.MinValue, M._timeOfPause);
    }

    [Fact]
    public void A_second_request_in_flight_takes_over_and_is_called_once()
    {
        StartLoaded();
        var first = new List<RewardedAdResult>();
        M.ShowRewardedAd((r, _, _) => first.Add(r), "first");
        // The steps put the first request in flight before the second arrives. The second replaces
        // both the stored callback and the place label but starts no further ad, so one show ends
        // in one call, to the newer requester only.
        _ads.Step(3);
        M.ShowRewardedAd(OnResult, "1.StartSkill_Reward_AD");
        WaitForAdToEnd();
        _ads.StepSeconds(1f);
        Assert.Empty(first);
        Assert.Equal([(RewardedAdResult.Received, "coin", 5.0)], _results);
        Assert.Equal(1, _ads.Calls("Rewarded.Show"));
        Assert.Equal("1.StartSkill_Reward_AD", M._rewardedAdWhere);
        Assert.Equal("AdColonyAdapter", M.GetRewardedAdAdNetworkName());
    }

    /// <summary>
    /// Three ads make a round. Steps 1 and 2 report Reserve, step 3 pays with Received, and step 4
    /// opens a new round at count 1. Both kinds report the same; they differ in which ads they
    /// show.
    /// </summary>
    [Theory]
    [InlineData(MultipleAdType.AllReward, new[] { RewardedAdResult.Reserve, RewardedAdResult.Reserve, RewardedAdResult.Received, RewardedAdResult.Reserve }, new[] { 1, 2, 3, 1 })]
    [InlineData(MultipleAdType.LastReward, new[] { RewardedAdResult.Reserve, RewardedAdResult.Reserve, RewardedAdResult.Received, RewardedAdResult.Reserve }, new[] { 1, 2, 3, 1 })]
    public void Multiple_ad_steps_report_reserve_until_the_paying_step(MultipleAdType kind, RewardedAdResult[] expected, int[] counts)
    {
        StartLoaded();
        Conditions(Rule(InterstitialApplyType.None, 0, InterstitialType.ReturnLobby, 3));
        // Set after Conditions, so the kind of this row is the last one written.
        M.ADCondition.SetMultipleAdTye(kind);
        M.AddMultipleAd("chest", 3);
        var got = new List<(RewardedAdResult, int)>();
        for (int step = 0; step < expected.Length; step++)
        {
            M.ShowMultipleAd("chest", "shop", (key, result, shown, _, _) => got.Add((result, shown)));
            WaitForAdToEnd();
            _ads.StepSeconds(1f);
        }
        Assert.Equal(expected.Zip(counts), got);
        // The LastReward chain shows interstitials for its unpaid steps, rewarded video for the paying one.
        int interstitials = _ads.Calls("Interstitial.Show"), rewarded = _ads.Calls("Rewarded.Show");
        // For LastReward, steps 1, 2 and 4 are unpaid and use interstitials, giving 3, and step 3
        // uses the single rewarded video. AllReward uses rewarded video for all 4.
        Assert.Equal(kind == MultipleAdType.AllReward ? (0, 4) : (3, 1), (interstitials, rewarded));
        // The stored number keeps running to 4 across rounds, while the reported count went 1, 2,
        // 3, 1.
        Assert.Equal(4, PlayerPrefs.GetInt("AdKey_chest"));
        Assert.False(M._isWatchingMultipleAd);
    }

    [Fact]
    public void An_unregistered_multiple_ad_key_fails_at_once()
    {
        Conditions(Rule(InterstitialApplyType.None, 0, InterstitialType.ReturnLobby, 3));
        var got = new List<(string, RewardedAdResult, int)>();
        // No frame is stepped before the check, so the callback has to run inside the call itself.
        M.ShowMultipleAd("nope", "shop", (key, result, shown, _, _) => got.Add((key, result, shown)));
        Assert.Equal([("nope", RewardedAdResult.Failed, 0)], got);
    }

    [Fact]
    public void A_request_before_start_up_is_served_by_units_made_after_the_ids()
    {
        // The manager's first use is this request, in the frame it is made: its Start has not run yet.
        M.ShowRewardedAd(OnResult, "1.StartSkill_Reward_AD");
        // Checked without stepping a frame: the request has to read the ids and create the units
        // itself, or the rewarded unit would be left with no slot to load.
        Assert.Equal(2, M._adReward!._rewardIds.Count);
        Assert.True(M.IsInitialized);
        Assert.True(_ads.StepUntil(() => _results.Count > 0, 900));
        Assert.Equal(RewardedAdResult.Received, _results.Single().result);
    }

    [Fact]
    public void A_network_that_fails_to_initialise_reports_failed()
    {
        // Must come before the first use of M, which starts the initialisation. The requester
        // still has to get an answer, since a caller left waiting would never learn that no ad is
        // coming.
        _ads.Network.FailInitialize = true;
        M.ShowRewardedAd(OnResult, "x");
        Assert.True(_ads.StepUntil(() => _results.Count > 0, 900));
        Assert.Equal(RewardedAdResult.Failed, _results.Single().result);
        Assert.True(_ads.Log.Contains("The ad network could not be initialised.", LogLevel.Error));
    }

    [Fact]
    public void Units_without_ids_report_failed()
    {
        // The load wait is cut to 1 s, so both units give up well inside the step bound. Requests
        // of both kinds run side by side, and each must answer its own caller.
        using var ads = new AdsHost("""{ "_androidAppId": "app", "_loadWaitingLimitTime": 1 }""");
        var results = new List<RewardedAdResult>();
        ads.Manager.ShowRewardedAd((r, _, _) => results.Add(r), "x");
        ads.Manager.ShowInterstitial((r, _, _) => results.Add(r));
        Assert.True(ads.StepUntil(() => results.Count == 2, 300));
        Assert.Equal([RewardedAdResult.Failed, RewardedAdResult.Failed], results.Order());
    }

    [Fact]
    public void An_overlay_closed_mid_countdown_reports_failed_and_the_game_resumes()
    {
        StartLoaded();
        // A scale other than 1 shows that the manager puts back the value it found and does not
        // simply write 1 after the ad.
        Time.timeScale = 0.5f;
        _ads.Network.Viewer.Enqueue(AdViewerAction.CloseEarly);
        M.ShowRewardedAd(OnResult, "x");
        _ads.Step(5);
        Assert.Equal(0f, Time.timeScale);           // paused beneath the ad
        Assert.Equal(0f, AudioListener.volume);
        WaitForAdToEnd();
        _ads.StepSeconds(0.5f);
        Assert.Equal(RewardedAdResult.Failed, _results.Single().result);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void A_manual_interstitial_reports_reserve()
    {
        StartLoaded();
        M.ShowInterstitial(OnResult);
        WaitForAdToEnd();
        _ads.Step(2);
        // An interstitial that was shown reports Reserve, because it earns nothing. It also sets
        // the watched flag and the time of the last ad, which the lobby rules read later.
        Assert.Equal([(RewardedAdResult.Reserve, "", 0.0)], _results);
        Assert.True(M._isWatchedRewardedAd);
        Assert.NotEqual(DateTime.MinValue, M._lastWatchingAdTime);
    }

    [Fact]
    public void A_throwing_requester_does_not_stop_the_frame_or_the_next_ad()
    {
        StartLoaded();
        M.ShowRewardedAd((_, _, _) => throw new InvalidOperationException("requester fault"), "x");
        WaitForAdToEnd();
        _ads.StepSeconds(1f);
        Assert.Contains(_ads.Log.Errors, e => e.Message.Contains("requester fault", StringComparison.Ordinal));
        // Taken after the fault, so a higher number at the end proves that frames still run. The
        // single result belongs to the second request, which shows that the faulty callback is not
        // kept.
        int frame = Time.frameCount;
        M.ShowRewardedAd(OnResult, "x");
        WaitForAdToEnd();
        _ads.StepSeconds(0.5f);
        Assert.True(Time.frameCount > frame);
        Assert.Equal(RewardedAdResult.Received, _results.Single().result);
    }

    [Fact]
    public void The_banner_follows_the_conditions_and_the_ad_free_switch()
    {
        StartLoaded();
        Conditions(Rule(InterstitialApplyType.None, 0, InterstitialType.ReturnLobby, 3));
        // The banner has to be created before it is shown, since ShowBanner alone creates none.
        M.CreateBanner(BannerSize._728x90, BannerPosition.BottomLeft);
        M.ShowBanner(true);
        _ads.StepSeconds(1f);
        var view = M._banner!._bannerView!;
        Assert.True(view.IsLoaded() && view.IsVisible);
        Assert.Equal((AdSize.Leaderboard, AdPosition.BottomLeft), (view.Size, view.Position));
        M.SetADFree(true);
        // The ad-free switch hides the view but keeps the object, so the view is still there to
        // inspect.
        Assert.False(M._banner._bannerView!.IsVisible);
        Assert.False(M.EnterLobby());
    }

    [Fact]
    public void Condition_records_missing_are_refused_with_the_first_fault()
    {
        // Each call supplies one more part, and the check stops at the first one missing: banner,
        // then multiple-ad, then interstitial rules, where an empty list counts as missing. The
        // third call brings a banner record, yet nothing of the refused set is stored.
        M.SetAdConditionData(null, null, null);
        M.SetAdConditionData(new ResponseAdInfo(), null, null);
        M.SetAdConditionData(new ResponseAdInfo(), new ResponseContinuousAdInfo(), []);
        Assert.True(_ads.Log.Contains("Banner ad info is empty!.", LogLevel.Error));
        Assert.True(_ads.Log.Contains("Continuse ad info is empty!.", LogLevel.Error));
        Assert.True(_ads.Log.Contains("Interstitial ad info is empty!.", LogLevel.Error));
        Assert.Null(M.ADCondition._bannerInfo);
        // Only a capital Y turns collection on; a small y turns it off again.
        M.SetActiveAdLog("Y");
        Assert.True(M._logCollect);
        M.SetActiveAdLog("y");
        Assert.False(M._logCollect);
    }
}
