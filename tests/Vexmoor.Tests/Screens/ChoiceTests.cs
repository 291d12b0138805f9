/*
 * Drives the screen's choices: the skill cards at the start and at level-ups, the goblin's
 * bonuses, and the background change between stages. Skill cards come from the list _skillBtn,
 * which a pick shortens, while OfferedButtons holds those now on offer. Some tests tap through the
 * lobby as a player would; others call the screen's methods directly to reach states such as an
 * empty card list.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class ChoiceTests
{
    /// <summary>
    /// Looks in inactive children too, so it also works on a card that is hidden.
    /// </summary>
    private static int SkillOf(GameObject card) => card.GetComponentInChildren<UISkillName>(true)!._skillIdx;

    [Fact]
    public void The_start_choice_offers_three_different_skills_and_a_pick_starts_stage_one()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        h.Tap(h.Find("Lobby/BtnBattle"));
        // Waits for the fade as well as the three cards, so that the tap below meets a panel that
        // is fully shown.
        Assert.True(h.Host.StepUntil(() => h.Screen.OfferedButtons.Count == 3 && h.Screen._cgSkill!.alpha > 0.99f, 180));
        var offered = h.Screen.OfferedButtons.ToList();
        Assert.Equal(3, offered.Select(SkillOf).Distinct().Count());
        Assert.All(offered, c => Assert.True(c.activeInHierarchy));
        Assert.Equal(Util.MAX_CAM_SIZE, Camera.main!.orthographicSize, 3);
        Assert.False(h.Screen._cgLobby!.gameObject.activeSelf);

        int before = h.Screen._skillBtn.Count;
        h.Tap(offered[1]);
        // A picked card leaves the pool for good, so the same card cannot be offered again in this
        // battle.
        Assert.Equal(before - 1, h.Screen._skillBtn.Count);
        Assert.DoesNotContain(offered[1], h.Screen._skillBtn);
        Assert.All(h.Screen._skillBtn, c => Assert.False(c.activeSelf));
        Assert.True(h.Host.StepUntil(() => h.Battle._enemyList.Count > 0, 120), "stage 1 never began");
        Assert.Equal("<color=#FDA91A>1</color>/50", h.Screen._txtStage!.text);
    }

    [Fact]
    public void Fewer_buttons_than_asked_are_all_offered_and_none_skips_the_choice()
    {
        using var h = new ScreenHarness();
        var cards = h.Screen._skillBtn;
        // Edits the screen's own list, leaving two cards where a choice asks for three.
        cards.RemoveRange(2, cards.Count - 2);
        h.Screen.ShowSkill();
        Assert.Equal(2, h.Screen.OfferedButtons.Count);

        h.Screen.RemoveBtnSkill(cards[0]);
        // Not a repeat of the same card: the first call took one out, so cards[0] is now the
        // other.
        h.Screen.RemoveBtnSkill(cards[0]);
        Assert.Empty(cards);
        h.Screen.ShowSkill();
        Assert.Empty(h.Screen.OfferedButtons);
        // With no card to tap, the screen itself has to let the battle go on, or it would wait
        // forever.
        Assert.True(h.Host.StepUntil(() => h.Battle._enemyList.Count > 0, 120), "the battle did not go on without a choice");
    }

    [Fact]
    public void Every_choice_of_a_full_battle_offers_three_skills()
    {
        using var h = new ScreenHarness();
        // The start skill and twelve level-ups, each pick taking its card away.
        for (int choice = 0; choice < 13; choice++)
        {
            h.Screen.ShowSkill();
            Assert.Equal(3, h.Screen.OfferedButtons.Count);
            h.Screen.RemoveBtnSkill(h.Screen.OfferedButtons[0]);
        }
    }

    [Fact]
    public void The_goblin_offers_two_bonuses_and_runs_the_battle_on_after_the_pick()
    {
        using var h = new ScreenHarness(lang: "ko");
        h.CloseNotice();
        h.Screen.StartGame();
        h.Host.StepSeconds(1.2f);
        int ran = 0;
        h.Screen.OnClickGoblin();
        Assert.Equal(0, ran);

        var hero = h.Battle._myUnit!;
        int damage = hero._damage, maxHp = hero._maxHp;
        float speed = hero._attackSpeed;
        h.Screen.ShowGoblin(() => ran++);
        h.Host.StepSeconds(0.6f);
        var offered = h.Screen.OfferedButtons.ToList();
        Assert.Equal(2, offered.Count);
        Assert.Equal(2, offered.Distinct().Count());
        h.Tap(offered[0]);
        Assert.Equal(1, ran);
        Assert.False(h.Screen._goGoblin!.activeSelf);
        // The test does not know which bonus was offered first, so a rise in any one of the three
        // stats will do.
        Assert.True(hero._damage > damage || hero._maxHp > maxHp || hero._attackSpeed > speed);

        // The choice is closed by now, so a late click must not run the callback a second time.
        h.Screen.OnClickGoblin();
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// The order is not that of the decades: stage 31 shows background 0 and stage 41 background 3,
    /// so the index cannot be taken from the stage by division alone.
    /// </summary>
    [Theory]
    [InlineData(11, 1)]
    [InlineData(21, 2)]
    [InlineData(31, 0)]
    [InlineData(41, 3)]
    public void The_background_changes_by_decade(int stage, int index)
    {
        using var h = new ScreenHarness();
        Assert.True(h.Screen._goBg.Length >= 4, "the field has fewer than four backgrounds");
        h.Battle._stageNo = stage;
        bool ended = false;
        h.Screen.ShowBgChange(() => ended = true);
        // By 1.5 seconds the new background is in place but the callback has not run yet; it must
        // have run by 2.1.
        h.Host.StepSeconds(1.5f);
        for (int i = 0; i < h.Screen._goBg.Length; i++) Assert.Equal(i == index, h.Screen._goBg[i].activeSelf);
        Assert.False(ended);
        h.Host.StepSeconds(0.6f);
        Assert.True(ended);
    }
}
