/*
 * Brings a BossDeathHunter into a known pose and checks its hide move, arrows, arrow rain, step
 * back and speed attack. Ready spawns and places it and zeroes its cooldown counters, which count
 * up; a test then raises only the counters its skill needs and steps a frame, or calls Attack
 * directly to skip the wait. Arrows collects the active arrows, whose _hitInfo._endPos tells where
 * each will land.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class DeathHunterBossTests
{
    /// <summary>A hunter at <paramref name="x"/> with the hero at <paramref name="heroX"/>; no skill cooled down.</summary>
    private static BossDeathHunter Ready(BossArena a, float x, float heroX)
    {
        // The first frame runs with the hunter at -40, before it is moved to its test position.
        // The counters are zeroed after that frame, so nothing it added to them remains.
        var h = a.Spawn<BossDeathHunter>("Boss_DeathHunter", -40f, heroX);
        a.Step();
        h.SetPosition(new Vec3(x, Util.GROUND_POS_Y, 0f));
        h.SetDirection(heroX > x ? 1 : -1);
        h.SetAnimation(eState.Idle, true);
        h._speedAttackCool = 0f;
        h._arrowShotCool = 0f;
        h._hideCoolTime = 0f;
        h._dashCoolTime = 0f;
        return h;
    }

    /// <summary>
    /// The distance to the bound decides: 9 - 5 = 4 is near enough, while 9 - 3.9 = 5.1 is just too
    /// far, so that row expects no move.
    /// </summary>
    [Theory]
    // boss x, hero x, moved by
    [InlineData(0f, 3f, 0f)]       // the middle of the field
    [InlineData(5f, 0f, -5f)]      // within 5 of the right bound (9)
    [InlineData(-5f, 0f, 5f)]      // within 5 of the left bound (-9)
    [InlineData(3.9f, 0f, 0f)]
    public void The_hide_move_slides_five_units_towards_the_centre_only_near_an_edge(float x, float heroX, float moved)
    {
        using var a = new BossArena();
        var h = Ready(a, x, heroX);
        h._hideCoolTime = h._hideCoolTimeMax;
        h._dashCoolTime = 1.5f;
        a.Step();
        Assert.Equal(moved != 0f, h._isHideMove);
        if (moved == 0f) return;
        Assert.Equal(BossDeathHunter.LAYER_HIDDEN, h.gameObject.layer);
        int hp = h.GetHp();
        // While hidden, the hunter refuses hits: BeHit returns false and the hp stays as it was.
        Assert.False(h.BeHit(new HitInfo { _damage = 100 }));
        Assert.Equal(hp, h.GetHp());
        // Stops 0.1 seconds short of the end, where the move must still run; the next 0.15 seconds
        // carry it past HIDE_TIME.
        a.StepSeconds(BossDeathHunter.HIDE_TIME - 0.1f);
        Assert.True(h._isHideMove);
        a.StepSeconds(0.15f);
        Assert.False(h._isHideMove);
        Assert.Equal(x + moved, h.GetPosition().X, 2);
        Assert.NotEqual(BossDeathHunter.LAYER_HIDDEN, h.gameObject.layer);
        // The same hit now costs its full 100 hp, which shows that the protection ends together
        // with the move.
        h.BeHit(new HitInfo { _damage = 100 });
        Assert.Equal(hp - 100, h.GetHp());
    }

    [Fact]
    public void The_hide_move_stops_a_running_hit_flash()
    {
        using var a = new BossArena();
        var h = Ready(a, 6f, 0f);
        h.BeHit(new HitInfo { _damage = 1 });
        a.Step();
        // Makes sure a flash is running at all; otherwise the later check that it has stopped
        // would prove nothing.
        Assert.True(Tweens.IsTweening(h.HitFlashId));
        h._hideCoolTime = h._hideCoolTimeMax;
        h._dashCoolTime = 1.5f;
        a.Step();
        Assert.True(h._isHideMove);
        Assert.False(Tweens.IsTweening(h.HitFlashId));
        // A tween left running would write the fill again during these frames, so the zero must
        // hold after them too.
        a.Step(3);
        Assert.Equal(0f, h._block!.GetFloat("_FillAlpha"));
    }

    /// <summary>
    /// Each row leaves one timer 0.1 short while the other is high enough. That gap is wider than
    /// the time a single frame adds.
    /// </summary>
    [Theory]
    // hide cool, dash cool: either too low refuses
    [InlineData(6.9f, 1.5f)]
    [InlineData(7f, 0.9f)]
    public void The_hide_move_waits_for_both_timers(float hideCool, float dashCool)
    {
        using var a = new BossArena();
        var h = Ready(a, 6f, 0f);
        h._hideCoolTime = hideCool;
        h._dashCoolTime = dashCool;
        a.Step();
        Assert.False(h._isHideMove);
    }

    [Theory]
    [InlineData("01", 1)]
    [InlineData("02", 2)]
    [InlineData("03", 3)]
    public void An_ordinary_attack_fires_one_arrow_per_skin_step(string skin, int arrows)
    {
        using var a = new BossArena();
        var h = Ready(a, -20f, 0f);
        h._spine!.initialSkinName = skin;
        h.Attack();
        Assert.Equal(arrows, a.Active("BossHunterArrow"));
        var ends = Arrows(a).Select(p => p._hitInfo._endPos.X).OrderBy(v => v).ToArray();
        // Arrows are added in this order: the first at the hero's 0, the second 3 to the left, the
        // third 3 to the right. Skin 02 therefore expects -3 and 0. Both lists are sorted, as the
        // order in which arrows are found does not matter.
        var expected = new[] { 0f, -3f, 3f }.Take(arrows).OrderBy(v => v).ToArray();
        Assert.Equal(expected.Length, ends.Length);
        for (int i = 0; i < ends.Length; i++) Assert.Equal(expected[i], ends[i], 2);
    }

    [Fact]
    public void The_arrow_rain_lands_two_four_six_eight_and_ten_units_ahead_and_ends_on_the_fifth()
    {
        using var a = new BossArena();
        var h = Ready(a, -20f, 0f);
        h.ArrowShot();
        Assert.Equal(5f, h._attackSpeed);
        var landed = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            float x = h.GetPosition().X;
            h.Attack();
            // Earlier arrows may still be in flight, so the new one is the one whose landing point
            // is not yet recorded. The exact float comparison works because the recorded values
            // were read from the same field. Single also fails if one attack sends two.
            var newest = Arrows(a).Single(p => p._isArrowShot && !landed.Contains(p._hitInfo._endPos.X));
            landed.Add(newest._hitInfo._endPos.X);
            // The offset grows by 2 per shot: the third one, with i = 2, lands 6 ahead of the
            // hunter.
            Assert.Equal(x + 2f * (i + 1), newest._hitInfo._endPos.X, 3);
            Assert.Equal(i < 4, h._arrowShotCnt != -1);
        }
        Assert.Equal(-1, h._arrowShotCnt);
        Assert.Equal(h._tempAttackSpeed, h._attackSpeed);
        // The next cooldown is not a fixed number, so only its range can be checked.
        Assert.InRange(h._arrowShotCoolMax, 5f, 9f);
    }

    /// <summary>
    /// The limit is exclusive: 4.9 triggers the step and 5.0 does not. The last row is close enough
    /// but has no cooled dash.
    /// </summary>
    [Theory]
    // distance, dash cooled, steps back
    [InlineData(4.9f, true, true)]
    [InlineData(5.0f, true, false)]
    [InlineData(3f, false, false)]
    public void A_close_hero_makes_it_step_back(float distance, bool cooled, bool steps)
    {
        using var a = new BossArena();
        var h = Ready(a, -distance, 0f);
        if (cooled) h._dashCoolTime = h._dashMaxCoolTime;
        a.Step();
        Assert.Equal(steps, h._isDash);
        if (!steps) return;
        a.StepSeconds(0.3f);
        // The step leads away from the hero at 0, so a start at -4.9 ends near -7.4.
        Assert.Equal(-distance - 2.5f, h.GetPosition().X, 1);
    }

    [Fact]
    public void The_speed_attack_reaches_everywhere_for_a_second_and_a_half()
    {
        using var a = new BossArena();
        var h = Ready(a, -20f, 0f);
        // Kept from before the attack, to check that the widened range is restored afterwards.
        float width = h._attackRangeColl!.GetColliderSizeX();
        h._speedAttackCool = h._speedAttackCoolMax;
        a.Step();
        Assert.True(h._isSppedAttakc);
        Assert.Equal(BossDeathHunter.SPEED_RANGE_WIDTH, h._attackRangeColl.GetColliderSizeX());
        a.StepSeconds(BossDeathHunter.SPEED_ATTACK_TIME);
        Assert.False(h._isSppedAttakc);
        Assert.Equal(width, h._attackRangeColl.GetColliderSizeX());
        Assert.InRange(h._speedAttackCoolMax, 5f, 9f);
    }

    [Fact]
    public void A_rain_arrow_shot_leftwards_points_up_then_down_and_stays_so()
    {
        using var a = new BossArena();
        var h = Ready(a, 5f, 0f); // faces left
        h.ArrowShot();
        h.Attack();
        var arrow = Arrows(a).Single();
        var picture = arrow.transform.Find("Picture")!;
        for (int i = 0; i < 3; i++)
        {
            a.Step();
            Assert.True(picture.localScale.X < 0f, "not mirrored");
            // Mirrored, a tilt of -90 shows the arrow pointing up.
            Assert.Equal(-90f, Norm(picture.eulerAngles.Z), 1);
        }
        // Long enough for the arrow to turn from rising to falling. Checking three frames in a row
        // catches a tilt that is right once and then flips back.
        a.StepSeconds(0.6f);
        for (int i = 0; i < 3; i++)
        {
            a.Step();
            Assert.Equal(90f, Norm(picture.eulerAngles.Z), 1);
        }
    }

    /// <summary>
    /// Maps an angle into the range from -180 up to but excluding 180, so 270 becomes -90. Adding
    /// 540 keeps the value positive before the second remainder, since % keeps the sign of a
    /// negative number in C#.
    /// </summary>
    private static float Norm(float deg) => ((deg % 360f) + 540f) % 360f - 180f;

    private static List<DeathHunterProjectile> Arrows(BossArena a)
    {
        var list = new List<DeathHunterProjectile>();
        foreach (var root in a.Ctx.RootObjects) Collect(root.transform, list);
        return list;
    }

    private static void Collect(Transform t, List<DeathHunterProjectile> list)
    {
        // Leaves out inactive objects with all their children, so arrows that are not in use are
        // not counted.
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.name == "BossHunterArrow" && t.gameObject.GetComponent<DeathHunterProjectile>() is { } p) list.Add(p);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), list);
    }
}
