/*
 * Checks projectiles from launch to return. A shot is popped from the pool, placed, and given the
 * hero's hit info with a flight pattern; stepped frames then move it, its attack area gathers
 * enemies, and it strikes them and goes back to the pool, or flies on when piercing. Blades come
 * from the hero's _loopProjectile instead and stay active after a hit. Most tests first disarm the
 * hero and the enemies, so that lost hp can be put down to the one shot under test.
 */
using Engine;
using vexmoor;
using vexmoor.Tests;

namespace Vexmoor.Tests.Battle;

/// <summary>Flight patterns, hit resolution through attack areas, piercing and blades.</summary>
public class ShotTests
{
    /// <summary>
    /// Launches one shot the way an attack does, but at a chosen place and with a chosen flight.
    /// The hero serves as owner, so b.Hero must still be set when this runs; a null target leaves a
    /// homing shot to find its own.
    /// </summary>
    private static AssassinProjectile Fire(BattleHost b, eProjectileType flight, Vec3 at, UnitEntity? target = null)
    {
        var go = b.Pool.PopFromPool("AssassinProjectile")!;
        go.transform.position = at;
        var shot = go.GetComponent<AssassinProjectile>()!;
        var hit = b.Hero.GetBaseHitInfo();
        hit._projectileType = flight;
        shot.Init(b.Hero, hit, target);
        return shot;
    }

    /// <summary>
    /// Spawns an enemy that stands still and only takes damage. It also disarms the hero for the
    /// rest of the test, since an attack area initialised with null gathers no targets.
    /// </summary>
    private static UnitEnemy Dummy(BattleHost b, float x, int hp = 1000)
    {
        b.Hero._attackRangeColl!.Init(null); // the hero does not attack on its own
        var e = b.Spawn("Guard", x);
        e._moveSpeed = 0f;
        e._isEnemyDash = false;
        e._attackRangeColl!.Init(null); // it never attacks back
        e._hp = e._maxHp = hp;
        return e;
    }

    /// <summary>
    /// The sideways speed is the same in the three flights: 60 frames are one second, so speed 10
    /// gives 10 in x, and the slanted ones add 3 up or down on top instead of sharing the speed
    /// out.
    /// </summary>
    [Theory]
    [InlineData(eProjectileType.None, 10f, 0f)]
    [InlineData(eProjectileType.Top, 10f, 3f)]
    [InlineData(eProjectileType.Middle, 10f, -3f)]
    public void Straight_flights_per_second(eProjectileType flight, float dx, float dy)
    {
        using var b = new BattleHost();
        b.Hero.gameObject.SetActive(false); // nothing else acts
        var shot = Fire(b, flight, new Vec3(0f, 0f, 0f));
        // Set after Init, so the expected distances do not depend on the configured speed.
        shot._moveSpeed = 10f;
        b.Step(60);
        Assert.Equal(dx, shot.transform.position.X, 1);
        Assert.Equal(dy, shot.transform.position.Y, 1);
    }

    [Fact]
    public void A_reused_copy_takes_its_first_step_in_the_same_frame_as_a_new_one()
    {
        // Two copies made ahead: the hero's third shot onwards flies on reused copies, fired in the middle of
        // the update loop like every attack.
        using var assets = new EditedAssets().Edit("battle/pool.json", "\"AssassinProjectile\": 128, => \"AssassinProjectile\": 2,");
        using var b = new BattleHost(assetsDir: assets.Path);
        var target = b.Spawn("Guard", 3f);
        target._moveSpeed = 0f;
        target._isEnemyDash = false;
        target._attackRangeColl!.Init(null);
        // Enough hp to outlast the whole run, so the hero keeps firing at the same place.
        target._hp = target._maxHp = 1_000_000;
        var flying = new HashSet<GameObject>();
        var firstX = new List<float>();
        var copies = new HashSet<GameObject>();
        var shots = new List<AssassinProjectile>();
        // Stops at eight launches, or after 20 seconds of frames if the hero fires too seldom; the
        // count is checked after the loop.
        for (int f = 0; f < 60 * 20 && firstX.Count < 8; f++)
        {
            b.Step();
            EngineObject.FindObjectsOfType(shots);
            foreach (var shot in shots)
            {
                // Add returns false for a copy already in flight, so a flight is recorded only in
                // the first frame it is seen. The hero's blades are the same component and are
                // left out.
                if (shot._hitInfo._projectileType == eProjectileType.Loop || !flying.Add(shot.gameObject)) continue;
                firstX.Add(shot.transform.position.X - b.Hero.transform.position.X);
                copies.Add(shot.gameObject);
            }
            // Forgets copies that have been switched off, so that their next launch counts as a
            // new flight.
            flying.RemoveWhere(go => !go.activeSelf);
        }
        Assert.Equal(8, firstX.Count);
        // Fewer copies than launches proves that some were reused; without that the comparison
        // below would say nothing about reuse.
        Assert.True(copies.Count < firstX.Count, "no copy was used twice");
        // A reused copy that missed its move in the launch frame would show a smaller offset from
        // the hero than the first one.
        Assert.All(firstX, x => Assert.Equal(firstX[0], x, 3));
    }

