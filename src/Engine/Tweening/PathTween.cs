namespace Engine;

/// <summary>
/// Moves a transform along a Catmull-Rom curve from its position at start through the given points. The curve is
/// sampled <c>resolution</c> times per segment and travelled at constant speed along those samples; lengths are
/// measured in x and y (side view), z follows the curve.
/// </summary>
internal sealed class PathTween : Tween
{
    private Transform _transform = null!;
    private bool _local;
    private int _resolution;
    private readonly List<Vec3> _points = new(8);
    private readonly List<Vec3> _samples = new(64);
    private readonly List<float> _lengths = new(64);

    internal void Init(Transform transform, bool local, Vec3[] points, int resolution)
    {
        _transform = transform;
        _local = local;
        _resolution = resolution;
        _points.Clear();
        _points.Add(Vec3.Zero); // the start, read when the tween starts
        for (int i = 0; i < points.Length; i++) _points.Add(points[i]);
        _target = transform;
        _liveTarget = transform;
    }

    private protected override void CaptureStart()
    {
        _points[0] = _local ? _transform.localPosition : _transform.position;
        _samples.Clear();
        _lengths.Clear();
        int last = _points.Count - 1;
        for (int i = 0; i < last; i++)
        {
            // The ends repeat their own point as the missing neighbour.
            var p0 = _points[i > 0 ? i - 1 : 0];
            var p1 = _points[i];
            var p2 = _points[i + 1];
            var p3 = _points[i + 2 <= last ? i + 2 : last];
            for (int s = 0; s < _resolution; s++) _samples.Add(CatmullRom(p0, p1, p2, p3, (float)s / _resolution));
        }
        _samples.Add(_points[last]);

        float total = 0f;
        _lengths.Add(0f);
        for (int i = 1; i < _samples.Count; i++)
        {
            var a = _samples[i - 1];
            var b = _samples[i];
            total += new Vec2(b.X - a.X, b.Y - a.Y).Length();
            _lengths.Add(total);
        }
    }

    internal static Vec3 CatmullRom(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private protected override void Apply(float e)
    {
        Vec3 p = PointAt(e);
        if (_local) _transform.localPosition = p;
        else _transform.position = p;
    }

    private Vec3 PointAt(float e)
    {
        int n = _samples.Count;
        float total = _lengths[n - 1];
        if (e >= 1f || total <= 0f) return _samples[n - 1];
        if (e <= 0f) return _samples[0];
        float d = e * total;
        // first sample at or beyond d
        int lo = 1, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] < d) lo = mid + 1; else hi = mid;
        }
        float l0 = _lengths[lo - 1], l1 = _lengths[lo];
        float f = l1 > l0 ? (d - l0) / (l1 - l0) : 1f;
        return Vec3.Lerp(_samples[lo - 1], _samples[lo], f);
    }

    private protected override void ClearPayload()
    {
        _transform = null!;
        _points.Clear();
        _samples.Clear();
        _lengths.Clear();
    }
}
