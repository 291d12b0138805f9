namespace Tarnwick;

/// <summary>The user's rewarded-ad counters on the game server; travels as JSON text.</summary>
public sealed class RewardedHistory
{
    public int start_count;
    public int complete_count;
    public int rewarded_count;
}
