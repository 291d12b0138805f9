namespace Sdk.Ads;

/// <summary>Every call made to the network and every notification it raised; safe to write from any thread.</summary>
public sealed class AdCallLog
{
    private readonly object _gate = new();
    private readonly List<AdCall> _calls = [];

    /// <summary>Oldest entries are dropped beyond this many.</summary>
    public int Capacity { get; set; } = 2000;

    internal void Add(AdCall call)
    {
        lock (_gate)
        {
            if (_calls.Count >= Capacity) _calls.RemoveRange(0, Math.Max(1, Capacity / 4));
            _calls.Add(call);
        }
    }

    public IReadOnlyList<AdCall> Snapshot()
    {
        lock (_gate) return [.. _calls];
    }

    public int Count(string name)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var c in _calls) if (c.Name == name) n++;
            return n;
        }
    }

    public void Clear()
    {
        lock (_gate) _calls.Clear();
    }
}
