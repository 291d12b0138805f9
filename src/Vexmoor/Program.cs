using Engine;
using Engine.RaylibHost;

namespace vexmoor;

public static class Program
{
    public static int Main(string[] args) => WindowHost.Run(args, SetupWindowGame, VexmoorGame.FirstScene);

    private static void SetupWindowGame(EngineContext ctx)
    {
        // Only a real desktop session may open the browser; tests and bots record the URL instead.
        ctx.GetSystem<PlatformSystem>().LaunchUrls = true;
        VexmoorGame.Setup(ctx);
    }
}
