using Engine;
using Engine.RaylibHost;
using vexmoor;

namespace Vexmoor.Bench;

/// <summary>The game in a window with autoplay and the frame-time recorder, as the window benchmark spawns it.</summary>
public static class WindowBench
{
    public static int RunGame(string[] args) => WindowHost.Run(args, Setup, VexmoorGame.FirstScene);

    private static void Setup(EngineContext ctx)
    {
        VexmoorGame.Setup(ctx);
        AutoPlay.Install(ctx);
    }
}
