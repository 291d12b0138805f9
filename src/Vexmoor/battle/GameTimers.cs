using Engine;

namespace vexmoor;

/// <summary>
/// Delayed callbacks of the battle, on scaled game time (or real time). Callbacks take their state as
/// arguments so that callers pass static lambdas and nothing is allocated per call. Everything pending is
/// dropped when a scene unloads, so no callback of an old battle reaches the new one.
/// </summary>
public sealed class GameTimers : EngineSystem
{
    private struct Entry
    {
        public int id;
        public float remaining;
        public bool realTime;
        public object? a;
        public object? b;
        public Action<object?, object?> callback;
    }

    private Entry[] _entries = new Entry[64];
    private int _count;
    private int _nextId = 1;
    private bool _running;

    private static GameTimers S => EngineContext.Current.GetSystem<GameTimers>();

    /// <summary>Number of callbacks still waiting.</summary>
    public int PendingCount => _count;

    /// <summary>Runs <paramref name="callback"/>(a, b) after <paramref name="delay"/> seconds; returns a handle for <see cref="Cancel"/>.</summary>
    public static int After(float delay, object? a, object? b, Action<object?, object?> callback, bool realTime = false) =>
        S.Add(delay, a, b, callback, realTime);

    /// <summary>Cancels a pending callback; an unknown or finished handle is ignored.</summary>
    public static void Cancel(int handle)
    {
        if (handle == 0) return;
        var s = EngineContext.CurrentOrNull?.TryGetSystem<GameTimers>();
        s?.Remove(handle);
    }

    private int Add(float delay, object? a, object? b, Action<object?, object?> callback, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        int id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        _entries[_count++] = new Entry { id = id, remaining = delay, realTime = realTime, a = a, b = b, callback = callback };
        return id;
    }

    private void Remove(int id)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].id != id) continue;
            // Marked, then compacted by the next advance, so a cancel during the walk is safe.
            _entries[i].id = 0;
            _entries[i].a = null;
            _entries[i].b = null;
            if (!_running) Compact();
            return;
        }
    }

    protected override void OnAfterRoutines()
    {
        float dt = Context.Time.deltaTime;
        float udt = Context.Time.unscaledDeltaTime;
        _running = true;
        int n = _count; // callbacks added now wait for the next frame
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _entries[i];
            if (e.id == 0) continue;
            e.remaining -= e.realTime ? udt : dt;
            if (e.remaining > 0f) continue;
            var cb = e.callback;
            object? a = e.a, b = e.b;
            e.id = 0;
            e.a = null;
            e.b = null;
            try { cb(a, b); }
            catch (Exception ex) { Context.Log.Exception(ex, "delayed callback"); }
        }
        _running = false;
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].id == 0) continue;
            if (w != r) _entries[w] = _entries[r];
            w++;
        }
        for (int i = w; i < _count; i++) _entries[i] = default;
        _count = w;
    }

    protected override void OnSceneUnloading()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }
}
