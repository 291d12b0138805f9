namespace Engine;

/// <summary>
/// Replaces one file atomically (see <see cref="AtomicFile"/>) on a thread of its own, so that a frame never
/// waits for the disk: flushing to the disk can take tens of milliseconds. Only the newest bytes posted are
/// written; an older post not yet started is dropped. Results are taken by the owner on its own thread.
/// </summary>
internal sealed class BackgroundFileWriter : IDisposable
{
    private readonly string _path, _temp;
    private readonly object _gate = new();
    // The owner copies into _pending under the lock; the thread writes _working outside it. Both are kept.
    private byte[] _pending = new byte[1024], _working = new byte[1024];
    // A bigger buffer for the thread, made by a post that grew _pending while the thread was writing from _working.
    private byte[]? _nextWorking;
    private int _pendingLength;
    private bool _hasPending, _writing, _stop;
    private int _written;
    private string? _error;
    // Set with a result under the lock; read without it, so that the owner's check every frame takes no lock.
    private volatile bool _hasResults;
    private Thread? _thread;

    public BackgroundFileWriter(string path, string temp)
    {
        _path = path;
        _temp = temp;
    }

    /// <summary>Whether bytes are waiting or being written.</summary>
    public bool Busy
    {
        get { lock (_gate) return _hasPending || _writing; }
    }

    /// <summary>Hands <paramref name="bytes"/> over to be written; they are copied, the caller may reuse its buffer.</summary>
    public void Post(ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stop, this);
            if (bytes.Length > _pending.Length) _pending = new byte[Math.Max(bytes.Length, _pending.Length * 2)];
            // The thread's buffer grows with it, now (this post allocates anyway), so that the next post, which
            // gets that buffer after the swap, does not grow it mid-game. While the thread writes from its
            // buffer, the bigger one waits for the end of that write.
            if (_working.Length < _pending.Length)
            {
                if (!_writing) _working = new byte[_pending.Length];
                else if (_nextWorking is null || _nextWorking.Length < _pending.Length) _nextWorking = new byte[_pending.Length];
            }
            bytes.CopyTo(_pending);
            _pendingLength = bytes.Length;
            _hasPending = true;
            Monitor.PulseAll(_gate);
        }
        if (_thread is null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "file writer " + Path.GetFileName(_path) };
            _thread.Start();
        }
    }

    /// <summary>Writes finished since the last call, and the message of the last failure among them (or null).</summary>
    public void TakeResults(out int written, out string? error)
    {
        written = 0;
        error = null;
        if (!_hasResults) return;
        lock (_gate)
        {
            written = _written;
            error = _error;
            _written = 0;
            _error = null;
            _hasResults = false;
        }
    }

    /// <summary>Blocks until nothing is waiting or being written.</summary>
    public void WaitIdle()
    {
        lock (_gate)
        {
            while (_hasPending || _writing) Monitor.Wait(_gate);
        }
    }

    /// <summary>Finishes what was posted, then stops the thread.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stop) return;
            _stop = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
    }

    private void Run()
    {
        while (true)
        {
            int length;
            lock (_gate)
            {
                while (!_hasPending && !_stop) Monitor.Wait(_gate);
                if (!_hasPending) return; // stopped with nothing left
                (_pending, _working) = (_working, _pending);
                length = _pendingLength;
                _hasPending = false;
                _writing = true;
            }
            string? error = null;
            try
            {
                AtomicFile.Write(_path, _temp, _working.AsSpan(0, length));
            }
            catch (Exception e)
            {
                // Reported to the owner, who logs it and tries again; the thread goes on.
                error = e.Message;
            }
            lock (_gate)
            {
                _writing = false;
                if (_nextWorking is not null)
                {
                    _working = _nextWorking;
                    _nextWorking = null;
                }
                if (error is null) _written++;
                else _error = error;
                _hasResults = true;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
