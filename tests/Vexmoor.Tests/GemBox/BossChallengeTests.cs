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

    /// <summary>The skill a player after a quick boss kill would take: more shots, the shadow partner, raw attack, then the rest.</summary>
    private static GameObject Best(IReadOnlyList<GameObject> offered)
    {
        int[] rank = { 0, 7, 1, 5, 4, 3, 6, 8, 2 }; // by skill index: lower is better
        var best = offered[0];
        for (int i = 1; i < offered.Count; i++)
            if (rank[SkillOf(offered[i])] < rank[SkillOf(best)]) best = offered[i];
        return best;
    }

    private static int SkillOf(GameObject card) => card.GetComponentInChildren<UISkillName>(true)!._skillIdx;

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
    public void A_grade_one_challenge_runs_from_the_gem_box_through_seven_choices_and_its_boss_back_to_the_lobby()
    {
        // Grade 13 attack and HP gems equipped, so the hero standing its ground wins with its one continue.
        using var h = new GemBoxHost(seedGems: data =>
        {
            for (int i = 0; i < Util.MAX_BOSS_SLOT; i++) GemDropTests.Put(data, Group.Boss, i, 1, i + 1);
            for (int i = 0; i < MNData.MAX_MY_SLOT; i++) GemDropTests.Put(data, Group.Equip, i, 13, i < 2 ? 1 : 2);
        });
        var oldScreen = h.Screen;
        StartChallenge(h);
        for (int choice = 1; choice <= 7; choice++)
        {
            AwaitChoice(h, choice);
            Assert.Empty(h.Battle._enemyList);
            h.Tap(Best(h.Screen.OfferedButtons));
        }
        Assert.True(h.Host.StepUntil(() => h.Battle._enemyList.Count == 1, 300), "the boss never came");
        var boss = h.Battle._enemyList[0];
        Assert.Equal(eUnitType.Boss, boss._unitType);
        Assert.Equal(MNBattle.EndlessBossStats(60, challenge: true).hp, boss._maxHp);
        Assert.Equal(60, h.Battle._stageNo);

        // The hero fights on its own; the boss's death drops gems and, a moment later, the lobby comes back.
        // Like a player, it takes the one continue when it falls.
        var hero = h.Battle._myUnit!;
        var popup = h.Screen._continuePopup!;
        Assert.True(h.Host.StepUntil(() => boss._hp <= 0 || popup.activeSelf, 60 * 240), "no end of the fight");
        if (popup.activeSelf)
        {
            h.Host.StepSeconds(0.6f);
            h.Tap(popup.transform.Find("Content/BtnContinue")!.gameObject);
            Assert.True(h.Host.StepUntil(() => boss._hp <= 0 || popup.activeSelf, 60 * 240), $"no end of the fight after the continue; boss {boss.name} hp {boss._hp} of {boss._maxHp}, hero damage {hero._damage}");
        }
        Assert.True(boss._hp <= 0, $"the hero fell; boss hp {boss._hp} of {boss._maxHp}, hero damage {hero._damage}, hp {hero._maxHp}");
        Assert.True(h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != oldScreen, 60 * 240),
            $"no return to the lobby; boss hp {boss._hp}, hero hp {h.Battle._myUnit?._hp}");
        Assert.Equal(-1, h.Data._bossMode);
        Assert.True(h.Screen._cgLobby!.gameObject.activeSelf);
        // The grade 1 boss left three grade 2 gems in the bag, marked new.
        var won = h.Data._myItemSlotList.Where(g => !g.IsNull()).ToList();
        Assert.Equal(3, won.Count);
        Assert.All(won, g => Assert.Equal(2, g._rate));
        Assert.True(h.Data._isNoti);
        Assert.True(h.Screen._goItemNoti!.activeSelf);
        Assert.All(h.Data._bossSlotList, g => Assert.True(g.IsNull()));
    }
}
