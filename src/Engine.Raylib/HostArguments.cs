using System.Globalization;

namespace Engine.RaylibHost;

/// <summary>The window host's command line: automation switches plus the game's own switches of the table, kept as <see cref="Extra"/>.</summary>
public sealed class HostArguments
{
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public string? Language { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public Dictionary<string, string> Extra { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds the window host's own switches to <paramref name="table"/>.</summary>
    public static SwitchTable AddTo(SwitchTable table) => table
        .Add("frames", "N", "quit after N frames")
        .Add("screenshot", "FILE", "write a PNG of the last frame (with --frames)")
        .Add("scene", "NAME", "first scene")
        .Add("lang", "ko|en", "language, instead of the system's", SwitchModes.Both)
        .Add("data-dir", "DIR", "where preferences, window size, log and screenshots live", SwitchModes.Both)
        .Add("seed", "N", "seed of the game's random numbers", SwitchModes.Both);

    /// <summary>The window host's switches alone, for a program that adds none of its own.</summary>
    public static SwitchTable HostSwitches() => AddTo(new SwitchTable());

    /// <summary>
    /// Parses <paramref name="args"/> against <paramref name="table"/> (which must hold the host's switches, see
    /// <see cref="AddTo"/>); an unknown or malformed switch gives an error message instead of arguments.
    /// </summary>
    public static bool TryParse(string[] args, SwitchTable table, out HostArguments result, out string? error)
    {
        result = new HostArguments();
        if (!table.TryParse(args, SwitchModes.Window, out var values, out error)) return false;
        foreach (var (key, value) in values)
        {
            switch (key.ToLowerInvariant())
            {
                case "frames":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail(out error, $"--frames needs a whole number of frames of at least 1, got '{value}'.");
                    result.Frames = frames;
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs a whole number, got '{value}'.");
                    result.Seed = seed;
                    break;
                case "screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--screenshot needs a file name.");
                    result.ScreenshotPath = Path.GetFullPath(value);
                    break;
                case "scene":
                    if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--scene needs a scene name.");
                    result.Scene = value;
                    break;
                case "lang":
                    if (value is not ("ko" or "en")) return Fail(out error, $"--lang must be ko or en, got '{value}'.");
                    result.Language = value;
                    break;
                case "data-dir":
                    if (string.IsNullOrWhiteSpace(value)) return Fail(out error, "--data-dir needs a folder.");
                    result.DataDir = Path.GetFullPath(value);
                    break;
                default:
                    result.Extra[key] = value;
                    break;
            }
        }
        return true;
    }

    private static bool Fail(out string? error, string message)
    {
        error = message;
        return false;
    }

    /// <summary>The folder of player data when none is given: the game's folder in the user's local application data.</summary>
    public static string DefaultDataDir(GameIdentity game)
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, game.DataFolderName);
    }

    public HostOptions ToOptions(GameIdentity? game = null)
    {
        game ??= GameIdentity.Default;
        var o = new HostOptions
        {
            Game = game,
            Seed = Seed,
            DataDir = DataDir ?? DefaultDataDir(game),
            Language = Language,
            LogToConsole = true,
            LogToFile = true,
            CaptureLog = false,
        };
        foreach (var kv in Extra) o.Args[kv.Key] = kv.Value;
        return o;
    }
}
