namespace Engine;

/// <summary>
/// One filled and/or outlined outline of an attachment, already flattened to a polygon in bone space at load
/// time (circles, ellipses and rounded rectangles included), so drawing only transforms points.
/// </summary>
public sealed class AttachmentShape
{
    public AttachmentShape(Vec2[] points, bool closed, bool convex)
    {
        Points = points;
        Closed = closed;
        Convex = convex;
    }

    public Vec2[] Points { get; }
    /// <summary>False for lines: an open stroke, never filled.</summary>
    public bool Closed { get; }
    public bool Convex { get; }
    public bool HasFill { get; init; }
    public Color Fill { get; init; }
    public bool HasOutline { get; init; }
    public Color Outline { get; init; }
    /// <summary>Outline (or line) thickness in world units.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>A copy whose colours went through a skin's replacement map (alpha kept).</summary>
    public AttachmentShape Recoloured(IReadOnlyDictionary<uint, Color> map) => new(Points, Closed, Convex)
    {
        HasFill = HasFill,
        Fill = HasFill ? Map(map, Fill) : Fill,
        HasOutline = HasOutline,
        Outline = HasOutline ? Map(map, Outline) : Outline,
        OutlineWidth = OutlineWidth,
    };

    internal static uint RgbKey(Color c) =>
        ((uint)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f) << 16)
        | ((uint)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f) << 8)
        | (uint)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f);

    private static Color Map(IReadOnlyDictionary<uint, Color> map, Color c) =>
        map.TryGetValue(RgbKey(c), out var to) ? new Color(to.r, to.g, to.b, c.a * to.a) : c;
}
