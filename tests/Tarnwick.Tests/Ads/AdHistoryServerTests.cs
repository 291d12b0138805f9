/*
 * Runs the ad manager against a real game server on loopback and checks what ends up in its store.
 * The constructor starts the server, then the ads host, and points the client settings at the
 * server's address; each test then signs in as a guest, because history and tracking rows are
 * stored under that user's id. Showing an ad gives a result callback first, and the history and
 * tracking requests arrive at the server later. Tests therefore pump frames until the stored text
 * or row count shows the change, and only then compare details.
 */
using Engine;
using Sdk.Ads;
using Vexmoor.Server;
using Vexmoor.Server.Store;

namespace Tarnwick.Tests.Ads;

/// <summary>
/// Ads against the reference server on loopback: the signed-in guest's ad history, committed after every ad
/// event, is what the server stores.
/// </summary>
public sealed class AdHistoryServerTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test instance, so no test sees the users or history of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vexmoor-ads-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServerHost _server;
    private readonly AdsHost _ads;

    public AdHistoryServerTests()
    {
        Directory.CreateDirectory(_folder);
        // The server has to be running before the client settings are installed, because its
        // BaseAddress is read from the started host.
        _server = GameServerHost.Start(new GameServerOptions
        {
            DatabasePath = Path.Combine(_folder, "game.db"),
            ContentRoot = Path.Combine(_folder, "cdn"),
        });
        _ads = new AdsHost();
        GameServerInfo.Install(new GameServerInfo { _projectID = "p1", _ProductServer = _server.BaseAddress, _requestTimeoutSeconds = 5f });
        GameClientInfo.Install(new GameClientInfo { _versionCode = 21, _guestEmail = "guest@example.invalid" });
    }

    public void Dispose()
    {
        // The client goes first so that it stops before its server does. The server then goes
        // before the folder, as it works with the database file inside. A folder that still cannot
        // be deleted is left behind and does not fail the test.
        _ads.Dispose();
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Steps frames while real time passes, so HTTP answers arrive.</summary>
    private bool Pump(Func<bool> condition, double seconds = 10)
    {
        // The limit is real time, not frames, because the HTTP answers come over a real
        // connection. The condition is tried once more after the deadline, so a change in the last
        // pause still counts.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            _ads.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Signs in as a guest, then authenticates with the game server, and returns the user id that
    /// the store lookups need. The second request waits for the first to be answered.
    /// </summary>
    private int SignIn()
    {
        // Null means no answer yet, which a plain bool could not tell from a refusal.
        bool? signed = null;
        IDPConnector.Instance.FroceSignInGuest(r => signed = r);
        Assert.True(Pump(() => signed.HasValue));
        bool? auth = null;
        GameServerConnector.Instance.ReqAuth(new UserData(), r => auth = r);
        Assert.True(Pump(() => auth.HasValue));
        Assert.True(auth);
        return GameServerConnector.Instance._uid;
    }

    /// <summary>
    /// Reads the user from the store again on each call, so it can be polled inside Pump. It blocks
    /// on the async read.
    /// </summary>
    private StoredUser Stored(int uid) => _server.Store.GetUserAsync(uid, CancellationToken.None).GetAwaiter().GetResult()!;

    [Fact]
    public void A_watched_rewarded_ad_and_an_interstitial_land_in_the_servers_history()
    {
        int uid = SignIn();
        Assert.NotEqual(DateTime.MinValue, AdManager.Instance.AuthTime);
        // The interstitial is loaded in advance; the show further down needs it ready.
        Assert.True(_ads.StepUntil(() => AdManager.Instance._interstitial?.IsLoaded() == true, 120));

        var results = new List<RewardedAdResult>();
        AdManager.Instance.ShowRewardedAd((r, _, _) => results.Add(r), "1.StartSkill_Reward_AD");
        Assert.True(Pump(() => results.Count == 1));
        // The result callback can come before the server has stored the commit, so the history
        // needs a wait of its own.
        Assert.True(Pump(() => Stored(uid).AdReward.Contains("\"complete_count\":1", StringComparison.Ordinal)));
        Assert.Contains("\"start_count\":1", Stored(uid).AdReward, StringComparison.Ordinal);

        AdManager.Instance.ShowInterstitial((r, _, _) => results.Add(r));
        Assert.True(Pump(() => results.Count == 2));
        Assert.True(Pump(() => Stored(uid).AdInterstitial.Contains("\"complete_count\":1", StringComparison.Ordinal)));
        // A finished rewarded ad reports Received. An interstitial grants nothing by itself and
        // reports Reserve.
        Assert.Equal([RewardedAdResult.Received, RewardedAdResult.Reserve], results);

        // A failed ad counts nothing.
        _ads.Network.Viewer.Enqueue(AdViewerAction.CloseEarly);
        AdManager.Instance.ShowRewardedAd((r, _, _) => results.Add(r), "1.StartSkill_Reward_AD");
        Assert.True(Pump(() => results.Count == 3));
        // The start of the ad closed early is still counted, so start_count goes from 1 to 2 while
        // complete_count stays at 1. Waiting for the start first means the commit has arrived
        // before the completion count is checked.
        Assert.True(Pump(() => Stored(uid).AdReward.Contains("\"start_count\":2", StringComparison.Ordinal)));
        Assert.Contains("\"complete_count\":1", Stored(uid).AdReward, StringComparison.Ordinal);
        Assert.Equal(RewardedAdResult.Failed, results[2]);
        Assert.DoesNotContain(_ads.Log.Errors, e => e.Message == "Failed history data.");

        // The advertising events went to the server as tracking rows, in the order they happened.
        string[] expected = ["REWARD_AD_STARTED", "REWARD_AD_ENDED", "INTERSTITIAL_STARTED", "INTERSTITIAL_ENDED", "REWARD_AD_STARTED"];
        Assert.True(Pump(() => Tracked(uid).Count >= expected.Length));
        // Three ads give five rows, because the ad closed early has a start but no end.
        Assert.Equal(expected, Tracked(uid).Select(r => r.EventName));

        var started = AppEventManager.Instance.RecentEvents.First(e => e._eventName == "REWARD_AD_STARTED");
        Assert.Equal(1f, started._valueToSume);
        // The player and version parameters are filtered out, and the rest is compared in the
        // event's own order, without sorting.
        Assert.Equal(["AD_MEDIATION_NAME", "AD_NETWORK_NAME", "CURRENT_TIME_UTC", "WHERE"],
            Enumerable.Range(0, started.Count).Select(i => started[i]._eventName).Where(n => !n.StartsWith("PLAYER_", StringComparison.Ordinal) && n != "APP_VERSION").ToArray());
        Assert.Equal("AdMob", started.Find("AD_MEDIATION_NAME")!.GetValue());
        Assert.Equal("AdColonyAdapter", started.Find("AD_NETWORK_NAME")!.GetValue());
        Assert.Equal("1.StartSkill_Reward_AD", started.Find("WHERE")!.GetValue());
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}$", (string)started.Find("CURRENT_TIME_UTC")!.GetValue());
        var ended = AppEventManager.Instance.RecentEvents.First(e => e._eventName == "INTERSTITIAL_ENDED");
        // This ad was shown by a direct call and not by an automatic rule, so both condition
        // fields carry the fixed text, spelled exactly like this.
        Assert.Equal("Called menualy", ended.Find("APPLY_CONDITION")!.GetValue());
        Assert.Equal("Called menualy", ended.Find("IMPRESSION_CONDITION")!.GetValue());

        // The attribution events of the first rewarded ad and the interstitial, in order.
        var attribution = Sdk.Attribution.AttributionSdk.Instance.Journal.CallsOf("TrackRichEvent").Select(c => (string)c.Arg("eventName")!).Where(n => n != "af_login").ToList();
        // Four events belong to the rewarded ad and four to the interstitial. Taking eight leaves
        // out what the ad closed early adds after them, and af_login was filtered out because it
        // belongs to signing in.
        Assert.Equal(["tw_ad_rv_requested", "af_ad_impression", "tw_ad_rv_initiated", "tw_ad_rv_completed",
            "tw_ad_interstitial_requested", "af_ad_impression", "tw_ad_interstitial_impression", "tw_ad_interstitial_exit"], attribution.Take(8));
    }

    [Fact]
    public void A_banner_click_and_a_multiple_ad_step_land_as_history_and_tracking_rows()
    {
        int uid = SignIn();
        var m = AdManager.Instance;
        // Switches on banners, multiple ads and interstitials. LastReward makes the unpaid steps
        // interstitials, which the multiple ad below depends on.
        m.SetAdConditionData(new ResponseAdInfo { apply = 1 }, new ResponseContinuousAdInfo { apply = 1, condition = (int)MultipleAdType.LastReward },
            [new ResponseInterstitialAdInfo { apply = 1 }]);
        m.SetBannerWhere("lobby");
        m.ShowBanner(true);
        // Waits for both ads: the banner for the click, and the interstitial for the first step of
        // the multiple ad.
        Assert.True(_ads.StepUntil(() => m._banner?._bannerView?.IsLoaded() == true && m._interstitial?.IsLoaded() == true, 120));
        m._banner!._bannerView!.Click();
        Assert.True(Pump(() => Stored(uid).AdBanner.Contains("\"click_count\":1", StringComparison.Ordinal)));

        // A new user folder has no watched steps for "chest", so the first of three steps is due.
        // It does not pay, and an interstitial is shown.
        m.AddMultipleAd("chest", 3);
        var got = new List<(RewardedAdResult, int)>();
        m.ShowMultipleAd("chest", "shop", (_, r, shown, _, _) => got.Add((r, shown)));
        Assert.True(Pump(() => got.Count == 1));
        // Reserve marks a step that counts but pays nothing yet, and 1 is the show count after
        // this step.
        Assert.Equal([(RewardedAdResult.Reserve, 1)], got);
        Assert.True(Pump(() => Stored(uid).AdContinuous.Contains("\"complete_count\":1", StringComparison.Ordinal)));
        Assert.True(Pump(() => Tracked(uid).Count >= 3));
        // Each tracking record is its own request, so the server stores them in the order they arrive.
        Assert.Equal(["BANNER_AD_CLICK", "MULTI_AD_ENDED", "MULTI_AD_STARTED"], Tracked(uid).Select(r => r.EventName).Order(StringComparer.Ordinal));
        var ended = AppEventManager.Instance.RecentEvents.Last(e => e._eventName == "MULTI_AD_ENDED");
        Assert.Equal("1. Interstitial", ended.Find("MULTI_AD_TYPE")!.GetValue());
        // One of three steps is done, so 3 - 1 = 2 are left.
        Assert.Equal(2, ended.Find("MULTI_AD_LEFT_COUNT")!.GetValue());
        Assert.Equal("shop", ended.Find("WHERE")!.GetValue());
    }

    /// <summary>
    /// Asks the store anew on each call, so the growing row count can be polled.
    /// </summary>
    private IReadOnlyList<AdTrackingRecord> Tracked(int uid) =>
        _server.Store.ListAdTrackingAsync(uid, CancellationToken.None).GetAwaiter().GetResult();
}
