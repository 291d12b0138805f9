using Engine;

namespace vexmoor.Tests;

/// <summary>What the battle screen shows at every stage: its texts and timed steps, and that they cost no garbage.</summary>
[Collection(Sequential.Name)]
public sealed class StageDisplayTests
{
    [Fact]
    public void A_new_stage_updates_the_counters_banner_bar_and_level_up_without_allocating()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var screen = h.Screen;
        var battle = h.Battle;
        var banner = screen._cgNextStage!;
        var levelUp = screen._goLevelUp!;

        // What the battle does when a stage is cleared with a level-up.
        void NewStage(int stage, int level, int exp)
        {
            battle._stageNo = stage;
            battle.lv = level;
            battle.myExp = exp;
            screen.RefreshStage();
            screen.RefreshExp();
            screen.LevelUp();
        }

        // Once through everything first: labels get their buffers, the preference file its first timed write.
        NewStage(12, 3, 2);
        h.Host.StepSeconds(3f);
        PlayerPrefs.SetInt("warm", 1);
        h.Host.StepSeconds(1f);

        // Bytes of this thread only, kept per measured piece (in an array made beforehand) so that a failure says where.
        long allocated = 0;
        var pieces = new long[8];
        int piece = 0;
        void Step(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Step(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            pieces[piece++] = bytes;
        }
        float from = screen._sldExp!.value;
        long start = GC.GetAllocatedBytesForCurrentThread();
        NewStage(13, 4, 3);
        pieces[piece++] = GC.GetAllocatedBytesForCurrentThread() - start;
        allocated += pieces[0];
        float target = 3f / battle.GetNeedExp();

        Assert.Equal("<color=#FDA91A>13</color>/50", screen._txtStage!.text);
        Assert.Equal("13 Stage", screen._txtNextStage!.text);
        Assert.Equal("LV 4", screen._txtLv!.text);
        Assert.Equal(0f, banner.alpha);
        Assert.True(levelUp.activeSelf);

        Step(15); // 0.25 s: the banner half in, the bar half way
        Assert.Equal(0.5f, banner.alpha, 1);
        float bar = screen._sldExp.value;
        Step(15); // 0.5 s: fully in, the bar at its target; the fade-out starts on the next frame
        Assert.Equal(1f, banner.alpha);
        Assert.Equal(target, screen._sldExp.value, 4);
        Step(1);
        Assert.Equal(1f - 1f / 18f, banner.alpha, 3);
        Step(17); // 0.8 s: faded out
        Assert.Equal(0f, banner.alpha);
        Step(60 * 2 - 48 - 2); // just before 2 s the level-up banner is still up
        Assert.True(levelUp.activeSelf);
        Step(3);
        Assert.False(levelUp.activeSelf);

        Assert.Equal((from + target) * 0.5f, bar, 3); // linear, from where the bar stood
        Assert.NotEqual(from, target);
        Assert.True(allocated == 0, $"{allocated} B; by piece (the stage change, then each step): {string.Join(", ", pieces.Take(piece))}");
    }

    [Fact]
    public void A_boss_introduction_and_a_background_change_allocate_nothing_after_the_first()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        h.Screen.StartGame();
        h.Host.StepSeconds(1.2f);
        var screen = h.Screen;
        int intros = 0, changes = 0;
        Action introEnd = () => { intros++; Time.timeScale = 1f; }; // as the battle ends it
        Action changeEnd = () => changes++;
        var pieces = new long[4];
        void Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Time.timeScale = 0.5f;
            screen.ShowBossUiFx(introEnd, "Boss_Tauren");
            pieces[0] = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Step(60 * 4); // three real seconds, then the name and the darkening fade out
            pieces[1] = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            screen.ShowBgChange(changeEnd);
            pieces[2] = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Step(60 * 3);
            pieces[3] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Round(); // the first of each: texts, sounds and the like
        Round();
        Assert.Equal((2, 2), (intros, changes));
        Assert.Equal(0f, screen._sprBgShadow!.color.a);
        Assert.Equal(0f, screen._cgBossName!.alpha);
        Assert.True(screen._goUiRoot!.activeSelf && screen._goJoyStics!.activeSelf);
        Assert.True(pieces.Sum() == 0, $"the second round allocated (intro, its frames, change, its frames): {string.Join(", ", pieces)} B");
    }

    [Fact]
    public void The_labels_a_fight_shows_later_have_read_their_texts_when_the_screen_is_built()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var screen = h.Screen;
        var texts = new List<Text>();
        var some = new List<Text>();
        foreach (var panel in new[] { screen._cgSkill!.gameObject, screen._goGoblin!, screen._goLevelUp!, screen._cgBossName!.gameObject })
        {
            panel.GetComponentsInChildren(some, includeInactive: true);
            texts.AddRange(some);
        }
        Assert.True(texts.Count > 20, $"only {texts.Count} labels");
        var titles = new List<string>();
        for (int i = 0; i < BossRoster.Current.Count; i++) titles.Add(BossRoster.Current[i].Title.In(Lang.IsKorean));
        var name = screen._txtBossName!;

        // A label reads (parses) its text at its first draw; one that has read it already allocates nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) _ = t.runs;
        long cards = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var title in titles)
        {
            name.text = title;
            _ = name.runs;
        }
        long bossNames = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(cards == 0 && bossNames == 0, $"cards and banners {cards} B, boss titles {bossNames} B");
    }

    [Fact]
    public void A_fallen_boss_shows_and_counts_its_gems_without_allocating_after_the_first_time()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        h.Screen.StartGame();
        h.Host.StepSeconds(1.2f);
        var kill = h.Screen._bossKill!;
        var gems = new[] { new Item { _rate = 3, _color = 1 }, new Item { _rate = GemData.Current.TopGrade, _color = 4 }, new Item { _rate = 1, _color = 2 } };
        long call = 0, frames = 0;
        for (int round = 0; round < 2; round++) // the first: the burst's sound and the like
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            kill.Fell(Vec3.Zero);
            foreach (var g in gems) kill.AddGem(g);
            call = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < gems.Length; i++) Assert.Equal(BossKillMoment.Describe(gems[i], ko: false), kill._gemTexts[i]!.text);
            before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.StepSeconds(4.5f);
            frames = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(kill.Playing);
            Assert.Equal("+3", kill._boxCount!.text);
        }
        Assert.True(call == 0 && frames == 0, $"the second kill: {call} B for the fall and its gems, {frames} B in its frames");
    }

    [Fact]
    public void A_new_stage_during_the_banner_starts_it_again()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var banner = h.Screen._cgNextStage!;
        h.Battle._stageNo = 4;
        h.Screen.RefreshStage();
        h.Host.StepSeconds(0.6f); // fading out
        Assert.InRange(banner.alpha, 0.01f, 0.99f);
        h.Battle._stageNo = 5;
        h.Screen.RefreshStage();
        Assert.Equal(0f, banner.alpha);
        h.Host.Step(30);
        Assert.Equal(1f, banner.alpha);
        h.Host.Step(18);
        Assert.Equal(0f, banner.alpha);
    }
}
