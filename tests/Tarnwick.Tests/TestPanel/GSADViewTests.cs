/*
 * Presses the buttons and toggles of the ad test view and checks what they do to the AdManager and
 * to the panel's printed lines. Ready builds a PanelHost, fetches the view and steps frames until
 * the ad manager has started. The tests then call the view's handlers directly and step the host
 * on, since loading, showing and closing ads takes frames. The rules live in the manager's
 * ADCondition, which the toggles rewrite.
 */
using Engine;

namespace Tarnwick.Tests.TestPanel;

public sealed class GSADViewTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it; the view belongs to that host.
    /// </summary>
    private static PanelHost Ready(out GSADView view)
    {
        var p = new PanelHost();
        view = p.View<GSADView>();
        Assert.True(p.Host.StepUntil(() => AdManager.Instance.IsInitialized, 120), "the ad manager never started");
        return p;
    }

    [Fact]
    public void Until_a_rule_toggle_is_used_no_automatic_interstitial_shows_and_the_banner_toggle_shows_no_banner()
    {
        using var p = Ready(out var view);
        var ads = AdManager.Instance;
        // An interstitial must be loaded first, so that the refusal below comes from the missing
        // rules and not from a missing ad.
        Assert.True(p.Host.StepUntil(() => ads._interstitial?.IsLoaded() == true, 300), "no interstitial loaded");

        Assert.False(ads.ADCondition.IsEnableInterstitial());
        Assert.Empty(ads.ADCondition.GetInterstitialApplies());
        view.OnClickEnterLobby();
        Assert.Contains("====EnterLobby result:False", p.Lines);

        view.OnValueChangeShowBanner(true);
        // A second of frames gives a banner the time to appear, if one were going to.
        p.Host.StepSeconds(1f);
        Assert.False(ads.ADCondition.IsEnableBanner());
        Assert.Null(ads._banner);
    }

    [Fact]
    public void Each_rule_toggle_leaves_exactly_one_gate_and_one_condition_in_force()
    {
        using var p = Ready(out var view);
        var c = AdManager.Instance.ADCondition;
        // This toggle sets the gate, AfterFewSeconds with 40, and the next one sets the condition,
        // ReturnLobby with 3. An interstitial rule needs both halves.
        view.OnValueChangeAfterConnect(true);
        view.OnValueReturnLobby5Times(true);

        Assert.True(c.IsEnableInterstitial());
        Assert.Equal(new[] { InterstitialApplyType.AfterFewSeconds }, c.GetInterstitialApplies());
        Assert.Equal(40f, c.GetInterstitialApplyValue(InterstitialApplyType.AfterFewSeconds));
        Assert.True(c.TryGetInterstitialValue(InterstitialType.ReturnLobby, out var v));
        Assert.Equal(3f, v!.value1);
        Assert.Single(c._interstitialData);

        // A toggle switched off applies its half all the same, replacing the other gate.
        view.OnValueLaunchingAt2Times(false);
        // The launch gate has replaced AfterFewSeconds instead of joining it, while the lobby
        // condition stays in force.
        Assert.Equal(new[] { InterstitialApplyType.RepeatAtLaunch }, c.GetInterstitialApplies());
        Assert.True(c.HasInterstitialValue(InterstitialType.ReturnLobby));
    }

    [Fact]
    public void Multiple_ad_1_three_times_logs_reserve_reserve_received_with_show_counts_1_2_3()
    {
        using var p = Ready(out var view);
        for (int i = 0; i < 3; i++)
        {
            // Counted before the click, so one more such line means that this step has finished
            // and not an earlier one.
            int before = p.Lines.Count(l => l == "====Multiple Ad====");
            // The pattern also waits for the reward ad to exist. The next click must not come
            // while the last ad is still showing.
            Assert.True(p.Host.StepUntil(() => AdManager.Instance._adReward is { } r && !r.IsShowing(), 600), "the last ad never closed");
            view.OnClickMultipleAd_1();
            Assert.True(p.Host.StepUntil(() => p.Lines.Count(l => l == "====Multiple Ad====") > before, 900), "step " + (i + 1) + " never ended");
        }
        var results = p.Lines.Where(l => l.StartsWith(" itemKey:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, results.Length);
        // The space at the end of the prefix keeps showCount:1 from matching 10 or more.
        Assert.StartsWith(" itemKey:TestAd01 result:Reserve showCount:1 ", results[0]);
        Assert.StartsWith(" itemKey:TestAd01 result:Reserve showCount:2 ", results[1]);
        // The first two shows only reserve the reward; the third pays it out, 5 coins.
        Assert.StartsWith(" itemKey:TestAd01 result:Received showCount:3 ", results[2]);
        Assert.EndsWith("reardItemType:coin amount:5", results[2]);
    }

    [Fact]
    public void The_counters_show_the_lobby_entries_and_launches_and_reset()
    {
        using var p = Ready(out var view);
        // Starting from zero makes two launches read exactly 2, whatever count the host began
        // with.
        view.OnClickResetAppLaunchingCount();
        Assert.Equal("0", view._txtAppLaunchingCount!.text);
        view.OnClickLaunchApp();
        view.OnClickLaunchApp();
        Assert.Equal("2", view._txtAppLaunchingCount.text);

        view.OnValueChangeAfterConnect(true);
        view.OnValueReturnLobby5Times(true);
        view.OnClickEnterLobby();
        view.OnClickEnterLobby();
        Assert.Equal("2", view._txtLobbyEnterCount!.text);
        view.OnClickResetEnterLobbyCount();
        Assert.Equal("0", view._txtLobbyEnterCount.text);
        // Resetting the lobby count is also expected to leave the manager in its
        // first-time-from-launch state.
        Assert.True(AdManager.Instance._isFirstTimeFromLaunch);

        view.OnClickResetConnectedTime();
        Assert.Equal("0", view._txtConnectedTime!.text);
        // More than two seconds of stepped time, after which the text must show something other
        // than the "-" placeholder.
        p.Host.StepSeconds(2.1f);
        Assert.NotEqual("-", view._txtConnectedTime.text);
    }
}
