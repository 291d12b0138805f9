namespace Engine;

/// <summary>
/// A scene component with one instance. Reading <see cref="Instance"/> while none lives creates a hidden
/// object that survives scene loads and adds a T to it. The creation step (Awake) stores the first
/// instance; any later one destroys its own object, so the first instance wins.
/// Subclasses that override Awake call base.Awake() first and return when <see cref="IsDuplicate"/> is true.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    private static readonly int s_slot = SingletonIndex.Next();

    public static T Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            ref object? slot = ref ctx.SingletonSlot(s_slot);
            if (slot is T live && live.IsAlive) return live;
            slot = null;
            var holder = new GameObject(typeof(T).Name) { hideFlags = HideFlags.HideAndDontSave };
            DontDestroyOnLoad(holder);
            var created = holder.AddComponent<T>();
            // Awake stored it unless the holder was built inside a construction batch.
            ref object? after = ref ctx.SingletonSlot(s_slot);
            after ??= created;
            return (T)after;
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance => EngineContext.CurrentOrNull?.SingletonSlot(s_slot) is T { IsAlive: true };

    /// <summary>Set in Awake when another instance already existed; this object is being destroyed.</summary>
    protected bool IsDuplicate { get; private set; }

    protected internal override void Awake()
    {
        ref object? slot = ref _context.SingletonSlot(s_slot);
        if (slot is T live && live.IsAlive && live != this)
        {
            IsDuplicate = true;
            Destroy(gameObject);
            return;
        }
        slot = (T)this;
    }

    protected internal override void OnDestroy()
    {
        ref object? slot = ref _context.SingletonSlot(s_slot);
        if (ReferenceEquals(slot, this)) slot = null;
    }
}
