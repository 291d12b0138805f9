using System.Numerics;

namespace Engine;

/// <summary>
/// A ribbon behind a moving object: while <see cref="emitting"/> it records world positions, each living
/// <see cref="time"/> seconds (scaled time). Width and colour run from the start values at the object to the
/// end values at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private struct Point
    {
        public Vec2 position;
        public double born; // scaled time: an age is a subtraction, not a sum kept up every frame
    }

    private Point[] _points = new Point[32];
    private int _start, _count; // the live points are _points[_start.._start+_count), oldest first
    private readonly RenderSystem _render;
    private Vec2[] _verts = new Vec2[64];
    private Color[] _colors = new Color[64];
    private Vec2[] _screen = new Vec2[34];
    private float[] _u = new float[34];

    /// <summary>Seconds a point stays on the trail.</summary>
    public float time { get; set; } = 0.5f;
    public float startWidth { get; set; } = 0.2f;
    public float endWidth { get; set; }
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);
    /// <summary>The object must move this far (world units) before a new point is recorded.</summary>
    public float minVertexDistance { get; set; } = 0.05f;
    public bool emitting { get; set; } = true;

    public int positionCount => _count;

    public TrailRenderer() => _render = _context.GetSystem<RenderSystem>();

    public void Clear() { _start = 0; _count = 0; }

    // A pooled object coming back elsewhere must not draw a streak from where it was.
    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        // Where nothing is drawn (headless) a trail is never seen: it keeps no points.
        if (!_render.DrawingEnabled) { if (_count > 0) Clear(); return; }
        double now = _context.Time.preciseTime;
        float life = MathF.Max(time, 1e-4f);
        // Oldest first, so the expired points are the first ones.
        while (_count > 0 && now - _points[_start].born >= life) { _start++; _count--; }
        if (_count == 0) _start = 0;
        if (!emitting) return;
        var p = transform.position;
        var pos = new Vec2(p.X, p.Y);
        if (_count > 0 && Vec2.DistanceSquared(_points[_start + _count - 1].position, pos) < minVertexDistance * minVertexDistance) return;
        if (_start + _count == _points.Length)
        {
            if (_start > 0) { Array.Copy(_points, _start, _points, 0, _count); _start = 0; } // once per lap, not per frame
            else Array.Resize(ref _points, _count * 2);
        }
        _points[_start + _count++] = new Point { position = pos, born = now };
    }

    protected override void Draw(RenderContext rc)
    {
        // The head follows the object between recorded points.
        var head = transform.position;
        bool withHead = emitting && (_count == 0 || _points[_start + _count - 1].position != new Vec2(head.X, head.Y));
        int n = _count + (withHead ? 1 : 0);
        if (n < 2) return;
        if (_screen.Length < n) { _screen = new Vec2[n * 2]; _u = new float[n * 2]; }
        float life = MathF.Max(time, 1e-4f);
        double now = _context.Time.preciseTime;
        for (int i = 0; i < _count; i++)
        {
            ref var pt = ref _points[_start + i];
            _screen[i] = Vector2.Transform(pt.position, rc.worldToScreen);
            _u[i] = Math.Clamp((float)(now - pt.born) / life, 0f, 1f);
        }
        if (withHead)
        {
            _screen[n - 1] = Vector2.Transform(new Vec2(head.X, head.Y), rc.worldToScreen);
            _u[n - 1] = 0f;
        }

        int needed = (n - 1) * 6;
        if (_verts.Length < needed) { _verts = new Vec2[needed * 2]; _colors = new Color[needed * 2]; }
        int w = 0;
        for (int s = 0; s < n - 1; s++)
        {
            Vec2 a = _screen[s], b = _screen[s + 1];
            if (Vec2.DistanceSquared(a, b) < 1e-6f) continue;
            Vec2 oa = Offset(s, n, rc.pixelsPerUnit), ob = Offset(s + 1, n, rc.pixelsPerUnit);
            Color ca = ColorAt(rc, _u[s]), cb = ColorAt(rc, _u[s + 1]);
            _verts[w] = a + oa; _colors[w++] = ca;
            _verts[w] = a - oa; _colors[w++] = ca;
            _verts[w] = b - ob; _colors[w++] = cb;
            _verts[w] = a + oa; _colors[w++] = ca;
            _verts[w] = b - ob; _colors[w++] = cb;
            _verts[w] = b + ob; _colors[w++] = cb;
        }
        rc.drawList.AddTriangles(_verts.AsSpan(0, w), _colors.AsSpan(0, w));
    }

    private Color ColorAt(RenderContext rc, float u) => rc.Apply(Color.LerpUnclamped(startColor, endColor, u));

    private Vec2 Offset(int i, int n, float ppu)
    {
        Vec2 prev = _screen[Math.Max(i - 1, 0)], next = _screen[Math.Min(i + 1, n - 1)];
        Vec2 d = next - prev;
        float len = d.Length();
        if (len < 1e-6f) return Vec2.Zero;
        d /= len;
        float half = 0.5f * ppu * (startWidth + (endWidth - startWidth) * _u[i]);
        return new Vec2(-d.Y, d.X) * half;
    }
}
