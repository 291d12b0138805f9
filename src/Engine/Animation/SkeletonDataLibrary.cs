namespace Engine;

/// <summary>
/// Loads skeleton files by name from AssetsDir/skeletons/&lt;name&gt;.json and caches them per context. A missing
/// or malformed file is logged once, with the file and member at fault, and yields null from then on.
/// </summary>
public sealed class SkeletonDataLibrary : EngineSystem
{
    private readonly Dictionary<string, SkeletonData?> _cache = new(StringComparer.Ordinal);

    public static SkeletonDataLibrary Instance => EngineContext.Current.GetSystem<SkeletonDataLibrary>();

    public string Folder => Path.Combine(Context.Options.AssetsDir, "skeletons");

    /// <summary>The named skeleton, or null (logged once) when it is missing or malformed.</summary>
    public SkeletonData? Get(string name)
    {
        if (_cache.TryGetValue(name, out var data)) return data;
        data = Load(name);
        _cache[name] = data;
        return data;
    }

    public bool Has(string name) => Get(name) != null;

    /// <summary>Makes data available under a name without a file (tools and tests).</summary>
    public void Register(string name, SkeletonData data) => _cache[name] = data;

    /// <summary>Forgets a cached entry so the next <see cref="Get"/> reads the file again.</summary>
    public void Forget(string name) => _cache.Remove(name);

    private SkeletonData? Load(string name)
    {
        if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            Context.Log.Error($"Skeleton name '{name}' is not a file name.");
            return null;
        }
        string file = Path.Combine(Folder, name + ".json");
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"Skeleton '{name}' could not be read from {file}: {e.Message}");
            return null;
        }
        try { return SkeletonJson.Parse(json, name, "skeletons/" + name + ".json"); }
        catch (SkeletonDataException e)
        {
            Context.Log.Error($"Skeleton '{name}' is not usable: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            // a fault of the reader itself must not take the scene down with it either
            Context.Log.Exception(e, $"reading skeleton '{name}'");
            return null;
        }
    }
}
