namespace Engine;

/// <summary>
/// The tweens of one context: advances them once per frame after routines resume (game-time tweens by the
/// scaled delta, real-time ones by the unscaled delta), and pools them so that steady play allocates nothing.
/// Reach it through <see cref="Tweens"/> or <c>EngineContext.GetSystem&lt;TweenManager&gt;()</c>.
/// </summary>
public sealed class TweenManager : EngineSystem
{
    private readonly List<Tween> _active = new(128);
    private Queue<Tween>?[] _pools = new Queue<Tween>?[16];
    private bool _updating;

    /// <summary>The ease a new tween starts with (sequences always start Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences still playing or waiting to play.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i]._parent == null && !_active[i].IsEndedOrPooled) n++;
            return n;
        }
    }

    /// <summary>Recycled tween objects waiting to be reused, of every kind.</summary>
    public int PooledCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pools.Length; i++) n += _pools[i]?.Count ?? 0;
            return n;
        }
    }

    // --- creating -------------------------------------------------------------------------------

    internal T Rent<T>() where T : Tween, new()
    {
        int slot = TweenPoolSlot<T>.Index;
        var pool = PoolFor(slot);
        var t = pool.Count > 0 ? (T)pool.Dequeue() : new T();
        Launch(t, slot, DefaultEase);
        return t;
    }

    internal Sequence RentSequence()
    {
        int slot = TweenPoolSlot<Sequence>.Index;
        var pool = PoolFor(slot);
        var s = pool.Count > 0 ? (Sequence)pool.Dequeue() : new Sequence();
        Launch(s, slot, Ease.Linear);
        return s;
    }

    private void Launch(Tween t, int slot, Ease ease)
    {
        t._manager = this;
        t._poolIndex = slot;
        t._state = TweenState.Waiting;
        t._ease = ease;
        t._lastLocal = -1;
        _active.Add(t);
    }

    private Queue<Tween> PoolFor(int slot)
    {
        if (slot >= _pools.Length) Array.Resize(ref _pools, Math.Max(slot + 1, _pools.Length * 2));
        return _pools[slot] ??= new Queue<Tween>(32);
    }

    /// <summary>Back to the pool; a queue, so a recycled object is reused as late as possible.</summary>
    internal void Return(Tween t)
    {
        t.Recycle();
        PoolFor(t._poolIndex).Enqueue(t);
    }

    // --- the frame ------------------------------------------------------------------------------

    protected internal override void OnAfterRoutines() => Advance(Context.Time.deltaTime, Context.Time.unscaledDeltaTime);

    /// <summary>One pass over every tween. Tweens created during the pass start in the next one.</summary>
    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (t._parent != null || t.IsEndedOrPooled) continue;
                t.Advance(t._realTime ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _updating = false;
        }
        Sweep();
    }

    /// <summary>Drops ended tweens (to the pool) and nested ones (their sequence owns them) from the list.</summary>
    private void Sweep()
    {
        int write = 0;
        int n = _active.Count;
        for (int read = 0; read < n; read++)
        {
            var t = _active[read];
            // A child its sequence already recycled earlier in this pass (a sequence killed in the frame it
            // was built still has its children listed here): it is in the pool once already.
            if (t._parent != null || t._state == TweenState.Pooled) continue;
            if (t.IsEndedOrPooled)
            {
                Return(t);
                continue;
            }
            _active[write++] = t;
        }
        _active.RemoveRange(write, n - write);
    }

    // --- finding and killing --------------------------------------------------------------------

    /// <summary>Kills every top-level tween with this id. Tweens inside sequences are reached through their sequence.</summary>
    public void Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._parent == null && !t.IsEndedOrPooled && string.Equals(t._id, id, StringComparison.Ordinal)) t.Kill(complete);
        }
    }

    /// <summary>Kills every tween. Call it before a scene reload so that no callback of the old scene runs later.</summary>
    public void KillAll(bool complete = false)
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._parent == null && !t.IsEndedOrPooled) t.Kill(complete);
        }
    }

    /// <summary>Kills the top-level tweens made for <paramref name="target"/> (a transform, a colour target …).</summary>
    public void KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t._parent == null && !t.IsEndedOrPooled && ReferenceEquals(t._target, target)) t.Kill(complete);
        }
    }

    public bool IsTweening(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t._parent == null && !t.IsEndedOrPooled && string.Equals(t._id, id, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    protected internal override void OnShutdown()
    {
        KillAll();
        if (!_updating) Sweep();
    }
}
