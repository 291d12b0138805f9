using Engine;

namespace vexmoor;

/// <summary>
/// A scene pool of named entries. Copies are made in advance; a name is looked up by a linear scan over the
/// few entries and the first match wins. Callers place, scale and activate what they take.
/// </summary>
public class MNPool : Component
{
    public List<PooledObject> ObjectPool = new();

    protected override void Awake()
    {
        for (int i = 0; i < ObjectPool.Count; i++) ObjectPool[i].Initialize(transform);
    }

    /// <summary>A free copy under <paramref name="parent"/>, still inactive; null when no entry has the name.</summary>
    public GameObject? PopFromPool(string itemName, Transform? parent = null) =>
        GetPoolItem(itemName)?.PopFromPool(parent);

    /// <summary>Returns a copy to its entry, under <paramref name="parent"/> or the pool itself; false for an unknown name.</summary>
    public bool PushToPool(string itemName, GameObject item, Transform? parent = null)
    {
        var entry = GetPoolItem(itemName);
        if (entry is null) return false;
        entry.PushToPool(item, parent ?? transform);
        return true;
    }

    public PooledObject? GetPoolItem(string itemName)
    {
        for (int i = 0; i < ObjectPool.Count; i++)
            if (string.Equals(ObjectPool[i].poolItemName, itemName, StringComparison.Ordinal)) return ObjectPool[i];
        return null;
    }
}
