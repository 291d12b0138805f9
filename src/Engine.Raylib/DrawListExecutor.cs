using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>Turns a <see cref="DrawList"/> into Raylib calls: triangle runs through rlgl, text through the loaded fonts.</summary>
internal sealed class DrawListExecutor
{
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

    public void Execute(DrawList list)
    {
        Rlgl.DisableBackfaceCulling(); // mirrored pictures flip their winding
        var vertices = list.Vertices;
        bool clipping = false;
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.kind)
            {
                case DrawCommandKind.Triangles:
                    DrawTriangles(vertices.Slice(cmd.start, cmd.count));
                    break;
                case DrawCommandKind.Text:
                {
                    var font = cmd.bold ? _bold : _regular;
                    // Whole-pixel origins keep small text crisp.
                    var at = new Vector2(MathF.Round(cmd.position.X), MathF.Round(cmd.position.Y));
                    font.Draw(list.GetText(cmd), at, cmd.fontSize, ToRaylib(cmd.color));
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
