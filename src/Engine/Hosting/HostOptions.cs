namespace Engine;

/// <summary>How a host starts a context.</summary>
public sealed class HostOptions
{
    /// <summary>Seed of <see cref="Random"/>; null picks one from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Folder of the preference store, the log file and other player data. Null: the host chooses.</summary>
    public string? DataDir { get; set; }

    /// <summary>Overrides the device language ("ko", "en").</summary>
    public string? Language { get; set; }

    /// <summary>Folder of the game's data files; defaults to "assets" beside the executable.</summary>
    public string AssetsDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Seconds an HTTP request may wait for its answer before it is delivered as "no answer".</summary>
    public float HttpTimeoutSeconds { get; set; } = 10f;

    public const long DefaultHttpMaxAnswerBytes = 8L * 1024 * 1024;

    /// <summary>Largest HTTP answer body in bytes; a larger answer is delivered as "no answer".</summary>
    public long HttpMaxAnswerBytes { get; set; } = DefaultHttpMaxAnswerBytes;

    public bool LogToConsole { get; set; }
    public bool LogToFile { get; set; }
    public bool CaptureLog { get; set; } = true;

    /// <summary>The running game's names (program, package, data folder, window title, environment prefix).</summary>
    public GameIdentity Game { get; set; } = GameIdentity.Default;

    public string PackageIdentifier
    {
        get => Game.PackageIdentifier;
        set => Game = Game with { PackageIdentifier = value };
    }

    /// <summary>Free-form switches for the game (for example "autoplay").</summary>
    public Dictionary<string, string> Args { get; } = new(StringComparer.OrdinalIgnoreCase);
}
