using Engine;

namespace vexmoor;

/// <summary>One named entry of a pool: a template and the free, inactive copies made from it.</summary>
public sealed class PooledObject
{
    public string poolItemName = "";
    public GameObject? templateObject;
    public int poolCount;
    /// <summary>The free copies, all inactive, oldest first.</summary>
    public List<GameObject> poolList = new();

    public PooledObject() { }

    public PooledObject(GameObject template, int count)
    {
        templateObject = template;
        poolCount = count;
    }

    public void Initialize(Transform? parent)
    {
        if (templateObject is null || !templateObject.IsAlive)
        {
            Debug.LogError("A pool entry has no template object; it stays empty.");
            return;
        }
        poolItemName = templateObject.name;
        for (int i = 0; i < poolCount; i++) poolList.Add(CreateItem(parent));
    }

    private bool HasTemplate => templateObject is { IsAlive: true };

    /// <summary>A new inactive copy of the template; an entry without a template cannot make one.</summary>
    public GameObject CreateItem(Transform? parent)
    {
        if (templateObject is null || !templateObject.IsAlive)
            throw new InvalidOperationException("The pool entry '" + poolItemName + "' has no template object to copy.");
        // Built beside the template (an inactive holder), switched off, then moved: a free copy is never enabled
        // before it is first taken. It is woken now, so that what its Awake builds is not built in the middle of
        // a fight when it is first taken.
        var copy = EngineObject.Instantiate(templateObject, templateObject.transform.parent);
        copy.name = poolItemName;
        copy.SetActive(false);
        copy.transform.SetParent(parent, true);
        copy.Wake();
        return copy;
    }

    /// <summary>The oldest free copy (a new one when none is free), under <paramref name="parent"/>; null without a template.</summary>
    public GameObject? PopFromPool(Transform? parent)
    {
        if (poolList.Count == 0)
        {
            if (!HasTemplate)
            {
                Debug.LogError("The pool entry '" + poolItemName + "' is empty and has no template object.");
                return null;
            }
            poolList.Add(CreateItem(parent));
        }
        var item = poolList[0];
        item.transform.SetParent(parent, true);
        poolList.RemoveAt(0);
        return item;
    }

    public void PushToPool(GameObject item, Transform? parent)
    {
        if (poolList.Contains(item)) return;
        item.transform.SetParent(parent, true);
        item.SetActive(false);
        poolList.Add(item);
    }
}
