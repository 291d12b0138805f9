namespace Engine;

/// <summary>An ordered list of vector shapes, drawn first to last (later shapes on top).</summary>
public sealed class VectorPicture
{
    public VectorPicture(string name = "") => this.name = name;

    public string name { get; set; }

    public List<VectorShape> shapes { get; } = new();

    public VectorPicture Add(VectorShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        shapes.Add(shape);
        return this;
    }

    /// <summary>
    /// Finds the polygon edges that a later opaque outline of this picture lies on, so they are drawn without a
    /// fringe (the outline hides them anyway). Art often outlines a body with a separate shape on the same
    /// points, and its shading shapes share parts of that edge. Call once the shapes are complete; it also
    /// triangulates the polygons, so that drawing the picture later allocates nothing.
    /// </summary>
    public void FindCoveredEdges()
    {
        const float Eps = 1e-4f;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            s.coveredEdges = null;
            if (s.kind != VectorShapeKind.Polygon || s.points.Length < 3) continue;
            // Triangulated here too, with the picture complete: a skin recoloured for a unit that first shows
            // mid-fight would otherwise allocate every polygon's indices in the frame it is first drawn.
            _ = s.Triangles;
            var p = s.points;
            bool[]? covered = null;
            float width = float.MaxValue;
            for (int j = i; j < shapes.Count; j++)
            {
                var o = shapes[j];
                if (o.kind != VectorShapeKind.Polygon || o.outlineColor.a < 1f || o.outlineWidth <= 0f || o.points.Length < 2) continue;
                var q = o.points;
                bool any = false;
                for (int e = 0; e < p.Length; e++)
                {
                    if (covered != null && covered[e]) continue;
                    Vec2 a = p[e], b = p[(e + 1) % p.Length];
                    for (int k = 0; k < q.Length; k++)
                    {
                        Vec2 c = q[k], d = q[(k + 1) % q.Length];
                        if (DistanceToSegment(a, c, d) > Eps || DistanceToSegment(b, c, d) > Eps) continue;
                        (covered ??= new bool[p.Length])[e] = true;
                        any = true;
                        break;
                    }
                }
                if (any) width = MathF.Min(width, o.outlineWidth);
            }
            if (covered == null) continue;
            s.coveredEdges = covered;
            s.coverWidth = width;
        }
    }

    private static float DistanceToSegment(Vec2 p, Vec2 a, Vec2 b)
    {
        Vec2 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0f ? 0f : Math.Clamp(Vec2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vec2.Distance(p, a + ab * t);
    }

    /// <summary>The union of the shapes' bounds; an empty rectangle at the origin for an empty picture.</summary>
    public Rect bounds
    {
        get
        {
            if (shapes.Count == 0) return default;
            var b = shapes[0].bounds;
            for (int i = 1; i < shapes.Count; i++) b = Rect.Union(b, shapes[i].bounds);
            return b;
        }
    }
}
