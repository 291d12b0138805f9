using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// Where a launch's time goes before the game is in front of the player: each <see cref="Mark"/> stores the
/// milliseconds since the process started, the resident size and the garbage collections so far, and the list
/// is written to a text file at shutdown. Switched on by the environment variable &lt;prefix&gt;STARTUP_TRACE=FILE
/// (the host calls <see cref="Begin"/>); off, a mark costs one null check. Marks may come from any thread.
/// </summary>
public sealed class StartupTrace : EngineSystem
{
    public const string Variable = "STARTUP_TRACE";
    private readonly object _lock = new();
    private readonly List<(string name, double ms, double residentMb, int collections)> _marks = new();
    private string? _path;
    private long _origin;
    private double _originMs;

    public bool Enabled => _path != null;

    /// <summary>Starts tracing into <paramref name="path"/>; the origin is the process's start.</summary>
    public void Begin(string path)
    {
        _origin = Stopwatch.GetTimestamp();
        _originMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        _path = path;
    }

    /// <summary>Reads <see cref="Variable"/> under the game's prefix and begins when it names a file.</summary>
    public void BeginFromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Context.Options.Game.EnvironmentPrefix + Variable);
        if (!string.IsNullOrEmpty(path)) Begin(path);
    }

    /// <summary>Records that <paramref name="phase"/> ended now (or at <paramref name="timestamp"/>, a <see cref="Stopwatch"/> timestamp).</summary>
    public void Mark(string phase, long timestamp = 0)
    {
        if (_path == null) return;
        if (timestamp == 0) timestamp = Stopwatch.GetTimestamp();
        double ms = _originMs + Stopwatch.GetElapsedTime(_origin, timestamp).TotalMilliseconds;
        double resident = Environment.WorkingSet / 1048576.0;
        lock (_lock) _marks.Add((phase, ms, resident, GC.CollectionCount(0)));
    }

    /// <summary>The marks so far in time order: name, ms since process start.</summary>
    public IReadOnlyList<(string name, double ms)> Marks
    {
        get { lock (_lock) return _marks.OrderBy(m => m.ms).Select(m => (m.name, m.ms)).ToList(); }
    }

    protected internal override void OnShutdown()
    {
        if (_path == null) return;
        try
        {
            var inv = CultureInfo.InvariantCulture;
            var lines = new List<string> { "# phase ms_since_process_start ms_since_previous resident_mb gen0_collections" };
            lock (_lock)
            {
                double last = 0;
                // In time order: marks from workers and marks made with an earlier timestamp fall into place.
                foreach (var (name, ms, mb, gcs) in _marks.OrderBy(m => m.ms))
                {
                    lines.Add(string.Create(inv, $"{name} {ms:0.0} {ms - last:0.0} {mb:0.0} {gcs}"));
                    last = ms;
                }
            }
            File.WriteAllLines(_path, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Warning($"Could not write the start-up trace {_path}: {e.Message}");
        }
    }
}
