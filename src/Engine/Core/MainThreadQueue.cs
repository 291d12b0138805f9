using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Hands work from other threads (HTTP answers, SDK notifications) to the main thread. Posting is
/// thread-safe; the queue is drained once per frame before Start runs.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    internal void Drain(Logger log)
    {
        // Only what was queued before the drain began runs now; work posted by these callbacks waits a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.Exception(e, "main-thread callback"); }
        }
    }
}
