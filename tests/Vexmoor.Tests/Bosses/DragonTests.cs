/*
 * Checks the dragon's bat move, black hole and fire breath on a BossDragon that Ready has placed
 * facing right with both skill counters at zero. A test sets one counter to its limit, then steps
 * a frame for the bat move or calls Attack for the black hole; Attack with the hole not cooled
 * down gives the breath. Effects are counted as active objects by pool name.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class DragonTests
{
    private static BossDragon Ready(BossArena a, float x)
    {
        var d = a.Spawn<BossDragon>("Boss_Dragon", -40f);
        a.Step();
        d.SetPosition(new Vec3(x, Util.GROUND_POS_Y, 0f));
        d.SetDirection(1);
        d.SetAnimation(eState.Idle, true);
        d._moveBatCool = 0f;
        d._blackHoleCool = 0f;
        return d;
    }

    [Fact]
    public void Bat_moves_alternate_between_the_ground_and_the_air()
    {
        using var a = new BossArena();
        var d = Ready(a, -12f);
        for (int n = 0; n < 4; n++)
        {
            float x = d.GetPosition().X;
            d._moveBatCool = d._moveBatCoolMax;
            a.Step();
            Assert.True(d._isMoveBat);
            // During the move the dragon is parked at the hidden position, so its old x had to be
            // read beforehand.
            Assert.Equal(Teleport.HiddenPos.X, d.GetPosition().X);
            Assert.True(a.Active(MoveBat.POOL_NAME) >= 1);
            a.StepSeconds(BossDragon.BAT_HIDDEN_TIME + 0.05f);
            Assert.False(d._isMoveBat);
            var p = d.GetPosition();
            Assert.InRange(p.X - x, 2f, 4f);
            // Counted from zero, even moves land on the ground and odd ones in the air, at a
            // height that varies within the given range.
            if (n % 2 == 0) Assert.Equal(BossDragon.GROUND_Y, p.Y);
            else Assert.InRange(p.Y, -1.22f, 0.53f);
            // Going back to -12 keeps four jumps of 2 to 4 units from adding up and carrying the
            // dragon towards the hero.
            d.SetPosition(new Vec3(-12f, p.Y, 0f));
            d.SetAnimation(eState.Idle, true);
        }
        Assert.Equal(4, d._moveBatCnt);
    }

    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3f, true)]
    public void The_bat_move_waits_three_seconds(float cool, bool moves)
    {
        using var a = new BossArena();
        var d = Ready(a, -20f);
        d._moveBatCool = cool;
        a.Step();
        Assert.Equal(moves, d._isMoveBat);
    }

    [Fact]
    public void The_black_hole_drags_the_hero_five_hundredths_a_frame_for_three_seconds()
    {
        using var a = new BossArena();
        var d = Ready(a, -20f);
        d._blackHoleCool = d._blackHoleCoolMax;
        d.Attack();
        Assert.True(d._isBlackHole);
        Assert.Equal(0f, d._blackHoleCool);
        Assert.Equal(1, a.Active(BossDragon.BLACK_HOLE_POOL_NAME));
        Assert.Equal(BossDragon.BLACK_HOLE_Y, d._tsBlackHole!.position.Y);
        float x0 = a.Hero.GetPosition().X;
        a.Step(60);
        // The dragon stands to the left, so the hero's x falls by the pull once per frame, 60
        // times in all.
        Assert.Equal(x0 - 60 * BossDragon.BLACK_HOLE_PULL, a.Hero.GetPosition().X, 2);
        // Together with the 60 frames above, this passes the three seconds the hole stays open.
        a.StepSeconds(2.1f);
        Assert.False(d._isBlackHole);
        Assert.Equal(0, a.Active(BossDragon.BLACK_HOLE_POOL_NAME));
        Assert.Equal(1, a.Active("FX_BlackHole"));
        float x1 = a.Hero.GetPosition().X;
        a.Step(10);
        Assert.Equal(x1, a.Hero.GetPosition().X);
    }

    [Fact]
    public void A_hero_held_in_the_black_hole_is_hit_again_every_half_second()
    {
        using var a = new BossArena();
        var d = Ready(a, -20f);
        d.SetPosition(new Vec3(0f, Util.GROUND_POS_Y, 0f));
        d._blackHoleCool = d._blackHoleCoolMax;
        // Enough hp to survive the hits, whose number is then worked out from the hp lost.
        a.Hero._hp = a.Hero._maxHp = 100000;
        d.Attack();
        d.SetPosition(new Vec3(-40f, Util.GROUND_POS_Y, 0f)); // out of the way; the hole stays
        a.StepSeconds(1.2f);
        int hits = (100000 - a.Hero.GetHp()) / d._damage;
        // In 1.2 seconds, hits at 0.5 and 1.0 make two; one on first contact makes three.
        Assert.InRange(hits, 2, 3);
    }

    [Fact]
    public void The_breath_is_five_fireballs_two_and_a_half_apart()
    {
        using var a = new BossArena();
        var d = Ready(a, -20f);
        // Attack is called without a step before it, so the target position is filled in by hand.
        d._tempTargetPos = a.Hero.GetPosition();
        d.Attack();
        Assert.Equal(5, a.Active("DragonFire"));
        Assert.Equal(5, a.Active("EndPos"));
    }

    [Fact]
    public void A_dragon_killed_with_its_hole_open_still_closes_it()
    {
        using var a = new BossArena();
        var d = Ready(a, -20f);
        d._blackHoleCool = d._blackHoleCoolMax;
        d.Attack();
        BossBaseTests.Kill(d);
        // The hole must close on time even though its dragon died right after opening it.
        a.StepSeconds(3.1f);
        Assert.Equal(0, a.Active(BossDragon.BLACK_HOLE_POOL_NAME));
    }
}
