/*
 * Checks how stages follow one another: wave sizes, enemy and boss strength, bonuses, background
 * changes and boss entrances. The number rules are static methods of MNBattle and are tested
 * without a battle; the rest runs in a BattleHost. CreateEnemy starts a stage and its wave comes
 * after a delay, while CreateEnemy2 spawns at once, so tests that look at the enemies directly
 * call the latter. When the last enemy leaves _enemyList after its death clip, the battle raises
 * _stageNo and starts the next stage by itself. Boss challenges, at the end, keep the stage where
 * it is.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class StageFlowTests
{
    /// <summary>
    /// From stage 10 on, last digits 1 to 3 give three enemies, 4 to 7 four, 8 and 9 five. Stages 8
    /// and 9 themselves still give three.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    [InlineData(13, 3)]
    [InlineData(14, 4)]
    [InlineData(17, 4)]
    [InlineData(18, 5)]
    [InlineData(19, 5)]
    [InlineData(21, 3)]
    [InlineData(57, 4)]
    public void Wave_size_follows_the_last_digit(int stage, int size) => Assert.Equal(size, MNBattle.WaveSize(stage));

    /// <summary>
    /// The extras come on top of the growth per stage. 30 and 35 lie in the same decade and share
    /// the extra damage, but not the extra hp; below stage 10 there is neither.
    /// </summary>
    [Theory]
    [InlineData(35, 120, 1125)]
    [InlineData(30, 120, 750)]
    [InlineData(9, 0, 0)]
    public void Wave_enemies_grow_with_the_stage_and_the_decade(int stage, int extraDamage, int extraHp)
    {
        using var b = new BattleHost();
        var e = b.Spawn("Guard", 5f);
        // Taken before scaling, which overwrites _damage and _hp. The hp is worked out from
        // _baseHp.
        int d0 = e._damage, h0 = e._baseHp;
        MNBattle.ScaleWaveEnemy(e, stage);
        Assert.Equal(d0 + stage * e._addDamage + extraDamage, e._damage);
        Assert.Equal(h0 + stage * e._addHp + extraHp, e._hp);
        Assert.Equal(e._hp, e._maxHp);
    }

    /// <summary>
    /// Up to stage 50 the boss is the decade minus one and the background does not matter: 30 gives
    /// 2. After that the background decides: 1 gives boss 1, 2 gives 2 and 3 gives 4.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(30, 0, 2)]
    [InlineData(50, 0, 4)]
    [InlineData(60, 1, 1)]
    [InlineData(70, 2, 2)]
    [InlineData(80, 3, 4)]
    public void Boss_index_by_stage_and_background(int stage, int bg, int index) => Assert.Equal(index, MNBattle.BossIndex(stage, bg, 0));

    /// <summary>
    /// Background 0 is the one with two bosses; the last argument chooses between them.
    /// </summary>
    [Fact]
    public void Background_0_after_stage_50_brings_boss_0_or_3() =>
        Assert.Equal(new[] { 0, 3 }, new[] { MNBattle.BossIndex(60, 0, 0), MNBattle.BossIndex(60, 0, 1) });

    /// <summary>
    /// With k full decades past 50, damage is 200 * (1 + 0.5k) and hp is 20000 * (1 + 0.3k), or
    /// 10000 in a challenge, capped at 150000 and 70000. Stage 270 has k = 22, so hp would be
    /// 152000 and stops at 150000; 230 and 239 both have k = 18 and get the same boss.
    /// </summary>
    [Theory]
    [InlineData(60, false, 300, 26000)]
    [InlineData(270, false, 2400, 150000)]
    [InlineData(400, false, 3700, 150000)]
    [InlineData(60, true, 300, 13000)]
    [InlineData(250, true, 2200, 70000)]
    [InlineData(230, false, 2000, 128000)]
    [InlineData(239, false, 2000, 128000)]
    [InlineData(230, true, 2000, 64000)]
    [InlineData(51, false, 200, 20000)]
    public void Endless_boss_stats(int stage, bool challenge, int damage, int hp) =>
        Assert.Equal((damage, hp), MNBattle.EndlessBossStats(stage, challenge));

    [Fact]
    public void Endless_boss_stats_are_exact_at_every_stage()
    {
        // Worked in decimals, where 0.3 is exact.
        for (int n = 51; n <= 20000; n++)
        {
            // Results are cut to whole numbers, and binary floating point cannot hold 0.3 exactly,
            // so a product a hair below 128000 would come out as 127999. The decimal figures here
            // catch such a slip at any stage.
            foreach (bool challenge in new[] { false, true })
            {
                int k = (n - 50) / 10;
                decimal baseHp = challenge ? 10000m : 20000m, cap = challenge ? 70000m : 150000m;
                int damage = (int)decimal.Truncate((k * 0.5m + 1m) * 200m);
                int hp = (int)Math.Min(decimal.Truncate((k * 0.3m + 1m) * baseHp), cap);
                Assert.Equal((damage, hp), MNBattle.EndlessBossStats(n, challenge));
            }
        }
    }

    /// <summary>
    /// Takes the stage 230 figures through a real spawn, to show that the boss that arrives carries
    /// them in its damage, hp and maximum.
    /// </summary>
    [Fact]
    public void The_boss_of_stage_230_comes_with_the_exact_stats()
    {
        using var b = new BattleHost();
        b.Hero._isInvi = true;
        b.Battle._stageNo = 230;
        b.Battle.CreateEnemy();
        Assert.True(b.Host.StepUntil(() => b.Battle._enemyList.Count == 1, 300), "no boss came");
        var boss = b.Battle._enemyList[0];
        Assert.Equal(eUnitType.Boss, boss._unitType);
        Assert.Equal((2000, 128000, 128000), (boss._damage, boss._hp, boss._maxHp));
    }

    /// <summary>Kills every enemy of the stage and steps until its death clips have ended.</summary>
    internal static void ClearStage(BattleHost b)
    {
        // A copy, because deaths take enemies out of _enemyList while the hits are being dealt.
        var list = new List<UnitEntity>(b.Battle._enemyList);
        foreach (var e in list)
            e.BeHit(new HitInfo { _damage = e._hp + 1 });
        Assert.True(b.Host.StepUntil(() => b.Battle._enemyList.Count == 0, 300), "the dead enemies were not removed");
    }

    [Fact]
    public void A_stage_starts_after_half_a_second_and_a_clear_brings_the_next()
    {
        using var b = new BattleHost();
        b.Hero._isInvi = true;
        b.Battle.CreateEnemy();
        // 29 frames stay just under the half second and the next two pass it.
        b.Step(29);
        Assert.Empty(b.Battle._enemyList);
        b.Step(2);
        Assert.Equal(3, b.Battle._enemyList.Count);
        foreach (var e in b.Battle._enemyList)
        {
            Assert.Equal(Util.GROUND_POS_Y, e.transform.position.Y, 3);
            // Enemies may come from either side, so only the distance from the centre is checked.
            Assert.Equal(8f, MathF.Abs(e.transform.position.X), 1);
            Assert.Same(b.Hero, ((UnitEnemy)e)._targetEntity);
        }
        b.Battle.CreateEnemy(); // a late second call starts no second wave
        b.Seconds(1f);
        Assert.Equal(3, b.Battle._enemyList.Count);
        ClearStage(b);
        Assert.Equal(2, b.Battle._stageNo);
        b.Seconds(0.6f);
        Assert.Equal(3, b.Battle._enemyList.Count);
    }

    /// <summary>
    /// The bonus goes by the stage to come. In these cases 5 and 10 bring it and 50 does not; past
    /// 50 the multiples of three, 51 and 54, do and 53 does not. Going on to stage 51 also has the
    /// longer spawn delay of 3 s.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true, 0.5f)]
    [InlineData(9, 10, true, 0.5f)]
    [InlineData(49, 50, false, 0.5f)]
    [InlineData(50, 51, true, 3f)]
    [InlineData(52, 53, false, 0.5f)]
    [InlineData(53, 54, true, 0.5f)]
    public void Clearing_a_stage_offers_the_bonus_on_fifth_and_third_stages(int stage, int next, bool bonus, float delay)
    {
        using var b = new BattleHost();
        b.Hero._isInvi = true;
        b.Battle._stageNo = stage;
        b.Battle.lv = MNBattle.MAX_LEVEL; // no skill choice in the way
        // This lone enemy is the whole wave, so its death clears the stage.
        var e = b.Spawn("Guard", 8f);
        e.BeHit(new HitInfo { _damage = 10000 });
        Assert.True(b.Host.StepUntil(() => b.Battle._stageNo == next, 200));
        Assert.Equal(bonus ? 1 : 0, ScreenLink.Requests.showGoblin);
        bool bgChange = next % 10 == 1;
        // A background change comes 1.15 s after the clear, then the spawn delay.
        float wait = (bgChange ? 1.15f : 0f) + delay;
        // Looks 0.1 s before and 0.1 s after the due time. For stage 51 that is 1.15 + 3 = 4.15 s:
        // no enemy at 4.05 s, enemies by 4.25 s.
        b.Seconds(wait - 0.1f);
        Assert.Empty(b.Battle._enemyList);
        b.Seconds(0.2f);
        Assert.NotEmpty(b.Battle._enemyList);
        Assert.Equal(bgChange ? 1 : 0, ScreenLink.Requests.showBgChange);
    }

    [Fact]
    public void Decades_switch_the_background_and_the_endless_stages_pick_one_at_random()
    {
        using var b = new BattleHost();
        foreach (var (stage, bg) in new[] { (11, 1), (21, 2), (31, 0), (41, 3) })
        {
            b.Battle._stageNo = stage;
            b.Battle.CreateEnemy();
            // Just past the 1.15 s at which the background changes.
            b.Seconds(1.2f);
            Assert.Equal(bg, OrthoParallax.instance!.ShownBackground());
            NextWave(b);
        }
        var seen = new HashSet<int>();
        for (int i = 0; i < 24; i++)
        {
            b.Battle._stageNo = 51 + 10 * i;
            b.Battle.CreateEnemy();
            b.Seconds(1.2f);
            seen.Add(OrthoParallax.instance!.ShownBackground());
            // The screen's idea of the background must agree with the one drawn, whichever was
            // picked.
            Assert.Equal(OrthoParallax.instance.ShownBackground(), ScreenLink.BgIndex());
            NextWave(b);
        }
        Assert.True(seen.Count >= 3, "random backgrounds: " + string.Join(",", seen));
        // Four fixed decades and 24 endless ones, with one change requested for each.
        Assert.Equal(28, ScreenLink.Requests.showBgChange);
    }

    /// <summary>
    /// Waits for the pending wave before removing it, so that it cannot arrive during the next
    /// stage a test sets. The enemies are destroyed and the list emptied by hand instead of being
    /// killed, and the caller sets _stageNo itself.
    /// </summary>
    private static void NextWave(BattleHost b)
    {
        Assert.True(b.Host.StepUntil(() => b.Battle._enemyList.Count > 0, 400));
        foreach (var e in b.Battle._enemyList) EngineObject.Destroy(e.gameObject);
        b.Battle._enemyList.Clear();
    }

    [Fact]
    public void A_boss_stage_brings_the_boss_with_its_introduction()
    {
        using var b = new BattleHost();
        b.Battle._stageNo = 10;
        b.Battle.CreateEnemy2();
        Assert.Single(b.Battle._enemyList);
        var boss = b.Battle._enemyList[0];
        Assert.Equal("Boss_Tauren", boss.gameObject.name);
        Assert.Equal(eUnitType.Boss, boss._unitType);
        // During the introduction the battle is halted, time runs at half speed and the boss is
        // drawn on the Top layer. Once _stop falls, speed, layer and the camera's target must all
        // be back.
        Assert.True(b.Battle._stop);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Equal("Top", boss._sortingGroup!.sortingLayerName);
        b.Host.StepUntil(() => !b.Battle._stop, 400);
        Assert.False(b.Battle._stop);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("Unit", boss._sortingGroup.sortingLayerName);
        Assert.Same(b.Hero.gameObject, b.Battle._camFollower!.playerObject);
    }

    [Fact]
    public void A_boss_arrives_as_a_copy_made_ahead_and_its_next_copy_is_made_when_the_next_decade_begins()
    {
        using var b = new BattleHost();
        // One frame after the start, every boss must have its copy ready.
        b.Step();
        var battle = b.Battle;
        for (int i = 0; i < battle._goBossList.Count; i++) Assert.True(battle.HasReadyBoss(i), "boss " + i);
        var bosses = new List<UnitBoss>();
        EngineObject.FindObjectsOfType(bosses);
        Assert.Empty(bosses); // the copies wait switched off, out of every fight
        battle._stageNo = 10;
        battle.CreateEnemy2();
        var boss = battle._enemyList[0];
        // Spawning uses up the ready copy, and no replacement is made in the middle of the boss
        // fight.
        Assert.False(battle.HasReadyBoss(0));
        Assert.NotSame(battle._goBossList[0], boss);
        Assert.True(boss.gameObject.activeInHierarchy);
        // At stage 10 the boss keeps the hp of its entry in _goBossList; the endless scaling does
        // not apply yet.
        Assert.Equal(battle._goBossList[0]._hp, boss._hp);
        b.Host.StepUntil(() => !battle._stop, 400);
        boss.BeHit(new HitInfo { _damage = 99999 });
        Assert.True(b.Host.StepUntil(() => battle._enemyList.Count == 0, 300));

        battle._stageNo = 11;
        battle.CreateEnemy();
        // Checked without a frame in between, so the replacement is made inside CreateEnemy
        // itself.
        Assert.True(battle.HasReadyBoss(0));
        battle._stageNo = 10;
        battle.CreateEnemy2();
        var again = battle._enemyList[^1];
        // The second fight must not bring back the killed object, and the new one starts with full
        // hp.
        Assert.NotSame(boss, again);
        Assert.Equal(battle._goBossList[0]._hp, again._hp);
        Assert.Equal("Boss_Tauren", again.gameObject.name);
    }

    [Fact]
    public void An_endless_boss_gets_its_stats_and_its_death_heals_the_hero()
    {
        using var b = new BattleHost();
        b.Battle._stageNo = 60;
        b.Battle.CreateEnemy2();
        var boss = b.Battle._enemyList[0];
        Assert.Equal((300, 26000), (boss._damage, boss._hp));
        // The boss is only hit once its introduction is over; the hero's hp is lowered after that,
        // so the heal starts from a known 100.
        b.Host.StepUntil(() => !b.Battle._stop, 400);
        b.Hero._hp = 100;
        b.Battle.lv = MNBattle.MAX_LEVEL;
        boss.BeHit(new HitInfo { _damage = 99999 });
        Assert.True(b.Host.StepUntil(() => b.Battle._enemyList.Count == 0, 300));
        // The death heals 80 percent of the maximum, cut to a whole number.
        Assert.Equal(100 + (int)(b.Hero._maxHp * 0.8f), b.Hero._hp);
        Assert.Equal(61, b.Battle._stageNo);
    }

    [Fact]
    public void No_fourth_ranged_enemy_joins_while_three_are_listed_even_dying()
    {
        using var b = new BattleHost(seed: 3);
        for (int i = 0; i < 3; i++)
        {
            var r = b.Spawn("TrollArcher", 8f);
            r._hp = 0; // dying ones still count
        }
        // The counter only repeats the draw thirty times; the stage stays at 18. With three ranged
        // enemies listed, all five newcomers must be melee in every round.
        for (int stage = 1; stage <= 30; stage++)
        {
            b.Battle._stageNo = 18; // waves of five
            b.Battle.CreateEnemy2();
            Assert.Equal(3, b.Battle.GetRangeCnt());
            // Melee enemies are cleared away between rounds so the list does not grow. ToArray is
            // needed because the loop removes from the list it walks.
            foreach (var e in b.Battle._enemyList.ToArray())
                if (e._attackType == eAttackType.Melee) { b.Battle._enemyList.Remove(e); EngineObject.Destroy(e.gameObject); }
        }
    }

    [Fact]
    public void Waves_of_only_ranged_kinds_or_no_kinds_neither_hang_nor_crash()
    {
        using var b = new BattleHost();
        b.Battle._enemyNameList = new List<string> { "TrollArcher" };
        for (int i = 0; i < 3; i++) b.Spawn("TrollArcher", 8f);
        b.Battle.CreateEnemy2();
        // Three were listed and a wave of three joins them: with no melee kind to choose, the
        // limit of three ranged gives way and an error is logged, instead of drawing again for
        // ever.
        Assert.Equal(6, b.Battle._enemyList.Count);
        Assert.Contains(b.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ranged"));

        b.Battle._enemyList.Clear();
        b.Battle._enemyNameList = new List<string>();
        b.Battle.CreateEnemy2();
        // No kinds means no enemies, not an exception. The unknown name and the empty boss list
        // below end the same way, and the unknown name is also logged.
        Assert.Empty(b.Battle._enemyList);

        b.Battle._enemyNameList = new List<string> { "NoSuchEnemy" };
        b.Battle.CreateEnemy2();
        Assert.Empty(b.Battle._enemyList);
        Assert.Contains(b.Host.Log.Entries, e => e.Message.Contains("NoSuchEnemy"));

        b.Battle._goBossList.Clear();
        b.Battle._stageNo = 20;
        b.Battle.CreateEnemy2();
        Assert.Empty(b.Battle._enemyList);
    }
}

public class BossChallengeFlowTests
{
    [Fact]
    public void A_challenge_boss_gets_challenge_stats_the_hero_gains_and_stages_stand_still()
    {
        // Runs with a screen, unlike the stage tests above.
        using var b = new BattleHost(withScreen: true);
        var data = MNData.instance!;
        data._bossMode = 1;
        b.Battle._stageNo = 60;
        var hero = b.Hero;
        int dmg = hero._damage, hp = hero._hp;
        b.Battle.CreateEnemy2();
        var boss = b.Battle._enemyList[0];
        // One decade past 50 gives 10000 * 1.3, half of the normal 26000, while the damage stays
        // at the normal 300.
        Assert.Equal(13000, boss._hp);
        Assert.Equal(300, boss._damage);
        // The gains are there as soon as the boss has spawned, before any fight: 3 damage, and 200
        // on both the current and the maximum hp of a hero who started at full health.
        Assert.Equal((dmg + 3, hp + 200, hp + 200), (hero._damage, hero._hp, hero._maxHp));
        // Removing the last enemy would otherwise raise the stage to 61; in a challenge neither
        // the stage nor the experience moves.
        b.Battle.RemoveEnemy(boss);
        Assert.Equal(60, b.Battle._stageNo);
        Assert.Equal(0, b.Battle.myExp);
        data._bossMode = -1;
    }
}
