/*
 * Checks hero progression by driving a BattleHost: a test sets the battle's level, experience or
 * stage fields by hand, calls the method a clear, pick or continue would reach, then reads the
 * hero and the battle back. Many checks need no frames at all; those that depend on spawn delays,
 * death clips or the protection time step the host first. Requests to the screen are read as
 * absolute counts in ScreenLink.Requests, so they rely on the counters being at zero when a new
 * host starts.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

/// <summary>Experience, levels, skill and bonus picks, heals and the continue.</summary>
public class ProgressionTests
{
    /// <summary>
    /// GetExp pays for the stage before _stageNo and returns true only when the level rises. Level
    /// 1 needs entry 0 of the table, 3, which one early clear pays in full, leaving 0.
    /// </summary>
    [Fact]
    public void Levels_follow_the_table_and_carry_the_rest_over()
    {
        using var b = new BattleHost();
        var m = b.Battle;
        Assert.Equal(new[] { 3, 6, 6, 12, 13, 20, 24, 27, 30, 33, 46, 51 }, m._expList);
        m._stageNo = 2; // the clear of stage 1
        Assert.True(m.GetExp());
        Assert.Equal((2, 0), (m.lv, m.myExp));
        // Level 2 needs 6 and these clears pay 3 each, so the first returns false and the second
        // reaches 6 exactly.
        m._stageNo = 3;
        Assert.False(m.GetExp());
        m._stageNo = 4;
        Assert.True(m.GetExp());
        Assert.Equal((3, 0), (m.lv, m.myExp));
        // From stage 10 on the reward grows: 10 / 5 + 3 = 5, and the rest carries over.
        m.lv = 2; m.myExp = 4; m._stageNo = 10;
        // 4 held plus 5 earned is 9; the 6 that level 2 costs comes off, leaving 3 at level 3.
        Assert.True(m.GetExp());
        Assert.Equal((3, 3), (m.lv, m.myExp));
    }

    [Fact]
    public void One_check_raises_one_level_and_the_hero_gains_100()
    {
        using var b = new BattleHost();
        var m = b.Battle;
        int hp = b.Hero._hp, max = b.Hero._maxHp;
        // 100 would pay for several levels, but a single check takes only the 3 of level 1 and
        // leaves 97, so one skill choice is requested per call.
        m.myExp = 100;
        Assert.True(m.CheckLevel());
        Assert.Equal((2, 97), (m.lv, m.myExp));
        Assert.Equal((hp + 100, max + 100), (b.Hero._hp, b.Hero._maxHp));
        Assert.Equal(1, ScreenLink.Requests.showSkill);
    }

    [Fact]
    public void Level_13_collects_no_more_experience()
    {
        using var b = new BattleHost();
        var m = b.Battle;
        // The table has twelve entries and is read at level minus one, so level 12 gets the last,
        // 51, and level 13 lies past its end. There the need is 0, and GetExp must add nothing
        // rather than treat 0 as already reached.
        m.lv = 13;
        Assert.Equal(0, m.GetNeedExp());
        Assert.False(m.GetExp());
        Assert.Equal(0, m.myExp);
        m.lv = 12;
        Assert.Equal(51, m.GetNeedExp());
    }

    [Fact]
    public void A_cleared_first_stage_levels_up_and_the_skill_pick_starts_the_next()
    {
        using var b = new BattleHost();
        b.Hero._isInvi = true;
        b.Battle.CreateEnemy();
        // The wave spawns half a second after CreateEnemy, so the list has to be filled before
        // ClearStage copies it.
        b.Seconds(0.6f);
        StageFlowTests.ClearStage(b);
        Assert.Equal(2, b.Battle.lv);
        Assert.Equal(1, ScreenLink.Requests.showSkill);
        Assert.Equal(1, ScreenLink.Requests.refreshExp);
    }

    [Fact]
    public void Skill_picks_apply_their_effect_and_continue_the_battle()
    {
        using var b = new BattleHost();
        var m = b.Battle;
        var h = b.Hero;
        float speed = h._attackSpeed;
        // Two picks of 0.2 each; _tempAttackSpeed has to follow the new speed as well.
        m.OnClickAttackSpeed(null);
        m.OnClickAttackSpeed(null);
        Assert.Equal(speed + 0.4f, h._attackSpeed, 4);
        Assert.Equal(h._attackSpeed, h._tempAttackSpeed);
        int dmg = h._damage;
        m.OnClickAttackUp(null);
        // The Goblin variants are the bonus picks. This one adds 10 like the skill, the heal one
        // adds 300 to both hp and maximum, and the attack speed one adds 0.1, which takes the
        // total from 0.4 to 0.5.
        m.OnClickAttackUpGoblin();
        Assert.Equal(dmg + 20, h._damage);
        int hp = h._hp, max = h._maxHp;
        m.OnClickMaxHp(null);
        m.OnClickHealGoblin();
        Assert.Equal((hp + 600, max + 600), (h._hp, h._maxHp));
        m.OnClickAttackSpeedGoblin();
        Assert.Equal(speed + 0.5f, h._attackSpeed, 4);

        m.OnClickSpear(null);
        m.OnClickMulti(null);
        m.OnClickGuideProjectile(null);
        Assert.True(m._testSpear && m._testMulti && m._testGuideProjectile);
        // Spear is a toggle, so a second pick switches it off, while a second Blood pick leaves it
        // on.
        m.OnClickSpear(null);
        Assert.False(m._testSpear);
        m.OnClickBlood(null);
        m.OnClickBlood(null);
        Assert.True(m._testBlood);

        m.OnClickCopy(null);
        Assert.NotNull(h._spineCopy);
        Assert.True(h._spineCopy!.gameObject.activeSelf);
        Assert.Equal(h.transform.position.X - 2f, h._spineCopy.transform.position.X, 3);
        // Copy toggles too: the first pick puts a double two units to the hero's left, the second
        // clears the reference and switches its object off.
        m.OnClickCopy(null);
        Assert.Null(h._spineCopy);
        Assert.False(m._copySPine!.gameObject.activeSelf);

        // Each skill pick hides its button and begins the next stage.
        Assert.Equal(12, ScreenLink.Requests.removeBtnSkill);
        b.Seconds(0.6f);
        // Twelve picks asked for the next stage, yet only one wave of three may come.
        Assert.Equal(3, m._enemyList.Count);
    }

    [Fact]
    public void Life_drain_heals_two_percent_per_kill_of_a_wave_enemy_only_with_the_skill()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        // No frame is stepped in this test, so a change of hp can only come from the kill itself.
        // The 2 percent is taken of the maximum and cut to a whole number.
        h._hp = 100;
        var e = b.Spawn("Guard", 8f);
        e.BeHit(new HitInfo { _damage = 9999 });
        Assert.Equal(100, h._hp);
        b.Battle._testBlood = true;
        var e2 = b.Spawn("Guard", 8f);
        e2.BeHit(new HitInfo { _damage = 9999 });
        Assert.Equal(100 + (int)(h._maxHp * 0.02f), h._hp);
    }

    [Fact]
    public void Heals_are_capped_at_the_maximum()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        h._maxHp = 1000;
        h._hp = 900;
        // The second argument is a share of the maximum: 900 + 800 would be 1700 and stops at
        // 1000. FullHp(0.4f) likewise gives 100 + 400, and a share of -1 adds nothing, so only the
        // flat 50 counts.
        h.Heal(0, 0.8f, 1f);
        Assert.Equal(1000, h._hp);
        h._hp = 100;
        b.Battle.FullHp(0.4f);
        Assert.Equal(500, h._hp);
        h.Heal(50, -1f, 1f);
        Assert.Equal(550, h._hp);
    }

    [Fact]
    public void The_continue_restores_the_hero_and_protects_it_for_3_seconds()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        h.BeHit(new HitInfo { _damage = h._hp });
        Assert.Equal(eState.Death, h.GetState());
        Assert.Equal(1, ScreenLink.Requests.showContinuePopup);
        Assert.False(h._hpBar!.gameObject.activeSelf);
        b.Seconds(1f); // the popup is up a while
        b.Battle.Resurrection();
        Assert.Equal(h._maxHp, h._hp);
        Assert.True(h._hpBar.gameObject.activeSelf);
        // The 3 seconds run from Resurrection, not from the death a second earlier: at 2.9 s a hit
        // is refused and returns false, at 3.1 s it lands.
        b.Seconds(2.9f);
        Assert.False(h.BeHit(new HitInfo { _damage = 10 }));
        Assert.Equal(h._maxHp, h._hp);
        b.Seconds(0.2f);
        h.BeHit(new HitInfo { _damage = 10 });
        Assert.Equal(h._maxHp - 10, h._hp);
    }

    [Fact]
    public void The_nearest_target_is_a_living_enemy_less_than_9_units_away()
    {
        using var b = new BattleHost();
        var m = b.Battle;
        Assert.Null(m.GetNearTarget());
        // The limit is exclusive, so an enemy at exactly 9 is no target.
        var far = b.Spawn("Guard", 9f);
        Assert.Null(m.GetNearTarget());
        var a = b.Spawn("Guard", 4f);
        var c = b.Spawn("Guard", -4f);
        Assert.Same(a, m.GetNearTarget()); // ties keep the earlier
        var d = b.Spawn("Guard", 3f);
        Assert.Same(d, m.GetNearTarget());
        // Only the hp is changed, without a hit or a death clip, so the enemy is passed over for
        // its hp alone and the earlier one at 4 wins again.
        d._hp = 0;
        Assert.Same(a, m.GetNearTarget());
        _ = far; _ = c;
    }
}
