namespace Engine.RaylibHost;

/// <summary>
/// A glyph's outline of four copies put together into one coverage image. A run's outline copies sit at
/// (±d, ±d) and each is placed on whole pixels on its own, so each axis has a low and a high shift: the whole
/// pixels from the run's rounded origin to a copy's rounded origin. Four opaque copies blend to 1 − Π(1 − a),
/// which is what the image holds, so one quad in the outline's colour draws what the four did.
/// </summary>
public static class GlyphOutline
{
    /// <summary>Whole pixels from the rounded <paramref name="at"/> to the rounded <paramref name="at"/> − d and + d.</summary>
    public static (int low, int high) Shifts(float at, float d)
    {
        float origin = MathF.Round(at);
        return ((int)(MathF.Round(at - d) - origin), (int)(MathF.Round(at + d) - origin));
    }

    /// <summary>
    /// The outline image's place around a <paramref name="w"/> × <paramref name="h"/> glyph, in glyph texels from
    /// its top-left, for copies shifted by whole screen pixels drawn at <paramref name="scale"/> screen pixels a texel.
    /// </summary>
    public static (int left, int top, int width, int height) Extent(int w, int h, float scale, (int low, int high) x, (int low, int high) y)
    {
        // A copy's linear reads reach half a texel past its glyph's edge.
        int left = (int)MathF.Floor(MathF.Min(0f, x.low / scale) - 0.5f), right = w + (int)MathF.Ceiling(MathF.Max(0f, x.high / scale) + 0.5f);
        int top = (int)MathF.Floor(MathF.Min(0f, y.low / scale) - 0.5f), bottom = h + (int)MathF.Ceiling(MathF.Max(0f, y.high / scale) + 0.5f);
        return (left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Writes the outline image of the glyph (<paramref name="w"/> × <paramref name="h"/> coverage bytes at
    /// <paramref name="glyph"/>, rows <paramref name="glyphStride"/> apart) into <paramref name="image"/> (its
    /// <see cref="Extent"/>, rows <paramref name="imageStride"/> apart).
    /// </summary>
    public static void Bake(ReadOnlySpan<byte> glyph, int glyphStride, int w, int h, float scale, (int low, int high) x, (int low, int high) y, Span<byte> image, int imageStride)
    {
        var (left, top, width, height) = Extent(w, h, scale, x, y);
        Span<float> dx = stackalloc float[] { x.low / scale, x.high / scale, x.low / scale, x.high / scale };
        Span<float> dy = stackalloc float[] { y.low / scale, y.low / scale, y.high / scale, y.high / scale };
        for (int j = 0; j < height; j++)
        {
            float v = top + j + 0.5f;
            for (int i = 0; i < width; i++)
            {
                float u = left + i + 0.5f, clear = 1f;
                for (int k = 0; k < 4; k++) clear *= 1f - Linear(glyph, glyphStride, w, h, u - dx[k], v - dy[k]);
                image[j * imageStride + i] = (byte)((1f - clear) * 255f + 0.5f);
            }
        }
    }

    /// <summary>Coverage (0..1) at (<paramref name="u"/>, <paramref name="v"/>) texels from the glyph's top-left, read as a linear filter reads it; none outside.</summary>
    private static float Linear(ReadOnlySpan<byte> glyph, int stride, int w, int h, float u, float v)
    {
        float fx = u - 0.5f, fy = v - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float wx = fx - ix, wy = fy - iy;
        float a = Texel(glyph, stride, w, h, ix, iy), b = Texel(glyph, stride, w, h, ix + 1, iy);
        float c = Texel(glyph, stride, w, h, ix, iy + 1), d = Texel(glyph, stride, w, h, ix + 1, iy + 1);
        return ((a * (1f - wx) + b * wx) * (1f - wy) + (c * (1f - wx) + d * wx) * wy) / 255f;
    }

    private static float Texel(ReadOnlySpan<byte> glyph, int stride, int w, int h, int x, int y) =>
        (uint)x < (uint)w && (uint)y < (uint)h ? glyph[y * stride + x] : 0f;
}
