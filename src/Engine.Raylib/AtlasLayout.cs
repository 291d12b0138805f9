namespace Engine.RaylibHost;

/// <summary>
/// Where the images of the bitmap atlas go: shelves filled left to right, and the size an atlas needs for a
/// set of images. The size is chosen per set (the narrowest width that keeps the area smallest), because the
/// cached images are mostly a screen and a margin wide, and a fixed 4096-wide atlas left a quarter of every
/// shelf empty.
/// </summary>
public sealed class AtlasLayout
{
    /// <summary>The largest side an atlas gets (some GLs refuse larger textures).</summary>
    public const int MaxSide = 4096;

    /// <summary>Sides are whole multiples of this.</summary>
    public const int Granule = 64;

    private int _shelfX, _shelfY, _shelfHeight;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts an empty atlas of this size.</summary>
    public void Reset(int width, int height)
    {
        Width = width;
        Height = height;
        _shelfX = _shelfY = _shelfHeight = 0;
    }

    /// <summary>A place for a <paramref name="w"/> × <paramref name="h"/> image in the space left; false when it is full.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Width) return false;
        if (_shelfX + w > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + h > Height) return false;
        x = _shelfX;
        y = _shelfY;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    /// <summary>
    /// Rows that <paramref name="sizes"/> (tallest first, as they will be placed) take in shelves of
    /// <paramref name="width"/>; int.MaxValue when one is wider.
    /// </summary>
    public static int PackedHeight(ReadOnlySpan<(int w, int h)> sizes, int width)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var (w, h) in sizes)
        {
            if (w > width) return int.MaxValue;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }

    /// <summary>
    /// The smallest atlas (by area) that holds <paramref name="sizes"/> (tallest first) with an eighth of its
    /// height to spare, so that images growing by a few rows as the view moves do not make a new one; clamped
    /// to <see cref="MaxSide"/> when they do not fit at all (then some wait).
    /// </summary>
    public static (int width, int height) SizeFor(ReadOnlySpan<(int w, int h)> sizes)
    {
        int widest = 1;
        foreach (var (w, _) in sizes) widest = Math.Max(widest, w);
        int bestW = MaxSide, bestH = MaxSide;
        long bestArea = long.MaxValue;
        for (int width = RoundUp(Math.Min(widest, MaxSide)); width <= MaxSide; width = Math.Min(MaxSide, width * 2))
        {
            int rows = PackedHeight(sizes, width);
            if (rows <= MaxSide)
            {
                int height = Math.Min(MaxSide, RoundUp(rows + rows / 8));
                if ((long)width * height < bestArea)
                {
                    (bestW, bestH, bestArea) = (width, height, (long)width * height);
                }
            }
            if (width == MaxSide) break;
        }
        return (bestW, bestH);
    }

    private static int RoundUp(int n) => Math.Max(Granule, (n + Granule - 1) / Granule * Granule);
}
