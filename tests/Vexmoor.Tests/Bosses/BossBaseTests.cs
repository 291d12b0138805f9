/*
 * Puts bosses into a BossArena and checks what is reached through UnitBoss: the switch to anger,
 * gem drops, the after-effects of death and the refusal of stuns. The usual path is to spawn a
 * boss, step one frame, write its fields directly and step on until the effect shows. Stage and
 * challenge grade are set before Kill, because the drop depends on them. NewGems then reads the
 * result from the bag in the static MNData.instance.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class BossBaseTests
{
    public static readonly TheoryData<string> AllBosses = new()
    {
        "Boss_Tauren", "Boss_OrcChampion", "Boss_DeathHunter", "Boss_Dragon", "Boss_Griffin",
    };

    [Theory]
    [MemberData(nameof(AllBosses))]
    public void Anger_starts_at_exactly_forty_percent_and_only_once(string name)
    {
        using var a = new BossArena();
        var boss = a.Spawn<UnitBoss>(name, -30f);
        a.Step();
        // With a maximum of 1000, one hp is 0.1 %, so 401 and 400 fall just above and exactly on
        // the threshold.
        boss._maxHp = 1000;
        float baseAttack = boss._tempAttackSpeed;

        boss._hp = 410; // 41 %
        a.Step();
        Assert.False(boss._isAngerMode);
        // 40.1 % must still count as above forty; a comparison of truncated whole percents would
        // see 40 here and start the anger too early.
        boss._hp = 401;
        a.Step();
        Assert.False(boss._isAngerMode);
        Assert.False(boss._goAngerModeFx!.activeSelf);

        boss._hp = 400;
        a.Step();
        Assert.True(boss._isAngerMode);
        Assert.True(boss._goAngerModeFx.activeSelf);
        Assert.Equal(UnitBoss.ANGER_MOVE_SPEED, boss._moveSpeedtemp);
        Assert.Equal(baseAttack + UnitBoss.ANGER_ATTACK_SPEED_BONUS, boss._tempAttackSpeed, 4);

        // The anger condition holds on these three frames too, so a bonus added again per frame
        // would push the speed past base plus one bonus.
        boss._hp = 100;
        a.Step(3);
        Assert.Equal(baseAttack + UnitBoss.ANGER_ATTACK_SPEED_BONUS, boss._tempAttackSpeed, 4);
    }

    [Fact]
    public void The_anger_bonus_survives_the_speed_reset_after_a_wave()
    {
        using var a = new BossArena();
        var boss = a.Spawn<BossTauren>("Boss_Tauren", -2.5f);
        a.Step();
        // Read before the anger starts, so this is the base speed plus one bonus; the last check
        // expects _attackSpeed to hold it once the wave is out.
        float angry = boss._tempAttackSpeed + UnitBoss.ANGER_ATTACK_SPEED_BONUS;
        // The product comes first so that the integer division does not truncate 4 / 10 to zero:
        // 3000 * 4 / 10 gives 1200, exactly 40 %.
        boss._hp = boss._maxHp * 4 / 10;
        boss._waveAttackCool = boss._waveAttackCoolMax;
        a.Step();
        Assert.True(boss._isAngerMode);
        Assert.True(a.StepUntil(() => a.Active(WaveAttack.POOL_NAME) > 0, 180), "no wave was sent");
        Assert.Equal(angry, boss._attackSpeed, 4);
    }

    /// <summary>
    /// The rows sit on the steps of the rule: stage 19 gives one gem and 20 gives two, the count
    /// stays at 4 from stage 40 on, and the grades move from 1 and 2 at stage 50 to 2 and 3 at
    /// stage 60.
    /// </summary>
    [Theory]
    // stage, gems, lowest and highest grade seen over many runs
    [InlineData(10, 1, 1, 2)]
    [InlineData(19, 1, 1, 2)]
    [InlineData(20, 2, 1, 2)]
    [InlineData(40, 4, 1, 2)]
    [InlineData(50, 4, 1, 2)]
    [InlineData(60, 4, 2, 3)]
    [InlineData(130, 4, 2, 3)]
    public void A_normal_run_drops_by_stage(int stage, int count, int minRate, int maxRate)
    {
        using var a = new BossArena();
        Assert.Equal(count, GemDrop.Count(stage, -1));
        var rates = new HashSet<int>();
        var kinds = new HashSet<int>();
        // Roll varies from call to call, and the checks below want both grades and all four
        // colours to turn up, not merely nothing outside them. A few draws could miss one and fail
        // by chance.
        for (int i = 0; i < 400; i++)
        {
            var (rate, color) = GemDrop.Roll(stage, -1);
            rates.Add(rate);
            kinds.Add(color);
        }
        Assert.Equal(new[] { minRate, maxRate }, rates.OrderBy(r => r));
        Assert.Equal(new[] { 1, 2, 3, 4 }, kinds.OrderBy(k => k));
    }

    /// <summary>
    /// The gem grade is one above the challenge grade and stops at 13: 1 gives 2, 12 gives 13, and
    /// 15 still gives 13. The count doubles from 3 to 6 between challenge grades 12 and 13.
    /// </summary>
    [Theory]
    // challenge grade, gems, their grade
    [InlineData(1, 3, 2)]
    [InlineData(12, 3, 13)]
    [InlineData(13, 6, 13)]
    [InlineData(15, 6, 13)]
    public void A_challenge_drops_by_grade(int grade, int count, int rate)
    {
        using var a = new BossArena();
        a.Battle._stageNo = 7; // the stage plays no part in a challenge
        MNData.instance!._bossMode = grade;
        var boss = a.Spawn<UnitBoss>("Boss_OrcChampion", -30f);
        a.Step();
        Kill(boss);
        var bag = NewGems();
        Assert.Equal(count, bag.Count);
        Assert.All(bag, g => Assert.Equal(rate, g._rate));
        Assert.All(bag, g => Assert.InRange(g._color, 1, 4));
        Assert.Equal(count, boss._gemsKept);
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(30, 3)]
    [InlineData(70, 4)]
    public void A_kill_in_a_normal_run_puts_the_gems_in_the_bag(int stage, int count)
    {
        using var a = new BossArena();
        a.Battle._stageNo = stage;
        var boss = a.Spawn<UnitBoss>("Boss_Tauren", -30f);
        a.Step();
        Kill(boss);
        var bag = NewGems();
        Assert.Equal(count, bag.Count);
        // Same bands as for the bare roll: stages 10 and 30 allow grades 1 to 2, stage 70 allows 2
        // to 3.
        Assert.All(bag, g => Assert.InRange(g._rate, stage > 50 ? 2 : 1, stage > 50 ? 3 : 2));
        // One popup is active per gem kept; the full-bag test expects none.
        Assert.Equal(count, a.Active(BossLink.GEM_POPUP));
        Assert.Equal(eState.Death, boss.GetState());
    }

    [Fact]
    public void A_full_bag_loses_the_drops_silently_and_the_battle_goes_on()
    {
        using var a = new BossArena();
        var data = MNData.instance!;
        // Filling each slot leaves no empty one for a drop, and the uniform grade 1 lets the later
        // check notice a slot overwritten by a grade 2 gem.
        for (int i = 0; i < data._myItemSlotList.Count; i++) data._myItemSlotList[i] = new Item { _rate = 1, _color = 2 };
        a.Battle._stageNo = 40;
        var boss = a.Spawn<UnitBoss>("Boss_Dragon", -30f);
        a.Step();
        // Only errors added by the kill matter, so the count is compared with this one instead of
        // with zero.
        int errorsBefore = a.Errors.Count();
        Kill(boss);
        Assert.Equal(0, boss._gemsKept);
        Assert.Equal(4, boss._gemsLost);
        Assert.All(data._myItemSlotList, g => Assert.Equal(1, g._rate));
        Assert.Equal(errorsBefore, a.Errors.Count());
        Assert.Equal(0, a.Active(BossLink.GEM_POPUP));
        Assert.True(a.StepUntil(() => !boss.IsAlive, 600), "the boss was never removed");
        Assert.DoesNotContain(boss, a.Battle._enemyList);
    }

    [Fact]
    public void The_death_clip_ends_in_a_heal_of_eighty_percent()
    {
        using var a = new BossArena();
        a.Battle.lv = MNBattle.MAX_LEVEL; // no level-up bonus after the stage
        var hero = a.Hero;
        hero._maxHp = 1000;
        hero._hp = 100;
        var boss = a.Spawn<UnitBoss>("Boss_Griffin", -30f);
        a.Step();
        Kill(boss);
        a.Step(5);
        Assert.Equal(100, hero._hp); // not before the clip ends
        Assert.True(a.StepUntil(() => !boss.IsAlive, 600), "the boss was never removed");
        // 100 + 80 % of the maximum 1000 gives 900, so the heal is taken from the maximum, not
        // from the missing hp, which would give 820.
        Assert.Equal(900, hero._hp);
    }

    [Fact]
    public void A_challenge_boss_returns_to_the_lobby_after_its_drop()
    {
        using var a = new BossArena();
        MNData.instance!._bossMode = 3;
        var battle = a.Battle;
        var boss = a.Spawn<UnitBoss>("Boss_DeathHunter", -30f);
        a.Step();
        Kill(boss);
        a.StepSeconds(1.4f);
        Assert.Same(battle, MNBattle.instance);
        // The lobby shows up as a different MNBattle instance; the null test covers frames in
        // which no instance is set during the change.
        Assert.True(a.StepUntil(() => MNBattle.instance != null && MNBattle.instance != battle, 240), "the lobby did not come back");
    }

    [Fact]
    public void A_boss_cannot_be_stunned_and_does_not_feed_life_drain()
    {
        using var a = new BossArena();
        a.Battle._testBlood = true;
        var hero = a.Hero;
        hero._maxHp = 1000;
        // Starting at half leaves room for a drain to show, since a full hero could not visibly
        // gain hp.
        hero._hp = 500;
        var boss = a.Spawn<UnitBoss>("Boss_Tauren", -30f);
        a.Step();
        boss.BeHit(new HitInfo { _damage = 1, _ccType = eCCType.Stun, _ccValue1 = 2f });
        Assert.NotEqual(eState.Stun, boss.GetState());
        Kill(boss);
        Assert.Equal(500, hero._hp);
    }

    /// <summary>
    /// BeHit returns false when a hit is refused, as for a hidden death hunter, so the assertion
    /// stops a test whose kill never landed.
    /// </summary>
    internal static void Kill(UnitBoss boss) => Assert.True(boss.BeHit(new HitInfo { _damage = 10_000_000 }));

    /// <summary>
    /// Counts filled slots only when _noti is set, so items that a test places itself without that
    /// flag are left out.
    /// </summary>
    private static List<Item> NewGems() => MNData.instance!._myItemSlotList.Where(g => !g.IsNull() && g._noti).ToList();
}
