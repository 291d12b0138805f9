/*
 * Checks the Tauren boss's charge, jump, ground wave and plain swing against the hero of a
 * BossArena. Ready leaves the three skill cool times at zero, and a test fills the one it wants to
 * its maximum so that the next Step may start that skill. The arena is then stepped for a set time
 * or until a state, a flag or the hero's health changes. A hit is recognised by the hero's health
 * falling by exactly one t._damage.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class TaurenTests
{
    /// <summary>A Tauren left of the hero (facing it) with every skill cooled down except the one under test.</summary>
    private static BossTauren Ready(BossArena a, float distance)
    {
        var t = a.Spawn<BossTauren>("Boss_Tauren", -40f);
        a.Step();
        // Placed only now, so that its first frame neither walked nor swung.
        t.SetPosition(new Vec3(-distance, Util.GROUND_POS_Y, 0f));
        t.SetDirection(1);
        t.SetAnimation(eState.Idle, true);
        // A skill is ready when its counter has climbed to the maximum, so zero means not ready.
        // Clearing the counters after the first frame also removes anything that frame added.
        t._runAttackCool = 0f;
        t._jumpAttackCool = 0f;
        t._waveAttackCool = 0f;
        return t;
    }

    /// <summary>
    /// The limit is inclusive: 3.0 starts the charge and 2.9 does not. The last row is far enough
    /// away but has no cool time built up.
    /// </summary>
    [Theory]
    // distance, charge cooled down, charge starts
    [InlineData(2.9f, true, false)]
    [InlineData(3.0f, true, true)]
    [InlineData(8f, true, true)]
    [InlineData(8f, false, false)]
    public void The_charge_needs_its_cool_time_and_three_units(float distance, bool cooled, bool starts)
    {
        using var a = new BossArena();
        var t = Ready(a, distance);
        if (cooled) t._runAttackCool = t._runAttackCoolMax;
        a.Step();
        Assert.Equal(starts, t.GetState() == eState.MoveStart);
        if (!starts) return;
        Assert.Equal(0f, t._runAttackCool);
        // The wind-up ends between 0.7 and 0.9 seconds. From 3 units the run may already be over
        // at the second check, so MoveEnd is accepted there as well.
        a.StepSeconds(0.7f);
        Assert.False(t._isRunAttack); // still winding up
        a.StepSeconds(0.2f);
        Assert.True(t._isRunAttack || t.GetState() == eState.MoveEnd);
    }

    [Fact]
    public void The_charge_ends_in_the_knock_when_the_hero_is_reached()
    {
        using var a = new BossArena();
        var t = Ready(a, 8f);
        t._runAttackCool = t._runAttackCoolMax;
        int hp = a.Hero.GetHp();
        a.Step();
        Assert.True(a.StepUntil(() => t._isRunAttack, 120));
        Assert.Equal(BossTauren.RUN_SPEED, t._moveSpeed);
        // Speed and reach are checked in the very frame the knock begins, before it lands; the hit
        // itself is waited for afterwards.
        Assert.True(a.StepUntil(() => t.GetState() == eState.MoveEnd, 120), "no knock");
        Assert.False(t._isRunAttack);
        Assert.Equal(t._moveSpeedtemp, t._moveSpeed);
        Assert.Equal(BossTauren.RANGE_WIDTH, t._attackRangeColl!.GetColliderSizeX());
        Assert.True(a.StepUntil(() => a.Hero.GetHp() < hp, 120), "the knock did not hit");
        Assert.Equal(hp - t._damage, a.Hero.GetHp());
    }

    [Fact]
    public void A_charge_that_misses_stops_after_its_run_time()
    {
        using var a = new BossArena();
        // Forty units are too many to cover within the run time, so only the timer can end this
        // charge.
        var t = Ready(a, 40f);
        t._runAttackCool = t._runAttackCoolMax;
        a.Step();
        // The extra 0.1 carries over into the next wait, so the second check falls about 0.1
        // seconds after the run should have ended.
        a.StepSeconds(BossTauren.RUN_WINDUP + 0.1f);
        Assert.True(t._isRunAttack);
        a.StepSeconds(BossTauren.RUN_TIME);
        Assert.False(t._isRunAttack);
        Assert.Equal(t._moveSpeedtemp, t._moveSpeed);
    }

    /// <summary>
    /// Inclusive again: 5.0 jumps and 4.9 does not.
    /// </summary>
    [Theory]
    // distance, jump cooled down, jump starts
    [InlineData(4.9f, true, false)]
    [InlineData(5.0f, true, true)]
    [InlineData(14f, true, true)]
    [InlineData(7f, false, false)]
    public void The_jump_needs_its_cool_time_and_five_units(float distance, bool cooled, bool starts)
    {
        using var a = new BossArena();
        var t = Ready(a, distance);
        if (cooled) t._jumpAttackCool = t._jumpAttackCoolMax;
        a.Step();
        Assert.Equal(starts, t._isJumpAttack);
        if (!starts) return;
        Assert.Equal(1, a.Active("EndPos"));
        Assert.True(a.StepUntil(() => !t._isJumpAttack, 240), "never landed");
        Assert.Equal(0f, t._jumpAttackCool);
        Assert.Equal(-1f, t._waveAttackCool, 2); // the next wave comes a second later
        // Landed with its reach over the hero.
        float reachX = t._attackRangeColl!.transform.position.X;
        // What must end up near the hero at x = 0 is the centre of the reach collider, not the
        // boss's own position.
        Assert.InRange(reachX, -0.3f, 0.3f);
    }

    [Fact]
    public void The_wave_slows_the_swing_then_runs_along_the_ground_and_hits_once()
    {
        using var a = new BossArena();
        var t = Ready(a, 12f);
        t._waveAttackCool = t._waveAttackCoolMax;
        int hp = a.Hero.GetHp();
        a.Step();
        // The counter drops to -1 as the swing starts and is back near 0 when the wave appears.
        Assert.Equal(-1f, t._waveAttackCool);
        Assert.Equal(eState.Attack, t.GetState());
        Assert.Equal(BossTauren.WAVE_ATTACK_SPEED, t._spine!.timeScale, 3);
        Assert.True(a.StepUntil(() => a.Active(WaveAttack.POOL_NAME) == 1, 120), "no wave");
        Assert.Equal(0f, t._waveAttackCool, 1);
        // The slower swing is for the wave alone: once it is out, the attack speed is back at its
        // saved value.
        Assert.Equal(t._tempAttackSpeed, t._attackSpeed);
        // Covers the wave's run and its shrinking, plus a margin, after which the object must be
        // back in the pool.
        a.StepSeconds(BossTauren.WAVE_TIME + WaveAttack.SHRINK_TIME + 0.1f);
        Assert.Equal(0, a.Active(WaveAttack.POOL_NAME));
        Assert.Equal(hp - t._damage, a.Hero.GetHp()); // one hit, though the hero stood in its way all along
    }

    [Fact]
    public void A_wave_hits_only_the_first_of_two_units_in_its_way()
    {
        using var a = new BossArena();
        var t = Ready(a, 12f);
        // A second unit of the hero's side, standing between the boss and the hero.
        var go = new GameObject("Ally") { layer = BattleContent.LAYER_HERO };
        go.transform.position = new Vec3(-6f, Util.GROUND_POS_Y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vec2(0.6f, 1.4f);
        // Shifting the 1.4 high box up by half its height puts its lower edge at the ally's feet,
        // so it spans 0 to 1.4 above the ground.
        box.offset = new Vec2(0f, 0.7f);
        var ally = go.AddComponent<UnitEntity>();
        ally._teamType = eTeamType.My;
        ally._hp = ally._maxHp = 1000;
        int heroHp = a.Hero.GetHp();
        // Both are zeroed because _moveSpeed is put back from _moveSpeedtemp after a charge.
        t._moveSpeed = t._moveSpeedtemp = 0f; // it stays out of reach of both
        t._waveAttackCool = t._waveAttackCoolMax;
        a.Step();
        a.StepSeconds(3.5f);
        Assert.Equal(1000 - t._damage, ally.GetHp());
        // The ally at -6 takes the one hit, so the hero behind it at 0 must keep full health.
        Assert.Equal(heroHp, a.Hero.GetHp());
    }

    [Fact]
    public void A_cooling_wave_marks_the_next_plain_swing()
    {
        using var a = new BossArena();
        // Two units is below the limits of both charge and jump, and the wave counter is at zero,
        // which leaves the plain swing.
        var t = Ready(a, 2f);
        a.Step();
        Assert.Equal(eState.Attack, t.GetState());
        Assert.Equal(1, a.Active("EndPos"));
    }

    [Fact]
    public void A_dead_Tauren_starts_no_charge_and_keeps_no_timer()
    {
        using var a = new BossArena();
        var t = Ready(a, 8f);
        t._runAttackCool = t._runAttackCoolMax;
        a.Step();
        Assert.Equal(eState.MoveStart, t.GetState());
        // Killed during the wind-up, before _isRunAttack is set. A living Tauren would be running
        // within 0.9 seconds, so the one second below is long enough to expose a timer that
        // outlived it.
        BossBaseTests.Kill(t);
        a.StepSeconds(1f);
        Assert.False(t._isRunAttack);
        Assert.Equal(eState.Death, t.GetState());
    }
}
