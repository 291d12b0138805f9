namespace Vexmoor.Tests.Battle;

public class BalanceTests
{
    /// <summary>
    /// A new player without gems usually clears the first boss (stage 10) and rarely passes stage 25. The bot
    /// only stands and lets the hero attack, so it plays somewhat worse than a person who dashes.
    /// </summary>
    [Fact]
    public void A_new_player_usually_clears_the_first_boss_and_rarely_passes_stage_25()
    {
        var stages = new List<int>();
        for (int seed = 1; seed <= 8; seed++) stages.Add(BattleBot.Play(seed).stage);
        string all = string.Join(", ", stages);
        Assert.True(stages.Count(s => s > 10) >= 5, "cleared the first boss in too few runs: " + all);
        Assert.True(stages.Count(s => s > 25) <= 1, "passed stage 25 too often: " + all);
    }
}
