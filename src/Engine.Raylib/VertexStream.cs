using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Vertices written to the GL in one call and drawn as triangle runs, each run one glDrawArrays: feeding rlgl a
/// call per vertex cost more than drawing them. Several buffers in turn (<see cref="VertexBufferRing"/>).
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    private struct PackedVertex
    {
        public float x, y;
        public uint rgba;
    }

    private readonly VertexBufferRing _buffers;
    private readonly int _minCapacity;
    private PackedVertex[] _packed;

    public VertexStream(int buffers, int minCapacity)
    {
        _buffers = new VertexBufferRing(buffers);
        _minCapacity = minCapacity;
        _packed = new PackedVertex[minCapacity]; // the size the GL buffers start at, not grown to in the first frames
    }

    /// <summary>False once the GL has shown it has no vertex arrays: callers draw vertex by vertex instead.</summary>
    public bool Usable => _buffers.Usable;

    /// <summary>
    /// Packs the vertices to 12 bytes each and writes them into the next buffer; false when that is impossible. With
    /// a <paramref name="fill"/> or an <paramref name="alpha"/> below 1, each colour is finished as <see cref="Finish"/> does.
    /// </summary>
    public bool Upload(ReadOnlySpan<DrawVertex> v, in Shader shader, float alpha = 1f, Color fill = default)
    {
        if (v.IsEmpty || !Ensure(v.Length, shader)) return false;
        if (_packed.Length < v.Length) _packed = new PackedVertex[Math.Max(v.Length, _packed.Length * 2)];
        bool plain = alpha >= 1f && fill.a <= 0f;
        for (int i = 0; i < v.Length; i++)
        {
            ref readonly var p = ref v[i];
            ref var q = ref _packed[i];
            q.x = p.position.X;
            q.y = p.position.Y;
            var c = plain ? p.color : Finish(p.color, alpha, fill);
            q.rgba = (uint)(To8(c.r) | To8(c.g) << 8 | To8(c.b) << 16 | To8(c.a) << 24);
        }
        fixed (PackedVertex* data = _packed)
            _buffers.Write(data, v.Length * sizeof(PackedVertex));
        return true;
    }

    /// <summary>A colour mixed towards <paramref name="fill"/>'s colour by its alpha (keeping its own alpha), then faded by <paramref name="alpha"/>.</summary>
    public static Color Finish(Color c, float alpha, Color fill)
    {
        float t = Math.Clamp(fill.a, 0f, 1f);
        return new Color(c.r + (fill.r - c.r) * t, c.g + (fill.g - c.g) * t, c.b + (fill.b - c.b) * t, c.a * alpha);
    }

    /// <summary>Draws a run of the last upload with whatever shader is enabled.</summary>
    public void Draw(int start, int count) => _buffers.Draw(start, count);

    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private bool Ensure(int vertices, in Shader shader)
    {
        int* locs = shader.Id != 0 ? shader.Locs : Rlgl.GetShaderLocsDefault();
        return _buffers.Ensure(vertices, _minCapacity, sizeof(PackedVertex), locs, &Layout);
    }

    private static void Layout(int* locs, int stride)
    {
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 2, VertexBufferRing.GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(colour, 4, VertexBufferRing.GlUnsignedByte, true, stride, 8);
        Rlgl.EnableVertexAttribute(colour);
    }

    public void Dispose() => _buffers.Dispose();
}
