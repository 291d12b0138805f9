using Engine;

namespace vexmoor;

/// <summary>
/// Everything the game registers with a context (layers, prefabs, scenes), shared by the window game,
/// the headless host used by tests and benchmarks, and bot runs.
/// </summary>
public static class VexmoorGame
{
    public const string FirstScene = "Battle";

    /// <summary>The game's names as the host shows them: console messages, package, data folder, window, environment.</summary>
    public static readonly GameIdentity Identity = new("vexmoor", "com.vexmoor.game", "Vexmoor", "Vexmoor", "VEXMOOR_");

    /// <summary>Registers the game's content with a fresh context.</summary>
    public static void Setup(EngineContext ctx)
    {
        // A host that named no game runs as this one.
        if (ctx.Options.Game == GameIdentity.Default) ctx.Options.Game = Identity;
        var trace = ctx.GetSystem<StartupTrace>();
        StaticWarmup.Run(typeof(EngineContext).Assembly);
        StaticWarmup.Run(typeof(VexmoorGame).Assembly);
        trace.Mark("static warm-up");
        BattleContent.Register(ctx);
        trace.Mark("battle content registered");
        ScreenContent.Register(ctx);
        ctx.Scenes.Register(Util.SCENE_BATTLE, BattleScene.Build);
        IntroScene.Register(ctx);
        GalleryScene.Register(ctx);
        // The developer test panel; "Back to game" returns to the lobby. The game server chosen at start is
        // applied there too when the panel is the first scene.
        ctx.Scenes.Register(Tarnwick.TestPanelScene.SceneName, c =>
        {
            Tarnwick.TestPanelScene.Build(c, Util.SCENE_BATTLE);
            new GameObject("OnlineSettle").AddComponent<OnlineSettle>();
        });
        ShowcaseContent.Install(ctx);
    }

    /// <summary>Starts the very same game without a window, with the first scene loaded.</summary>
    public static HeadlessHost StartHeadless(HostOptions? options = null, string scene = FirstScene)
    {
        options ??= new HostOptions { Seed = 1 };
        if (options.Game == GameIdentity.Default) options.Game = Identity;
        var host = HeadlessHost.Start(options);
        host.Setup(Setup);
        host.LoadScene(scene);
        return host;
    }
}
