using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Where a window frame's time goes, switched on by the environment variable &lt;prefix&gt;FRAME_SPLIT=FILE
/// (the prefix is the game's <see cref="GameIdentity.EnvironmentPrefix"/>):
/// each phase's mean and 99th percentile over the frames after the first five seconds, written at shutdown,
/// and every frame's phases beside it in FILE.frames.
/// With it on, the GL queue is drained (glFinish) before the swap so that rasterising and presenting
/// show apart; off, it costs one branch per phase.
/// </summary>
internal sealed class FrameSplit
{
    public const int Host = 0, Input = 1, Update = 2, Build = 3, Execute = 4, Upload = 5, Text = 6, Raster = 7, Present = 8, EndOfFrame = 9, Images = 10, Count = 11;

    private static readonly string[] s_names = { "host", "input", "update", "build", "execute_triangles", "execute_upload", "execute_text", "raster", "present", "end_of_frame", "execute_images" };
    // The first 300 frames are left out, as the window bench leaves them out of a staged fight: for about two
    // seconds the draw path still runs the JIT's first, unoptimised code (a busy build takes 3.5-5 ms of CPU then,
    // 1.2-1.6 ms after), which would otherwise be the split's 99th percentile. A run too short for that leaves out
    // its first quarter.
    private const int Skip = 300, Capacity = 20_000;
    private readonly string _path;
    private readonly long[][] _ticks = new long[Count][];
    private readonly long[] _frameTotal = new long[Capacity];
    private readonly int[] _vertices = new int[Capacity], _chars = new int[Capacity], _imageRedraws = new int[Capacity];
    private int _frames;
    private long _mark;

    private FrameSplit(string path)
    {
        _path = path;
        for (int i = 0; i < Count; i++) _ticks[i] = new long[Capacity];
    }

    public const string Variable = "FRAME_SPLIT";

    public static FrameSplit? FromEnvironment(string prefix)
    {
        string? path = Environment.GetEnvironmentVariable(prefix + Variable);
        return string.IsNullOrEmpty(path) ? null : new FrameSplit(path);
    }

    public void Start() => _mark = Stopwatch.GetTimestamp();

    /// <summary>Books the time since the last mark to <paramref name="phase"/>.</summary>
    public void Lap(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        if (_frames < Capacity) _ticks[phase][_frames] += now - _mark;
        _mark = now;
    }

    /// <summary>Books a span measured elsewhere to <paramref name="phase"/>, taking it off <paramref name="from"/>.</summary>
    public void Move(int from, int phase, long ticks)
    {
        if (_frames >= Capacity) return;
        _ticks[from][_frames] -= ticks;
        _ticks[phase][_frames] += ticks;
    }

    public void Sizes(int vertices, int chars, int imageRedraws)
    {
        if (_frames >= Capacity) return;
        _vertices[_frames] = vertices;
        _chars[_frames] = chars;
        _imageRedraws[_frames] = imageRedraws;
    }

    public void EndFrame()
    {
        if (_frames >= Capacity) return;
        long sum = 0;
        for (int i = 0; i < Count; i++) sum += _ticks[i][_frames];
        _frameTotal[_frames] = sum;
        _frames++;
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    public static void Finish()
    {
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Write(Logger log)
    {
        int skip = _frames >= 2 * Skip ? Skip : _frames / 4;
        int n = _frames - skip;
        if (n < 10) return;
        long vertexSum = 0, charSum = 0, vertexMax = 0, imageFrames = 0, imageRedraws = 0;
        for (int i = skip; i < _frames; i++)
        {
            vertexSum += _vertices[i];
            charSum += _chars[i];
            vertexMax = Math.Max(vertexMax, _vertices[i]);
            if (_imageRedraws[i] > 0) imageFrames++;
            imageRedraws += _imageRedraws[i];
        }
        var lines = new List<string>();
        double toMs = 1000.0 / Stopwatch.Frequency;
        for (int p = 0; p <= Count; p++)
        {
            long[] src = p == Count ? _frameTotal : _ticks[p];
            var v = new double[n];
            double sum = 0;
            for (int i = 0; i < n; i++)
            {
                v[i] = src[skip + i] * toMs;
                sum += v[i];
            }
            Array.Sort(v);
            string name = p == Count ? "total" : s_names[p];
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{name} mean {sum / n:0.000} median {v[n / 2]:0.000} p99 {v[(int)(n * 0.99)]:0.000}"));
        }
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"vertices mean {vertexSum / (double)n:0} max {vertexMax}, text characters mean {charSum / (double)n:0}, cached images redrawn {imageRedraws} times in {imageFrames} of {n} frames (from frame {skip})"));
        // Frame by frame beside it, to find which frames spike and in which phase.
        var frames = new List<string>(n + 1) { "frame " + string.Join(' ', s_names) + " vertices" };
        for (int i = 0; i < n; i++)
        {
            var sb = new System.Text.StringBuilder().Append(skip + i);
            for (int p = 0; p < Count; p++) sb.Append(' ').Append((_ticks[p][skip + i] * toMs).ToString("0.000", CultureInfo.InvariantCulture));
            frames.Add(sb.Append(' ').Append(_vertices[skip + i]).ToString());
        }
        try
        {
            File.WriteAllLines(_path, lines);
            File.WriteAllLines(_path + ".frames", frames);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Could not write the frame split {_path}: {e.Message}"); }
    }
}
