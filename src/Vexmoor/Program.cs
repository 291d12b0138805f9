using Engine;
using Engine.RaylibHost;

namespace vexmoor;

public static class Program
{
    /// <summary>
    /// The window game; with <c>--headless</c> the autoplayer's console runner (battles without a window,
    /// one line per battle and a summary).
    /// </summary>
    public static int Main(string[] args) =>
        Array.IndexOf(args, "--headless") >= 0
            ? AutoPlayRunner.Run(args, GameSwitches.Create())
            : WindowHost.Run(args, SetupWindowGame, VexmoorGame.FirstScene, GameSwitches.Create());

    private static void SetupWindowGame(EngineContext ctx)
    {
        // Only a real desktop session may open the browser; tests and bots record the URL instead.
        ctx.GetSystem<PlatformSystem>().LaunchUrls = true;
        // The window game unlocks the start skill with a rewarded ad unless told --start-skill-ad off.
        ctx.Options.Args.TryAdd(StartSkillAd.Switch, "on");
        VexmoorGame.Setup(ctx);
        AutoPlay.Install(ctx);
    }
}
