/*
 * Lets five bosses each fight a hero with a million hp for twenty simulated seconds, and expects
 * no recorded error, a boss still alive and a hero who has lost hp.
 */
using vexmoor;

namespace Vexmoor.Tests.Bosses;

public class BossSmokeTests
{
    [Theory]
    [InlineData("Boss_Tauren")]
    [InlineData("Boss_OrcChampion")]
    [InlineData("Boss_DeathHunter")]
    [InlineData("Boss_Dragon")]
    [InlineData("Boss_Griffin")]
    public void A_boss_fights_for_twenty_seconds_without_errors(string name)
    {
        using var a = new BossArena();
        a.Hero._hp = a.Hero._maxHp = 1_000_000; // a hero that falls would end the battle
        var boss = a.Spawn<UnitBoss>(name, 6f);
        a.StepSeconds(20f);
        Assert.Empty(a.Errors);
        Assert.True(boss.IsAlive);
        Assert.True(a.Hero.GetHp() < a.Hero.GetMaxHp(), "the boss never hurt the hero");
    }
}
