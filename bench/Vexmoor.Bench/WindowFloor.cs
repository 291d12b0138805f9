/*
 * Times how long a plain window takes to draw a captured set of vertices, as a lower bound to hold
 * the game's frames against. Run loads the file into one vertex buffer, draws it every frame at 60
 * fps and writes the timings in the line format that WindowBench parses. Pack defines the byte
 * layout that Run's vertex attributes read, so the two must change together.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Raylib_cs;

namespace Vexmoor.Bench;

/// <summary>
/// The drawing floor: a bare Raylib window that draws one captured frame's vertices from one vertex buffer,
/// written once, with the game's flat-colour shader, on the same 60 fps cadence. What a frame of that many
/// vertices costs this GL before the game does anything else.
/// </summary>
public static unsafe class WindowFloor
{
    public const string Switch = "--run-window-floor";
    /// <summary>
    /// Two 4-byte floats for the position, then four colour bytes. WindowBench divides the file's
    /// length by it to get the vertex count.
    /// </summary>
    public const int VertexBytes = 12;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const string VertexShader = "#version 330\nin vec3 vertexPosition;\nin vec4 vertexColor;\nuniform mat4 mvp;\nout vec4 fragColor;\nvoid main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }\n";
    private const string FragmentShader = "#version 330\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }\n";

    /// <summary>
    /// Writes x at byte 0, y at byte 4 and r, g, b, a from byte 8. The span must hold at least 12
    /// bytes.
    /// </summary>
    public static void Pack(in DrawVertex v, Span<byte> to)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to, v.position.X);
        BinaryPrimitives.WriteSingleLittleEndian(to[4..], v.position.Y);
        to[8] = To8(v.color.r);
        to[9] = To8(v.color.g);
        to[10] = To8(v.color.b);
        to[11] = To8(v.color.a);
    }

    /// <summary>
    /// Clamps, then rounds to nearest: 0.5 gives 128 and 1 gives 255, while values outside 0 to 1
    /// end at 0 or 255.
    /// </summary>
    private static byte To8(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Arguments: the captured vertices, the frame-time file to write, the number of frames.</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
        {
            Console.Error.WriteLine($"usage: {Switch} VERTICES FRAMETIMES FRAMES");
            return 2;
        }
        byte[] data = File.ReadAllBytes(args[0]);
        int count = data.Length / VertexBytes;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "drawing floor");
        if (!Raylib.IsWindowReady()) return 1;
        // Turns off raylib's own frame limiter, so EndDrawing adds no wait to the measured work;
        // the loop keeps the cadence itself.
        Raylib.SetTargetFPS(0);
        var shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        // An empty capture still gets a buffer of one vertex's size, and the draw call is skipped
        // because count is 0.
        fixed (byte* p = data) vbo = Rlgl.LoadVertexBuffer(p, Math.Max(data.Length, VertexBytes), false);
        uint position = (uint)shader.Locs[(int)ShaderLocationIndex.VertexPosition];
        uint colour = (uint)shader.Locs[(int)ShaderLocationIndex.VertexColor];
        // Only x and y are supplied; GL fills the shader's third component with 0.
        Rlgl.SetVertexAttribute(position, 2, GlFloat, false, VertexBytes, 0);
        Rlgl.EnableVertexAttribute(position);
        // Normalised, so bytes 0 to 255 reach the shader as 0 to 1.
        Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, VertexBytes, 8);
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.DisableVertexArray();

        var interval = new double[frames];
        var work = new double[frames];
        long period = (long)Math.Round(Stopwatch.Frequency / 60.0);
        var clock = Stopwatch.StartNew();
        long next = clock.ElapsedTicks, last = -1;
        for (int f = 0; f < frames; f++)
        {
            long start = clock.ElapsedTicks;
            if (last >= 0) interval[f] = (start - last) * 1000.0 / Stopwatch.Frequency;
            last = start;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(28, 33, 43, 255));
            Rlgl.DisableBackfaceCulling();
            // Flushes what raylib has batched before its shader and vertex array are replaced.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
            Rlgl.EnableVertexArray(vao);
            if (count > 0) Rlgl.DrawVertexArray(0, count);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Raylib.EndDrawing();
            // Taken before the wait, so work leaves out the cadence's idle time.
            work[f] = (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
            // The game's cadence: sleep, then spin the last 2 ms.
            next += period;
            long now = clock.ElapsedTicks;
            // A late frame restarts the schedule from now, so the following frames aren't rushed
            // to catch up.
            if (next <= now) { next = now; continue; }
            while (next - clock.ElapsedTicks > Stopwatch.Frequency / 500) Thread.Sleep(1);
            while (clock.ElapsedTicks < next) Thread.SpinWait(16);
        }
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        // Written only after the last frame, since Launch takes the file's existence as success.
        // Frame 0 has no predecessor and so no interval; 600 frames give 599 lines.
        using var w = new StreamWriter(args[1]);
        for (int f = 1; f < frames; f++) w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight {interval[f]:0.000} {work[f]:0.000} {count} 0"));
        return 0;
    }
}
