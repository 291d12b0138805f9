using Engine;

namespace vexmoor;

/// <summary>The one scene that holds both the lobby and the battle.</summary>
public static class BattleScene
{
    public static void Build(EngineContext ctx)
    {
        var trace = ctx.GetSystem<StartupTrace>();
        BattleContent.BuildField(ctx);
        trace.Mark("battle field built");
        ScreenContent.BuildScreens(ctx);
        trace.Mark("screens built");
    }
}
