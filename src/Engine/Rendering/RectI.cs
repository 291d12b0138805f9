/*
 * Holds an immutable pixel rectangle whose constructor turns a negative size into zero. Conversion
 * and intersection both compute two corners and pass their difference to that constructor, so they
 * need no empty case of their own.
 */
namespace Engine;

/// <summary>A rectangle in whole screen pixels (origin top-left): scissor regions.</summary>
public readonly struct RectI : IEquatable<RectI>
{
    public readonly int x, y, width, height;

    public RectI(int x, int y, int width, int height)
    {
        this.x = x; this.y = y;
        this.width = Math.Max(0, width);
        this.height = Math.Max(0, height);
    }

    public int xMax => x + width;
    public int yMax => y + height;
    public bool IsEmpty => width <= 0 || height <= 0;

    /// <summary>The pixels covered by <paramref name="r"/>, rounded outwards.</summary>
    public static RectI FromRect(Rect r)
    {
        // Floor rather than a plain cast, which would truncate -0.5 to 0 and lose a pixel; a span
        // of 1.2 to 3.5 becomes 1 to 4, width 3.
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    public static RectI Intersect(RectI a, RectI b)
    {
        int x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        int x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        // Spans 0..10 and 20..25 give x0 = 20 and x1 = 10; the width of -10 is stored as 0, so
        // IsEmpty is true.
        return new RectI(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Contains(int px, int py) => px >= x && px < xMax && py >= y && py < yMax;

    public bool Equals(RectI other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override bool Equals(object? obj) => obj is RectI r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(RectI a, RectI b) => a.Equals(b);
    public static bool operator !=(RectI a, RectI b) => !a.Equals(b);
    public override string ToString() => FormattableString.Invariant($"({x}, {y}, {width}x{height})");
}
