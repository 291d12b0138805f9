namespace Engine;

/// <summary>A <see cref="UIEvent"/> that passes a value (a toggle's new state, an input field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);
    private Action<T>[] _snapshot = [];

    public int listenerCount => _listeners.Count;

    // A new array on every change, never on invoke: a running invoke keeps the one it started with, and a
    // click allocates nothing.
    private void Snapshot() => _snapshot = _listeners.Count == 0 ? [] : _listeners.ToArray();

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        Snapshot();
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) Snapshot();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        Snapshot();
    }

    public void Invoke(T value)
    {
        var list = _snapshot;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { UIEventLog.Report(e); }
        }
    }
}
