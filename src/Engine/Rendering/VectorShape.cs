namespace Engine;

/// <summary>
/// One primitive of a <see cref="VectorPicture"/>, in picture units (world units for sprites, y up).
/// Fill and outline colours are the shape's own; renderers tint them. Outline widths are in the same units.
/// </summary>
public sealed class VectorShape
{
    private Vec2[] _points = Array.Empty<Vec2>();
    private int[]? _triangles;

    public VectorShapeKind kind;
    public string? name;
    public Color fillColor = Color.white;
    public Color outlineColor = Color.clear;
    public float outlineWidth;

    /// <summary>Circle and ellipse centre.</summary>
    public Vec2 center;
    /// <summary>Circle radius in x; ellipse radii.</summary>
    public Vec2 radii;
    /// <summary>Ellipse and rounded rectangle rotation in degrees, about the centre.</summary>
    public float rotation;
    /// <summary>Rounded rectangle and gradient quad area.</summary>
    public Rect rect;
    public float cornerRadius;
    /// <summary>Line thickness.</summary>
    public float lineWidth = 0.05f;
    /// <summary>Whether a line joins its last point back to the first.</summary>
    public bool closed;
    /// <summary>Gradient quad corner colours: bottom-left, bottom-right, top-right, top-left.</summary>
    public Color[] cornerColors = { Color.white, Color.white, Color.white, Color.white };

    /// <summary>Polygon corners or line points. Setting replaces the cached triangulation.</summary>
    public Vec2[] points
    {
        get => _points;
        set
        {
            _points = value ?? Array.Empty<Vec2>();
            _triangles = null;
        }
    }

    /// <summary>Call after editing <see cref="points"/> in place.</summary>
    public void MarkDirty()
    {
        _triangles = null;
        coveredEdges = null;
    }

    /// <summary>
    /// Polygon edges (edge i runs from point i to the next) that an opaque outline drawn later in the same picture
    /// lies on (<see cref="VectorPicture.FindCoveredEdges"/>): they need no anti-aliasing fringe while that outline
    /// is at least a pixel wide, which is <see cref="coverWidth"/> or more in picture units. Null: none.
    /// </summary>
    internal bool[]? coveredEdges;
    internal float coverWidth;

    /// <summary>Polygon triangle indices, computed once (mirroring and rotation keep them valid).</summary>
    internal int[] Triangles => _triangles ??= Triangulator.Triangulate(_points);

    /// <summary>
    /// Triangulated when made: pictures are built with their objects, and a pooled copy drawn for the first time
    /// mid-fight would otherwise allocate its indices in that frame.
    /// </summary>
    public static VectorShape Polygon(Vec2[] points, Color fill, Color outline = default, float outlineWidth = 0f)
    {
        var shape = new VectorShape { kind = VectorShapeKind.Polygon, points = points, fillColor = fill, outlineColor = outline, outlineWidth = outlineWidth };
        _ = shape.Triangles;
        return shape;
    }

    public static VectorShape Circle(Vec2 center, float radius, Color fill, Color outline = default, float outlineWidth = 0f) =>
        new() { kind = VectorShapeKind.Circle, center = center, radii = new Vec2(radius, radius), fillColor = fill, outlineColor = outline, outlineWidth = outlineWidth };

    public static VectorShape Ellipse(Vec2 center, Vec2 radii, Color fill, Color outline = default, float outlineWidth = 0f, float rotation = 0f) =>
        new() { kind = VectorShapeKind.Ellipse, center = center, radii = radii, rotation = rotation, fillColor = fill, outlineColor = outline, outlineWidth = outlineWidth };

    public static VectorShape RoundedRect(Rect rect, float cornerRadius, Color fill, Color outline = default, float outlineWidth = 0f) =>
        new() { kind = VectorShapeKind.RoundedRect, rect = rect, cornerRadius = cornerRadius, fillColor = fill, outlineColor = outline, outlineWidth = outlineWidth };

    public static VectorShape Line(Vec2[] points, float width, Color color, bool closed = false) =>
        new() { kind = VectorShapeKind.Line, points = points, lineWidth = width, fillColor = color, closed = closed };

    /// <summary>A vertical gradient: <paramref name="bottom"/> below, <paramref name="top"/> above.</summary>
    public static VectorShape GradientQuad(Rect rect, Color bottom, Color top) => GradientQuad(rect, bottom, bottom, top, top);

    public static VectorShape GradientQuad(Rect rect, Color bottomLeft, Color bottomRight, Color topRight, Color topLeft) =>
        new() { kind = VectorShapeKind.GradientQuad, rect = rect, cornerColors = new[] { bottomLeft, bottomRight, topRight, topLeft } };

    /// <summary>The area the shape covers, outline included.</summary>
    public Rect bounds
    {
        get
        {
            float pad = outlineWidth * 0.5f;
            switch (kind)
            {
                case VectorShapeKind.Circle:
                case VectorShapeKind.Ellipse:
                {
                    float r = kind == VectorShapeKind.Circle ? radii.X : MathF.Max(radii.X, radii.Y);
                    Vec2 e = kind == VectorShapeKind.Ellipse && rotation != 0f ? new Vec2(r, r) : new Vec2(radii.X, kind == VectorShapeKind.Circle ? radii.X : radii.Y);
                    return Rect.MinMaxRect(center.X - e.X - pad, center.Y - e.Y - pad, center.X + e.X + pad, center.Y + e.Y + pad);
                }
                case VectorShapeKind.RoundedRect:
                case VectorShapeKind.GradientQuad:
                    return Rect.MinMaxRect(rect.xMin - pad, rect.yMin - pad, rect.xMax + pad, rect.yMax + pad);
                default:
                {
                    if (_points.Length == 0) return default;
                    if (kind == VectorShapeKind.Line) pad = lineWidth * 0.5f;
                    float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                    foreach (var p in _points)
                    {
                        x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                        x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                    }
                    return Rect.MinMaxRect(x0 - pad, y0 - pad, x1 + pad, y1 + pad);
                }
            }
        }
    }
}
