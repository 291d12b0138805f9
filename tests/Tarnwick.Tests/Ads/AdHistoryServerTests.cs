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
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vexmoor-ads-server-" + Guid.NewGuid().ToString("N"));
    private readonly GameServerHost _server;
    private readonly AdsHost _ads;

    public AdHistoryServerTests()
    {
        Directory.CreateDirectory(_folder);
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
        _ads.Dispose();
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Steps frames while real time passes, so HTTP answers arrive.</summary>
    private bool Pump(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            _ads.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    private int SignIn()
    {
        bool? signed = null;
        IDPConnector.Instance.FroceSignInGuest(r => signed = r);
        Assert.True(Pump(() => signed.HasValue));
        bool? auth = null;
        GameServerConnector.Instance.ReqAuth(new UserData(), r => auth = r);
        Assert.True(Pump(() => auth.HasValue));
        Assert.True(auth);
        return GameServerConnector.Instance._uid;
    }

    private StoredUser Stored(int uid) => _server.Store.GetUserAsync(uid, CancellationToken.None).GetAwaiter().GetResult()!;

    [Fact]
    public void A_watched_rewarded_ad_and_an_interstitial_land_in_the_servers_history()
    {
        int uid = SignIn();
        Assert.NotEqual(DateTime.MinValue, AdManager.Instance.AuthTime);
        Assert.True(_ads.StepUntil(() => AdManager.Instance._interstitial?.IsLoaded() == true, 120));

        var results = new List<RewardedAdResult>();
        AdManager.Instance.ShowRewardedAd((r, _, _) => results.Add(r), "1.StartSkill_Reward_AD");
        Assert.True(Pump(() => results.Count == 1));
        Assert.True(Pump(() => Stored(uid).AdReward.Contains("\"complete_count\":1", StringComparison.Ordinal)));
        Assert.Contains("\"start_count\":1", Stored(uid).AdReward, StringComparison.Ordinal);

        AdManager.Instance.ShowInterstitial((r, _, _) => results.Add(r));
        Assert.True(Pump(() => results.Count == 2));
        Assert.True(Pump(() => Stored(uid).AdInterstitial.Contains("\"complete_count\":1", StringComparison.Ordinal)));
        Assert.Equal([RewardedAdResult.Received, RewardedAdResult.Reserve], results);

        // A failed ad counts nothing.
        _ads.Network.Viewer.Enqueue(AdViewerAction.CloseEarly);
        AdManager.Instance.ShowRewardedAd((r, _, _) => results.Add(r), "1.StartSkill_Reward_AD");
        Assert.True(Pump(() => results.Count == 3));
        Assert.True(Pump(() => Stored(uid).AdReward.Contains("\"start_count\":2", StringComparison.Ordinal)));
        Assert.Contains("\"complete_count\":1", Stored(uid).AdReward, StringComparison.Ordinal);
        Assert.Equal(RewardedAdResult.Failed, results[2]);
        Assert.DoesNotContain(_ads.Log.Errors, e => e.Message == "Failed history data.");
    }
}
