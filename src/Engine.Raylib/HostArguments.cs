using System.Globalization;

namespace Engine.RaylibHost;

/// <summary>The window host's command line: automation switches plus free <c>--key value</c> pairs for the game.</summary>
public sealed class HostArguments
{
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public string? Language { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public Dictionary<string, string> Extra { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Parses <paramref name="args"/>; a malformed switch gives an error message instead of arguments.</summary>
    public static bool TryParse(string[] args, out HostArguments result, out string? error)
    {
        result = new HostArguments();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
            {
                error = $"Unexpected argument '{a}': switches look like --name value.";
                return false;
            }
            string key = a[2..];
            string? value = null;
            int eq = key.IndexOf('=');
            if (eq >= 0)
            {
                value = key[(eq + 1)..];
                key = key[..eq];
            }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }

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
                    result.Extra[key] = value ?? "true";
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

    /// <summary>The folder of player data when none is given: the user's local application data.</summary>
    public static string DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "Vexmoor");
    }

    public HostOptions ToOptions()
    {
        var o = new HostOptions
        {
            Seed = Seed,
            DataDir = DataDir ?? DefaultDataDir(),
            Language = Language,
            LogToConsole = true,
            LogToFile = true,
            CaptureLog = false,
        };
        foreach (var kv in Extra) o.Args[kv.Key] = kv.Value;
        return o;
    }
}
