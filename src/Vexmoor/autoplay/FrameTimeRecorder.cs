using System.Diagnostics;
using System.Globalization;
using Engine;

namespace vexmoor;

/// <summary>
/// Records how long each frame took (from one frame's input step to the next, drawing and presenting
/// included) and how much of that was work (from the input step to the end of the frame, presenting included;
/// the rest is the frame-rate cap's wait), when the first lobby frame was ready counted from process start,
/// draw calls, vertices and bytes allocated on the game's thread per frame, and the peak working set; writes them
/// to a text file when the context shuts down. Switched on by
/// <c>--frametimes FILE</c>. With <c>--uncapped</c> the frame-rate cap is lifted.
/// </summary>
public sealed class FrameTimeRecorder : EngineSystem
{
    public string? OutputPath;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _last = -1;
    private long _frameStart = -1;
    // Room for a bench run up front: growing mid-run would be the recorder's own allocation in the figures.
    private const int Room = 16384;
    private double[] _times = new double[Room], _work = new double[Room];
    private string[] _phase = new string[Room];
    private int[] _vertices = new int[Room];
    private long[] _bytes = new long[Room];
    private int _count;
    private int _lastVertices;
    private long _lastBytes = -1;
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private double _firstLobbyMs = -1;
    private int _maxDrawCalls;
    private long _drawCallSum;
    private int _drawFrames;

    /// <summary>Milliseconds from process start to the end of the first frame that showed the lobby; -1 before.</summary>
    public double FirstLobbyMs => _firstLobbyMs;

    protected override void OnInput()
    {
        if (Context.Options.Args.ContainsKey("uncapped")) Context.TargetFrameRate = 0;
        long now = _clock.ElapsedTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_last >= 0)
        {
            if (_count == _times.Length)
            {
                Array.Resize(ref _times, _count * 2);
                Array.Resize(ref _work, _count * 2);
                Array.Resize(ref _phase, _count * 2);
                Array.Resize(ref _vertices, _count * 2);
                Array.Resize(ref _bytes, _count * 2);
            }
            _times[_count] = (now - _last) * 1000.0 / Stopwatch.Frequency;
            _work[_count] = _frameStart >= 0 ? (_workEnd - _frameStart) * 1000.0 / Stopwatch.Frequency : _times[_count];
            _phase[_count] = Phase();
            _vertices[_count] = _lastVertices;
            _bytes[_count] = bytes - _lastBytes;
            _count++;
        }
        _last = now;
        _frameStart = now;
        _lastBytes = bytes;
    }

    private long _workEnd;

    protected override void OnEndOfFrame()
    {
        _workEnd = _clock.ElapsedTicks;
        var rs = Context.GetSystem<RenderSystem>();
        int calls = rs.DrawList.DrawCallCount;
        _lastVertices = rs.DrawList.VertexCount;
        if (calls > 0)
        {
            _drawFrames++;
            _drawCallSum += calls;
            if (calls > _maxDrawCalls) _maxDrawCalls = calls;
        }
        if (_firstLobbyMs < 0 && CvsBattle.instance is { } cvs && cvs._cgLobby is { gameObject.activeInHierarchy: true })
            _firstLobbyMs = (DateTime.Now - _processStart).TotalMilliseconds;
    }

    /// <summary>"lobby" or "fight" (a battle with enemies on the field) or "other".</summary>
    private static string Phase()
    {
        var battle = MNBattle.instance;
        if (battle != null && battle._enemyList.Count > 0) return "fight";
        if (CvsBattle.instance is { } cvs && cvs._cgLobby is { gameObject.activeInHierarchy: true }) return "lobby";
        return "other";
    }

    protected override void OnShutdown()
    {
        if (OutputPath is null) return;
        try
        {
            using var w = new StreamWriter(OutputPath);
            var inv = CultureInfo.InvariantCulture;
            w.WriteLine(string.Create(inv, $"first_lobby_ms {_firstLobbyMs:0.0}"));
            w.WriteLine(string.Create(inv, $"peak_working_set_mb {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0.0}"));
            w.WriteLine(string.Create(inv, $"draw_calls_avg {(_drawFrames == 0 ? 0 : (double)_drawCallSum / _drawFrames):0.0}"));
            w.WriteLine(string.Create(inv, $"draw_calls_max {_maxDrawCalls}"));
            for (int i = 0; i < _count; i++) w.WriteLine(string.Create(inv, $"{_phase[i]} {_times[i]:0.000} {_work[i]:0.000} {_vertices[i]} {_bytes[i]}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Context.Log.Error($"Could not write the frame times to {OutputPath}: {e.Message}");
        }
    }
}
