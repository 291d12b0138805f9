/*
 * Drives a griffin boss frame by frame through a BossArena and checks its hop and its thunder.
 * Ready puts the boss at a chosen x with both cool times at zero; a test then raises the one it
 * wants to its maximum, so that the next Step starts that skill. To count thunder strikes, the
 * tests walk the scene after each frame through Areas and Collect and take a ColliderAttack not
 * met before as a new strike.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class GriffinTests
{
    private static BossGriffin Ready(BossArena a, float x)
    {
        var g = a.Spawn<BossGriffin>("Boss_Griffin", -40f);
        a.Step();
        g.SetPosition(new Vec3(x, BossGriffin.LOW_Y, 0f));
        g.SetDirection(1);
        g.SetAnimation(eState.Idle, true);
        // Cool times count up to their maximum, so zero holds a skill back. They are cleared after
        // the first frame, which wipes whatever that frame did to them.
        g._thunderCool = 0f;
        g._teleport!._coolTime = 0f;
        return g;
    }

    /// <summary>
    /// The hop covers 3 of the 10 units between the two: -10 + 3 = -7, and mirrored 10 - 3 = 7.
    /// </summary>
    [Theory]
    // boss x, hero x, lands at
    [InlineData(-10f, 0f, -7f)]
    [InlineData(10f, 0f, 7f)]
    public void A_hop_goes_three_units_towards_the_hero(float x, float heroX, float landX)
    {
        using var a = new BossArena();
        var g = Ready(a, x);
        a.Hero.SetPosition(new Vec3(heroX, Util.GROUND_POS_Y, 0f));
        g._teleport!._coolTime = g._teleport._coolTimeMax;
        a.Step();
        Assert.True(g._teleport._isTeleport);
        Assert.Equal(1, g.teleportCnt);
        Assert.True(a.StepUntil(() => !g._teleport._isTeleport, 60));
        Assert.Equal(landX, g.GetPosition().X, 3);
        Assert.Equal(BossGriffin.LOW_Y, g.GetPosition().Y, 3); // the first hop stays low
    }

    [Fact]
    public void A_refused_hop_lets_it_chase_and_shoot_instead()
    {
        // Neither cool time is raised here, so no hop is due and the volley has to come while the
        // hop counter is still 0.
        using var a = new BossArena();
        var g = Ready(a, -6f);
        Assert.True(a.StepUntil(() => a.Active("GriffinArrow") > 0, 120), "no volley");
        Assert.Equal(6, a.Active("GriffinArrow"));
        Assert.Equal(0, g.teleportCnt);
    }

    [Fact]
    public void Thunder_strikes_three_times_growing_four_six_eight_around_the_hovering_griffin()
    {
        using var a = new BossArena();
        var g = Ready(a, -8f);
        a.Hero.SetPosition(new Vec3(2f, Util.GROUND_POS_Y, 0f));
        // Enough health to live through the strikes; the loss is later read as 100000 minus what
        // is left.
        a.Hero._hp = a.Hero._maxHp = 100000;
        g._thunderCool = g._thunderCoolMax;
        a.Step();
        Assert.True(g._isThunder);
        a.StepSeconds(BossGriffin.HOP_TIME + 0.05f);
        Assert.Equal(2f, g.GetPosition().X, 2);
        Assert.Equal(BossGriffin.HIGH_Y, g.GetPosition().Y, 3);

        var sizes = new List<float>();
        // An area can stay active for several frames. Add returns false for one already met, so
        // its size is recorded once.
        var seen = new HashSet<ColliderAttack>();
        // The frame limit turns a missing strike into a short list that fails the comparison
        // below, not into an endless loop.
        for (int f = 0; f < 150 && sizes.Count < 3; f++)
        {
            a.Step();
            foreach (var ca in Areas(a))
            {
                if (!seen.Add(ca)) continue;
                sizes.Add(ca.transform.localScale.X);
                Assert.Equal(2f, ca.transform.position.X, 2);
                Assert.Equal(BossGriffin.HIGH_Y, ca.transform.position.Y, 3);
            }
        }
        Assert.Equal(new[] { 4f, 6f, 8f }, sizes);
        a.Step(10);
        Assert.False(g._isThunder);
        Assert.InRange(g._thunderCoolMax, 7f, 14f);
        // The second strike falls inside the hero's 0.7 s of invulnerability after the first.
        Assert.Equal(2 * g._damage, 100000 - a.Hero.GetHp());
    }

    [Fact]
    public void Strikes_already_called_all_fall_after_the_griffin_dies_and_its_object_is_gone()
    {
        using var a = new BossArena();
        var g = Ready(a, -8f);
        a.Hero.SetPosition(new Vec3(2f, Util.GROUND_POS_Y, 0f));
        a.Hero._hp = a.Hero._maxHp = 100000;
        // Copied while the boss is alive, because its object is gone by the time the total is
        // compared.
        int damage = g._damage;
        g._thunderCool = g._thunderCoolMax;
        a.Step();
        a.StepSeconds(BossGriffin.HOP_TIME + 0.05f);
        Assert.Equal(BossGriffin.HIGH_Y, g.GetPosition().Y, 3);

        g.BeHit(new HitInfo { _damage = g._hp });
        Assert.True(g.IsDeath());
        var sizes = new List<float>();
        var seen = new HashSet<ColliderAttack>();
        bool goneFirst = false;
        int lost = 0; // the boss's death and the stage clear heal the hero meanwhile, so only drops count
        void StepCounting()
        {
            int before = a.Hero.GetHp();
            a.Step();
            // A frame that heals gives a negative difference, which counts as 0.
            lost += Math.Max(0, before - a.Hero.GetHp());
        }
        for (int f = 0; f < 150 && sizes.Count < 3; f++)
        {
            StepCounting();
            // Evaluated before this frame's areas are added, so it turns true only if the object
            // is gone while at most one strike has been counted.
            goneFirst |= !g.IsAlive && sizes.Count <= 1;
            foreach (var ca in Areas(a))
            {
                if (!seen.Add(ca)) continue;
                sizes.Add(ca.transform.localScale.X);
                Assert.Equal(2f, ca.transform.position.X, 2);
                Assert.Equal(BossGriffin.HIGH_Y, ca.transform.position.Y, 3);
            }
        }
        Assert.True(goneFirst, "the griffin's object outlived the second strike's call, so this shows nothing");
        Assert.Equal(new[] { 4f, 6f, 8f }, sizes);
        // Ten more frames leave time for the last strike's damage before the sum is checked.
        for (int f = 0; f < 10; f++) StepCounting();
        Assert.Equal(2 * damage, lost);
        Assert.Empty(a.Errors);
    }

    /// <summary>
    /// Starts from the scene's roots and not from the boss, so strikes are still found once the
    /// boss's object is gone.
    /// </summary>
    private static List<ColliderAttack> Areas(BossArena a)
    {
        var list = new List<ColliderAttack>();
        foreach (var root in a.Ctx.RootObjects) Collect(root.transform, list);
        return list;
    }

    private static void Collect(Transform t, List<ColliderAttack> list)
    {
        // An inactive object makes its whole branch inactive, so the walk can stop here.
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<ColliderAttack>() is { } c) list.Add(c);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), list);
    }
}
