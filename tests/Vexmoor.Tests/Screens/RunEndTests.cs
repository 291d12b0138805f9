/*
 * Follows a run from its first skill pick to the summary shown over the lobby after giving up. The
 * battle's stage and level and the saved best stage are set directly instead of being played for,
 * and the pause popup then ends the run. The end builds a new screen, so the summary is read from
 * the screen that replaced the old one. A last test formats hand-made run records without starting
 * a game.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class RunEndTests
{
    /// <summary>
    /// The counter is empty in the lobby and must read 1/50 as soon as the battle button is tapped,
    /// before the skill offer appears. The first offer uses the start-skill labels, and a later one
    /// the level-up labels.
    /// </summary>
    [Fact]
    public void The_first_pick_is_the_start_skill_and_the_counter_shows_stage_one_not_a_placeholder()
    {
        using var h = new ScreenHarness(lang: "ko");
        h.CloseNotice();
        Assert.Equal("", h.Screen._txtStage!.text);
        h.Tap(h.Find("Lobby/BtnBattle"));
        Assert.Equal("<color=#FDA91A>1</color>/50", h.Screen._txtStage.text);
        h.Host.StepSeconds(1.6f);
        Assert.Equal("시작 스킬", Shown(h.Screen._txtLevelUp!, h.Screen._txtStartSkill!));
        Assert.Equal("시작 스킬을 선택하세요", Shown(h.Screen._txtSkillTitle!, h.Screen._txtStartSkillTitle!));
        h.Tap(h.Screen.OfferedButtons[0]);

        h.Screen.ShowSkill(); // a level-up later in the battle
        Assert.Equal("레벨 업!", Shown(h.Screen._txtLevelUp!, h.Screen._txtStartSkill!));
        Assert.Equal("스킬을 선택하세요", Shown(h.Screen._txtSkillTitle!, h.Screen._txtStartSkillTitle!));
    }

    /// <summary>The text of whichever of the two labels is shown (exactly one must be).</summary>
    private static string Shown(Text a, Text b)
    {
        // Both labels on or both off would make the answer meaningless, so that fails here rather
        // than in the text comparison.
        Assert.NotEqual(a.gameObject.activeSelf, b.gameObject.activeSelf);
        return a.gameObject.activeSelf ? a.text : b.text;
    }

    [Fact]
    public void Giving_up_ends_the_run_with_its_summary_over_the_lobby()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        // The best stage as the run begins. It is raised to 5 during the battle, and the summary
        // must still know that 5 beats the earlier 3 in order to print NEW!.
        h.Data._bestStage = 3;
        h.Tap(h.Find("Lobby/BtnBattle"));
        h.Host.StepSeconds(1.6f);
        h.Tap(h.Screen.OfferedButtons[0]);
        h.Host.StepSeconds(2f);
        h.Battle._stageNo = 5;
        h.Battle.lv = 4;
        h.Data._bestStage = 5;
        var old = h.Screen;
        var pause = h.Find("PausePopup");
        pause.SetActive(true);
        h.Host.Step(30);
        h.Tap(h.Find("PausePopup/Content/BtnGiveUp"));
        Assert.True(h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != old, 120));
        h.Host.Step(2);

        var summary = h.Screen._runSummary!;
        Assert.True(summary.gameObject.activeInHierarchy);
        var run = summary.Shown!;
        Assert.Equal((5, 5, 4, 0), (run.stage, run.best, run.level, run.gems));
        Assert.True(run.NewBest);
        Assert.InRange(run.seconds, 3f, 5f); // the pause held the clock
        Assert.Equal("Stage reached\nBest stage\nTime\nLevel\nGems gained", summary._txtLabels!.text);
        // The run lasts between 3 and 5 s, so whole seconds are one digit and "0:0" completes the
        // clock: 3.6 s reads 0:03.
        Assert.Equal("5\n<color=#FDA91A>5</color>  <color=#FF6B5E>NEW!</color>\n0:0" + (int)run.seconds + "\n4\n0", summary._txtValues!.text);

        h.Tap(h.Find("RunSummary/Content/BtnLobby"));
        Assert.False(summary.gameObject.activeSelf);
        Assert.True(h.Find("Lobby/BtnBattle").activeInHierarchy);

        // Only the battle's own end shows it: the next lobby does not.
        h.Screen.GoLobby();
        var again = h.Screen;
        Assert.True(h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != again, 120));
        Assert.False(h.Screen._runSummary!.gameObject.activeSelf);
    }

    /// <summary>
    /// With bossMode -1 the first line is the bare stage; with 4 it is the grade, and stage 10 is
    /// not printed. Seconds are padded to two digits: 95 gives 1:35 and 61 gives 1:01. bestBefore
    /// equals best, so neither case shows NEW!.
    /// </summary>
    [Theory]
    [InlineData(-1, 12, 7, 95f, false, "12\n<color=#FDA91A>7</color>\n1:35\n3\n2")]
    [InlineData(4, 10, 10, 61f, false, "4 Grade\n<color=#FDA91A>10</color>\n1:01\n3\n2")]
    public void The_summary_values_read_stage_or_challenge_grade_and_minutes(int bossMode, int stage, int best, float seconds, bool ko, string expected)
    {
        var run = new RunRecord { bossMode = bossMode, stage = stage, best = best, bestBefore = best, seconds = seconds, level = 3, gems = 2 };
        Assert.Equal(expected, PopupRunSummary.Values(run, ko));
    }
}
