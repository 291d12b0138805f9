using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// GL vertex buffers written in turn, each with its vertex array, so the GL never has to finish work still reading
/// a buffer before the next write. The buffers grow by doubling and are made again when they do; a GL without
/// vertex arrays is found once and then never asked again.
/// </summary>
internal sealed unsafe class VertexBufferRing : IDisposable
{
    internal const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly uint[] _vao;
    private readonly uint[] _vbo;
    private int _capacity, _slot;
    private bool _tried, _usable;

    public VertexBufferRing(int buffers)
    {
        _vao = new uint[buffers];
        _vbo = new uint[buffers];
    }

    /// <summary>False once the GL has shown it has no vertex arrays.</summary>
    public bool Usable => !_tried || _usable;

    /// <summary>
    /// Room for <paramref name="vertices"/> of <paramref name="stride"/> bytes in every buffer (at least
    /// <paramref name="minCapacity"/>); <paramref name="layout"/> declares the attributes of each new vertex array
    /// while it is bound, from the shader's locations. False when the GL has no vertex arrays.
    /// </summary>
    public bool Ensure(int vertices, int minCapacity, int stride, int* locs, delegate*<int*, int, void> layout)
    {
        if (_tried && !_usable) return false;
        if (_usable && vertices <= _capacity) return true;
        _tried = true;
        Release();
        int capacity = Math.Max(Math.Max(minCapacity, _capacity), 1);
        while (capacity < vertices) capacity *= 2;
        for (int i = 0; i < _vbo.Length; i++)
        {
            uint vao = Rlgl.LoadVertexArray();
            if (vao == 0 || !Rlgl.EnableVertexArray(vao))
            {
                // No vertex arrays (old GL).
                if (vao != 0) Rlgl.UnloadVertexArray(vao);
                Release();
                _usable = false;
                return false;
            }
            _vao[i] = vao;
            _vbo[i] = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
            layout(locs, stride);
            Rlgl.DisableVertexArray();
        }
        _capacity = capacity;
        _usable = true;
        return true;
    }

    /// <summary>Writes <paramref name="bytes"/> into the next buffer, which <see cref="Draw"/> then reads.</summary>
    public void Write(void* data, int bytes)
    {
        _slot = (_slot + 1) % _vbo.Length;
        Rlgl.UpdateVertexBuffer(_vbo[_slot], data, bytes, 0);
    }

    /// <summary>Draws a run of the last write with whatever shader is enabled.</summary>
    public void Draw(int start, int count)
    {
        Rlgl.EnableVertexArray(_vao[_slot]);
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        for (int i = 0; i < _vbo.Length; i++)
        {
            if (_vbo[i] != 0) Rlgl.UnloadVertexBuffer(_vbo[i]);
            if (_vao[i] != 0) Rlgl.UnloadVertexArray(_vao[i]);
            _vbo[i] = _vao[i] = 0;
        }
        _capacity = 0;
    }

    public void Dispose() => Release();
}
