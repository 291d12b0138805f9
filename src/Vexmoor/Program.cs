using Engine;
using Engine.RaylibHost;

namespace vexmoor;

public static class Program
{
    /// <summary>
    /// The window game; with <c>--headless</c> the autoplayer's console runner (battles without a window,
    /// one line per battle and a summary).
    /// </summary>
    public static int Main(string[] args)
    {
        long entered = System.Diagnostics.Stopwatch.GetTimestamp();
        var switches = GameSwitches.Create();
        if (Array.IndexOf(args, "--headless") >= 0) return AutoPlayRunner.Run(args, switches);
        // The data files are read on workers while the window opens.
        var data = DataPreload.Start(new HostOptions().AssetsDir);
        string first = WindowFirstScene(args);
        bool signsIn = false;
        if (HostArguments.TryParse(args, switches, out var parsed, out _))
        {
            if (!OnlineStart.TryValidate(parsed.Extra, out var error))
            {
                Console.Error.WriteLine($"vexmoor: {error}");
                return WindowHost.ExitBadArguments;
            }
            string scene = parsed.Scene ?? first;
            // The developer test panel signs in by hand against the same server as the intro would.
            signsIn = scene == IntroScene.SCENE_INTRO || scene == Tarnwick.TestPanelScene.SceneName;
        }
        return WindowHost.Run(args, ctx => SetupWindowGame(ctx, signsIn, data, entered), first, switches, VexmoorGame.Identity);
    }

    /// <summary>
    /// The window game opens on the intro (version check and sign-in); the staging switches go straight
    /// to the scene they stage.
    /// </summary>
    public static string WindowFirstScene(string[] args)
    {
        foreach (var a in args)
            if (a is "--demo" or "--showcase" || a.StartsWith("--demo=", StringComparison.Ordinal) || a.StartsWith("--showcase=", StringComparison.Ordinal))
                return VexmoorGame.FirstScene;
        return IntroScene.SCENE_INTRO;
    }

    private static void SetupWindowGame(EngineContext ctx, bool signsIn, DataPreload data, long entered)
    {
        // Only a real desktop session may open the browser; tests and bots record the URL instead.
        ctx.GetSystem<PlatformSystem>().LaunchUrls = true;
        ctx.GetSystem<StartupTrace>().Mark("main", entered);
        // The window game unlocks the start skill with a rewarded ad unless told --start-skill-ad off.
        ctx.Options.Args.TryAdd(StartSkillAd.Switch, "on");
        data.Install(ctx);
        VexmoorGame.Setup(ctx);
        ctx.GetSystem<StartupTrace>().Mark("game registered");
        AutoPlay.Install(ctx);
        LobbyTrace.Install(ctx);
        LoadCompaction.Install(ctx, Util.SCENE_BATTLE);
        // The server is chosen only for a run that signs in; a staged or chosen scene stays off the network.
        if (!signsIn) return;
        OnlineStart.Choose(ctx, EmbeddedServer.Starter(ctx));
        // While the logo shows, the battle scene's sounds render and the game's code compiles on worker
        // threads, so the lobby opens right after the intro's fade-out.
        _ = ctx.GetSystem<AudioLibrary>().PrerenderAhead();
        _ = IntroWarmup.Start(typeof(Program).Assembly);
    }
}
