/*
 * Tests the simulated ad network from load to close, using a fresh SDK host for each test. The
 * constructor installs fixed settings and then initialises the network; a test subscribes to an
 * ad's events, asks for a load and steps simulated time until the result is due. Loads take
 * between 0.5 and 1 second, so stepping 1.1 seconds is enough for any of them. Tests that play the
 * part of the viewer switch off the automatic one and use the overlay or the back key themselves.
 */
using Engine;
using Sdk.Ads;

namespace Sdk.Tests.Ads;

/// <summary>The simulated ad network: timed loads at the settings' rates, notices off the main thread, the overlay.</summary>
public sealed class AdNetworkTests : IDisposable
{
    private readonly SdkHost _sdk = new();
    private HeadlessHost Host => _sdk.Host;
    /// <summary>
    /// Looked up on each use, so it follows whichever network is current; a second host changes
    /// what it returns.
    /// </summary>
    private AdNetwork Net => AdNetwork.Current;

    public AdNetworkTests()
    {
        // Fill rates of 1 and a show failure rate of 0 take chance out of the tests that do not
        // set their own.
        Net.Settings = new AdNetworkSettings
        {
            loadSecondsMin = 0.5f, loadSecondsMax = 1f, showFailRate = 0f,
            interstitialFillRate = 1f, rewardedFillRate = 1f, bannerFillRate = 1f,
            rewardedSeconds = 2f, interstitialSkipSeconds = 1f,
        };
        MobileAds.Initialize("app");
    }

    public void Dispose() => _sdk.Dispose();

    private static AdRequest Request() => new AdRequest.Builder().Build();

    /// <summary>
    /// Presses the middle of a rectangle given in screen pixels, with one frame for the press and
    /// one for the release.
    /// </summary>
    private static void Click(HeadlessHost host, Rect screen)
    {
        var c = screen.center;
        host.Input.PointerDown(c.X, c.Y);
        host.Step();
        host.Input.PointerUp(c.X, c.Y);
        host.Step();
    }

    [Fact]
    public void Notices_are_raised_on_the_worker_thread_and_reach_the_frame_through_the_queue()
    {
        int main = Environment.CurrentManagedThreadId;
        int raisedOn = -1, handledAtFrame = -1;
        var ad = new InterstitialAd("unit");
        ad.OnAdLoaded += (_, _) =>
        {
            // Written before the post, so the value is already there when the queued action runs
            // and ends the wait.
            raisedOn = Environment.CurrentManagedThreadId;
            EngineContextHolder.Queue!.Post(() => handledAtFrame = Time.frameCount);
        };
        // The queue must be set before the load is asked for, because the handler reads it from
        // the worker thread.
        EngineContextHolder.Queue = Host.Context.MainThread;
        ad.LoadAd(Request());
        float asked = Time.realtimeSinceStartup;
        Assert.True(Host.StepUntil(() => handledAtFrame > 0, 120));
        Assert.NotEqual(main, raisedOn);
        Assert.Equal(Net.WorkerThreadId, raisedOn);
        // The lower bound is the shortest load time; the upper one adds 0.05 to the longest for
        // the frames it takes to notice.
        Assert.InRange(Time.realtimeSinceStartup - asked, 0.5f, 1.05f);
        Assert.True(ad.IsLoaded());
        Assert.NotEmpty(ad.MediationAdapterClassName());
    }

