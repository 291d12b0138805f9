namespace Engine;

/// <summary>
/// Base of scene objects and components: identity, liveness and the static helpers game code calls
/// (destroy, instantiate, keep across loads, find).
/// </summary>
public abstract class EngineObject
{
    internal readonly EngineContext _context;
    private readonly int _instanceId;
    internal bool _destroyed;
    internal bool _destroyQueued;

    private protected EngineObject(EngineContext context)
    {
        _context = context;
        _instanceId = context.NextInstanceId();
    }

    public int GetInstanceID() => _instanceId;

    /// <summary>False once the object has been destroyed (at the end of the frame in which Destroy was called).</summary>
    public bool IsAlive => !_destroyed;

    public abstract string name { get; set; }

    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        obj._context.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys now, running OnDisable and OnDestroy before returning. Not for use inside physics callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        obj._context.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.keepAcrossLoads = true;
    }

    /// <summary>Copies an object by rebuilding it from the prefab it was made from.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.prefab is null)
            throw new InvalidOperationException($"Cannot copy '{original.name}': only objects made from a prefab can be instantiated.");
        var copy = original.prefab.Instantiate(parent, original.transform.localPosition);
        copy.transform.localEulerAngles = original.transform.localEulerAngles;
        copy.transform.localScale = original.transform.localScale;
        return copy;
    }

    public static GameObject Instantiate(GameObject original, Vec3 position, Transform? parent = null)
    {
        var copy = Instantiate(original, parent);
        copy.transform.position = position;
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = Instantiate(original.gameObject, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"The copy of '{original.name}' has no {typeof(T).Name}.");
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        EngineContext.Current.FindObjectOfType<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component =>
        EngineContext.Current.FindObjectsOfType(results, includeInactive);

    public override string ToString() => $"{name} ({GetType().Name})";
}
