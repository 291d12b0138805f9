using System.Text.Json;

namespace Engine;

/// <summary>
/// Packaged settings read by name from "settings/&lt;name&gt;.json" in the assets folder. Public fields and
/// properties are filled, names match without regard to case, comments and trailing commas are allowed. A
/// missing or malformed file logs an error naming the file and gives the type's default (null for a class).
/// </summary>
public static class SettingsAssets
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static T? Load<T>(string name)
    {
        var ctx = EngineContext.Current;
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
        {
            ctx.Log.Error($"Settings asset name '{name}' is not a plain file name.");
            return default;
        }
        string path = PathOf(ctx, name);
        if (!File.Exists(path))
        {
            ctx.Log.Error($"Settings asset '{name}' is missing: {path}");
            return default;
        }
        try
        {
            using var stream = File.OpenRead(path);
            var value = JsonSerializer.Deserialize<T>(stream, s_options);
            if (value is null) ctx.Log.Error($"Settings asset '{name}' ({path}) holds null.");
            return value;
        }
        catch (JsonException e)
        {
            ctx.Log.Error($"Settings asset '{name}' ({path}) is malformed: {e.Message}");
        }
        catch (NotSupportedException e)
        {
            ctx.Log.Error($"Settings asset '{name}' ({path}) cannot be read as {typeof(T).Name}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Log.Error($"Settings asset '{name}' ({path}) could not be read: {e.Message}");
        }
        return default;
    }

    public static string PathOf(EngineContext context, string name) =>
        Path.Combine(context.Options.AssetsDir, "settings", name + ".json");
}
