using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// The frame's cached-image quads, written to the GL apart from its triangles: each corner carries its atlas texel
/// (whole texels as floats, exact for any atlas side), the image's fade and its flash (a colour mixed in by an
/// amount), which the triangles have no room for. Several buffers in turn (<see cref="VertexBufferRing"/>).
/// </summary>
internal sealed unsafe class ImageQuadStream : IDisposable
{
    private struct QuadVertex
    {
        public float x, y;
        public float u, v, fade, flash; // the shader's vertexTexCoord: texel, fade, flash amount
        public uint rgb; // the flash colour
    }

    private readonly VertexBufferRing _buffers;
    private int _count;
    private QuadVertex[] _packed;

    public ImageQuadStream(int buffers, int minQuads)
    {
        _buffers = new VertexBufferRing(buffers);
        _packed = new QuadVertex[minQuads * 6];
    }

    /// <summary>Vertices added since <see cref="Begin"/>.</summary>
    public int Count => _count;

    public void Begin() => _count = 0;

    /// <summary>
    /// Adds an image's quad: its six corners as the draw list holds them (top-left, top-right, bottom-right,
    /// top-left, bottom-right, bottom-left) and the image's place in the atlas. Returns the first vertex's index.
    /// </summary>
    public int Add(ReadOnlySpan<DrawVertex> corners, int x, int y, int width, int height, float fade, Color flash)
    {
        if (_packed.Length < _count + 6) Array.Resize(ref _packed, Math.Max(_count + 6, _packed.Length * 2));
        int first = _count;
        var q = _packed.AsSpan(first, 6);
        uint rgb = (uint)(To8(flash.r) | To8(flash.g) << 8 | To8(flash.b) << 16 | 255 << 24);
        float amount = Math.Clamp(flash.a, 0f, 1f);
        for (int i = 0; i < 6; i++)
        {
            var p = corners[i].position;
            q[i] = new QuadVertex { x = p.X, y = p.Y, fade = fade, flash = amount, rgb = rgb };
        }
        (q[0].u, q[0].v) = (x, y);
        (q[1].u, q[1].v) = (x + width, y);
        (q[2].u, q[2].v) = (x + width, y + height);
        (q[3].u, q[3].v) = (x, y);
        (q[4].u, q[4].v) = (x + width, y + height);
        (q[5].u, q[5].v) = (x, y + height);
        _count += 6;
        return first;
    }

    /// <summary>The texel written for a vertex (tests).</summary>
    internal (float u, float v) TexelAt(int index) => (_packed[index].u, _packed[index].v);

    /// <summary>Writes the quads into the next buffer; false when the GL has no vertex arrays.</summary>
    public bool Write(in Shader shader)
    {
        if (_count == 0) return true;
        if (!Ensure(_count, shader)) return false;
        fixed (QuadVertex* data = _packed)
            _buffers.Write(data, _count * sizeof(QuadVertex));
        return true;
    }

    /// <summary>Draws a run of the last write with whatever shader is enabled.</summary>
    public void Draw(int start, int count) => _buffers.Draw(start, count);

    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private bool Ensure(int vertices, in Shader shader) =>
        _buffers.Ensure(vertices, Math.Max(_packed.Length, 6), sizeof(QuadVertex), shader.Locs, &Layout);

    private static void Layout(int* locs, int stride)
    {
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 2, VertexBufferRing.GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texcoord, 4, VertexBufferRing.GlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(texcoord);
        Rlgl.SetVertexAttribute(colour, 4, VertexBufferRing.GlUnsignedByte, true, stride, 24);
        Rlgl.EnableVertexAttribute(colour);
    }

    public void Dispose() => _buffers.Dispose();
}
