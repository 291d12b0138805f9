/*
 * Plays the ad panel that offers a start skill, from the lobby to the first fight. The shared
 * Start helper turns the switch on, makes the simulated network predictable, starts a battle and
 * returns once the panel is open; each test then taps the panel's ad or cancel button and steps
 * frames until the show ends. What the viewer does decides the branch: a rewarded show closes the
 * panel, while a show without reward leaves it open. The last class hands the same choice to the
 * autoplayer and reads the result from the network's journal and the battle record.
 */
using Engine;
using Sdk.Ads;
using Tarnwick;

namespace vexmoor.Tests;

/// <summary>The start-skill ad panel in the lobby flow, through the real ad manager, units and simulated network.</summary>
public sealed class StartSkillAdTests
{
    private static ScreenHarness Start(AdViewerAction? viewer)
    {
        // The network is set up in beforeStart, so that the ad units already meet these rates when
        // they make their first requests. With both fill rates at 1 and the fail rate at 0, chance
        // is out of play and the viewer action alone decides how a show ends.
        var h = new ScreenHarness(args: new() { [StartSkillAd.Switch] = "on" }, beforeStart: () =>
        {
            var net = AdNetwork.Current;
            net.Settings = new AdNetworkSettings { rewardedFillRate = 1f, interstitialFillRate = 1f, showFailRate = 0f, rewardedSeconds = 2f };
            net.Viewer.Default = viewer;
            net.Viewer.CloseEarlySeconds = 0.5f;
        });
        h.CloseNotice();
        h.Screen.StartGame();
        Assert.True(h.Host.StepUntil(() => h.Screen._adsPopup is { activeInHierarchy: true }, 180), "the ad panel never opened");
        return h;
    }

    private static GameObject AdButton(ScreenHarness h) => h.Screen._adsPopup!.transform.Find("Content/BtnAds")!.gameObject;

    [Fact]
    public void A_watched_ad_closes_the_panel_over_the_start_skill_choice()
    {
        using var h = Start(AdViewerAction.WatchToEnd);
        Assert.Equal(3, h.Screen.OfferedButtons.Count());
        // The tap needs a loaded ad to show, so the loads are given three seconds first.
        h.Host.StepSeconds(3f);                        // the units' first loads
        h.Tap(AdButton(h));
        var net = AdNetwork.Current;
        Assert.True(h.Host.StepUntil(() => net.CurrentShow != null, 600));
        Assert.Equal(0f, Time.timeScale);              // the battle waits beneath the ad
        Assert.True(h.Host.StepUntil(() => !h.Screen._adsPopup!.activeInHierarchy, 600));
        Assert.Equal(1f, Time.timeScale);
        // The place recorded by the manager shows that the reward was asked for by the start-skill
        // panel and not by another ad spot.
        Assert.Equal(CvsBattle.StartSkillAdWhere, AdManager.Instance._rewardedAdWhere);
        Assert.True(h.Screen._cgSkill!.gameObject.activeInHierarchy);
        Assert.Equal(3, h.Screen.OfferedButtons.Count());
    }

    [Theory]
    [InlineData(AdViewerAction.CloseEarly)]
    [InlineData(AdViewerAction.FailToShow)]
    public void An_ad_without_its_reward_leaves_the_panel_and_cancel_begins_without_a_skill(AdViewerAction viewer)
    {
        using var h = Start(viewer);
        h.Host.StepSeconds(3f);
        h.Tap(AdButton(h));
        // Waits for both ends of the show: the rewarded unit is no longer showing and the manager
        // has dropped its reward callback. Only then can a panel that is still open be read as the
        // final outcome, and the extra half second leaves room for a late close.
        Assert.True(h.Host.StepUntil(() => AdManager.Instance._adReward is { } u && !u.IsShowing() && AdManager.Instance._rewardCallback == null, 900));
        h.Host.StepSeconds(0.5f);
        Assert.True(h.Screen._adsPopup!.activeInHierarchy);
        h.Tap(h.Screen._adsPopup.transform.Find("Content/BtnCancel")!.gameObject);
        Assert.False(h.Screen._adsPopup.activeInHierarchy);
        // Cancel has to do two things: take the skill choice away and let the stage start, which
        // the first spawned enemy proves.
        Assert.All(h.Screen.OfferedButtons, b => Assert.False(b.activeSelf));
        Assert.True(h.Host.StepUntil(() => h.Battle._enemyList.Count > 0, 300));
    }

    [Fact]
    public void A_player_closes_the_ad_with_escape_mid_countdown_and_the_pause_popup_stays_shut()
    {
        // With no default viewer action nobody ends the show by itself, so the key press below is
        // what closes it.
        using var h = Start(viewer: null);
        h.Host.StepSeconds(3f);
        h.Tap(AdButton(h));
        var net = AdNetwork.Current;
        Assert.True(h.Host.StepUntil(() => net.CurrentShow != null, 600));
        // 20 frames are a third of a second at 60 frames per second, well inside the two-second
        // rewarded countdown, so Escape arrives before any reward is earned.
        h.Host.Step(20);
        h.Host.Input.Press(Key.Escape);
        h.Host.Step(2);
        Assert.Null(net.CurrentShow);
        h.Host.StepSeconds(0.5f);
        Assert.True(h.Screen._adsPopup!.activeInHierarchy);     // no reward: the panel stays
        // The closed popup is an inactive object, so the search must include inactive ones or it
        // would find nothing to check.
        Assert.False(EngineObject.FindObjectOfType<PopupBattleExit>(includeInactive: true)!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_panel_stays_closed_without_the_switch()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        h.Screen.StartGame();
        h.Host.StepSeconds(2f);
        Assert.Equal(3, h.Screen.OfferedButtons.Count());
        Assert.False(h.Screen._adsPopup!.activeInHierarchy);
    }
}

public sealed class StartSkillAdBotTests
{
    [Theory]
    [InlineData(1f, true)]    // every ad fills: the bot watches it and picks a start skill
    [InlineData(0f, false)]   // nothing fills: the bot gives up on the ad and begins without one
    public void The_bot_watches_the_start_skill_ad_or_cancels_when_none_comes(float fill, bool skill)
    {
        using var dir = new TempDir();
        var options = new HostOptions { Seed = 5, DataDir = dir.Path, Language = "en" };
        options.Args[AutoPlay.Switch] = "true";
        options.Args[StartSkillAd.Switch] = "on";
        using var host = HeadlessHost.Start(options);
        // The network belongs to the started host, so it is configured after Start and before the
        // scene loads and the ad units begin asking for ads.
        var net = AdNetwork.Current;
        net.Settings = new AdNetworkSettings { rewardedFillRate = fill, interstitialFillRate = fill, showFailRate = 0f, rewardedSeconds = 2f };
        host.Setup(AutoPlay.Install);
        host.Setup(VexmoorGame.Setup);
        host.LoadScene(VexmoorGame.FirstScene);
        // An enemy in the list means the start-skill step is over, whichever way the bot left it.
        // The limit is 60 * 60 frames, one game minute.
        Assert.True(host.StepUntil(() => MNBattle.instance is { _enemyList.Count: > 0 }, 60 * 60), "the first stage never began");
        // A fill rate of 1 must give one earned reward and one recorded skill; a rate of 0 must
        // give none of either.
        Assert.Equal(skill ? 1 : 0, net.Journal.CallsOf("reward earned").Count);
        var record = host.Context.GetSystem<AutoPlaySession>().Current!;
        Assert.Equal(skill ? 1 : 0, record.Skills.Count);
    }
}
