namespace Engine;

/// <summary>Keeps log lines in memory so that tests and the developer panel can read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly record struct Entry(LogLevel Level, string Message, int Frame);

    private readonly List<Entry> _entries = new();
    private readonly object _gate = new();

    public int Capacity { get; set; } = 10_000;

    public void Write(LogLevel level, string message, int frame)
    {
        lock (_gate)
        {
            if (_entries.Count >= Capacity) _entries.RemoveAt(0);
            _entries.Add(new Entry(level, message, frame));
        }
    }

    public IReadOnlyList<Entry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<Entry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
