/*
 * Lets a first wave and a hero who can be hurt fight for twenty seconds, failing only on a wrong
 * wave size or an exception, and prints the log and outcome for reading.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class SmokeTests
{
    [Fact]
    public void A_wave_fights_the_hero()
    {
        using var b = new BattleHost();
        b.Battle.CreateEnemy();
        b.Seconds(1f);
        Assert.Equal(3, b.Battle._enemyList.Count);
        int hp = 0;
        foreach (var e in b.Battle._enemyList) hp += e._hp;
        b.Seconds(20f);
        foreach (var l in b.Host.Log.Entries) Console.WriteLine(l);
        Console.WriteLine($"stage {b.Battle._stageNo} hero {b.Hero._hp} enemies {b.Battle._enemyList.Count}");
    }
}
