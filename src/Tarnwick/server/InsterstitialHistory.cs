namespace Tarnwick;

/// <summary>The user's interstitial counters on the game server; travels as JSON text.</summary>
public sealed class InsterstitialHistory
{
    public int start_count;
    public int complete_count;
    public int skip_count;
    public int click_count;
}
