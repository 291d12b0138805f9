using System.Text.Json;

namespace Engine.RaylibHost;

/// <summary>Window size and full-screen state, remembered between runs in DataDir/window.json.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    public int width { get; set; } = DefaultWidth;
    public int height { get; set; } = DefaultHeight;
    public bool fullScreen { get; set; }

    /// <summary>Whether the size came from a file (a size the player chose) rather than the defaults.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool remembered { get; private set; }

    /// <summary>
    /// The window size to open with on a work area of <paramref name="areaWidth"/> × <paramref name="areaHeight"/>:
    /// a remembered size clamped to the area, or the default size when it fits, otherwise the largest 16:9
    /// size that does. Never below the minimum size, even on a smaller area.
    /// </summary>
    public (int width, int height) FitTo(int areaWidth, int areaHeight)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return (width, height);
        int w, h;
        if (remembered)
        {
            w = Math.Min(width, areaWidth);
            h = Math.Min(height, areaHeight);
        }
        else if (width <= areaWidth && height <= areaHeight)
        {
            (w, h) = (width, height);
        }
        else
        {
            w = Math.Min(areaWidth, areaHeight * 16 / 9);
            h = w * 9 / 16;
        }
        return (Math.Max(w, MinWidth), Math.Max(h, MinHeight));
    }

    /// <summary>Reads the settings; a missing file gives the defaults, a broken one the defaults and a warning.</summary>
    public static WindowSettings Load(string dataDir, Logger log)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new WindowSettings();
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path)) ?? new WindowSettings();
            s.width = Math.Clamp(s.width, MinWidth, MaxSide);
            s.height = Math.Clamp(s.height, MinHeight, MaxSide);
            s.remembered = true;
            return s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"Ignoring {path}: {e.Message}");
            return new WindowSettings();
        }
    }

    public void Save(string dataDir, Logger log)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            string tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not save {path}: {e.Message}");
        }
    }
}
