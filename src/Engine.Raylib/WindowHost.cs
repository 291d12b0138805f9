using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Runs a game in a native window: parses the command line, opens a resizable window, and each frame samples
/// input, runs the context's frame and executes its draw list. Focus loss and minimising pause the game,
/// F11 toggles full screen, F12 saves a screenshot into DataDir/screenshots. Closing the window shuts the
/// context down (saving the preference store) before the window goes.
/// </summary>
public static class WindowHost
{
    public const int ExitOk = 0, ExitFailure = 1, ExitBadArguments = 2, ExitUnknownScene = 3;

    /// <summary>
    /// <c>--frames N</c> quits after N frames, <c>--screenshot FILE</c> saves the last frame as PNG, <c>--scene NAME</c>
    /// picks the first scene, plus <c>--lang ko|en</c>, <c>--data-dir DIR</c>, <c>--seed N</c>; the other switches of
    /// <paramref name="switches"/> land in <see cref="HostOptions.Args"/>, and a switch it does not hold is refused
    /// (exit code 2). <paramref name="game"/> names the window, the data folder and the console messages.
    /// Returns the process exit code.
    /// </summary>
    public static int Run(string[] args, Action<EngineContext> setup, string defaultScene, SwitchTable? switches = null, GameIdentity? game = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        long entered = System.Diagnostics.Stopwatch.GetTimestamp();
        game ??= GameIdentity.Default;
        switches ??= HostArguments.HostSwitches();
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine("Switches:\n" + switches.Help(SwitchModes.Window));
            return ExitOk;
        }
        if (!HostArguments.TryParse(args, switches, out var parsed, out var error))
        {
            Console.Error.WriteLine($"{game.Name}: {error}");
            return ExitBadArguments;
        }

        EngineContext context;
        try
        {
            context = new EngineContext(parsed.ToOptions(game));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{game.Name}: cannot use the data folder: {e.Message}");
            return ExitFailure;
        }
        context.MakeCurrent();
        var trace = context.GetSystem<StartupTrace>();
        trace.BeginFromEnvironment();
        trace.Mark("host", entered);
        trace.Mark("context");

        var session = new WindowSession(context, parsed);
        try
        {
            return session.Run(setup, parsed.Scene ?? defaultScene);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            context.Log.Error($"The window library could not start: {e.Message}");
            context.Dispose();
            return ExitFailure;
        }
        catch (Exception e)
        {
            // The frame itself never throws (every step is guarded); this is the host failing.
            context.Log.Exception(e, "window host");
            context.Dispose();
            return ExitFailure;
        }
    }
}
