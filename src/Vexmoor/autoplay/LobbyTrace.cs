using Engine;

namespace vexmoor;

/// <summary>Marks the end of the first frame that showed the lobby in the start-up trace, when the trace is on.</summary>
public sealed class LobbyTrace : EngineSystem
{
    private bool _done;

    public static void Install(EngineContext ctx)
    {
        if (ctx.GetSystem<StartupTrace>().Enabled) ctx.GetSystem<LobbyTrace>();
    }

    protected override void OnEndOfFrame()
    {
        if (_done || CvsBattle.instance is not { } cvs || cvs._cgLobby is not { gameObject.activeInHierarchy: true }) return;
        _done = true;
        Context.GetSystem<StartupTrace>().Mark("lobby shown");
    }
}
