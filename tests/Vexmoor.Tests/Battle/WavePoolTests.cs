using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class WavePoolTests
{
    /// <summary>What a wave enemy looks like apart from its stage's stats and its place; facing is toward the hero once it has turned.</summary>
    private readonly record struct Look(
        eState state, string clip, float bodySpeed, Color tint, string skin, float fill, int layer,
        bool dash, bool attacking, bool jumpArmed, bool jumping, bool barShown, float barFill, int inReach,
        int facing, float attackSpeed, float moveSpeed, int deathSparks,
        bool trollBoost, float trollCool, bool reaperAway, float reaperCool)
    {
        public static Look Of(UnitEnemy e, UnitEntity hero, bool turned)
        {
            var block = new MaterialPropertyBlock();
            e._meshRenderer!.GetPropertyBlock(block);
            var troll = e as TrollArcher;
            var tp = (e as UnitReaper)?._teleport;
            int towardHero = hero.GetPosition().X > e.GetPosition().X ? 1 : -1;
            return new Look(
                e.GetState(), e._spine!.currentAnimationName, e._spine.timeScale, e._spine.color, e._spine.skinName,
                block.GetFloat(MaterialPropertyBlock.FillAlpha), e.gameObject.layer,
                e._isDash, e._isAttackIng, e._jumpAttackCheck, e._jumpAttackIng,
                e._hpBar!.gameObject.activeSelf, e._hpBar._tsHpBar!.localScale.X, e._attackRangeColl!.GetTargetList().Count,
                turned ? (e.GetDirection() == towardHero ? 1 : 0) : e.GetDirection(), e._attackSpeed, e._moveSpeed,
                e.GetComponent<UnitFx>()!.deathBurst!.aliveCount,
                troll?._isAttackSpeed ?? false, troll?._attackSpeedCool ?? 0f,
                tp?._isTeleport ?? false, tp?._coolTime ?? 0f);
        }
    }

    /// <summary>A copy built from the template at the spawn point, as every wave made them before reuse: its look then and a frame on.</summary>
    private static (Look atSpawn, Look oneFrameOn) FreshLooks(BattleHost b, string kind)
    {
        var go = b.Host.Context.Prefabs.Get(kind).Instantiate();
        go.transform.position = new Vec3(b.Battle._spawnX, Util.GROUND_POS_Y, 0f);
        var e = go.GetComponent<UnitEnemy>()!;
        e._targetEntity = b.Hero;
        var atSpawn = Look.Of(e, b.Hero, turned: false);
        b.Step(1);
        var oneFrameOn = Look.Of(e, b.Hero, turned: true);
        EngineObject.Destroy(go);
        b.Step(1);
        return (atSpawn, oneFrameOn);
    }

    /// <summary>The wave on the field looks like fresh copies when it appears and a frame on (a fresh copy puts on its stage's skin in its first frame).</summary>
    private static void AssertLooksFresh(BattleHost b, (Look atSpawn, Look oneFrameOn) fresh)
    {
        var wave = b.Battle._enemyList;
        foreach (var u in wave) Assert.Equal(fresh.atSpawn, Look.Of((UnitEnemy)u, b.Hero, turned: false) with { skin = fresh.atSpawn.skin });
        b.Step(1);
        foreach (var u in wave) Assert.Equal(fresh.oneFrameOn, Look.Of((UnitEnemy)u, b.Hero, turned: true));
    }

    private static void KillAll(BattleHost b)
    {
        var list = b.Battle._enemyList;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i]._hp > 0) list[i].BeHit(new HitInfo { _damage = list[i]._hp });
    }

    [Theory]
    [InlineData("Guard")]
    [InlineData("OrcWarrior")]
    [InlineData("Reaper")]
    [InlineData("Skeletone")]
    [InlineData("TrollArcher")]
    [InlineData("DeathHunter")]
    public void A_reused_copy_starts_like_a_fresh_one_then_fights_and_dies_again(string kind)
    {
        using var b = new BattleHost(seed: 11);
        var hero = b.Hero;
        hero._hp = hero._maxHp = 1_000_000;
        hero.RefreshHp();
        hero._damage = 0; // its shots still hit and flash, but the test decides when the wave dies
        var battle = b.Battle;
        battle._enemyNameList.Clear();
        battle._enemyNameList.Add(kind);
        var data = b.Host.Context.GetSystem<BattleData>().Config.units.enemies[kind];
        battle._stageNo = 6;
        var fresh = FreshLooks(b, kind);

        // The first wave takes the copies made when the battle started.
        Assert.Equal(3, battle.WaitingWaveEnemies(kind));
        battle.CreateEnemy2();
        var first = new List<UnitEntity>(battle._enemyList);
        Assert.Equal(3, first.Count);
        Assert.Equal(0, battle.WaitingWaveEnemies(kind));
        AssertLooksFresh(b, fresh);

        // A first life long enough to attack, dash, jump, teleport, and to die inside the archers' second boost.
        b.Seconds(7.4f);
        Assert.True(hero._hp < 1_000_000, "the first wave never hurt the hero");
        // As if the jumpers had landed a moment ago: their next jump is not armed when they die.
        foreach (var u in first) ((UnitEnemy)u)._jumpAttackCheck = false;
        KillAll(b);
        Assert.True(b.Host.StepUntil(() => battle._enemyList.Count == 0, 120), "the first wave never finished dying");
        foreach (var e in first) Assert.False(e.gameObject.activeSelf);
        Assert.Equal(3, battle.WaitingWaveEnemies(kind));

        // Stage 7 takes the same three copies back.
        Assert.True(b.Host.StepUntil(() => battle._enemyList.Count == 3, 60 * 5), "the second wave never came");
        Assert.Equal(7, battle._stageNo);
        Assert.Equal(0, battle.WaitingWaveEnemies(kind));
        int damage = data.damage + 7 * data.addDamage, hp = data.hp + 7 * data.addHp;
        foreach (var u in battle._enemyList)
        {
            var e = (UnitEnemy)u;
            Assert.Contains(u, first);
            Assert.True(e.gameObject.activeSelf);
            Assert.Equal((damage, hp, hp), (e._damage, e._hp, e._maxHp));
            Assert.False(e.IsDeath());
            Assert.Equal(eState.Idle, e.GetState());
            Assert.Equal(hp, e._hpBar!.ShownHp);
            Assert.Same(hero, e._targetEntity);
        }
        AssertLooksFresh(b, fresh);

        // The second life hurts the hero again and ends in the pool again.
        int before = hero._hp;
        b.Seconds(10f);
        Assert.True(hero._hp < before, "the reused wave never hurt the hero");
        var second = new List<UnitEntity>(battle._enemyList);
        KillAll(b);
        Assert.True(b.Host.StepUntil(() => battle._enemyList.Count == 0, 120), "the reused wave never finished dying");
        foreach (var e in second) Assert.True(e.IsAlive && !e.gameObject.activeSelf);
        Assert.Equal(3, battle.WaitingWaveEnemies(kind));
    }

    [Fact]
    public void Copies_per_kind_stay_at_the_most_of_that_kind_on_the_field_at_once_and_bosses_still_go()
    {
        using var b = new BattleHost(seed: 5);
        var hero = b.Hero;
        hero._isInvi = true;
        var battle = b.Battle;
        // Two close fighters only, so the waves of 4 and 5 from stage 14 on need more copies than were made ahead.
        battle._enemyNameList.Clear();
        battle._enemyNameList.Add("Guard");
        battle._enemyNameList.Add("Reaper");
        var peak = new Dictionary<string, int>();
        var onField = new Dictionary<string, int>();
        var bosses = new List<UnitEntity>();
        var all = new List<UnitEnemy>();
        battle.CreateEnemy();
        int frames = 0;
        while (battle._stageNo < 24 && frames++ < 60 * 120)
        {
            b.Step(1);
            onField.Clear();
            foreach (var e in battle._enemyList)
            {
                if (e._unitType == eUnitType.Boss)
                {
                    if (!bosses.Contains(e)) bosses.Add(e);
                    continue;
                }
                onField[e._templateName] = onField.GetValueOrDefault(e._templateName) + 1;
            }
            foreach (var (k, n) in onField) peak[k] = Math.Max(peak.GetValueOrDefault(k), n);
            KillAll(b);
        }
        Assert.Equal(24, battle._stageNo);

        EngineObject.FindObjectsOfType(all, includeInactive: true);
        var copies = new Dictionary<string, int>();
        foreach (var e in all)
            if (e._wavePoolName.Length > 0) copies[e._wavePoolName] = copies.GetValueOrDefault(e._wavePoolName) + 1;
        Assert.Equal(2, peak.Count);
        Assert.Contains(peak.Values, n => n > battle._wavePrewarm);
        // Copies made ahead cover the first waves; beyond them a kind only grows to its most on the field at once.
        foreach (var (kind, most) in peak)
            Assert.True(copies[kind] == Math.Max(most, battle._wavePrewarm), $"{kind}: {copies[kind]} copies, at most {most} on the field");
        Assert.Equal(2, bosses.Count);
        foreach (var boss in bosses) Assert.False(boss.IsAlive);
    }
}
