/*
 * Stores log lines in a circular array that starts small, doubles through Grow up to _capacity,
 * and from then on loses its oldest line with each Write. One lock guards all of this state, and
 * readers work on a Snapshot copy, so they can iterate while other threads write.
 */
namespace Engine;

/// <summary>Keeps log lines in memory so that tests and the developer panel can read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly record struct Entry(LogLevel Level, string Message, int Frame);

    // A ring: once full, a new line overwrites the oldest in place instead of shifting every line down.
    private Entry[] _ring = new Entry[64];
    private int _head, _count; // the oldest line is _ring[_head]
    private int _capacity = 10_000;
    private readonly object _gate = new();

    public int Capacity
    {
        get { lock (_gate) return _capacity; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_gate)
            {
                var kept = Snapshot();
                // Shrinking drops the oldest lines: with 100 kept and a new capacity of 30, the
                // first 70 are skipped.
                int skip = Math.Max(0, kept.Length - value);
                _capacity = value;
                _ring = new Entry[Math.Min(value, Math.Max(64, kept.Length - skip))];
                Array.Copy(kept, skip, _ring, 0, kept.Length - skip);
                _head = 0;
                _count = kept.Length - skip;
            }
        }
    }

    public void Write(LogLevel level, string message, int frame)
    {
        lock (_gate)
        {
            var e = new Entry(level, message, frame);
            if (_count < _capacity)
            {
                if (_count == _ring.Length) Grow();
                _ring[(_head + _count) % _ring.Length] = e;
                _count++;
                return;
            }
            // Reached only when _count equals _capacity, at which point the array has that length
            // too.
            _ring[_head] = e;
            _head = (_head + 1) % _ring.Length;
        }
    }

    /// <summary>
    /// Called under the lock when the array is full but below capacity. Copying through Snapshot
    /// puts the oldest line at slot 0, which is why _head restarts there.
    /// </summary>
    private void Grow()
    {
        var bigger = new Entry[Math.Min(_capacity, _ring.Length * 2)];
        var kept = Snapshot();
        Array.Copy(kept, bigger, kept.Length);
        _ring = bigger;
        _head = 0;
    }

    // Under the lock: the lines oldest first.
    private Entry[] Snapshot()
    {
        var a = new Entry[_count];
        // The lines may wrap past the end. With length 4, _head 3 and 4 lines, slot 3 is copied
        // first, then slots 0 to 2.
        int first = Math.Min(_count, _ring.Length - _head);
        Array.Copy(_ring, _head, a, 0, first);
        Array.Copy(_ring, 0, a, first, _count - first);
        return a;
    }

    public IReadOnlyList<Entry> Entries
    {
        get { lock (_gate) return Snapshot(); }
    }

    public IEnumerable<Entry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Clear()
    {
        lock (_gate)
        {
            // Emptying the slots releases the message strings; the array keeps its grown size.
            Array.Clear(_ring);
            _head = 0;
            _count = 0;
        }
    }
}
