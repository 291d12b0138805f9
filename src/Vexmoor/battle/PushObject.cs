using Engine;

namespace vexmoor;

/// <summary>Returns a pooled effect to the pool a fixed time after each time it is switched on.</summary>
public sealed class PushObject : Component
{
    public float _destroyDelay = 1f;
    public string _name = "";

    private TweenHandle _timer;

    private static readonly Action<object> s_push = static o =>
    {
        var p = (PushObject)o;
        p._timer = TweenHandle.None;
        if (p.IsAlive) p.PushObj();
    };

    protected override void OnEnable() => Schedule();

    public void PushObj()
    {
        _timer.Kill();
        _timer = TweenHandle.None;
        MNObjectPool.Return(_name, gameObject);
    }

    public void SetDestroyDelay(float delay)
    {
        _destroyDelay = delay;
        Schedule();
    }

    private void Schedule()
    {
        _timer.Kill();
        _timer = Tweens.DelayedCall(_destroyDelay, this, s_push).SetTarget(this).Handle;
    }
}
