namespace Tarnwick;

/// <summary>The user's multiple-ad counters on the game server; travels as JSON text.</summary>
public sealed class MultipleAdHistory
{
    public int start_count;
    public int complete_count;
    public int skip_count;
    public int rewarded_count;
}
