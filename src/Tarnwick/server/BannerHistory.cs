namespace Tarnwick;

/// <summary>The user's banner counters on the game server; travels as JSON text.</summary>
public sealed class BannerHistory
{
    public int click_count;
}
