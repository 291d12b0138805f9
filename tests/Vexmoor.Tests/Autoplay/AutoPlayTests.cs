/*
 * Checks the autoplayer at three levels: a whole battle played unattended, its installation into a
 * scene, and its single actions, a tap and a dash. Whole runs start through AutoPlayRunner.Start
 * and are read back from the AutoPlaySession system, while the tap test adds a bare AutoPlayer to
 * a host without the switch and calls Click itself. Time advances only when a test steps the host,
 * so the limits are frame counts at 60 per game second.
 */
using Engine;

namespace vexmoor.Tests;

/// <summary>The autoplayer plays only through keys and taps on the real buttons, from the lobby back to the lobby.</summary>
public sealed class AutoPlayTests
{
    [Fact]
    public void One_battle_from_the_lobby_through_skills_bonuses_and_the_continue_back_to_the_lobby()
    {
        using var dir = new TempDir();
        using var host = AutoPlayRunner.Start(seed: 5, dir.Path, battles: 1);
        var session = host.Context.GetSystem<AutoPlaySession>();
        // Kept from before the battle, so that the end of the test can tell a newly loaded lobby
        // from the old screen.
        var firstScreen = CvsBattle.instance;
        Assert.True(host.StepUntil(() => session.Done, 60 * 60 * 30), "the battle did not end within 30 game minutes");

        var r = Assert.Single(session.Results);
        Assert.Equal("lobby", r.Outcome);
        Assert.True(r.Stage > 5, $"reached only stage {r.Stage}");
        Assert.True(r.Level > 2, $"only level {r.Level}");
        // The level starts at 1, so level 4 means three level-ups; with the start skill that makes
        // four picks, 4 - 1 + 1.
        Assert.Equal(r.Level - 1 + 1, r.Skills.Count); // the start skill plus one per level-up
        Assert.NotEmpty(r.Bonuses);
        Assert.True(r.Continued, "the one continue was not used");
        Assert.Equal(r.Stage, r.StageStarts.Count);

        // Back in a fresh lobby, with the best stage kept and the player waiting there.
        host.Step(120);
        Assert.NotSame(firstScreen, CvsBattle.instance);
        Assert.True(CvsBattle.instance!._cgLobby!.gameObject.activeInHierarchy);
        // The final stage may have been reached without being cleared, so the saved best may lie
        // one below it.
        Assert.True(MNData.instance!._bestStage >= r.Stage - 1);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Switch_off_adds_no_player_and_each_load_with_it_on_gets_exactly_one()
    {
        using var dir = new TempDir();
        using (var off = VexmoorGame.StartHeadless(new HostOptions { Seed = 1, DataDir = dir.Path }))
        {
            // Installed here as well, so it is the missing switch that keeps the player away and
            // not a missing install.
            off.Setup(AutoPlay.Install);
            off.Context.Scenes.LoadScene(VexmoorGame.FirstScene);
            off.Step(3);
            Assert.Null(EngineObject.FindObjectOfType<AutoPlayer>());
        }

        using var dir2 = new TempDir();
        using var on = AutoPlayRunner.Start(seed: 1, dir2.Path, battles: 0);
        AutoPlay.Install(on.Context); // a second call must not hook twice
        on.Step(3);
        // Loading the scene again must leave one player: none would mean the hook ran only for the
        // first load, two that it was added twice or that the old player survived.
        on.Context.Scenes.LoadScene(VexmoorGame.FirstScene);
        on.Step(3);
        var players = new List<AutoPlayer>();
        EngineObject.FindObjectsOfType(players);
        Assert.Single(players);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    public void The_switch_value_decides(string value, bool on)
    {
        var o = new HostOptions();
        o.Args["autoplay"] = value;
        Assert.Equal(on, AutoPlay.IsOn(o));
        // An absent switch counts as off, the same as "0" or "false".
        Assert.False(AutoPlay.IsOn(new HostOptions()));
    }

    [Fact]
    public void A_tap_reaches_only_the_topmost_button()
    {
        using var dir = new TempDir();
        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 2, DataDir = dir.Path, Language = "en" });
        Assert.True(host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 120));
        host.Step(2);
        var cvs = CvsBattle.instance!;
        // Used only for its Click, whose result says whether the tap reached the given button.
        var player = new GameObject("probe").AddComponent<AutoPlayer>();
        var battleButton = cvs._cgLobby!.transform.Find("BtnBattle")!.gameObject;
        var notice = cvs._goNotice!;
        Assert.True(notice.activeInHierarchy, "a first run shows the notice");

        // The notice lies over the lobby: the battle button cannot be reached.
        Assert.False(player.Click(battleButton));
        // The lobby group loses interactable when a battle starts, so this flag reveals a tap that
        // got through the notice despite the false result.
        Assert.True(cvs._cgLobby.interactable, "the covered battle button started the battle");
        Assert.True(player.Click(notice.transform.Find("Content/BtnOk")!.gameObject));
        host.Step(2);
        Assert.False(notice.activeInHierarchy);
        Assert.True(player.Click(battleButton));
        Assert.False(cvs._cgLobby.interactable, "the battle button did not start the battle");
    }

    [Fact]
    public void A_ground_marker_under_the_hero_makes_it_dash_away()
    {
        using var dir = new TempDir();
        using var host = AutoPlayRunner.Start(seed: 3, dir.Path, battles: 1);
        // Into the first stage, past the start skill.
        Assert.True(host.StepUntil(() => MNBattle.instance is { _enemyList.Count: > 0 } b && b._myUnit!.IsDashCoolTime(), 60 * 30));
        var hero = MNBattle.instance!._myUnit!;
        float x = hero.transform.position.X;
        // The marker lies 0.3 to the right, so away means left: from x = 0 the hero must end below
        // -1. It has 10 frames to begin the dash and 30 more to cover the distance.
        Util.FxEndPos(new Vec2(x + 0.3f, Util.GROUND_POS_Y), 1f, 1f);
        bool dashed = host.StepUntil(() => hero._isDash, 10);
        Assert.True(dashed, "no dash within 10 frames of a marker");
        host.Step(30);
        Assert.True(hero.transform.position.X < x - 1f, $"the hero went from {x} to {hero.transform.position.X}, not away from the marker");
    }
}
