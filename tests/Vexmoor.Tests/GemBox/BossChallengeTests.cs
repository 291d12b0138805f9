using Engine;

namespace vexmoor.Tests;

public sealed class BossChallengeTests
{
    private static GemBoxHost GradeOneRow() => new(seedGems: data =>
    {
        for (int i = 0; i < Util.MAX_BOSS_SLOT; i++) GemDropTests.Put(data, Group.Boss, i, 1, i + 1);
    });

    /// <summary>Taps the lit boss button and checks what the gem box itself does.</summary>
    private static void StartChallenge(GemBoxHost h)
    {
        Assert.Equal(1, h.Popup._bossGrade);
        var spent = h.Data._bossSlotList.ToArray();

        h.Tap(h.Popup._imgBossBtn!.gameObject);

        Assert.False(h.Popup.gameObject.activeSelf);
        Assert.All(spent, g => Assert.True(g.IsNull()));
        Assert.All(PlayerPrefEx.getList<Item>(MNData.KEY_BOSS_SLOTS)!, g => Assert.True(g.IsNull()));
        Assert.Equal(1, h.Data._bossMode);
        Assert.Equal(60, h.Battle._stageNo);
    }

    private static void AwaitChoice(GemBoxHost h, int n) =>
        Assert.True(h.Host.StepUntil(() => h.Screen.OfferedButtons.Count == 3 && h.Screen.OfferedButtons[0].activeInHierarchy
                                          && h.Screen._cgSkill!.alpha > 0.99f, 600), $"choice {n} never came");

    [Fact]
    public void The_boss_button_spends_the_four_gems_and_after_the_background_change_offers_the_first_choice()
    {
        using var h = GradeOneRow();
        StartChallenge(h);
        // The lobby's zoom offers no start skill in a challenge.
        h.Host.StepSeconds(1.1f);
        Assert.Equal(Util.MAX_CAM_SIZE, Camera.main!.orthographicSize, 3);
        Assert.Empty(h.Screen.OfferedButtons);

        // The background change (2 s real time), then the stage texts and, half a second of game time later, the choice.
        h.Host.StepSeconds(1.0f);
        Assert.Equal("<color=red>1</color> Grade", h.Screen._txtStage!.text);
        Assert.Equal("LV 7", h.Screen._txtLv!.text);
        Assert.Empty(h.Screen.OfferedButtons);
        AwaitChoice(h, 1);
        Assert.Equal(6, h.Screen._bossModeSkillCnt);
        Assert.Empty(h.Battle._enemyList);
    }

    [Fact]
    public void A_grade_one_challenge_offers_seven_choices_then_the_boss_of_stage_sixty_with_the_challenge_stats()
    {
        using var h = GradeOneRow();
        StartChallenge(h);
        for (int choice = 1; choice <= 7; choice++)
        {
            AwaitChoice(h, choice);
            Assert.Empty(h.Battle._enemyList);
            h.Tap(h.Screen.OfferedButtons[1]);
        }
        Assert.True(h.Host.StepUntil(() => h.Battle._enemyList.Count == 1, 300), "the boss never came");
        var boss = h.Battle._enemyList[0];
        Assert.Equal(eUnitType.Boss, boss._unitType);
        Assert.Equal(MNBattle.EndlessBossStats(60, challenge: true).hp, boss._maxHp);
        Assert.Equal(60, h.Battle._stageNo);
    }
}
