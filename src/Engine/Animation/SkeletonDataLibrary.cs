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
        if (TakeAhead(name) is { } read) data = read.data ?? Report(name, read.error);
        else data = Load(name);
        _cache[name] = data;
        return data;
    }

    private Task<Dictionary<string, (SkeletonData? data, Exception? error)>>? _ahead;
    private Dictionary<string, (SkeletonData? data, Exception? error)>? _read;

    /// <summary>
    /// Parses every skeleton file of the folder on a worker thread (the window host does, while the window
    /// opens); <see cref="Get"/> then waits for it and takes its result, logging a file's fault as a load would.
    /// </summary>
    public void ReadAhead()
    {
        if (_ahead != null || _read != null) return;
        string folder = Folder;
        _ahead = Task.Run(() =>
        {
            var read = new Dictionary<string, (SkeletonData?, Exception?)>(StringComparer.Ordinal);
            if (!Directory.Exists(folder)) return read;
            foreach (string file in Directory.EnumerateFiles(folder, "*.json"))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                try { read[name] = (Parse(File.ReadAllText(file), name), null); }
                catch (Exception e) when (e is not OutOfMemoryException) { read[name] = (null, e); }
            }
            return read;
        });
    }

    private (SkeletonData? data, Exception? error)? TakeAhead(string name)
    {
        if (_ahead is { } ahead)
        {
            _ahead = null;
            try { _read = ahead.GetAwaiter().GetResult(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Context.Log.Warning($"Skeletons: reading them ahead failed ({e.GetType().Name}: {e.Message}); each is read on first use.");
            }
        }
        // A name read ahead is taken once: a later Get after Forget reads the file again.
        if (_read != null && _read.Remove(name, out var hit)) return hit;
        return null;
    }

    private static SkeletonData Parse(string json, string name) => SkeletonJson.Parse(json, name, "skeletons/" + name + ".json");

    public bool Has(string name) => Get(name) != null;

    /// <summary>Makes data available under a name without a file (tools and tests).</summary>
    public void Register(string name, SkeletonData data) => _cache[name] = data;

    /// <summary>Forgets a cached entry so the next <see cref="Get"/> reads the file again.</summary>
    public void Forget(string name)
    {
        _cache.Remove(name);
        TakeAhead(name);
    }

    private SkeletonData? Report(string name, Exception? error)
    {
        switch (error)
        {
            case SkeletonDataException e: Context.Log.Error($"Skeleton '{name}' is not usable: {e.Message}"); break;
            case IOException or UnauthorizedAccessException:
                Context.Log.Error($"Skeleton '{name}' could not be read from {Path.Combine(Folder, name + ".json")}: {error.Message}");
                break;
            case { } e: Context.Log.Exception(e, $"reading skeleton '{name}'"); break;
        }
        return null;
    }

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
        try { return Parse(json, name); }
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
