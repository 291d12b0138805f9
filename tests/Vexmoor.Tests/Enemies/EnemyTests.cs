/*
 * Runs single enemies against a hero in a stepped battle and checks timing, distances, targets and
 * damage. A test builds a field, spawns an enemy at an x position relative to the hero at 0,
 * overrides the fields that would disturb the case, then steps the host and reads state back. Cool
 * times are often set straight to their maximum so that the next step decides the outcome.
 * Markers, projectiles and effects are found by object name through the two lookup helpers at the
 * end, which count active objects only.
 */
using Engine;
using vexmoor;
using Vexmoor.Tests.Battle;

namespace Vexmoor.Tests.Enemies;

/// <summary>What each enemy kind does once spawned: chase, attack, dash, jump, poison, arrows, teleport.</summary>
[Collection(vexmoor.Tests.Sequential.Name)]
public class EnemyTests
{
    /// <summary>A field with the hero standing still and unhittable unless told, and no attacks of its own.</summary>
    private static BattleHost Field(bool heroHittable = false)
    {
        var b = new BattleHost();
        b.Hero._attackRangeColl!.Init(null);
        if (!heroHittable) b.Hero._isInvi = true;
        return b;
    }

    /// <summary>
    /// Switches off the three special moves so that a test can turn on just the one it studies.
    /// Call it after Spawn, because a fresh Guard, OrcWarrior or Skeletone comes with its own move
    /// enabled.
    /// </summary>
    private static void Plain(UnitEnemy e)
    {
        e._isEnemyDash = false;
        e._jumpAttackCheck = false;
        e._isDeathPoison = false;
    }

    [Fact]
    public void An_enemy_chases_the_hero_then_attacks_when_in_reach()
    {
        using var b = Field(heroHittable: true);
        var e = b.Spawn("Guard", 5f);
        Plain(e);
        b.Step(2);
        // The enemy stands at x = 5 and the hero at 0, so chasing means facing -1.
        Assert.Equal(-1, e.GetDirection());
        Assert.Equal(eState.Move, e.GetState());
        Assert.Equal(UnitEnemy.LAYER_MOVE, e.gameObject.layer);
        Assert.True(b.Host.StepUntil(() => e._isAttackIng, 600));
        Assert.Equal(UnitEnemy.LAYER_ATTACK, e.gameObject.layer);
        // The attack remembers where the hero stood when it began. The damage comes later, which
        // is why the health is read here and awaited below.
        Assert.Equal(b.Hero.GetPosition(), e._tempTargetPos);
        int hp = b.Hero._hp;
        Assert.True(b.Host.StepUntil(() => b.Hero._hp < hp, 120));
        Assert.Equal(hp - e._damage, b.Hero._hp);
    }

    /// <summary>
    /// Both limits are inclusive: 2.0 and 5.5 dash, while 1.9 and 5.6 do not.
    /// </summary>
    [Theory]
    [InlineData(1.9f, false)]
    [InlineData(2.0f, true)]
    [InlineData(5.5f, true)]
    [InlineData(5.6f, false)]
    public void A_dashing_enemy_dashes_only_between_2_and_55_units(float distance, bool dashes)
    {
        using var b = Field();
        var e = b.Spawn("Guard", distance);
        Plain(e);
        e._isEnemyDash = true;
        // With no walking speed the spawn distance still holds when the dash is decided, and the
        // full cool time leaves distance as the deciding condition.
        e._moveSpeed = 0f;
        e._dashCoolTime = e._dashMaxCoolTime;
        e.SetDirection(-1);
        b.Step(1);
        Assert.Equal(dashes, e.IsDash());
        // A refused dash leaves the timer running, so one step carries it past the maximum. An
        // accepted dash resets it to 0.
        if (!dashes) Assert.True(e._dashCoolTime > e._dashMaxCoolTime, "the cool time keeps counting");
        else Assert.Equal(0f, e._dashCoolTime);
    }

