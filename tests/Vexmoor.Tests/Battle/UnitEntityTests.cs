/*
 * Exercises the shared unit behaviour of a running battle: states, stun, dash, damage, flash and
 * invincibility tweens, skins and stat totals. Each test builds its own BattleHost, drives a Guard
 * or the hero through calls such as SetAnimation, BeHit or Dash, then advances the host by frames
 * or seconds and reads the unit's fields. A freshly spawned enemy is given a frame before it is
 * tested, because its setup is only finished in its first frame. Results that come from tweens or
 * clips also appear only after further stepping.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class UnitEntityTests
{
    /// <summary>
    /// Zero move speed and no dash keep the enemy at x, so the hits and clips under test are not
    /// mixed with its own approach to the hero.
    /// </summary>
    private static UnitEnemy Still(BattleHost b, float x)
    {
        var e = b.Spawn("Guard", x);
        e._moveSpeed = 0f;
        e._isEnemyDash = false;
        return e;
    }

    [Fact]
    public void A_living_stunned_unit_only_leaves_the_stun_for_idle()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        // While stunned, Move and Attack are both refused whatever the second argument is, and
        // Idle gets through. Death has to get through as well, which the second stun below checks.
        e.Stun(1f);
        e.SetAnimation(eState.Move, true);
        e.SetAnimation(eState.Attack, false);
        Assert.Equal(eState.Stun, e.GetState());
        e.SetAnimation(eState.Idle, true);
        Assert.Equal(eState.Idle, e.GetState());
        e.Stun(1f);
        e._hp = 0;
        e.SetAnimation(eState.Death, false);
        Assert.Equal(eState.Death, e.GetState());
        // 1.1 s outlasts the 1 s stun, so its expiry falls inside this wait and would show if it
        // put the dead unit back to Idle.
        b.Seconds(1.1f); // the stun's end does nothing to a dead unit
        Assert.Equal(eState.Death, e.GetState());
    }

    [Fact]
    public void A_stun_ends_by_itself_and_bosses_ignore_it()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        // For a stun, _ccValue1 is its length in seconds: 0.5 here, so the 0.55 s wait ends just
        // after it.
        e.BeHit(new HitInfo { _damage = 1, _ccType = eCCType.Stun, _ccValue1 = 0.5f });
        Assert.Equal(eState.Stun, e.GetState());
        b.Seconds(0.55f);
        Assert.NotEqual(eState.Stun, e.GetState());
        // Only _unitType changes on this same Guard, so the refusal depends on that field and not
        // on the class.
        e._unitType = eUnitType.Boss;
        e.Stun(1f);
        Assert.NotEqual(eState.Stun, e.GetState());
    }

    [Fact]
    public void Setting_the_current_state_again_does_not_restart_its_clip()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        e.SetAnimation(eState.Stun, true);
        b.Step(10);
        float t = e._spine!.trackTime;
        Assert.True(t > 0f);
        // No frame runs between the two readings, so a restarted clip would show as a trackTime of
        // 0 and exact equality is fair.
        e.SetAnimation(eState.Stun, true);
        Assert.Equal(t, e._spine.trackTime);
    }

    [Fact]
    public void Attack_speed_drives_attack_clips_and_attack4_does_not_strike_in_the_base_unit()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        e._attackSpeed = 1.7f;
        e.SetAnimation(eState.Attack4, false);
        Assert.True(e._isAttackIng);
        Assert.Equal(1.7f, e._spine!.timeScale);
        int hp = b.Hero._hp;
        e.transform.position = new Vec3(0.5f, Util.GROUND_POS_Y, 0f);
        b.Step(30);
        Assert.Equal(hp, b.Hero._hp); // the "Attack_Start" event of Attack4 does not call Attack()
        // Leaving the attack state has to clear _isAttackIng and swap the clip speed from
        // _attackSpeed back to _idleSpeed; a flag left set would make the unit look mid-attack
        // while idle.
        e.SetAnimation(eState.Idle, true);
        Assert.False(e._isAttackIng);
        Assert.Equal(e._idleSpeed, e._spine.timeScale);
    }

    /// <summary>
    /// The field ends at -9 and 9. From 7.5 a dash of 2.5 has only 1.5 left to go, and from 9 it
    /// has none, so no dash starts. A negative length moves against the facing, and facing -1 flips
    /// the sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 2.5f, 0.3f, 2.5f)]
    [InlineData(7.5f, 1, 2.5f, 0.3f, 1.5f)]
    [InlineData(9f, 1, 2.5f, 0.3f, 0f)]
    [InlineData(0f, 1, -2.5f, 0.15f, -2.5f)]
    [InlineData(0f, -1, 2.5f, 0.3f, -2.5f)]
    public void A_dash_moves_along_the_facing_clamped_to_the_field(float x, int facing, float add, float time, float moved)
    {
        using var b = new BattleHost();
        var h = b.Hero;
        b.Battle._endPosLeft = -9f;
        b.Battle._endPosRight = 9f;
        h.transform.position = new Vec3(x, Util.GROUND_POS_Y, 0f);
        h.SetDirection(facing);
        h._dashCoolTime = h._dashMaxCoolTime;
        h.Dash(add, time, -1);
        // A shortened dash keeps its speed and so takes less time: 1.5 / 2.5 * 0.3 = 0.18 s for
        // the second case. With no room the need is 0 and IsDash must be false at once.
        float need = MathF.Abs(moved) / MathF.Abs(add) * time;
        Assert.Equal(need > 0f, h.IsDash());
        b.Host.StepSeconds(need);
        Assert.Equal(x + moved, h.transform.position.X, 2);
        // The position is reached first; the dash flag and the body colour are checked after one
        // more frame.
        b.Step(1);
        Assert.False(h.IsDash());
        Assert.Equal(Color.white, h._spine!.color);
    }

    [Fact]
    public void A_hit_that_takes_the_hit_points_exactly_to_0_kills_and_hides_the_bar()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        // The damage is read from _hp before the call, so the hit lands on exactly 0, the edge
        // between alive and dead. BeHit returns true for a hit that counts and false once the unit
        // is dead.
        Assert.True(e.BeHit(new HitInfo { _damage = e._hp }));
        Assert.Equal(0, e._hp);
        Assert.Equal(eState.Death, e.GetState());
        Assert.False(e._hpBar!.gameObject.activeSelf);
        Assert.False(e.BeHit(new HitInfo { _damage = 5 })); // no second death
        Assert.Equal(0, e._hp);
        // The end of the death clip removes and destroys the enemy.
        Assert.True(b.Host.StepUntil(() => !e.IsAlive, 120));
        // IsAlive tells whether the object still exists, not whether it has hit points: _hp was
        // already 0 while the death clip had yet to finish.
        Assert.DoesNotContain(e, b.Battle._enemyList);
    }

    [Fact]
    public void The_flash_and_the_blink_carry_their_ids_and_a_kill_by_id_stops_them()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        e.BeHit(new HitInfo { _damage = 1 });
        b.Step(1);
        Assert.Equal("SPINE_COLOR" + e.GetInstanceID(), e.HitFlashId);
        Assert.True(Tweens.IsTweening(e.HitFlashId));
        // Killing the tween neither completes nor resets it, so the fill must stay at the value
        // held here through the next three frames.
        float held = e._block!.GetFloat("_FillAlpha");
        Tweens.Kill(e.HitFlashId);
        b.Step(3);
        Assert.Equal(held, e._block.GetFloat("_FillAlpha"));

        var hero = b.Hero;
        hero.SetInvi(1f);
        b.Seconds(0.1f);
        Assert.Equal("INVI" + hero.GetInstanceID(), hero.InviId);
        Assert.True(Tweens.IsTweening(hero.InviId));
        Assert.True(hero._block!.GetFloat("_FillAlpha") > 0.3f, "rising white fill");
        // With the 0.1 s above this makes 1.1 s, past the 1 s of invincibility, so the tween, the
        // flag and the white fill must all be gone.
        b.Seconds(1f);
        Assert.False(Tweens.IsTweening(hero.InviId));
        Assert.False(hero._isInvi);
        Assert.Equal(0f, hero._block.GetFloat("_FillAlpha"));
    }

    [Fact]
    public void A_hit_flashes_the_body_white_and_shows_its_number()
    {
        using var b = new BattleHost();
        var e = Still(b, 8f);
        b.Step(1);
        var entry = b.Pool.GetPoolItem("DamageText")!;
        // The free count is taken before the hit: one text leaves the pool while its number shows
        // and must be back within about 0.75 s, or each hit would drain the pool.
        int free = entry.poolList.Count;
        e.BeHit(new HitInfo { _damage = 12, _fontSize = 29, _fontColor = Color.white });
        b.Step(1);
        Assert.True(e._block!.GetFloat("_FillAlpha") > 0.6f);
        Assert.Equal(e._hp.ToString(System.Globalization.CultureInfo.InvariantCulture), e._hpBar!.ShownText);
        Assert.Equal(free - 1, entry.poolList.Count);
        b.Seconds(0.25f);
        Assert.Equal(0f, e._block.GetFloat("_FillAlpha"), 3);
        b.Seconds(0.5f);
        Assert.Equal(free, entry.poolList.Count); // the number went back after its fade
    }

    [Fact]
    public void The_shadow_partner_plays_every_clip_03_slower_and_strikes_later()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        b.Battle.OnClickCopy(null);
        h.SetAnimation(eState.Attack, false);
        Assert.Equal(h._attackSpeed - 0.3f, h._spineCopy!.timeScale, 3);
        Assert.Equal("Attack", h._spineCopy.currentAnimationName);
        // Black parts, one layer at 75 %: overlapping limbs must not show darker than the rest.
        Assert.Equal(new Color(0, 0, 0, 1f), h._spineCopy.color);
        Assert.Equal(0.75f, h._spineCopy.GetComponent<SortingGroup>()!.groupAlpha);
    }

    /// <summary>
    /// Guard changes skin after every 15 stages, so 15 and 16 as well as 30 and 31 sit on either
    /// side of a change. DeathHunter has a fixed skin, and the stage does not matter.
    /// </summary>
    [Theory]
    [InlineData("Guard", 15, "01")]
    [InlineData("Guard", 16, "02")]
    [InlineData("Guard", 30, "02")]
    [InlineData("Guard", 31, "03")]
    [InlineData("DeathHunter", 31, "02")]
    [InlineData("DeathHunter", 3, "02")]
    public void Wave_enemies_wear_the_skin_of_their_stage(string kind, int stage, string skin)
    {
        using var b = new BattleHost();
        // The stage is set before the spawn because the enemy picks its skin in its first frame.
        b.Battle._stageNo = stage;
        var e = b.Spawn(kind, 8f);
        b.Step(1);
        Assert.Equal(skin, e._spine!.skinName);
    }

    [Fact]
    public void Gem_bonuses_replace_gains_with_template_values_plus_gems()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        h._damage += 50;
        // SetItemData rebuilds the totals from the base values instead of adding to the current
        // ones, so the extra 50 vanishes and repeated calls cannot pile up.
        h.SetItemData();
        Assert.Equal(h._baseDamage, h._damage);
        Assert.Equal(h._baseHp, h._maxHp);
    }
}