    [Fact]
    public void A_shot_far_outside_the_field_goes_back_to_the_pool()
    {
        using var b = new BattleHost();
        // Starts just inside the limit, so a few frames are enough to carry it over.
        var shot = Fire(b, eProjectileType.None, new Vec3(24.9f, 0f, 0f));
        b.Step(3);
        Assert.False(shot.gameObject.activeSelf);
        // poolList holds the waiting copies, so being in it shows the shot was returned and not
        // merely switched off.
        Assert.Contains(shot.gameObject, b.Pool.GetPoolItem("AssassinProjectile")!.poolList);
    }

    [Fact]
    public void A_shot_overlapping_two_enemies_hits_both_and_is_removed_once()
    {
        using var b = new BattleHost();
        var e1 = Dummy(b, 3f);
        var e2 = Dummy(b, 3.1f);
        b.Step(2);
        // 0.7 above the ground is body height, where the shot overlaps both enemies at once.
        var shot = Fire(b, eProjectileType.None, new Vec3(2.9f, Util.GROUND_POS_Y + 0.7f, 0f));
        var entry = b.Pool.GetPoolItem("AssassinProjectile")!;
        b.Step(3);
        Assert.Equal(1000 - b.Hero._damage, e1._hp);
        Assert.Equal(1000 - b.Hero._damage, e2._hp);
        // Single with an expected item demands exactly one occurrence. If both hits returned the
        // shot, the copy would be listed twice and could later be handed out for two shots at the
        // same time.
        Assert.Single(entry.poolList, shot.gameObject);
    }

    [Fact]
    public void A_dashing_enemy_takes_no_hit_and_does_not_stop_the_shot()
    {
        using var b = new BattleHost();
        var e = Dummy(b, 3f);
        b.Step(2);
        // Set directly, because Dummy has turned the enemy's own dashing off. The shot must
        // neither hurt it nor be used up by the contact.
        e._isDash = true;
        var shot = Fire(b, eProjectileType.None, new Vec3(2.9f, Util.GROUND_POS_Y + 0.7f, 0f));
        b.Step(3);
        Assert.Equal(1000, e._hp);
        Assert.True(shot.gameObject.activeSelf);
    }

