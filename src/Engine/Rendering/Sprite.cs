namespace Engine;

/// <summary>
/// A named picture with a frame: <see cref="rect"/> is the part of the picture (in its units, world units
/// when drawn in the world) the sprite covers, <see cref="pivot"/> the point within it (0..1 each way,
/// 0.5/0.5 the centre) that sits on the renderer's position.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, VectorPicture picture, Rect rect, Vec2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (rect.width <= 0f || rect.height <= 0f)
            throw new ArgumentException($"Sprite '{name}' needs a positive size, got {rect.width} x {rect.height}.", nameof(rect));
        this.name = name;
        this.picture = picture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite framing the whole picture; an empty picture gets a 1 × 1 frame about the origin.</summary>
    public static Sprite FromPicture(VectorPicture picture, Vec2? pivot = null, string? name = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var b = picture.bounds;
        if (b.width <= 0f || b.height <= 0f) b = new Rect(-0.5f, -0.5f, 1f, 1f);
        return new Sprite(name ?? picture.name, picture, b, pivot ?? new Vec2(0.5f, 0.5f), pixelsPerUnit);
    }

    public string name { get; }
    public VectorPicture picture { get; }
    public Rect rect { get; }
    public Vec2 pivot { get; }
    /// <summary>How many UI pixels one picture unit is at native size.</summary>
    public float pixelsPerUnit { get; }

    public Vec2 size => rect.size;

    /// <summary>The picture point that the pivot names.</summary>
    public Vec2 pivotPoint => new(rect.x + pivot.X * rect.width, rect.y + pivot.Y * rect.height);

    /// <summary>Bounds in the renderer's local space (pivot at the origin).</summary>
    public Rect localBounds => new(rect.x - pivotPoint.X, rect.y - pivotPoint.Y, rect.width, rect.height);

    public override string ToString() => name;
}
