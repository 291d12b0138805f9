using System.Text.Json;

namespace Engine.RaylibHost;

/// <summary>Window size and full-screen state, remembered between runs in DataDir/window.json.</summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    public const int MinWidth = 640, MinHeight = 360, MaxSide = 16384;

    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool fullScreen { get; set; }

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
