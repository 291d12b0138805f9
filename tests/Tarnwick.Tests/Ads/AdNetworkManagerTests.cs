/*
 * Exercises a component that talks directly to the network's one shared rewarded-video object,
 * without the ad manager. Each test puts the component on a new game object and steps frames so
 * that it can start and load; showing then either plays the loaded video or merely asks for a
 * load. The callback of the latest show is stored in the component and runs on every reward from
 * the shared object.
 */
using Engine;
using Sdk.Ads;

namespace Tarnwick.Tests.Ads;

/// <summary>The direct bridge to the network's shared rewarded-video object.</summary>
public sealed class AdNetworkManagerTests : IDisposable
{
    private readonly AdsHost _ads = new();

    public void Dispose() => _ads.Dispose();

    private static AdNetworkManager Place(string name) => new GameObject(name).AddComponent<AdNetworkManager>();

    [Fact]
    public void A_second_copy_destroys_itself_and_the_first_keeps_working()
    {
        // The first copy gets a second to start and load, so it already owns the static instance
        // when the second one arrives. The single Initialize call shows that the extra copy
        // removes itself before it sets up the network again.
        var first = Place("bridge 1");
        _ads.StepSeconds(1f);
        var second = Place("bridge 2");
        _ads.Step(2);
        Assert.False(second.IsAlive);
        Assert.Same(first, AdNetworkManager.instance);
        int rewards = 0;
        first.ShowRewardAd(() => rewards++);
        Assert.True(_ads.StepUntil(() => rewards > 0, 300));
        Assert.Equal(1, _ads.Calls("MobileAds.Initialize"));
    }

    [Fact]
    public void Showing_before_a_load_logs_and_requests_one_and_never_calls_back()
    {
        // Uses up the load made at start, so no video is ready when the second show is asked for.
        _ads.Plan(LoadPlan.Never, "rv-1");
        var bridge = Place("bridge");
        int rewards = 0;
        bridge.ShowRewardAd(() => rewards++);     // before its first frame: nothing at all
        Assert.False(_ads.Log.Contains("AAAAAAA"));
        _ads.Step(2);
        int loads = _ads.Calls("RewardBasedVideo.Load");
        bridge.ShowRewardAd(() => rewards++);
        Assert.True(_ads.Log.Contains("AAAAAAA"));
        Assert.Equal(loads + 1, _ads.Calls("RewardBasedVideo.Load"));
        // Leaves time for the requested load, to show that a show without a video is dropped, not
        // queued: neither a show nor a reward follows.
        _ads.StepSeconds(3f);
        Assert.Equal(0, rewards);
        Assert.Equal(0, _ads.Calls("RewardBasedVideo.Show"));
    }

    [Fact]
    public void The_callback_stays_stored_for_later_rewards_and_a_video_reloads_after_each_close()
    {
        var bridge = Place("bridge");
        _ads.StepSeconds(1f);
        int a = 0, b = 0;
        bridge.ShowRewardAd(() => a++);
        Assert.True(_ads.Log.Contains("CCCCC") && _ads.Log.Contains("BBBBB"));
        Assert.True(_ads.StepUntil(() => _ads.Network.CurrentShow == null && a == 1, 300));
        Assert.True(_ads.Log.Contains("HandleRewardBasedVideoRewarded event received for 5 coin"));
        // Closing a video starts the next load, and each further show here depends on it.
        Assert.True(_ads.StepUntil(() => bridge.IsRwdAdLoaded(), 120));

        // The shared object pays again: the stored callback runs again.
        RewardBasedVideoAd.Instance.Show();
        Assert.True(_ads.StepUntil(() => a == 2, 300));
        Assert.True(_ads.StepUntil(() => bridge.IsRwdAdLoaded(), 120));
        // The new callback replaces the stored one, so b reaches 1 while a stays at 2.
        bridge.ShowRewardAd(() => b++);
        Assert.True(_ads.StepUntil(() => b == 1, 300));
        Assert.Equal(2, a);
        Assert.True(_ads.Log.Contains("HandleRewardBasedVideoStarted event received"));
        Assert.True(_ads.Log.Contains("HandleRewardBasedVideoClosed event received"));
        bridge.ShowInterstitialAd();
        Assert.True(_ads.Log.Contains("Interstitial is not ready yet"));
        Assert.True(bridge.CreateAdRequest().TagForChildDirectedTreatment);
    }
}
