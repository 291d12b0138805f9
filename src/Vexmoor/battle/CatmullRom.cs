namespace vexmoor;

/// <summary>Catmull-Rom paths in 2D (z is carried from the first point).</summary>
public static class CatmullRom
{
    /// <summary>
    /// A point on the closed loop through <paramref name="pts"/> (first and last points equal) at fraction
    /// <paramref name="t"/> of one turn; each segment takes the same share of the turn.
    /// </summary>
    public static Vec3 Closed(ReadOnlySpan<Vec3> pts, float t)
    {
        int n = pts.Length - 1; // segments
        if (n <= 0) return pts.Length > 0 ? pts[0] : default;
        t = t - MathF.Floor(t);
        float f = t * n;
        int i = Math.Min((int)f, n - 1);
        float u = f - i;
        var p0 = pts[(i - 1 + n) % n];
        var p1 = pts[i];
        var p2 = pts[i + 1];
        var p3 = pts[(i + 2) % n];
        return Point(p0, p1, p2, p3, u);
    }

    /// <summary>A point on the open path start → pts[0] → … at fraction <paramref name="t"/>; the ends are repeated as their own neighbours.</summary>
    public static Vec3 Open(Vec3 start, ReadOnlySpan<Vec3> pts, float t)
    {
        int count = pts.Length + 1;
        if (count < 2) return start;
        t = Math.Clamp(t, 0f, 1f);
        int n = count - 1;
        float f = t * n;
        int i = Math.Min((int)f, n - 1);
        float u = f - i;
        Vec3 At(int k, Vec3 s, ReadOnlySpan<Vec3> p) => k <= 0 ? s : p[Math.Min(k, p.Length) - 1];
        var p1 = At(i, start, pts);
        var p2 = At(i + 1, start, pts);
        var p0 = i == 0 ? p1 : At(i - 1, start, pts);
        var p3 = i + 2 > n ? p2 : At(i + 2, start, pts);
        return Point(p0, p1, p2, p3, u);
    }

    public static Vec3 Point(Vec3 p0, Vec3 p1, Vec3 p2, Vec3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        float x = 0.5f * (2f * p1.X + (-p0.X + p2.X) * u + (2f * p0.X - 5f * p1.X + 4f * p2.X - p3.X) * u2 + (-p0.X + 3f * p1.X - 3f * p2.X + p3.X) * u3);
        float y = 0.5f * (2f * p1.Y + (-p0.Y + p2.Y) * u + (2f * p0.Y - 5f * p1.Y + 4f * p2.Y - p3.Y) * u2 + (-p0.Y + 3f * p1.Y - 3f * p2.Y + p3.Y) * u3);
        return new Vec3(x, y, p1.Z);
    }
}
