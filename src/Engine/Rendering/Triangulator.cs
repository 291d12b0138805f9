namespace Engine;

/// <summary>
/// Splits simple polygons (convex or concave, either winding) into triangles by ear clipping.
/// Works on caller buffers so that drawing a concave outline each frame allocates nothing.
/// </summary>
public static class Triangulator
{
    /// <summary>
    /// Writes triangle corner indices into <paramref name="indices"/> (3 per triangle, at most 3·(n−2))
    /// and returns how many were written. <paramref name="work"/> needs room for n entries.
    /// </summary>
    public static int Triangulate(ReadOnlySpan<Vec2> points, Span<int> indices, Span<int> work)
    {
        int n = points.Length;
        if (n < 3) return 0;
        if (indices.Length < 3 * (n - 2)) throw new ArgumentException($"{nameof(indices)} needs room for {3 * (n - 2)} entries.", nameof(indices));
        if (work.Length < n) throw new ArgumentException($"{nameof(work)} needs room for {n} entries.", nameof(work));

        // Keep a counter-clockwise order so that "convex corner" has one meaning.
        bool ccw = SignedArea(points) >= 0f;
        for (int i = 0; i < n; i++) work[i] = ccw ? i : n - 1 - i;

        int remaining = n, written = 0, guard = 0, v = 0;
        while (remaining > 3)
        {
            int prev = (v + remaining - 1) % remaining, next = (v + 1) % remaining;
            if (IsEar(points, work, remaining, prev, v, next))
            {
                indices[written++] = work[prev];
                indices[written++] = work[v];
                indices[written++] = work[next];
                for (int k = v; k < remaining - 1; k++) work[k] = work[k + 1];
                remaining--;
                guard = 0;
                if (v >= remaining) v = 0;
                continue;
            }
            v = (v + 1) % remaining;
            if (++guard > remaining)
            {
                // Self-intersecting or degenerate input: no ear left. Fan out the rest so something still shows.
                for (int k = 1; k < remaining - 1; k++)
                {
                    indices[written++] = work[0];
                    indices[written++] = work[k];
                    indices[written++] = work[k + 1];
                }
                return written;
            }
        }
        indices[written++] = work[0];
        indices[written++] = work[1];
        indices[written++] = work[2];
        return written;
    }

    /// <summary>Indices for a polygon, allocated: for shapes triangulated once and cached.</summary>
    public static int[] Triangulate(ReadOnlySpan<Vec2> points)
    {
        if (points.Length < 3) return Array.Empty<int>();
        var indices = new int[3 * (points.Length - 2)];
        Span<int> work = points.Length <= 256 ? stackalloc int[points.Length] : new int[points.Length];
        int count = Triangulate(points, indices, work);
        return count == indices.Length ? indices : indices[..count];
    }

    /// <summary>Positive for counter-clockwise order in a y-up frame.</summary>
    public static float SignedArea(ReadOnlySpan<Vec2> points)
    {
        float a = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            a += points[j].X * points[i].Y - points[i].X * points[j].Y;
        return a * 0.5f;
    }

    private static bool IsEar(ReadOnlySpan<Vec2> p, Span<int> work, int remaining, int prev, int cur, int next)
    {
        Vec2 a = p[work[prev]], b = p[work[cur]], c = p[work[next]];
        float cross = Cross(b - a, c - b);
        if (cross <= 1e-12f) return false; // reflex or flat corner
        for (int k = 0; k < remaining; k++)
        {
            if (k == prev || k == cur || k == next) continue;
            Vec2 q = p[work[k]];
            if (q == a || q == b || q == c) continue;
            if (InTriangle(q, a, b, c)) return false;
        }
        return true;
    }

    private static float Cross(Vec2 u, Vec2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vec2 q, Vec2 a, Vec2 b, Vec2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;
}
