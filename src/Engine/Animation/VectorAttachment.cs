namespace Engine;

/// <summary>A named picture carried by a slot: vector shapes in the space of the slot's bone, drawn in order.</summary>
public sealed class VectorAttachment
{
    public VectorAttachment(string name, VectorPicture picture)
    {
        Name = name;
        Picture = picture;
    }

    public string Name { get; }
    public VectorPicture Picture { get; }

    private Rect? _bounds;

    /// <summary>The picture's bounds in its bone's space, found once (an attachment's picture is complete when it is made).</summary>
    internal Rect Bounds => _bounds ??= Picture.bounds;

    /// <summary>A copy whose fill and outline colours went through a skin's replacement map (alpha kept).</summary>
    public VectorAttachment Recoloured(IReadOnlyDictionary<uint, Color> map)
    {
        var pic = new VectorPicture(Picture.name);
        foreach (var s in Picture.shapes)
        {
            var c = new VectorShape
            {
                kind = s.kind,
                name = s.name,
                fillColor = Map(map, s.fillColor),
                outlineColor = Map(map, s.outlineColor),
                outlineWidth = s.outlineWidth,
                center = s.center,
                radii = s.radii,
                rotation = s.rotation,
                rect = s.rect,
                cornerRadius = s.cornerRadius,
                lineWidth = s.lineWidth,
                closed = s.closed,
                points = s.points,
            };
            pic.Add(c);
        }
        pic.FindCoveredEdges(); // a new colour may make an outline translucent
        return new VectorAttachment(Name, pic);
    }

    internal static uint RgbKey(Color c) =>
        ((uint)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f) << 16)
        | ((uint)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f) << 8)
        | (uint)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f);

    private static Color Map(IReadOnlyDictionary<uint, Color> map, Color c) =>
        c.a > 0f && map.TryGetValue(RgbKey(c), out var to) ? new Color(to.r, to.g, to.b, c.a * to.a) : c;
}