    [Fact]
    public void With_piercing_a_straight_shot_hits_a_line_of_enemies_once_each()
    {
        using var b = new BattleHost();
        b.Battle._testSpear = true;
        // All three lie within the first second of flight. The shot overlaps an enemy for several
        // frames, so losing exactly one hit's damage shows that a target is struck once per
        // flight.
        var line = new[] { Dummy(b, 2f), Dummy(b, 3.5f), Dummy(b, 5f) };
        b.Step(2);
        var shot = Fire(b, eProjectileType.None, new Vec3(1f, Util.GROUND_POS_Y + 0.7f, 0f));
        b.Seconds(1f);
        foreach (var e in line) Assert.Equal(1000 - b.Hero._damage, e._hp);
        Assert.True(shot.gameObject.activeSelf);
        // Piercing shots are not removed by hits, so this one only ends when it has flown out of
        // the field.
        b.Seconds(2.5f);
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_homing_shot_swings_back_then_homes_and_is_removed_at_its_first_hit_even_piercing()
    {
        using var b = new BattleHost();
        b.Battle._testSpear = true;
        var e = Dummy(b, 6f);
        var shot = Fire(b, eProjectileType.Guide, new Vec3(0f, Util.GROUND_POS_Y + 0.7f, 0f), e);
        // Comes after Fire, which needs b.Hero for the owner and the hit info.
        b.Hero.gameObject.SetActive(false);
        b.Battle._myUnit = null; // no new target is looked up
        b.Step(10);
        // The target is at x 6, so staying at or below the start after ten frames means the shot
        // first moved left.
        Assert.True(shot.transform.position.X <= 0.01f, "the opening swing flicks away from the target");
        Assert.Equal(-1f, shot._isGuideDistance);
        Assert.True(b.Host.StepUntil(() => e._hp < 1000, 200));
        // _testSpear is on, but homing shots ignore it and end at the first hit.
        Assert.False(shot.gameObject.activeSelf);
    }

    [Fact]
    public void A_homing_shot_without_any_target_flies_straight_on()
    {
        using var b = new BattleHost();
        var shot = Fire(b, eProjectileType.Guide, new Vec3(0f, 2f, 0f));
        b.Seconds(0.4f);
        // With no enemy to look up, the homing pattern gives way to the straight one after its
        // opening; from there six frames, 0.1 s, cover a tenth of _moveSpeed.
        Assert.Equal(eProjectileType.None, shot._projectileType);
        float x = shot.transform.position.X;
        b.Step(6);
        Assert.Equal(x + shot._moveSpeed * 0.1f, shot.transform.position.X, 2);
    }

    [Fact]
    public void A_blade_hits_an_enemy_it_touches_every_half_second_and_stays()
    {
        using var b = new BattleHost();
        var blade = b.Hero._loopProjectile[0];
        var e1 = Dummy(b, 3f);
        var e2 = Dummy(b, 3.05f);
        var hit = b.Hero.GetBaseHitInfo();
        hit._projectileType = eProjectileType.Loop;
        blade.Init(b.Hero, hit, null);
        blade.transform.position = new Vec3(3f, Util.GROUND_POS_Y + 0.7f, 0f);
        int d = b.Hero._damage;
        b.Step(2);
        Assert.Equal(1000 - d, e1._hp);
        Assert.Equal(1000 - d, e2._hp); // both in the same call
        // The first hit falls in the two frames above, so about 0.48 s have passed here and the
        // second is not yet due; 0.1 s more goes past the half second and brings exactly one more.
        b.Seconds(0.45f);
        Assert.Equal(1000 - d, e1._hp);
        b.Seconds(0.1f);
        Assert.Equal(1000 - 2 * d, e1._hp);
        Assert.True(blade.gameObject.activeSelf);
    }

    /// <summary>
    /// Guards against a stale mark on a pooled enemy: the blade keeps an enemy exempt for 0.5 s
    /// after a hit, and if the enemy's copy is switched off before that ends and then used again,
    /// the exemption must not stay on it for good.
    /// </summary>
    [Fact]
    public void A_wave_enemy_reused_before_its_blade_timer_ran_out_is_hit_by_the_blade_again()
    {
        using var b = new BattleHost();
        var hero = b.Hero;
        hero._attackRangeColl!.Init(null); // the hero does not attack on its own
        hero._isInvi = true;
        var battle = b.Battle;
        // With Guard as the only kind, the next wave has to draw on the copies this wave gives
        // back.
        battle._enemyNameList.Clear();
        battle._enemyNameList.Add("Guard");
        battle._stageNo = 2;
        battle.CreateEnemy2();
        var e = (UnitEnemy)battle._enemyList[0];
        var blade = hero._loopProjectile[0];
        var hit = hero.GetBaseHitInfo();
        hit._projectileType = eProjectileType.Loop;
        blade.Init(hero, hit, null);
        void BladeOn(UnitEntity u) => blade.transform.position = u.GetPosition() + new Vec3(0f, 0.7f, 0f);
        BladeOn(e);
        b.Step(2);
        Assert.True(e._hp < e._maxHp, "the blade never hit");
        // Lifted out of reach, so that no further hit restarts the 0.5 s.
        blade.transform.position = new Vec3(0f, 20f, 0f);

        // The wave dies with a death clip far shorter than the blade's 0.5 s, and its copies go back to wait.
        foreach (var u in new List<UnitEntity>(battle._enemyList))
        {
            // The loop runs over a copy of the list, because deaths take enemies out of the
            // original.
            u.BeHit(new HitInfo { _damage = u._hp });
            u._spine!.timeScale = 20f;
        }
        int frames = 0;
        while (e.gameObject.activeSelf && frames++ < 60) b.Step();
        // 0.5 s are 30 frames, so a clip under 25 makes sure the copy went back while the
        // exemption was still running.
        Assert.True(frames < 25, $"the death clip took {frames} frames, not shorter than the blade's timer");

        // The next wave takes the same copy back; once 0.5 s have passed since its last hit the blade hits it again.
        Assert.True(b.Host.StepUntil(() => battle._enemyList.Contains(e), 120), "the copy was not reused");
        b.Seconds(0.5f);
        int hp = e._hp;
        BladeOn(e);
        b.Step(2);
        Assert.True(e._hp < hp, "the reused enemy was immune to the blade");
    }

    [Fact]
    public void The_blade_loop_passes_behind_the_hero_at_its_top_and_never_below_the_ground()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        // Placed at the blades' full reach of three units, so it is only hit if the loop really
        // gets that far.
        var e = Dummy(b, h.transform.position.X + 3f);
        b.Battle.OnClickLoopProjectile(null);
        b.Seconds(1.2f); // all blades circling
        float heroX = h.transform.position.X;
        float minY = float.MaxValue, maxY = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        bool behind = false, front = false;
        // Samples one second of all blades together. The extremes and the two flags gather over
        // blades and frames, so one blade seen behind (order -1) and one in front (order 10) are
        // enough.
        for (int f = 0; f < 60; f++)
        {
            b.Step();
            foreach (var blade in h._loopProjectile)
            {
                var p = blade.transform.position;
                (minY, maxY) = (Math.Min(minY, p.Y), Math.Max(maxY, p.Y));
                (minX, maxX) = (Math.Min(minX, p.X - heroX), Math.Max(maxX, p.X - heroX));
                behind |= blade._sortingGroup!.sortingOrder == -1;
                front |= blade._sortingGroup.sortingOrder == 10;
            }
        }
        Assert.True(minY >= Util.GROUND_POS_Y - 1e-3f, $"a blade went down to y {minY}");
        Assert.True(behind && front, $"behind {behind}, in front {front} (y {minY}..{maxY})");
        // The reach stays three units either side, and an enemy there is hit on every pass.
        Assert.InRange(minX, -3.05f, -2.95f);
        Assert.InRange(maxX, 2.95f, 3.05f);
        Assert.True(e._hp < e._maxHp, "the blades never reached an enemy three units away");
    }

