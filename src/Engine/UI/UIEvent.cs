namespace Engine;

/// <summary>
/// A list of callbacks a widget raises (a button's onClick). Listeners run in the order they were added;
/// one that throws is logged and the rest still run. Adding or removing during <see cref="Invoke"/>
/// takes effect from the next invoke.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new(2);
    private Action[] _snapshot = [];

    public int listenerCount => _listeners.Count;

    // A new array on every change, never on invoke: a running invoke keeps the one it started with, and a
    // click allocates nothing.
    private void Snapshot() => _snapshot = _listeners.Count == 0 ? [] : _listeners.ToArray();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        Snapshot();
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) Snapshot();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        Snapshot();
    }

    public void Invoke()
    {
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { UIEventLog.Report(e); }
        }
    }
}
