/*
 * Checks the texts and bars that the battle screen and lobby show for given stages, levels,
 * languages and saved values. Most tests set the battle or save data directly, call the matching
 * refresh method and compare the labels, stepping the host only where a fade or a moving bar needs
 * time. Tests that depend on what was saved earlier write preferences before the game is set up,
 * or return to the lobby within one run.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class ScreenTextTests
{
    /// <summary>
    /// The "/50" depends on the best stage, not the current one: stage 3 with a best of 60 shows a
    /// bare 3. Stage 51 announces the infinite stages only while the best is 50 or less; with a
    /// best of 51 it gets the plain banner. A null banner stands for a boss stage, such as 20,
    /// whose number turns red.
    /// </summary>
    [Theory]
    [InlineData("en", 7, 0, "<color=#FDA91A>7</color>/50", "7 Stage")]
    [InlineData("ko", 7, 0, "<color=#FDA91A>7</color>/50", "7 스테이지")]
    [InlineData("en", 3, 60, "<color=#FDA91A>3</color>", "3 Stage")]
    [InlineData("en", 51, 50, "<color=#FDA91A>51</color>", "All stages were cleared. It is now infinite stage.")]
    [InlineData("ko", 51, 12, "<color=#FDA91A>51</color>", "모든 스테이지 클리어 했습니다. 앞으로 무한 스테이지 입니다.")]
    [InlineData("en", 51, 51, "<color=#FDA91A>51</color>", "51 Stage")]
    [InlineData("en", 20, 5, "<color=red>20</color>/50", null)]
    public void Stage_counter_and_banner(string lang, int stage, int best, string counter, string? banner)
    {
        using var h = new ScreenHarness(lang);
        h.Data._bestStage = best;
        h.Battle._stageNo = stage;
        // A marker text: a boss stage must leave it untouched, which shows that no banner was
        // written.
        h.Screen._txtNextStage!.text = "before";
        h.Screen.RefreshStage();
        Assert.Equal(counter, h.Screen._txtStage!.text);
        Assert.Equal(banner ?? "before", h.Screen._txtNextStage.text);
        Assert.Equal(Math.Max(stage, best), h.Data._bestStage);

        // The banner fades in and out again; a boss stage shows none.
        h.Host.StepSeconds(0.5f);
        float shown = h.Screen._cgNextStage!.alpha;
        // The all-cleared message stays up longer than a plain banner, so it gets 3 s to vanish. A
        // plain one is gone 0.8 s after the refresh, and 0.5 + 0.6 s covers that.
        h.Host.StepSeconds(stage == 51 && best <= 50 ? 3f : 0.6f);
        if (banner is null) Assert.Equal(0f, shown);
        else Assert.True(shown > 0.9f, $"banner alpha {shown}");
        Assert.Equal(0f, h.Screen._cgNextStage.alpha, 3);
    }

    [Fact]
    public void A_boss_stage_heals_the_hero_by_forty_percent()
    {
        using var h = new ScreenHarness();
        var hero = h.Battle._myUnit!;
        // Nearly empty, so the heal has room and no cap at _maxHp can hide its size. The healed
        // amount is cut to a whole number: a maximum of 99 would give 39, and so 40 in all.
        hero._hp = 1;
        h.Battle._stageNo = 10;
        h.Screen.RefreshStage();
        Assert.Equal(1 + (int)(hero._maxHp * 0.4f), hero._hp);
    }

    /// <summary>
    /// In a challenge the counter takes its number from _bossMode, not from the stage. Stage 80 is
    /// far above the saved 8, yet the best must not rise as it would in a normal run. One
    /// RefreshStage call also sets the level label and fills the bar.
    /// </summary>
    [Theory]
    [InlineData("en", "<color=red>3</color> Grade")]
    [InlineData("ko", "<color=red>3</color> 등급")]
    public void The_boss_challenge_shows_its_grade_and_leaves_the_best_stage(string lang, string counter)
    {
        using var h = new ScreenHarness(lang);
        h.Data._bestStage = 8;
        h.Data._bossMode = 3;
        h.Battle._stageNo = 80;
        h.Screen.RefreshStage();
        Assert.Equal(counter, h.Screen._txtStage!.text);
        Assert.Equal("LV 7", h.Screen._txtLv!.text);
        Assert.Equal(1f, h.Screen._sldExp!.value);
        Assert.Equal(8, h.Data._bestStage);
    }

    [Fact]
    public void Level_and_experience()
    {
        using var h = new ScreenHarness();
        h.Battle.lv = 2;
        h.Battle.myExp = 3;
        h.Screen.RefreshExp();
        Assert.Equal("LV 2", h.Screen._txtLv!.text);
        // A gain moves the bar gradually, so the value is read only after the movement is over.
        h.Host.StepSeconds(0.6f);
        Assert.Equal(3f / h.Battle.GetNeedExp(), h.Screen._sldExp!.value, 3);

        h.Battle.myExp = 0;
        h.Screen.RefreshExp();
        // No frame is stepped here: at zero experience the bar must drop at once instead of
        // sliding back.
        Assert.Equal(0f, h.Screen._sldExp.value);

        h.Battle.lv = 13;
        h.Screen.RefreshExp();
        Assert.Equal("Max LV 13", h.Screen._txtLv.text);
        // Experience is still 0, so the full bar comes from level 13 alone.
        Assert.Equal(1f, h.Screen._sldExp.value);
    }

    /// <summary>
    /// The lang-test argument outranks the host's language: the third case asks for Korean and
    /// still gets English labels.
    /// </summary>
    [Theory]
    [InlineData("en", false, "Best Stage : <color=#FDA91A>14</color>", "Battle", "Gem Box", "If you stand still, attack.")]
    [InlineData("ko", false, "최고 스테이지 : <color=#FDA91A>14</color>", "전투하기", "보석함", "가만히 서있으면 공격 합니다.")]
    [InlineData("ko", true, "Best Stage : <color=#FDA91A>14</color>", "Battle", "Gem Box", "If you stand still, attack.")]
    public void Lobby_labels_follow_the_language_rule(string lang, bool test, string best, string battle, string gemBox, string hint)
    {
        using var h = new ScreenHarness(lang,
            beforeStart: () =>
            {
                // Written before setup so that the lobby already finds the saved best stage of 14
                // when it builds its labels.
                PlayerPrefs.SetString("_playerPrefEx", "0.0.10");
                PlayerPrefs.SetInt("_bestStage", 14);
            },
            args: test ? new Dictionary<string, string> { ["lang-test"] = "1" } : null);
        Assert.Equal(best, h.Screen._txtBaseStage!.text);
        Assert.Equal(battle, h.Screen._txtBattleBtn!.text);
        Assert.Equal(gemBox, h.Screen._txtGemBox!.text);
        Assert.Equal(hint, h.Screen._txtAttackDesc!.text);
    }

    [Theory]
    [InlineData("en", "Boss_Tauren", "Minotauros")]
    [InlineData("en", "Boss_Griffin", "GriffinHunter")]
    [InlineData("ko", "Boss_Dragon", "데스 드래곤")]
    [InlineData("ko", "Boss_OrcChampion", "오크 워리어")]
    [InlineData("en", "Boss_Unknown", "DeathHunter")]
    public void Boss_names(string lang, string objectName, string shown)
    {
        using var h = new ScreenHarness(lang);
        // Puts a known name on the label first. The Boss_Unknown case expects to end on that same
        // DeathHunter, while the others must replace it.
        h.Screen.SetBossName("Boss_DeathHunter");
        h.Screen.SetBossName(objectName);
        Assert.Equal(shown, h.Screen._txtBossName!.text);
    }

    /// <summary>
    /// Closing the notice stores the version code, and the next lobby compares against it. Both
    /// visits share one harness, because a second one would start with an empty data directory.
    /// </summary>
    [Fact]
    public void The_notice_opens_once_per_version()
    {
        using (var h = new ScreenHarness(lang: "ko"))
        {
            Assert.True(h.Screen._goNotice!.activeSelf);
            Assert.Equal("공지사항", h.Screen._goNotice.GetComponent<PopupNoti>()!._txtNotiTitle!.text);
            h.CloseNotice();
            Assert.False(h.Screen._goNotice.activeSelf);
            Assert.Equal(ClientInfo.VersionCode, PlayerPrefs.GetInt("NOTICE_CHECK", 0));
            // The next lobby of the same version shows no notice.
            var old = h.Screen;
            h.Screen.GoLobby();
            Assert.True(h.Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true } s && s != old, 120));
            // A few extra frames, so a notice that opened slightly late would still be caught.
            h.Host.Step(5);
            Assert.False(CvsBattle.instance!._goNotice!.activeSelf);
        }
    }

    [Theory]
    [InlineData("en", 3, "Circle of Blade")]
    [InlineData("en", 8, "Homing")]
    [InlineData("ko", 0, "멀티샷")]
    [InlineData("ko", 7, "흡혈")]
    public void Skill_cards_show_their_names(string lang, int skill, string name)
    {
        using var h = new ScreenHarness(lang);
        // Searches inactive children too, since the cards are hidden until skills are offered.
        var card = h.Screen._skillBtn.First(c => c.GetComponentInChildren<UISkillName>(true)!._skillIdx == skill);
        h.Screen.ShowSkill(); // names are set when a card first shows
        // The offer may not include this card, so it is switched on by hand; the lookup below
        // skips inactive objects.
        card.SetActive(true);
        Assert.Equal(name, card.GetComponentInChildren<UISkillName>()!.GetComponent<Text>()!.text);
    }
}
