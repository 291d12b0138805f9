namespace Engine;

/// <summary>
/// A scene object: a name, a layer, active flags, a transform and an ordered list of components.
/// Lifecycle (written once here so readers need not guess):
/// <list type="number">
/// <item>Awake then OnEnable run when a component is added to an active object, or when its object first becomes
/// active. Inside a prefab build or a scene build they run after the builder has returned.</item>
/// <item>Start runs once, at the start of the next frame, before the first Update.</item>
/// <item>OnDisable/OnEnable run on every deactivation/activation through the hierarchy.</item>
/// <item>Destroy is deferred to the end of the frame: OnDisable (if enabled), then OnDestroy (if awoken);
/// from then on <see cref="EngineObject.IsAlive"/> is false.</item>
/// </list>
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private int _layer;
    internal bool _activeSelf = true;
    internal readonly List<Component> _components = new(4);
    internal bool keepAcrossLoads;

    public GameObject(string name = "GameObject") : this(EngineContext.Current, name) { }

    internal GameObject(EngineContext context, string name) : base(context)
    {
        _name = name;
        transform = new Transform(this);
        context.RegisterObject(this);
    }

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform transform { get; }

    /// <summary>The prefab this object was built from, if any; <see cref="EngineObject.Instantiate(GameObject, Transform?)"/> rebuilds from it.</summary>
    public Prefab? prefab { get; internal set; }

    public HideFlags hideFlags { get; set; }

    public string tag { get; set; } = "Untagged";

    public bool CompareTag(string t) => tag == t;

    /// <summary>Whether this object survives scene loads.</summary>
    public bool IsKeptAcrossLoads => transform.root.gameObject.keepAcrossLoads;

    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{_name}' must be 0..31.");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !_destroyed;
        }
    }

    /// <summary>
    /// Runs Awake now on every component of this object and its children that has not had it, switching nothing
    /// on: a pool that builds its copies up front wakes them, so that taking one later only enables it.
    /// </summary>
    public void Wake()
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot wake '{_name}': the object was destroyed.");
        _context.WakeTree(this);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool isActive = activeInHierarchy;
        if (wasActive != isActive) _context.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (_destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to '{_name}': the object was destroyed.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        _context.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        if (transform is T t) return t;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i]._destroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i]._destroyed) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i]._destroyed) results.Add(match);
        var children = transform._children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name; a path "a/b" searches below the root named "a".</summary>
    public static GameObject? Find(string name) => EngineContext.Current.FindObject(name);
}
