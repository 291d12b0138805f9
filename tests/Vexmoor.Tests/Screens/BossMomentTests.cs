/*
 * Plays the Dragon fight through the real screen and checks the boss bar, the slow motion after
 * the kill and the gems that fly into the box. DragonFight brings a battle to the point where the
 * boss can be hit; the tests then deal damage with BeHit and step time to look at each phase. The
 * last theory needs no battle and checks only the text that describes a gem.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class BossMomentTests
{
    /// <summary>A battle whose first wave is replaced by the Dragon (stage 40: four gems), past its introduction.</summary>
    private static (ScreenHarness h, UnitBoss boss) DragonFight()
    {
        // The caller takes over the harness and must dispose it, which the tests do with their
        // using on the returned h.
        var h = new ScreenHarness(args: new Dictionary<string, string> { ["boss-demo"] = "Boss_Dragon" });
        h.CloseNotice();
        h.Tap(h.Find("Lobby/BtnBattle"));
        h.Host.StepSeconds(1.6f);
        h.Tap(h.Screen.OfferedButtons[0]);
        UnitBoss? boss = null;
        // Being in the enemy list is not enough: the battle stays stopped during the introduction,
        // so the wait also needs _stop to be false.
        Assert.True(h.Host.StepUntil(() =>
        {
            foreach (var e in h.Battle._enemyList) if (e is UnitBoss b) boss = b;
            return boss != null && !h.Battle._stop;
        }, 900), "the boss never finished its introduction");
        h.Host.Step(2);
        return (h, boss!);
    }

    [Fact]
    public void The_boss_bar_across_the_top_follows_the_boss_and_its_own_bar_is_not_drawn()
    {
        var (h, boss) = DragonFight();
        using var _ = h;
        var bar = h.Screen.GetComponentInChildren<BossHpBar>(true)!;
        Assert.Same(boss, bar.Boss);
        Assert.True(bar._root!.activeInHierarchy);
        Assert.Equal("DeathDragon", bar._txtName!.text);

        boss.BeHit(new HitInfo { _damage = boss._maxHp / 4, _fontSize = 30, _fontColor = Color.white });
        h.Host.Step();
        // The fill jumps to the new share within a frame, while the trail lags behind and meets it
        // within the next 1.5 seconds.
        Assert.Equal((float)boss._hp / boss._maxHp, bar._imgFill!.fillAmount, 3);
        Assert.True(bar._imgTrail!.fillAmount > bar._imgFill.fillAmount, "the trail shows the chunk just lost");
        h.Host.StepSeconds(1.5f);
        Assert.Equal(bar._imgFill.fillAmount, bar._imgTrail.fillAmount, 2);

        var parts = new List<Renderer>();
        boss._hpBar!.GetComponentsInChildren(parts, includeInactive: true);
        Assert.NotEmpty(parts);
        // The boss's own bar is hidden by switching off its renderers, not by removing it, so it
        // must go on following the hit points.
        Assert.All(parts, r => Assert.False(r.enabled));
        Assert.Equal(boss._hp, boss._hpBar.ShownHp); // it still counts
    }

    [Fact]
    public void A_boss_kill_slows_the_battle_for_a_breath_and_flies_every_kept_gem_into_the_box()
    {
        var (h, boss) = DragonFight();
        using var _ = h;
        var kill = h.Screen._bossKill!;
        // Counted before the kill, so that only the gems gained by it are compared with the drop.
        int before = h.Data._myItemSlotList.Count(i => i._rate > 0);
        // Damage equal to the remaining hit points kills in one hit.
        boss.BeHit(new HitInfo { _damage = boss._hp, _fontSize = 30, _fontColor = Color.white });
        h.Host.Step();
        Assert.True(kill.Playing);
        Assert.Equal(BossKillMoment.SlowScale, Time.timeScale);
        int kept = h.Data._myItemSlotList.Count(i => i._rate > 0) - before;
        Assert.Equal(GemDrop.Count(40, -1), kept);
        Assert.Equal(kept, kill.GemsShown);
        Assert.True(kill._box!.activeInHierarchy);

        // Phases by time after the kill: normal speed is back by 1 second, all gems have arrived
        // by 2.5, and the moment is over with the box hidden by 4.
        h.Host.StepSeconds(1f);
        Assert.Equal(1f, Time.timeScale);
        h.Host.StepSeconds(1.5f);
        Assert.Equal(kept, kill.GemsArrived);
        Assert.Equal("+" + kept, kill._boxCount!.text);
        h.Host.StepSeconds(1.5f);
        Assert.False(kill.Playing);
        Assert.False(kill._box.activeInHierarchy);
        Assert.Equal(kept, GameRefs.Current.run!.gems);
    }

    [Fact]
    public void A_popup_opened_during_the_slow_down_keeps_time_stopped()
    {
        var (h, boss) = DragonFight();
        using var _ = h;
        boss.BeHit(new HitInfo { _damage = boss._hp, _fontSize = 30, _fontColor = Color.white });
        h.Host.Step();
        h.Find("PausePopup").SetActive(true);
        // Longer than the second after which normal speed is back in the kill test, so the end of
        // the slow motion falls inside the wait and must not set time running under the popup.
        h.Host.StepSeconds(1.2f);
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(0, "Grade 0 · ")]
    [InlineData(1, "Grade 3 · Attack")]
    [InlineData(4, "Grade 3 · Move Speed")]
    public void A_flying_gem_names_its_grade_and_kind(int kind, string expected)
    {
        // Kind 0 is paired with grade 0 and has no kind name, so its text ends right after the
        // separator.
        Assert.Equal(expected, BossKillMoment.Describe(new Item { _rate = kind == 0 ? 0 : 3, _color = kind }, ko: false));
        Assert.Equal("2등급 · 체력", BossKillMoment.Describe(new Item { _rate = 2, _color = 2 }, ko: true));
    }
}
