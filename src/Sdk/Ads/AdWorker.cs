using System.Collections.Concurrent;

namespace Sdk.Ads;

/// <summary>
/// The network's own thread: notifications are raised here, as a phone SDK raises them off the main thread.
/// The frame waits for each batch so that a notice always reaches the main-thread queue in the frame it fell due.
/// </summary>
internal sealed class AdWorker : IDisposable
{
    private readonly BlockingCollection<(Action work, ManualResetEventSlim done)> _queue = new();
    private readonly Thread _thread;
    private readonly Action<Exception> _onError;

    public AdWorker(Action<Exception> onError)
    {
        _onError = onError;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Runs the work on the worker and waits for it (at most two seconds, so a stuck handler cannot hang the game).</summary>
    public void Run(Action work)
    {
        using var done = new ManualResetEventSlim(false);
        try { _queue.Add((work, done)); }
        catch (InvalidOperationException) { return; } // shut down
        done.Wait(TimeSpan.FromSeconds(2));
    }

    private void Loop()
    {
        foreach (var (work, done) in _queue.GetConsumingEnumerable())
        {
            try { work(); }
            catch (Exception e) { _onError(e); }
            finally
            {
                try { done.Set(); } catch (ObjectDisposedException) { }
            }
        }
    }

    public void Dispose() => _queue.CompleteAdding();
}
