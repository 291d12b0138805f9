using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls, in this order:
/// Awake (once) → OnEnable → Start (once, before the first Update) → Update / LateUpdate every frame while
/// active and enabled → OnDisable (each time it stops being active and enabled) → OnDestroy (once).
/// Physics calls the trigger and collision steps before Update; hosts call OnApplicationPause.
/// Routines started here stop when the object is deactivated or destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _awakePending;
    internal bool _enabledState; // OnEnable has run and OnDisable has not
    internal bool _started;
    internal bool _startQueued;
    internal int _order;         // when it was added: frames call components in this order
    internal byte _updateSteps;  // 1: has an Update of its own, 2: a LateUpdate
    internal bool _inUpdateLists;

    protected Component() : base(EngineContext.Current) { }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!_destroyed) _context.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && _enabledState && !_destroyed;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    // --- routines -------------------------------------------------------------------------------
    public Routine StartCoroutine(IEnumerator routine) => _context.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => _context.Routines.Stop(routine);
    public void StopAllCoroutines() => _context.Routines.StopAll(this);

    // --- steps ----------------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
}