    [Fact]
    public void A_units_first_dash_allocates_nothing()
    {
        using var b = Field();
        // Takes the enemy through one ordinary step before arming the dash, so that first-step
        // work stays out of the measurement and the dash itself waits for the next step.
        UnitEnemy Ready(float x)
        {
            var e = b.Spawn("Guard", x);
            Plain(e);
            e._moveSpeed = 0f;
            e.SetDirection(-1);
            b.Step(1);
            e._isEnemyDash = true;
            e._dashCoolTime = e._dashMaxCoolTime;
            return e;
        }
        // A first Guard dashes once, so that only the second one's own first dash is measured.
        var first = Ready(4f);
        Assert.True(b.Host.StepUntil(() => first.IsDash(), 5));
        b.Seconds(0.5f);
        // Disarmed so that the first Guard cannot dash again during the measured step.
        first._isEnemyDash = false;
        var e = Ready(-4f);
        Assert.True(e._spineDashList.Length > 0, "the guard has no dash ghosts, so this shows nothing");
        // The counter covers the current thread only, so the measured step has to run on this
        // thread. Nothing else belongs between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.Step(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e.IsDash());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void An_enemy_without_the_dash_never_counts_its_cool_time()
    {
        using var b = Field();
        var e = b.Spawn("OrcWarrior", 8f);
        Plain(e);
        b.Seconds(1f);
        // A full second passes with the dash off, and the timer must still be at its starting 0.
        Assert.Equal(0f, e._dashCoolTime);
    }

    /// <summary>
    /// Both limits are inclusive: 5 and 9 take off, while 4.9 and 9.1 stay on the ground.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    [InlineData(9f, true)]
    [InlineData(9.1f, false)]
    public void The_jump_attack_takes_off_between_5_and_9_units(float distance, bool jumps)
    {
        using var b = Field();
        var e = b.Spawn("OrcWarrior", distance);
        Plain(e);
        e._jumpAttackCheck = true;
        e._moveSpeed = 0f;
        b.Step(1);
        Assert.Equal(jumps, e._jumpAttackIng);
    }

    [Fact]
    public void The_jump_attack_lands_on_the_hero_strikes_the_area_and_rearms_after_2_seconds()
    {
        using var b = Field(heroHittable: true);
        var e = b.Spawn("OrcWarrior", 7f);
        Plain(e);
        e._jumpAttackCheck = true;
        b.Step(1);
        Assert.True(e._jumpAttackIng);
        Assert.Equal(1.5f, e._spine!.timeScale);
        Assert.Equal(1, CountActive(b, "EndPos"));
        // Flight time grows with distance at 0.11 s per unit, so 7 units take 0.77 s. The first
        // wait ends at about 0.385 s, in mid-air, and the second at about 0.89 s, just after
        // landing.
        float t = 7f * 0.11f;
        b.Seconds(t * 0.5f);
        Assert.True(e.transform.position.Y > Util.GROUND_POS_Y + 0.5f, "in the air");
        int hp = b.Hero._hp;
        b.Seconds(t * 0.5f + 0.12f);
        Assert.False(e._jumpAttackIng);
        Assert.False(e._jumpAttackCheck);
        // The enemy faces -1, so the local x of its attack range is mirrored. It must land that
        // far to the right of the hero for the range, not the body, to cover him. The comparison
        // allows for one decimal place.
        float landX = b.Hero.GetPosition().X - e._attackRangeColl!.transform.localPosition.X * -1;
        Assert.Equal(landX, e.transform.position.X, 1);
        Assert.Equal(hp - e._damage, b.Hero._hp); // the 2 × 2 area hit on landing
        Assert.Equal(1f, e._spine.timeScale);
        b.Seconds(2f);
        Assert.True(e._jumpAttackCheck);
    }

    [Fact]
    public void An_enemy_killed_in_the_air_does_nothing_on_landing()
    {
        using var b = Field(heroHittable: true);
        var e = b.Spawn("OrcWarrior", 7f);
        Plain(e);
        e._jumpAttackCheck = true;
        // Two steps put the enemy in the air before the killing hit. The one second waited
        // afterwards outlasts the 0.77 s flight, so a landing strike would have shown in the
        // hero's health.
        b.Step(2);
        e.BeHit(new HitInfo { _damage = 99999 });
        int hp = b.Hero._hp;
        b.Seconds(1f);
        Assert.Equal(hp, b.Hero._hp);
    }

    [Fact]
    public void The_poison_burst_marks_at_once_and_hurts_only_a_hero_inside_04_seconds_later()
    {
        using var b = Field(heroHittable: true);
        var near = b.Spawn("Skeletone", 0.5f);
        Plain(near);
        near._isDeathPoison = true;
        near._moveSpeed = 0f;
        // Without its attack range and its walking speed the enemy has only the burst left to hurt
        // the hero with.
        near._attackRangeColl!.Init(null);
        b.Step(1);
        int hp = b.Hero._hp;
        near.BeHit(new HitInfo { _damage = 99999 });
        Assert.Equal(1, CountActive(b, "EndPos"));
        // Checked on both sides of the 0.4 s delay: no damage at 0.38 s, damage at 0.53 s.
        b.Seconds(0.38f);
        Assert.Equal(hp, b.Hero._hp);
        b.Seconds(0.15f);
        Assert.Equal(hp - near._damage, b.Hero._hp);

        b.Seconds(1f);
        // The same death at 4 units, outside the burst. The 0.6 s wait is past the delay, so
        // unchanged health means a miss and not a burst still to come.
        var far = b.Spawn("Skeletone", 4f);
        Plain(far);
        far._isDeathPoison = true;
        far._moveSpeed = 0f;
        far._attackRangeColl!.Init(null);
        b.Step(1);
        hp = b.Hero._hp;
        far.BeHit(new HitInfo { _damage = 99999 });
        b.Seconds(0.6f);
        Assert.Equal(hp, b.Hero._hp);
    }

    [Fact]
    public void A_frozen_enemy_takes_damage_without_the_flash()
    {
        using var b = Field();
        var e = b.Spawn("Guard", 8f);
        b.Step(1);
        e._isFreeze = true;
        e.BeHit(new HitInfo { _damage = 10 });
        b.Step(1);
        Assert.Equal(e._maxHp - 10, e._hp);
        // An enemy without a property block counts as not flashing, hence the fallback to 0.
        Assert.Equal(0f, e._block?.GetFloat("_FillAlpha") ?? 0f);
    }

    [Theory]
    // The skin it wears counts: a wave's Death Hunter wears "02" (whatever its template starts with).
    [InlineData(null, new[] { 0f, -2f })]
    [InlineData("02", new[] { 0f, -2f })]
    [InlineData("01", new[] { 0f, -2f, 2f })]
    [InlineData("03", new[] { 0f, -2f, 2f })]
    public void A_death_hunter_fires_two_or_three_bolts_by_the_skin_it_wears(string? skin, float[] offsets)
    {
        using var b = Field();
        var e = (DeathHunter)b.Spawn("DeathHunter", 5f);
        b.Step(1);
        Assert.Equal("01", e._spine!.initialSkinName);
        Assert.Equal("02", e._spine.skinName);
        // A null skin keeps the "02" it was spawned with, which fires two bolts. Skins "01" and
        // "03" add a third at +2.
        if (skin != null) e._spine.SetSkin(skin);
        e._tempTargetPos = b.Hero.GetPosition();
        e.Attack();
        var arrows = Active<DeathHunterProjectile>(b, "DeathHunterArrow");
        Assert.Equal(offsets.Length, arrows.Count);
        // Both sides are sorted, so the order in which the bolts are fired does not matter.
        var xs = arrows.Select(a => a._hitInfo._endPos.X - b.Hero.GetPosition().X).OrderBy(x => x).ToArray();
        Assert.Equal(offsets.OrderBy(x => x).ToArray(), xs);
        Assert.All(arrows, a => Assert.Equal(0.4f, a._hitInfo._projectileScale));
        Assert.All(arrows, a => Assert.Equal(Util.GROUND_POS_Y - 0.19f, a._hitInfo._endPos.Y, 4));
        Assert.Equal(offsets.Length, CountActive(b, "EndPos"));
    }

    [Theory]
    // kind, arrow, archer x (the hero stands at 0)
    [InlineData("TrollArcher", "TrollArrow", 5f)]
    [InlineData("TrollArcher", "TrollArrow", -5f)]
    [InlineData("DeathHunter", "DeathHunterArrow", 5f)]
    [InlineData("DeathHunter", "DeathHunterArrow", -5f)]
    public void A_wave_arrow_points_the_way_it_flies(string kind, string arrowName, float x)
    {
        using var b = Field();
        var e = b.Spawn(kind, x);
        b.Step(1);
        e.SetDirection(x > 0f ? -1 : 1);
        e._tempTargetPos = b.Hero.GetPosition();
        e.Attack();
        b.Step(2);
        var arrows = Active<DeathHunterProjectile>(b, arrowName);
        Assert.NotEmpty(arrows);
        // An archer on the right shoots left, which shows as a negative x scale on the arrow's
        // first child. One on the left must not have it.
        foreach (var arrow in arrows)
            Assert.Equal(x > 0f, arrow.transform.GetChild(0).localScale.X < 0f);
    }

    [Fact]
    public void An_archer_aims_where_the_target_stood_when_it_crossed_over_during_the_attack()
    {
        using var b = Field();
        var e = (TrollArcher)b.Spawn("TrollArcher", 4f);
        b.Step(1);
        // The remembered target at 2 is left of the archer at 4, and the hero then moves to 6 on
        // its right. As the sides differ, the arrow goes to the remembered 2.
        e._tempTargetPos = new Vec3(2f, Util.GROUND_POS_Y, 0f);
        b.Hero.transform.position = new Vec3(6f, Util.GROUND_POS_Y, 0f); // walked through the archer
        e.Attack();
        var arrow = Active<DeathHunterProjectile>(b, "TrollArrow").Single();
        Assert.Equal(new Vec3(2f, -1.34f, 0f), arrow._hitInfo._endPos);
        b.Hero.transform.position = new Vec3(3f, Util.GROUND_POS_Y, 0f); // same side: aim at it now
        e.Attack();
        // No step has passed since the first shot, so that arrow is still active and must be
        // excluded. The hero at 3 is again on the remembered side, so his present position is
        // used, with an end height of -1.35 instead of -1.34.
        var latest = Active<DeathHunterProjectile>(b, "TrollArrow").Single(a => a != arrow);
        Assert.Equal(new Vec3(3f, -1.35f, 0f), latest._hitInfo._endPos);
    }

    [Fact]
    public void An_arched_arrow_lands_on_its_end_and_strikes_there()
    {
        using var b = Field(heroHittable: true);
        var e = (TrollArcher)b.Spawn("TrollArcher", 5f);
        e._moveSpeed = 0f;
        b.Step(1);
        e._tempTargetPos = b.Hero.GetPosition();
        int hp = b.Hero._hp;
        e.Attack();
        var arrow = Active<DeathHunterProjectile>(b, "TrollArrow").Single();
        // The arrow's _moveSpeed works as seconds per unit: distance times _moveSpeed gives the
        // flight time. Half of it is where the arc must be above its start.
        float flight = Vec2.Distance(new Vec2(arrow._hitInfo._startPos.X, arrow._hitInfo._startPos.Y), new Vec2(arrow._hitInfo._endPos.X, arrow._hitInfo._endPos.Y)) * arrow._moveSpeed;
        b.Seconds(flight * 0.5f);
        Assert.True(arrow.transform.position.Y > arrow._hitInfo._startPos.Y, "the arc climbs");
        Assert.True(b.Host.StepUntil(() => arrow._end, 120));
        Assert.Equal(hp - e._damage, b.Hero._hp);
        arrow.RemoveObject(); // a second removal does nothing
        Assert.True(arrow._end);
    }

    [Fact]
    public void The_archer_boost_comes_one_second_after_creation_and_lasts_two()
    {
        using var b = Field();
        var e = (TrollArcher)b.Spawn("TrollArcher", 8f);
        float normal = e._attackSpeed;
        // The waits add up from creation: off at 0.9 s, on at 1.1 s, off at 3.1 s, still off at
        // 6.9 s and on again at 7.2 s. The next boost therefore comes about 4 s after the last one
        // ended.
        b.Seconds(0.9f);
        Assert.False(e._isAttackSpeed);
        b.Seconds(0.2f);
        Assert.True(e._isAttackSpeed);
        Assert.Equal(2f, e._attackSpeed);
        b.Seconds(2f);
        Assert.False(e._isAttackSpeed);
        Assert.Equal(normal, e._attackSpeed);
        b.Seconds(3.8f);
        Assert.False(e._isAttackSpeed);
        b.Seconds(0.3f);
        Assert.True(e._isAttackSpeed);
    }

    [Fact]
    public void A_reaper_vanishes_and_reappears_where_the_hero_stood()
    {
        using var b = Field();
        var e = (UnitReaper)b.Spawn("Reaper", 6f);
        var tp = e._teleport!;
        // A full cool time makes the reaper start its own teleport on the next step.
        tp._coolTime = tp._coolTimeMax;
        b.Step(1);
        Assert.True(tp._isTeleport);
        Assert.True(Vec3.Distance(Teleport.HiddenPos, e.transform.position) < 0.1f, "parked out of sight");
        Assert.Equal(1, CountActive(b, "FX_Reaper"));
        Assert.False(tp.StartTeleport(0.6f, Vec3.Zero, "", null)); // refused while under way
        var heroAt = b.Hero.GetPosition();
        // The teleport takes 0.6 s, so 0.65 s is just past the arrival. The second refusal then
        // comes from the restarted cool time, not from a teleport under way.
        b.Seconds(0.65f);
        Assert.False(tp._isTeleport);
        Assert.Equal(heroAt, e.transform.position);
        Assert.False(tp.StartTeleport(0.6f, Vec3.Zero, "", null)); // not cooled down
    }

    [Fact]
    public void Teleport_calls_back_once_and_shows_its_effect_at_both_ends()
    {
        using var b = Field();
        var e = (UnitReaper)b.Spawn("Reaper", 6f);
        var tp = e._teleport!;
        tp._coolTimeMax = 100f; // the reaper itself stays put
        // Equal to the maximum, so the call below is accepted at once. It is made before any step,
        // so the reaper has had no chance to start a teleport of its own.
        tp._coolTime = 100f;
        int calls = 0;
        Assert.True(tp.StartTeleport(0.2f, new Vec3(1f, Util.GROUND_POS_Y, 0f), "FX_Reaper", () => calls++));
        Assert.Equal(1, CountActive(b, "FX_Reaper"));
        b.Seconds(0.25f);
        Assert.Equal(1, calls);
        // The effect from the departure is still active when the one at the arrival appears, which
        // makes two.
        Assert.Equal(2, CountActive(b, "FX_Reaper"));
        // Restarted on arrival at 0.2 s: only the 0.05 s since then have passed.
        Assert.InRange(tp._coolTime, 0f, 0.051f);
    }

    [Fact]
    public void A_skeletone_throws_a_bone_that_strikes_only_by_collision()
    {
        using var b = Field(heroHittable: true);
        var e = (UnitBeastHunter)b.Spawn("Skeletone", 3f);
        Plain(e);
        e._moveSpeed = 0f;
        b.Step(1);
        e.SetDirection(-1);
        int hp = b.Hero._hp;
        e.Attack();
        var bone = Active<WyvernProjectile>(b, "SkeletoneBone").Single();
        // The bone going inactive marks the end of its flight. The health must by then have
        // dropped by exactly one hit.
        Assert.True(b.Host.StepUntil(() => !bone.gameObject.activeSelf, 120));
        Assert.Equal(hp - e._damage, b.Hero._hp);
    }

    /// <summary>
    /// Width and depth follow the scale, while height is the smaller of the scale and 3: a scale of
    /// 5 gives (5, 3, 5) and a scale of 2 gives (2, 2, 2).
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 3f)]
    [InlineData(2f, 2f, 2f)]
    public void A_marker_caps_its_height_at_3(float scale, float x, float y)
    {
        using var b = Field();
        Util.FxEndPos(new Vec2(1f, Util.GROUND_POS_Y), 1f, scale);
        var marker = Active<EndPos>(b, "EndPos").Single();
        Assert.Equal(new Vec3(x, y, scale), marker._txScale!.localScale);
        // Total times are 0.5 s, still visible with its point, 0.75 s, point gone, and 0.9 s,
        // whole marker inactive.
        b.Seconds(0.5f);
        Assert.True(marker._spr!.alpha > 0.5f);
        Assert.True(marker._tsPoint!.gameObject.activeSelf);
        b.Seconds(0.25f);
        Assert.False(marker._tsPoint.gameObject.activeSelf);
        b.Seconds(0.15f);
        Assert.False(marker.gameObject.activeSelf);
    }

    [Fact]
    public void Every_kind_has_its_class_its_move_and_at_least_three_fight_up_close()
    {
        using var b = Field();
        var kinds = new Dictionary<string, UnitEnemy>();
        // Spawned from the battle's own name list and left unmodified, so the move flags below are
        // those Spawn gives. A name missing from the list fails at its lookup.
        foreach (var name in b.Battle._enemyNameList) kinds[name] = b.Spawn(name, 8f);
        Assert.IsType<UnitEnemy>(kinds["Guard"]);
        Assert.True(kinds["Guard"]._isEnemyDash);
        Assert.IsType<UnitEnemy>(kinds["OrcWarrior"]);
        Assert.True(kinds["OrcWarrior"]._jumpAttackCheck);
        Assert.IsType<UnitBeastHunter>(kinds["Skeletone"]);
        Assert.True(kinds["Skeletone"]._isDeathPoison);
        Assert.IsType<UnitReaper>(kinds["Reaper"]);
        Assert.IsType<TrollArcher>(kinds["TrollArcher"]);
        Assert.IsType<DeathHunter>(kinds["DeathHunter"]);
        Assert.True(kinds.Values.Count(k => k._attackType == eAttackType.Melee) >= 3);
        // The battle's attack type table must agree with the spawned enemy for each kind, so
        // changing one means changing the other.
        foreach (var (name, e) in kinds) Assert.Equal(e._attackType, b.Battle._enemyAttackTypes[name]);
    }

    /// <summary>A delay of the battle outlives its dead owner, but never reaches the next battle.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_poison_burst_still_due_is_dropped_by_a_scene_reload(bool reload, int bursts)
    {
        using var b = Field();
        var e = b.Spawn("Skeletone", 6f);
        Plain(e);
        // Called directly, with no kill, so the burst is due in 0.4 s. The 0.5 s wait below lets
        // it appear once, unless the reload has dropped it.
        e.PoisonDeath(0.4f);
        if (reload)
        {
            b.Host.LoadScene(Util.SCENE_BATTLE);
            b.Step(1);
        }
        b.Seconds(0.5f);
        Assert.Equal(bursts, CountActive(b, "FX_Poison"));
    }

    /// <summary>
    /// Looks in two places, among the pool's direct children and among the scene's root objects. An
    /// object nested deeper or under another parent is not counted.
    /// </summary>
    internal static int CountActive(BattleHost b, string name)
    {
        int n = 0;
        foreach (var go in b.Pool.transform.GetComponentsInChildrenList()) if (go.name == name && go.activeSelf) n++;
        foreach (var root in b.Host.Context.RootObjects) if (root.name == name && root.activeSelf) n++;
        return n;
    }

    /// <summary>
    /// Unlike CountActive, this searches by component type wherever the object sits, and needs its
    /// parents to be active too.
    /// </summary>
    internal static List<T> Active<T>(BattleHost b, string name) where T : Component
    {
        var all = new List<T>();
        EngineObject.FindObjectsOfType(all);
        return all.Where(c => c.gameObject.name == name && c.gameObject.activeInHierarchy).ToList();
    }
}

internal static class TransformListing
{
    /// <summary>
    /// Yields direct children only, inactive ones included, so the caller must filter. It is lazy
    /// and reads childCount as it goes, so do not reparent children while looping.
    /// </summary>
    public static IEnumerable<GameObject> GetComponentsInChildrenList(this Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i).gameObject;
    }
}