    [Fact]
    public void An_area_without_an_owner_collects_nothing()
    {
        using var b = new BattleHost();
        var go = b.Pool.PopFromPool("ColliderAttack")!;
        var area = go.GetComponent<AttackRangeColl>()!;
        // The hero stands inside this area, so an empty list is due to the missing owner and not
        // to the distance.
        area.Init(null);
        go.transform.position = b.Hero.transform.position + new Vec3(0f, 0.5f, 0f);
        go.SetActive(true);
        b.Step(2);
        Assert.Empty(area.GetTargetList());
        area.Init(b.Spawn("Guard", 8f));
        b.Hero._isInvi = true;
        // The hero was already inside, so the area is switched off for a frame and on again to
        // make a new contact. With an enemy as owner the hero is now gathered, even though it is
        // invincible.
        go.SetActive(false);
        b.Step(1);
        go.SetActive(true);
        b.Step(2);
        Assert.Contains(b.Hero, area.GetTargetList());
    }
}

/// <summary>
/// Two small subjects: how states are sorted into moving and attacking, and the projectile that
/// does not fly.
/// </summary>
public class StateAndStopTests
{
    /// <summary>
    /// The names mislead in places: MoveStart is neither kind, MoveEnd counts as an attack state
    /// and AttackAdd does not.
    /// </summary>
    [Theory]
    [InlineData(eState.Move, true, false)]
    [InlineData(eState.Run, true, false)]
    [InlineData(eState.MoveStart, false, false)]
    [InlineData(eState.Attack, false, true)]
    [InlineData(eState.MoveEnd, false, true)]
    [InlineData(eState.Attack4, false, true)]
    [InlineData(eState.AttackAdd, false, false)]
    [InlineData(eState.Idle, false, false)]
    public void Move_and_attack_states(eState s, bool move, bool attack)
    {
        Assert.Equal(move, Util.IsMoveState(s));
        Assert.Equal(attack, Util.IsAttackState(s));
    }

    [Fact]
    public void A_standing_shot_stays_put_and_strikes_whatever_enters_it()
    {
        using var b = new BattleHost();
        b.Hero._attackRangeColl!.Init(null);
        var go = b.Pool.PopFromPool("AssassinProjectile")!;
        go.transform.position = new Vec3(3f, Util.GROUND_POS_Y + 0.7f, 0f);
        var shot = go.GetComponent<AssassinProjectile>()!;
        var hit = b.Hero.GetBaseHitInfo();
        hit._projectileType = eProjectileType.Stop;
        shot.Init(b.Hero, hit, null);
        // Half a second without any enemy, compared exactly: the shot may neither drift nor expire
        // while it waits.
        b.Seconds(0.5f);
        Assert.Equal(new Vec3(3f, Util.GROUND_POS_Y + 0.7f, 0f), shot.transform.position);
        // Appears on top of the shot after it was launched, so the hit has to come from a new
        // contact. The hero is disarmed, so the damage is the shot's, which then ends as a flying
        // one would.
        var e = b.Spawn("Guard", 3f);
        e._moveSpeed = 0f;
        int hp = e._hp;
        b.Step(3);
        Assert.Equal(hp - b.Hero._damage, e._hp);
        Assert.False(shot.gameObject.activeSelf);
    }
}
