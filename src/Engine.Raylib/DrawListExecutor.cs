using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>Turns a <see cref="DrawList"/> into Raylib calls: triangle runs through rlgl, text through the loaded fonts.</summary>
internal sealed unsafe class DrawListExecutor : IDisposable
{
    // The frame's vertices go up in one buffer write and each triangle run is one glDrawArrays: feeding
    // rlgl a call per vertex cost more than drawing them. Three buffers in turn, so the GL never has to
    // finish a frame still using a buffer before the next frame can write it.
    private const int Buffers = 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private struct PackedVertex
    {
        public float x, y;
        public uint rgba;
    }

    private readonly uint[] _vao = new uint[Buffers];
    private readonly uint[] _vbo = new uint[Buffers];
    private int _capacity, _slot;
    private PackedVertex[] _packed = new PackedVertex[4096];
    private bool _buffersTried, _buffersUsable;

    // Flat colour needs no texture: Raylib's default shader would sample its white texel for every pixel,
    // which a software rasteriser pays for in full. Same colours, less work per pixel.
    private const string FlatVertexShader = "#version 330\nin vec3 vertexPosition;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec4 fragColor;\nvoid main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    private const string FlatFragmentShader = "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";
    private Shader _flat;
    private bool _flatLoaded;

    // rlgl flushes its batch on its own when full; chunks of this size keep each Begin/End within one batch.
    private const int ChunkVertices = 3 * 1024;

    private readonly RaylibFont _regular;
    private readonly RaylibFont _bold;

    /// <summary>Without a bold face, bold runs use the regular one.</summary>
    public DrawListExecutor(RaylibFont regular, RaylibFont? bold)
    {
        _regular = regular;
        _bold = bold ?? regular;
    }

