using Engine;

namespace vexmoor;

/// <summary>
/// In the developer test panel opened straight from the command line, nothing else waits for the game
/// server chosen at start (the intro's login does that otherwise): this applies it as soon as it is known
/// and tells the panel's log, then goes.
/// </summary>
public sealed class OnlineSettle : Component
{
    protected override void Update()
    {
        var online = OnlineStart.Current;
        if (online != null && !online.IsSettled) return;
        if (online != null)
            Tarnwick.GSLogView.Instance.AddLog(online.ServerAddress.Length > 0 ? "Game server ready." : "No game server: offline.");
        Destroy(this);
    }
}
