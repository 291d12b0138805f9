using System.Diagnostics.Tracing;

namespace Vexmoor.Bench;

/// <summary>
/// Samples what the runtime allocates (one sample about every 100 KB, with the type name) while a scenario
/// runs: enough to tell which kind of object a steady per-frame allocation makes.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    public bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_gate) _types[type] = _types.TryGetValue(type, out int n) ? n + 1 : 1;
    }

    public string Report()
    {
        lock (_gate)
        {
            var list = new List<KeyValuePair<string, int>>(_types);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            var parts = new List<string>();
            foreach (var kv in list) parts.Add($"{kv.Key} ×{kv.Value}");
            return parts.Count == 0 ? "no samples" : string.Join(", ", parts);
        }
    }
}
