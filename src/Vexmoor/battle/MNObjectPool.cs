using Engine;

namespace vexmoor;

/// <summary>The pool of the loaded battle scene: shots, effects, damage numbers, markers and area attacks.</summary>
public sealed class MNObjectPool : MNPool
{
    /// <summary>The running game's MNObjectPool, or null; kept per engine context.</summary>
    public static MNObjectPool? instance
    {
        get => GameRefs.CurrentOrNull?.pool;
        set => GameRefs.Current.pool = value;
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Returns <paramref name="item"/> to the battle's pool; hides it when there is no pool or no such entry.</summary>
    public static void Return(string itemName, GameObject item)
    {
        var pool = instance;
        if (pool is null || !pool.PushToPool(itemName, item)) item.SetActive(false);
    }
}
