using Engine;

namespace vexmoor;

/// <summary>The one scene that holds both the lobby and the battle.</summary>
public static class BattleScene
{
    public static void Build(EngineContext ctx)
    {
        BattleContent.BuildField(ctx);
        ScreenContent.BuildScreens(ctx);
    }
}
