namespace Engine;

/// <summary>
/// Scenes registered by name as builders. A load requested during a frame happens between frames:
/// every object not kept across loads gets OnDisable and OnDestroy, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext _context;
    private readonly Dictionary<string, Action<EngineContext>> _scenes = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(EngineContext context) => _context = context;

    public string activeSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built (its objects awake).</summary>
    public event Action<string>? sceneLoaded;

    public void Register(string name, Action<EngineContext> build) => _scenes[name] = build;

    public bool IsRegistered(string name) => _scenes.ContainsKey(name);

    /// <summary>Asks for a load at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pending = name;
    }

    public bool HasPendingLoad => _pending != null;

    internal void ApplyPending()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Loads at once; only hosts call this, between frames.</summary>
    public void LoadNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _context.UnloadSceneObjects();
        activeSceneName = name;
        _context.BeginConstruction();
        try { build(_context); }
        catch (Exception e) { _context.Log.Exception(e, $"building scene '{name}'"); }
        finally
        {
            _context.GetSystem<StartupTrace>().Mark("scene objects built");
            _context.EndConstruction();
        }
        _context.GetSystem<StartupTrace>().Mark("scene awake");
        try { sceneLoaded?.Invoke(name); }
        catch (Exception e) { _context.Log.Exception(e, "sceneLoaded"); }
    }
}