    private static class EngineContextHolder
    {
        /// <summary>
        /// A static place where the handler can find the main thread's queue without touching the
        /// host from the worker.
        /// </summary>
        public static MainThreadQueue? Queue;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 20)]
    public void Unplanned_loads_fill_at_the_settings_rate(float rate, int filled)
    {
        // Only the rates 0 and 1 have a certain outcome, so these are the two that can be checked
        // with an exact count.
        Net.Settings.rewardedFillRate = rate;
        // The list is built at once; a lazy query would create new, unloaded ads when they are
        // counted at the end.
        var ads = Enumerable.Range(0, 20).Select(i => new RewardedAd("unit-" + i)).ToList();
        int failures = 0;
        foreach (var ad in ads)
        {
            // Failures may be reported off the main thread, so the counter is raised atomically.
            ad.OnAdFailedToLoad += (_, e) => Interlocked.Increment(ref failures);
            ad.LoadAd(Request());
        }
        Host.StepSeconds(1.1f);
        Assert.Equal(filled, ads.Count(a => a.IsLoaded()));
        Assert.Equal(20 - filled, failures);
        Assert.Equal(0, Net.PendingLoads);
    }

    [Fact]
    public void Loads_before_initialisation_fail_and_a_failed_initialisation_is_told()
    {
        using var other = new SdkHost();
        // The new host has its own network, on which nothing has called Initialize yet.
        var net = AdNetwork.Current;
        var ad = new InterstitialAd("unit");
        string? message = null;
        ad.OnAdFailedToLoad += (_, e) => message = e.Message;
        ad.LoadAd(Request());
        other.Host.Step(2);
        Assert.Equal("The ad network is not initialised.", message);

        bool? ok = null;
        net.FailInitialize = true;
        MobileAds.Initialize("app", r => ok = r);
        // The result is read without stepping a frame, so the callback must have run before
        // Initialize returned; a null would fail here too.
        Assert.False(ok);
        Assert.False(net.IsInitialized);
        Assert.Single(net.Journal.CallsOf("MobileAds.Initialize"));
        Assert.True(File.Exists(Path.Combine(other.DataDir, AdNetwork.JournalFileName)));
        // Makes the outer host's context current again before the second host is disposed at the
        // end of the scope.
        Host.Context.MakeCurrent();
    }

    [Fact]
    public void A_rewarded_ad_pays_at_the_end_of_its_countdown_and_only_then_shows_its_close_button()
    {
        Net.Viewer.Default = null; // a player: the test presses the overlay itself
        var ad = new RewardedAd("unit");
        var notices = new List<string>();
        ad.OnAdOpening += (_, _) => notices.Add("opening");
        ad.OnUserEarnedReward += (_, r) => notices.Add("reward " + r);
        ad.OnAdClosed += (_, _) => notices.Add("closed");
        ad.LoadAd(Request());
        Host.StepSeconds(1.1f);
        // Sets a known scale, so that the 0 while the ad is open and the 1 after it closes both
        // show a change.
        Time.timeScale = 1f;
        ad.Show();
        var show = Net.CurrentShow!;
        var overlay = EngineObject.FindObjectOfType<AdOverlay>(includeInactive: true)!;
        Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.False(overlay.CloseVisible);
        Click(Host, overlay.CloseScreenRect);      // nothing there yet
        Assert.True(show.IsOpen);
        Click(Host, overlay.AdAreaScreenRect);     // a click leaves the application: recorded, nothing opened
        Assert.Single(Net.Journal.CallsOf("leaving application"));
        // The countdown goes on although the time scale is 0, so it must not depend on scaled
        // time.
        Host.StepSeconds(2f);
        Assert.True(show.RewardEarned);
        Assert.True(overlay.CloseVisible);
        Assert.True(overlay.RewardMomentVisible);
        // The reward has been earned but the ad is still open; it takes this press to close it.
        Click(Host, overlay.CloseScreenRect);
        Assert.False(show.IsOpen);
        Assert.Null(Net.CurrentShow);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(["opening", "reward 1 coin", "closed"], notices);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_skip_delay_and_escape_is_the_back_key()
    {
        Net.Viewer.Default = null;
        var ad = new InterstitialAd("unit");
        ad.LoadAd(Request());
        Host.StepSeconds(1.1f);
        ad.Show();
        var show = Net.CurrentShow!;
        Host.Step();
        // Back reports false while the one second delay is running, and the Escape key below must
        // be refused in the same way.
        Assert.False(show.Back());
        Host.Input.Press(Key.Escape);
        Host.Step(2);
        Assert.True(show.IsOpen);
        Host.StepSeconds(1f);
        Host.Input.Press(Key.Escape);
        Host.Step(2);
        Assert.False(show.IsOpen);
    }

    [Fact]
    public void The_back_key_closes_a_rewarded_ad_early_without_its_reward()
    {
        Net.Viewer.Default = null;
        var ad = new RewardedAd("unit");
        bool rewarded = false;
        ad.OnUserEarnedReward += (_, _) => rewarded = true;
        ad.LoadAd(Request());
        Host.StepSeconds(1.1f);
        ad.Show();
        var show = Net.CurrentShow!;
        // Ten frames are far short of the two second countdown. Unlike the interstitial, a
        // rewarded ad lets the player leave early, at the price of the reward.
        Host.Step(10);
        Host.Input.PressButton(GamepadButton.FaceRight);
        Host.Step(2);
        Assert.False(show.IsOpen);
        // Steps past the moment the countdown would have ended, to show that no late reward
        // arrives.
        Host.StepSeconds(2f);
        Assert.False(rewarded);
        Assert.Contains(Net.Journal.CallsOf("close"), c => ((string)c.Arg("detail")!).Contains("back before the end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loaded_banner_is_drawn_at_its_position_and_size()
    {
        var view = new BannerView("unit", AdSize.Banner, AdPosition.BottomRight);
        view.LoadAd(Request());
        Host.StepSeconds(1.1f);
        var overlay = EngineObject.FindObjectOfType<AdOverlay>(includeInactive: true)!;
        Host.Step();
        Assert.Equal(1, overlay.VisibleBannerCount);
        var r = overlay.BannerScreenRect(view);
        // The last argument is a tolerance of one pixel. Right and bottom edges must meet the
        // corner of the 1280 × 720 screen.
        Assert.Equal(320f * AdOverlay.BannerScale, r.width, 1f);
        Assert.Equal(50f * AdOverlay.BannerScale, r.height, 1f);
        Assert.Equal(1280f, r.xMax, 1f);
        Assert.Equal(720f, r.yMax, 1f);
        view.Hide();
        Host.Step();
        Assert.Equal(0, overlay.VisibleBannerCount);
    }
}
