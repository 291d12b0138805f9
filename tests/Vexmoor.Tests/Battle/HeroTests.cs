/*
 * Drives the hero of a headless battle through keys, click handlers and direct calls, then reads
 * back its position, state and charge. Each test makes its own BattleHost and moves time on by
 * stepping frames or seconds, so an assert placed before a step sees the state of the last frame.
 * Special cases are set up by writing fields such as _moveSpeed, _dashCoolTime or _stop before
 * stepping. Shots are observed through the pool, either as a drop in its free copies or by
 * searching for an active projectile.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class HeroTests
{
    [Fact]
    public void Keys_and_input_calls_walk_the_hero_within_the_field()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        float x0 = h.transform.position.X;
        b.Host.Input.Hold(Key.D);
        b.Seconds(1f);
        b.Host.Input.Release(Key.D);
        // One second of walking covers _moveSpeed units. Comparing to one decimal leaves room for
        // the error of a single frame.
        Assert.Equal(x0 + h._moveSpeed, h.transform.position.X, 1);
        Assert.Equal(1, h.GetDirection());
        // The key was released above, but no frame has run since, so the state is still Move. It
        // turns to Idle only after further steps, as the end of the test shows.
        Assert.Equal(eState.Move, h.GetState());
        b.Host.Input.Hold(Key.Left);
        // Twenty seconds is meant to be far longer than the way to the left end, so the hero has
        // to be held there by the limit: not past it, and within 0.2 of it.
        b.Seconds(20f);
        b.Host.Input.Release(Key.Left);
        Assert.True(h.transform.position.X >= b.Battle._endPosLeft);
        Assert.True(h.transform.position.X < b.Battle._endPosLeft + 0.2f);
        Assert.Equal(-1, h.GetDirection());
        b.Step(2);
        Assert.Equal(eState.Idle, h.GetState());
    }

    [Fact]
    public void Left_and_right_together_step_left_then_right_and_never_attack()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        // A standing enemy at distance 3 is nearer than the one at 4 that a resting hero does
        // attack. The missing attack is therefore due to the held keys and not to an empty reach.
        b.Spawn("Guard", 3f)._moveSpeed = 0f;
        b.Step(2);
        b.Host.Input.Hold(Key.A);
        b.Host.Input.Hold(Key.D);
        float x0 = h.transform.position.X;
        b.Seconds(1f);
        // The step left and the step right cancel out within the frame. The right one comes last,
        // which is why the hero ends up facing 1.
        Assert.Equal(x0, h.transform.position.X, 3);
        Assert.Equal(1, h.GetDirection());
        Assert.False(h._isAttackIng);
    }

    [Fact]
    public void Standing_still_the_hero_faces_and_attacks_the_nearest_enemy_in_reach()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        var e = b.Spawn("Guard", -4f);
        // With no speed the enemy stays at -4, so the hero must turn left by itself and the shots
        // have to cross the distance.
        e._moveSpeed = 0f;
        b.Step(3);
        Assert.Equal(-1, h.GetDirection());
        Assert.True(h._isAttackIng);
        int hp = e._hp;
        b.Seconds(1.5f);
        Assert.True(e._hp < hp, "the shots reached the enemy");
    }

    [Fact]
    public void The_dash_needs_its_charge_refills_at_double_rate_and_cannot_be_hit()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        // The charge counts up towards the maximum, so equal values mean a dash is ready. Fixed
        // numbers make the refill times below computable.
        h._dashMaxCoolTime = 2f;
        h._dashCoolTime = 2f;
        float x0 = h.transform.position.X;
        b.Host.Input.Press(Key.W);
        b.Step(1);
        Assert.True(h.IsDash());
        Assert.False(h.BeHit(new HitInfo { _damage = 50 }));
        // BeHit also returns false for a hit that lands, as the flinch test shows, so the
        // unchanged hp is what proves the dash protected the hero.
        Assert.Equal(h._maxHp, h._hp);
        b.Seconds(0.3f);
        Assert.False(h.IsDash());
        Assert.Equal(x0 + 2.5f, h.transform.position.X, 2);
        // 0.3 s at the single rate, then double: ready again about 1.15 s after the dash began.
        b.Seconds(0.75f);
        // The charge is now about 0.3 + 2 x 0.75 = 1.8 of 2. The next 0.15 s add about 0.3 and
        // take it past the maximum.
        Assert.False(h.IsDashCoolTime());
        b.Seconds(0.15f);
        Assert.True(h.IsDashCoolTime());
        // An uncharged request does nothing; the button flag is cleared on the ground.
        h._dashCoolTime = 0f;
        h.OnClickDash();
        Assert.False(h.IsDash());
    }

    [Fact]
    public void A_hit_flinches_the_hero_and_protects_it_for_07_seconds()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        int hp = h._hp;
        Assert.False(h.BeHit(new HitInfo { _damage = 40 }));
        Assert.Equal(hp - 40, h._hp);
        Assert.Equal(eState.Stun, h.GetState());
        Assert.True(h._isInvi);
        // A click during the stun must leave no flag behind, or the hero would walk off by itself
        // once the stun ends.
        h.OnClickLeft();
        Assert.False(h._onClickLeftMove);
        b.Step(4);
        Assert.NotEqual(eState.Stun, h.GetState());
        // The stun is over after four frames but the protection is not, so this second hit takes
        // nothing. Only the third, after another 0.7 s, lands and brings the loss to 80.
        h.BeHit(new HitInfo { _damage = 40 });
        Assert.Equal(hp - 40, h._hp);
        b.Seconds(0.7f);
        Assert.False(h._isInvi);
        h.BeHit(new HitInfo { _damage = 40 });
        Assert.Equal(hp - 80, h._hp);
    }

    [Fact]
    public void During_a_boss_introduction_the_hero_neither_moves_nor_charges()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        b.Battle._stop = true;
        float charge = h._dashCoolTime;
        b.Host.Input.Hold(Key.D);
        b.Seconds(1f);
        Assert.Equal(0f, h.transform.position.X, 3);
        Assert.Equal(charge, h._dashCoolTime);
    }

    /// <summary>
    /// One shot is the base, multi adds two and guide adds one, so both together give 1 + 2 + 1 =
    /// 4. With the enemy at 9.5 the guided shot is left out and 3 remain.
    /// </summary>
    [Theory]
    [InlineData(false, false, 3f, 1)]
    [InlineData(true, false, 3f, 3)]
    [InlineData(true, true, 3f, 4)]
    [InlineData(true, true, 9.5f, 3)]
    [InlineData(false, true, 3f, 2)]
    public void One_attack_fires_one_to_four_shots(bool multi, bool guide, float enemyX, int shots)
    {
        using var b = new BattleHost();
        b.Battle._testMulti = multi;
        b.Battle._testGuideProjectile = guide;
        var e = b.Spawn("Guard", enemyX);
        e._moveSpeed = 0f;
        var entry = b.Pool.GetPoolItem("AssassinProjectile")!;
        // Shots are counted as copies leaving the free list. This holds while at least as many
        // copies are free as shots are fired, because an empty entry makes new ones without the
        // count dropping.
        int free = entry.poolList.Count;
        b.Hero.Attack();
        Assert.Equal(free - shots, entry.poolList.Count);
    }

    [Fact]
    public void The_partner_fires_the_same_shots_at_half_damage_in_grey()
    {
        using var b = new BattleHost();
        // An odd damage shows the rounding: half of 31 is 15.5, and the partner's shot must carry
        // 15, so the fraction is cut off.
        b.Hero._damage = 31;
        b.Battle.OnClickCopy(null);
        b.Hero.AttackCopy();
        var shot = FindActiveShot(b);
        Assert.Equal(15, shot._hitInfo._damage);
        Assert.Equal(new Color(0.35f, 0.35f, 0.35f, 1f), shot._hitInfo._fontColor);
        Assert.Equal(b.Hero._spine!.timeScale - 0.3f, b.Hero._spineCopy!.timeScale, 3);
    }

    /// <summary>
    /// Returns the first projectile that has this name and is active, passing over copies resting
    /// in the pool. The search promises no order, so use it where one shot is out or all are alike.
    /// It throws when there is none.
    /// </summary>
    internal static Projectile FindActiveShot(BattleHost b)
    {
        var all = new List<AssassinProjectile>();
        EngineObject.FindObjectsOfType(all);
        foreach (var p in all) if (p._name == "AssassinProjectile" && p.gameObject.activeInHierarchy) return p;
        throw new InvalidOperationException("no shot in flight");
    }

    [Fact]
    public void Blades_start_one_after_another_and_stop_when_the_skill_goes_off()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        b.Battle.OnClickLoopProjectile(null);
        // The blades follow each other by about 0.35 s: the first starts between 0.30 and 0.35 s,
        // the second is running by 0.70 s and the third by 1.05 s.
        b.Seconds(0.3f);
        Assert.False(h.IsBladeRunning(0));
        b.Seconds(0.05f);
        Assert.True(h.IsBladeRunning(0));
        Assert.False(h.IsBladeRunning(1));
        b.Seconds(0.35f);
        Assert.True(h.IsBladeRunning(1));
        b.Seconds(0.35f);
        Assert.True(h.IsBladeRunning(2));
        Assert.Equal(eProjectileType.Loop, h._loopProjectile[0]._hitInfo._projectileType);
        // One turn per second around the hero.
        var p0 = h._loopProjectile[0].transform.localPosition;
        // Half a turn puts the blade on the far side, so its distance from the start must be
        // large. After the other half it is back within 0.3.
        b.Seconds(0.5f);
        Assert.True(Vec3.Distance(p0, h._loopProjectile[0].transform.localPosition) > 1f);
        b.Seconds(0.5f);
        Assert.True(Vec3.Distance(p0, h._loopProjectile[0].transform.localPosition) < 0.3f);
        // The same call that switched the skill on switches it off. No frame is stepped
        // afterwards, so the blades must be inactive as soon as it returns.
        b.Battle.OnClickLoopProjectile(null);
        foreach (var blade in h._loopProjectile) Assert.False(blade.gameObject.activeSelf);
    }

    [Fact]
    public void The_hero_input_call_is_exactly_one_per_frame()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        // Either of the two numbers can ask for a direction: 0.5 with 0 walks right, 0 with -1
        // walks left. Each call has to clear the opposite flag too, so nothing is left over from
        // the frame before.
        HeroInput.Apply(h, 0.5f, 0);
        Assert.True(h._onClickRightMove && !h._onClickLeftMove);
        HeroInput.Apply(h, 0f, -1);
        Assert.True(h._onClickLeftMove && !h._onClickRightMove);
        HeroInput.Apply(h, 0f, 0);
        Assert.False(h._isMove || h._onClickLeftMove || h._onClickRightMove);
    }
}

/// <summary>
/// Checks the hero's height, which gravity changes between frames, and the flag a button dash
/// leaves behind.
/// </summary>
public class HeroGroundTests
{
    [Fact]
    public void The_hero_stands_on_the_ground_falls_back_when_lifted_and_a_button_dash_does_not_repeat()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        b.Step(2);
        Assert.True(h.IsGround());
        h.transform.position = new Vec3(0f, 5f, 0f); // as the background change does
        b.Step(2);
        Assert.False(h.IsGround());
        b.Seconds(1f);
        Assert.Equal(Util.GROUND_POS_Y, h.transform.position.Y, 3);
        b.Step(2);
        Assert.True(h.IsGround());

        h._dashCoolTime = h._dashMaxCoolTime;
        h.OnClickDash();
        Assert.True(h.IsDash());
        b.Seconds(0.4f);
        Assert.False(h._onClickJump);
        // The charge is filled by hand, so a request flag still set from the click is all that a
        // second dash would need. No dash after two frames shows that the flag was cleared.
        h._dashCoolTime = h._dashMaxCoolTime;
        b.Step(2);
        Assert.False(h.IsDash());
    }
}
