using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// Stages a boss fight for screenshots and bot runs: <c>--boss-demo Boss_Dragon</c> (with <c>--demo fight</c>)
/// replaces the first wave by that boss through the battle's own boss spawn, and <c>--boss-skill NAME</c> makes
/// it use one skill as soon as its introduction ends (charge, jump, wave, firestone, hide, rain, speed, bat,
/// blackhole, thunder, anger, or kill: it falls at once). Without the switch it does nothing.
/// </summary>
public sealed class BossDemo : Component
{
    public string _boss = "";
    public string _skill = "";

    private sealed class Done : EngineSystem { public bool done; }

    public static void Attach(EngineContext ctx)
    {
        if (!ctx.Options.Args.TryGetValue("boss-demo", out var boss) || boss.Length == 0) return;
        var done = ctx.GetSystem<Done>();
        if (done.done) return;
        done.done = true;
        var go = new GameObject("BossDemo");
        var demo = go.AddComponent<BossDemo>();
        demo._boss = boss;
        demo._skill = ctx.Options.Args.TryGetValue("boss-skill", out var s) ? s.ToLowerInvariant() : "";
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        int index = BossRoster.Current.IndexOf(_boss);
        if (index < 0)
        {
            Debug.LogWarning("Unknown --boss-demo \"" + _boss + "\"; known: " + string.Join(", ", BossConfig.Names) + ".");
            yield break;
        }
        // Wait for the first wave, then send it away and call the boss in its place.
        MNBattle? battle = null;
        while ((battle = MNBattle.instance) is null || battle._enemyList.Count == 0) yield return null;
        for (int i = battle._enemyList.Count - 1; i >= 0; i--) Destroy(battle._enemyList[i].gameObject);
        battle._enemyList.Clear();
        battle._stageNo = (index + 1) * Stages.Decade;
        battle.CreateEnemy2();
        UnitBoss? boss = null;
        foreach (var e in battle._enemyList) if (e is UnitBoss b) boss = b;
        if (boss is null) yield break;
        while (battle._stop) yield return null;
        yield return null;
        // A kill waits until the boss has walked into the screen.
        if (_skill == "kill")
            for (int i = 0; i < 240 && boss.IsAlive && Math.Abs(boss.GetPosition().X - (battle._myUnit?.GetPosition().X ?? 0f)) > 3.5f; i++)
                yield return null;
        Force(boss, _skill);
    }

    private static void Force(UnitBoss boss, string skill)
    {
        switch (boss, skill)
        {
            case (BossTauren t, "charge"): t._runAttackCool = t._runAttackCoolMax; break;
            case (BossTauren t, "jump"): t._jumpAttackCool = t._jumpAttackCoolMax; break;
            case (BossTauren t, "wave"): t._waveAttackCool = t._waveAttackCoolMax; break;
            case (BossOrcChampion o, "firestone"): o._stoneCool = o._stoneCoolMax; break;
            case (BossDeathHunter h, "hide"): h._hideCoolTime = h._hideCoolTimeMax; h._dashCoolTime = h._dashMaxCoolTime; break;
            case (BossDeathHunter h, "rain"): h._arrowShotCool = h._arrowShotCoolMax; break;
            case (BossDeathHunter h, "speed"): h._speedAttackCool = h._speedAttackCoolMax; break;
            case (BossDragon d, "bat"): d._moveBatCool = d._moveBatCoolMax; break;
            case (BossDragon d, "blackhole"): d._blackHoleCool = d._blackHoleCoolMax; break;
            case (BossGriffin g, "thunder"): g._thunderCool = g._thunderCoolMax; break;
            // The kill moment: the boss falls to one blow as its fight begins.
            case (_, "kill"): boss.BeHit(new HitInfo { _damage = boss._hp, _fontSize = 30, _fontColor = Color.white }); break;
            case (_, "anger"): boss._hp = boss._maxHp * 2 / 5; boss.RefreshHp(); break;
            case (_, ""): break;
            default: Debug.LogWarning("The boss " + boss.name + " has no demo skill \"" + skill + "\"."); break;
        }
    }
}
