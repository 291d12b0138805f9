using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where a frame's time goes, for benchmarks: set <see cref="EngineContext.Profiler"/> and every frame phase,
/// every system step and every component's Update / LateUpdate is timed and summed by name. Timing each call
/// costs time of its own, so the totals are for comparing parts, not for frames per second.
/// </summary>
public sealed class FrameProfiler
{
    private readonly Dictionary<string, long> _ticks = new();
    private readonly Dictionary<string, long> _calls = new();
    private readonly Dictionary<string, long> _bytes = new();
    private readonly Dictionary<(Type, string), string> _names = new();

    public int Frames { get; internal set; }

    /// <summary>Counts <paramref name="items"/> under a section of no time (the report's calls column).</summary>
    internal void Count(string section, int items)
    {
        _ticks[section] = _ticks.GetValueOrDefault(section);
        _calls[section] = _calls.GetValueOrDefault(section) + items;
    }

    internal void Add(string section, long ticks)
    {
        _ticks[section] = _ticks.GetValueOrDefault(section) + ticks;
        _calls[section] = _calls.GetValueOrDefault(section) + 1;
    }

    // Names made once, so that profiling does not fill the heap with strings.
    internal string NameOf(Type type, string step, bool system = false)
    {
        if (!_names.TryGetValue((type, step), out var name))
            _names[(type, step)] = name = system ? type.Name + " (" + step + ")" : type.Name + "." + step;
        return name;
    }

    public void Reset()
    {
        _ticks.Clear();
        _calls.Clear();
        _bytes.Clear();
        Frames = 0;
    }

    // Bytes a step allocated on the frame's thread (kept only when there were some).
    internal void AddBytes(string section, long bytes)
    {
        if (bytes > 0) _bytes[section] = _bytes.GetValueOrDefault(section) + bytes;
    }

    /// <summary>The sections that allocated and their bytes in all, largest first.</summary>
    public IEnumerable<(string section, long bytes)> Allocations() =>
        _bytes.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value));

    /// <summary>Microseconds and calls per frame by section, largest first.</summary>
    public IEnumerable<(string section, double microsPerFrame, double callsPerFrame)> Report()
    {
        int frames = Math.Max(1, Frames);
        double perTick = 1e6 / Stopwatch.Frequency / frames;
        return _ticks.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value * perTick, _calls[p.Key] / (double)frames));
    }
}
