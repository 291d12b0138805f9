using Engine;

namespace vexmoor;

/// <summary>Registers the screens' templates (lobby and battle screen, popups) and the persistent managers.</summary>
public static class ScreenContent
{
    public static void Register(EngineContext ctx)
    {
    }

    /// <summary>Builds the screen part of the scene "Battle": canvas, lobby, battle screen, popups.</summary>
    public static void BuildScreens(EngineContext ctx)
    {
    }
}
