using Engine;

namespace vexmoor;

/// <summary>Returns a pooled effect to the pool a fixed time after each time it is switched on.</summary>
public sealed class PushObject : Component
{
    public float _destroyDelay = 1f;
    public string _name = "";

    private int _timer;

    private static readonly Action<object?, object?> s_push = static (o, _) =>
    {
        var p = (PushObject)o!;
        p._timer = 0;
        if (p.IsAlive) p.PushObj();
    };

    protected override void OnEnable() => Schedule();

    public void PushObj()
    {
        GameTimers.Cancel(_timer);
        _timer = 0;
        var pool = MNObjectPool.instance;
        if (pool is null || !pool.PushToPool(_name, gameObject)) gameObject.SetActive(false);
    }

    public void SetDestroyDelay(float delay)
    {
        _destroyDelay = delay;
        Schedule();
    }

    private void Schedule()
    {
        GameTimers.Cancel(_timer);
        _timer = GameTimers.After(_destroyDelay, this, null, s_push);
    }
}
