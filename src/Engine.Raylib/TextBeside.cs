namespace Engine.RaylibHost;

/// <summary>
/// Text waits in rlgl's batch until something flushes it; shapes that lie wholly beside the waiting glyphs may be
/// drawn before it without changing a pixel, so texts with such shapes between them go out in one draw.
/// </summary>
public static class TextBeside
{
    /// <summary>Most vertices a run may have for its box to be looked at; a longer run simply goes after the text.</summary>
    public const int ApartVertexLimit = 1024;

    /// <summary>True when no pixel of the triangles can be a pixel of the box (a pixel to spare on every side).</summary>
    public static bool Apart(ReadOnlySpan<DrawVertex> triangles, (float x0, float y0, float x1, float y1) box)
    {
        if (triangles.Length > ApartVertexLimit) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var v in triangles)
        {
            x0 = MathF.Min(x0, v.position.X);
            y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X);
            y1 = MathF.Max(y1, v.position.Y);
        }
        return x1 + 1f < box.x0 || x0 - 1f > box.x1 || y1 + 1f < box.y0 || y0 - 1f > box.y1;
    }
}