    public static RlColor ToRaylib(Engine.Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Ticks spent on text runs and characters drawn since the last <see cref="Execute"/> began.</summary>
    public long TextTicks { get; private set; }
    public int TextChars { get; private set; }

    /// <summary>Ticks the last <see cref="Execute"/> spent packing and writing the vertex buffer.</summary>
    public long UploadTicks { get; private set; }

    public void Execute(DrawList list)
    {
        TextTicks = 0;
        TextChars = 0;
        Rlgl.DisableBackfaceCulling(); // mirrored pictures flip their winding
        var vertices = list.Vertices;
        long uploadStart = System.Diagnostics.Stopwatch.GetTimestamp();
        bool buffered = Upload(vertices);
        UploadTicks = System.Diagnostics.Stopwatch.GetTimestamp() - uploadStart;
        // Glyphs new this frame go into the atlases before any text draws, so each atlas is remade once.
        foreach (ref readonly var cmd in list.Commands)
            if (cmd.kind == DrawCommandKind.Text) (cmd.bold ? _bold : _regular).Ensure(list.GetText(cmd));
        _regular.Upload();
        _bold.Upload();
        bool clipping = false;
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    if (buffered) DrawBuffered(cmd.start, cmd.count);
                    else DrawTriangles(vertices.Slice(cmd.start, cmd.count));
                    break;
                case DrawCommandKind.Text:
                {
                    var font = cmd.bold ? _bold : _regular;
                    // Whole-pixel origins keep small text crisp.
                    var at = new Vector2(MathF.Round(cmd.position.X), MathF.Round(cmd.position.Y));
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    font.Draw(list.GetText(cmd), at, cmd.fontSize, ToRaylib(cmd.color));
                    TextTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                    TextChars += list.GetText(cmd).Length;
                    break;
                }
                case DrawCommandKind.Scissor:
                    if (clipping) Raylib.EndScissorMode();
                    clipping = cmd.clip;
                    if (clipping) Raylib.BeginScissorMode(cmd.scissor.x, cmd.scissor.y, cmd.scissor.width, cmd.scissor.height);
                    break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>Packs the frame's vertices to 12 bytes each and writes them into the next buffer.</summary>
    private bool Upload(ReadOnlySpan<DrawVertex> v)
    {
        if (v.IsEmpty || !EnsureBuffers(v.Length)) return false;
        if (_packed.Length < v.Length) _packed = new PackedVertex[Math.Max(v.Length, _packed.Length * 2)];
        for (int i = 0; i < v.Length; i++)
        {
            ref readonly var p = ref v[i];
            ref var q = ref _packed[i];
            q.x = p.position.X;
            q.y = p.position.Y;
            q.rgba = (uint)(To8(p.color.r) | To8(p.color.g) << 8 | To8(p.color.b) << 16 | To8(p.color.a) << 24);
        }
        _slot = (_slot + 1) % Buffers;
        fixed (PackedVertex* data = _packed)
            Rlgl.UpdateVertexBuffer(_vbo[_slot], data, v.Length * sizeof(PackedVertex), 0);
        return true;
    }

    private bool EnsureBuffers(int vertices)
    {
        if (_buffersTried && !_buffersUsable) return false;
        if (_buffersUsable && vertices <= _capacity) return true;
        _buffersTried = true;
        ReleaseBuffers();
        if (!_flatLoaded)
        {
            _flatLoaded = true;
            _flat = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
            // A GL that cannot compile it hands back the default shader: draw with that.
            if (_flat.Id == Rlgl.GetShaderIdDefault()) _flat = default;
        }
        int capacity = Math.Max(65536, _capacity);
        while (capacity < vertices) capacity *= 2;
        for (int i = 0; i < Buffers; i++)
        {
            uint vao = Rlgl.LoadVertexArray();
            if (vao == 0 || !Rlgl.EnableVertexArray(vao))
            {
                // No vertex arrays (old GL): the per-vertex path draws everything.
                if (vao != 0) Rlgl.UnloadVertexArray(vao);
                ReleaseBuffers();
                _buffersUsable = false;
                return false;
            }
            _vao[i] = vao;
            _vbo[i] = Rlgl.LoadVertexBuffer(null, capacity * sizeof(PackedVertex), true);
            int* locs = _flat.Id != 0 ? _flat.Locs : Rlgl.GetShaderLocsDefault();
            uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
            uint colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
            Rlgl.SetVertexAttribute(position, 2, GlFloat, false, sizeof(PackedVertex), 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, sizeof(PackedVertex), 8);
            Rlgl.EnableVertexAttribute(colour);
            Rlgl.DisableVertexArray();
        }
        _capacity = capacity;
        _buffersUsable = true;
        return true;
    }

    private void DrawBuffered(int start, int count)
    {
        Rlgl.DrawRenderBatchActive(); // text queued before this run draws first
        if (_flat.Id != 0)
        {
            Rlgl.EnableShader(_flat.Id);
            Rlgl.SetUniformMatrix(_flat.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            Rlgl.EnableVertexArray(_vao[_slot]);
            Rlgl.DrawVertexArray(start, count);
            Rlgl.DisableVertexArray();
            return;
        }
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1f, 1f, 1f, 1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableVertexArray(_vao[_slot]);
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
    }

    private void ReleaseBuffers()
    {
        for (int i = 0; i < Buffers; i++)
        {
            if (_vbo[i] != 0) Rlgl.UnloadVertexBuffer(_vbo[i]);
            if (_vao[i] != 0) Rlgl.UnloadVertexArray(_vao[i]);
            _vbo[i] = _vao[i] = 0;
        }
        _capacity = 0;
    }

    public void Dispose()
    {
        ReleaseBuffers();
        if (_flat.Id != 0) Raylib.UnloadShader(_flat);
        _flat = default;
    }

    private static void DrawTriangles(ReadOnlySpan<DrawVertex> v)
    {
        int done = 0;
        while (done < v.Length)
        {
            int n = Math.Min(ChunkVertices, v.Length - done);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            // rlgl keeps the current colour, and runs of vertices share one: set it only when it changes.
            uint current = 0;
            bool any = false;
            for (int i = done; i < done + n; i++)
            {
                ref readonly var p = ref v[i];
                byte r = To8(p.color.r), g = To8(p.color.g), b = To8(p.color.b), a = To8(p.color.a);
                uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
                if (!any || packed != current)
                {
                    Rlgl.Color4ub(r, g, b, a);
                    current = packed;
                    any = true;
                }
                Rlgl.Vertex2f(p.position.X, p.position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            done += n;
        }
    }
}
