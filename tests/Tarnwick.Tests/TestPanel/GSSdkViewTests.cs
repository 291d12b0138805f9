/*
 * Presses the buttons of the SDK view and checks the ad bridge, the social bridge and the
 * on-screen list of recorded SDK calls. The ad network and social SDK are simulated with the short
 * delays that PanelHost writes into its settings, so each test waits for readiness before relying
 * on it. Results are read from the panel log, the engine log or the social SDK's call journal.
 */
using Engine;
using Sdk.Social;

namespace Tarnwick.Tests.TestPanel;

public sealed class GSSdkViewTests
{
    [Fact]
    public void The_rewarded_video_bridge_shows_its_video_and_logs_the_reward()
    {
        using var p = new PanelHost();
        var view = p.View<GSSdkView>();
        Assert.NotNull(AdNetworkManager.instance);
        // A missing video yields null, and null == true is false, so the wait also covers the time
        // before the bridge has created one.
        Assert.True(p.Host.StepUntil(() => AdNetworkManager.instance!.rewardBasedVideo?.IsLoaded() == true, 600), "the bridge never loaded a video");

        view.OnClickBridgeRewardedVideo();
        Assert.Contains("Rewarded-video bridge: showing the video.", p.Lines);
        Assert.True(p.Host.StepUntil(() => p.Lines.Contains("Rewarded-video bridge: reward earned."), 900), string.Join(" | ", p.Lines));

        view.OnClickBridgeInterstitial();
        Assert.True(p.EngineLog.Contains("Interstitial is not ready yet"));
    }

    [Fact]
    public void The_social_bridge_is_placed_by_its_first_press_and_logs_once_the_sdk_is_up()
    {
        using var p = new PanelHost();
        var view = p.View<GSSdkView>();
        Assert.Null(MNFacebook.instance);

        view.OnClickSocialEvent();
        Assert.NotNull(MNFacebook.instance);
        Assert.Contains(p.Lines, l => l.StartsWith("Social bridge: the social SDK is still initialising", StringComparison.Ordinal));
        Assert.True(p.PumpUntil(() => SocialSdk.Instance.IsInitialized), "the social SDK never initialised");

        view.OnClickSocialEvent();
        // The newest call is the one from the second press, made after initialisation.
        var call = SocialSdk.Instance.Journal.CallsOf("LogAppEvent").Last();
        Assert.Equal("TEST_PANEL_EVENT", call.Arg("logEvent"));
        Assert.Equal(3f, Convert.ToSingle(call.Arg("valueToSum"), System.Globalization.CultureInfo.InvariantCulture));

        // The list is read after half a second of simulated time and not straight after the press.
        p.Host.StepSeconds(0.5f);
        Assert.True(view._txtCalls!.text.Contains("social.LogAppEvent"), string.Join("\n", p.EngineLog.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void The_recorded_calls_show_the_device_id_only_masked()
    {
        using var p = new PanelHost();
        var view = p.View<GSSdkView>();
        AppEventManager.Instance.InitAppsFly(); // hands the attribution SDK the device id as the customer id
        p.Host.StepSeconds(0.5f);
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Contains("SetCustomerUserId", view._txtCalls!.text);
        Assert.DoesNotContain(id, view._txtCalls.text);
        // The expected text comes from MaskedId itself, so this test doesn't fix the mask's
        // format, only that the whole id is absent and its masked form present.
        Assert.Contains(GSLogInOut.MaskedId(id), view._txtCalls.text);
    }
}
