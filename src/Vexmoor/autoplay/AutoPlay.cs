using Engine;

namespace vexmoor;

/// <summary>
/// The autoplay switch: with <c>--autoplay</c> every loaded scene gets an <see cref="AutoPlayer"/> that plays
/// through the player's own input. With <c>--frametimes FILE</c> the frame times are recorded as well.
/// </summary>
public static class AutoPlay
{
    public const string Switch = "autoplay";
    public const string RunsSwitch = "runs";
    public const string FrameTimesSwitch = "frametimes";

    /// <summary>Whether the options ask for autoplay (<c>--autoplay</c>, <c>--autoplay true</c> or <c>1</c>).</summary>
    public static bool IsOn(HostOptions options) =>
        options.Args.TryGetValue(Switch, out var v) && v is not ("0" or "false" or "off" or "no");

    /// <summary>Hooks autoplay and the frame-time recorder into a context when its switches ask for them.</summary>
    public static void Install(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        if (ctx.Options.Args.TryGetValue(FrameTimesSwitch, out var file) && file.Length > 0 && file != "true")
            ctx.GetSystem<FrameTimeRecorder>().OutputPath = file;
        if (!IsOn(ctx.Options)) return;
        var session = ctx.GetSystem<AutoPlaySession>();
        if (session.Installed) return;
        session.Installed = true;
        // The bot watches every ad to its end, as a patient player would.
        Sdk.Ads.AdNetwork.Current.Viewer.Default = Sdk.Ads.AdViewerAction.WatchToEnd;
        if (ctx.Options.Args.TryGetValue(RunsSwitch, out var runs) && int.TryParse(runs, out int n) && n > 0)
            session.BattlesWanted = n;
        ctx.Scenes.sceneLoaded += session.OnSceneLoaded;
    }
}
