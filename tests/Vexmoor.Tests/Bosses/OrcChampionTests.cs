/*
 * Checks the orc champion's plain volley, its fire-stone mode and the falling stones, by stepping
 * a BossArena and reading the boss's fields and the counts of active pooled objects. Ready places
 * the boss at a given distance to the left of x = 0, where the hero stands, and leaves it idle.
 * Find, FindActive and Search walk the object tree past inactive branches to reach stones and
 * effects by type or name.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class OrcChampionTests
{
    private static BossOrcChampion Ready(BossArena a, float distance)
    {
        var o = a.Spawn<BossOrcChampion>("Boss_OrcChampion", -40f);
        a.Step();
        o.SetPosition(new Vec3(-distance, Util.GROUND_POS_Y, 0f));
        o.SetDirection(1);
        o.SetAnimation(eState.Idle, true);
        return o;
    }

    [Fact]
    public void A_plain_attack_looses_six_arrows_with_markers_and_a_wave()
    {
        using var a = new BossArena();
        var o = Ready(a, 6f);
        // Stops at the first frame with an arrow in it, so the six arrows, their six markers and
        // the wave must all be out in that same frame.
        Assert.True(a.StepUntil(() => a.Active("OrcArrow") > 0, 180), "no volley");
        Assert.Equal(6, a.Active("OrcArrow"));
        Assert.Equal(6, a.Active("EndPos"));
        Assert.Equal(1, a.Active(WaveAttack.POOL_NAME));
        Assert.False(o._isFireStone);
    }

    /// <summary>
    /// One frame does not carry 11.9 up to 12, so the mode stays off; a counter already at 12
    /// switches it on within the frame.
    /// </summary>
    [Theory]
    // cool time before the frame, fire-stone mode after it
    [InlineData(11.9f, false)]
    [InlineData(12f, true)]
    public void Fire_stone_mode_comes_after_twelve_seconds(float cool, bool mode)
    {
        using var a = new BossArena();
        var o = Ready(a, 20f);
        o._stoneCool = cool;
        a.Step();
        Assert.Equal(mode, o._isFireStone);
        // The reach collider has to change width together with the mode.
        Assert.Equal(mode ? BossOrcChampion.FIRE_RANGE_WIDTH : BossOrcChampion.RANGE_WIDTH, o._attackRangeColl!.GetColliderSizeX());
    }

    [Fact]
    public void Fire_stone_mode_is_shower_shower_shower_wave_shower_then_back_to_normal()
    {
        using var a = new BossArena();
        var o = Ready(a, 20f);
        o._stoneCool = o._stoneCoolMax;
        a.Step();
        var kinds = new List<string>();
        int attacks = 0;
        for (int frame = 0; frame < 900 && kinds.Count < 5; frame++)
        {
            int before = o._stoneAttackCnt;
            // Taken before the step, because an attack is recognised by what a single frame adds.
            int stones = a.Active(FireStoneShower.POOL_NAME), waves = a.Active(WaveAttack.POOL_NAME);
            a.Step();
            // A frame is skipped only while the count is unchanged and the mode still on. The
            // frame that ends the mode is therefore recorded too, whatever it does to the count.
            if (o._stoneAttackCnt == before && o._isFireStone) continue;
            attacks++;
            // The wave is tested first; otherwise a full set of new stones makes a shower. With a
            // set of 12, going from 3 active stones to 15 is a shower, while going to 14 gives "?"
            // and fails the comparison.
            kinds.Add(a.Active(WaveAttack.POOL_NAME) > waves ? "wave" : a.Active(FireStoneShower.POOL_NAME) >= stones + o._fireStoneCntMax ? "shower" : "?");
        }
        Assert.Equal(new[] { "shower", "shower", "shower", "wave", "shower" }, kinds);
        Assert.False(o._isFireStone);
        Assert.Equal(BossOrcChampion.RANGE_WIDTH, o._attackRangeColl!.GetColliderSizeX());
        Assert.Equal(0f, o._stoneCool, 1);
        Assert.Equal(o._tempAttackSpeed, o._attackSpeed);
    }

    [Fact]
    public void A_shower_drops_twelve_stones_rightwards_from_the_left_edge()
    {
        using var a = new BossArena();
        var o = Ready(a, 20f);
        // FireStone is called directly and the arena is not stepped afterwards, so the stones are
        // examined just as they were launched.
        for (int i = 0; i < o._fireStoneCntMax; i++) o.FireStone();
        var stones = new List<FireStoneShower>();
        foreach (var root in a.Ctx.RootObjects) stones.AddRange(Find<FireStoneShower>(root.transform));
        Assert.Equal(12, stones.Count);
        // Sorted because the walk follows the object tree and not the landing points. The strict
        // comparison below then means that no two stones share a landing x.
        var xs = stones.Select(s => s._endPos.X).OrderBy(x => x).ToList();
        Assert.Equal(a.Battle._endPosLeft, xs[0], 3);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] > xs[i - 1]);
        Assert.All(stones, s => Assert.Equal(Util.GROUND_POS_Y, s._endPos.Y));
    }

    [Fact]
    public void A_stone_that_touches_the_hero_in_the_air_hurts_once_and_explodes_at_its_landing_point()
    {
        using var a = new BossArena();
        var o = Ready(a, 20f);
        // Taken from the pool by hand, so that one stone with a known path can be followed;
        // passing the boss as attacker makes the expected damage o._damage.
        var go = MNObjectPool.instance!.PopFromPool(FireStoneShower.POOL_NAME)!;
        var stone = go.GetComponent<FireStoneShower>()!;
        int hp = a.Hero.GetHp();
        // Falls through the hero's body at x = 0 towards a point 0.4 to its right.
        stone.StartAttack(o, new Vec2(0f, 0.2f), new Vec2(0.4f, Util.GROUND_POS_Y - 2f), 1f);
        Assert.True(a.StepUntil(() => stone._isEnd, 60), "the stone never hit");
        Assert.Equal(hp - o._damage, a.Hero.GetHp());
        Assert.Equal(1, a.Active("FX_GroundBoom"));
        var boom = FindActive(a, "FX_GroundBoom");
        // The explosion belongs at the target x of 0.4, not where the stone met the hero's body.
        Assert.Equal(0.4f, boom.transform.position.X, 3);
        // Waiting on shows that the explosion takes no second share of health and that the stone's
        // object is switched off.
        a.StepSeconds(1.2f);
        Assert.Equal(hp - o._damage, a.Hero.GetHp());
        Assert.False(go.activeSelf);
    }

    /// <summary>
    /// Evaluated lazily while the tree is being walked, so a caller should use up the results
    /// before changing the tree.
    /// </summary>
    private static IEnumerable<T> Find<T>(Transform t) where T : Component
    {
        if (!t.gameObject.activeInHierarchy) yield break;
        if (t.gameObject.GetComponent<T>() is { } c) yield return c;
        for (int i = 0; i < t.childCount; i++)
            foreach (var x in Find<T>(t.GetChild(i))) yield return x;
    }

    /// <summary>
    /// Throws instead of returning null, so a missing object fails the test with its name.
    /// </summary>
    internal static GameObject FindActive(BossArena a, string name)
    {
        foreach (var root in a.Ctx.RootObjects)
            if (Search(root.transform, name) is { } go) return go;
        throw new InvalidOperationException("no active " + name);
    }

    /// <summary>
    /// Depth first, a parent before its children; the first exact name match wins.
    /// </summary>
    private static GameObject? Search(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.name == name) return t.gameObject;
        for (int i = 0; i < t.childCount; i++)
            if (Search(t.GetChild(i), name) is { } go) return go;
        return null;
    }
}
