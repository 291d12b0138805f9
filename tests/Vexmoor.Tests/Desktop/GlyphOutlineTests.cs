using Engine;
using Engine.RaylibHost;

namespace vexmoor.Tests;

public sealed class GlyphOutlineTests
{
    // An "L" with soft edges: asymmetric, so a copy shifted the wrong way or placed on the wrong side shows.
    private static readonly string[] Glyph =
    {
        "39000",
        "99000",
        "99000",
        "99000",
        "99000",
        "99995",
        "59993",
    };

    public static TheoryData<float, float, float, float> Runs => new()
    {
        // screen pixels a texel, the run's top-left (x, y), outline offset
        { 1f, 10.2f, 3.7f, 1.5f },   // shifts -1/+2 across, -2/+1 down
        { 0.5f, 0.5f, -2.5f, 1.5f }, // halves round to even
        { 1f, 7f, 7f, 2.4f },        // whole origin: -2/+2
        { 0.25f, 3.3f, 4.6f, 1.5f }, // a glyph drawn at a quarter of its texels
    };

    /// <summary>
    /// The outline image, placed at the run's rounded origin, holds what the four copies blended to when each was
    /// placed at its own rounded origin (the four at ±offset): same places, same coverage, nothing cut off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void The_outline_image_holds_what_the_four_copies_blend_to(float scale, float atX, float atY, float d)
    {
        int w = Glyph[0].Length, h = Glyph.Length;
        var glyph = new byte[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) glyph[y * w + x] = (byte)((Glyph[y][x] - '0') * 255 / 9);

        // Where each copy went: its own origin rounded, less the run's.
        int Copy(float at, float offset) => (int)(MathF.Round(at + offset) - MathF.Round(at));
        var sx = GlyphOutline.Shifts(atX, d);
        var sy = GlyphOutline.Shifts(atY, d);
        Assert.Equal((Copy(atX, -d), Copy(atX, d)), sx);
        Assert.Equal((Copy(atY, -d), Copy(atY, d)), sy);

        // The copies blended one after another over nothing, on the glyph's texel grid (shifts are whole texels here).
        const int M = 16;
        var canvas = new float[(w + 2 * M) * (h + 2 * M)];
        int cw = w + 2 * M;
        foreach (var (px, py) in new[] { (sx.low, sy.low), (sx.high, sy.low), (sx.low, sy.high), (sx.high, sy.high) })
        {
            int tx = (int)(px / scale), ty = (int)(py / scale);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float a = glyph[y * w + x] / 255f;
                    ref float c = ref canvas[(M + ty + y) * cw + M + tx + x];
                    c = a + c * (1f - a);
                }
        }

        var (left, top, iw, ih) = GlyphOutline.Extent(w, h, scale, sx, sy);
        var image = new byte[iw * ih];
        GlyphOutline.Bake(glyph, w, w, h, scale, sx, sy, image, iw);
        for (int cy = 0; cy < h + 2 * M; cy++)
            for (int cx = 0; cx < cw; cx++)
            {
                int u = cx - M - left, v = cy - M - top;
                int expected = (int)MathF.Round(canvas[cy * cw + cx] * 255f);
                bool inside = (uint)u < (uint)iw && (uint)v < (uint)ih;
                if (!inside)
                {
                    Assert.True(expected == 0, $"({cx - M}, {cy - M}) is covered ({expected}) outside the outline image");
                    continue;
                }
                Assert.InRange(image[v * iw + u], expected - 1, expected + 1);
            }
    }

    private static DrawVertex[] Box(float x0, float y0, float x1, float y1) =>
        new[] { new DrawVertex(new Vec2(x0, y0), Color.white), new DrawVertex(new Vec2(x1, y0), Color.white), new DrawVertex(new Vec2(x1, y1), Color.white) };

    public static TheoryData<string, float, float, float, float, bool> Neighbours => new()
    {
        // text box is (100, 100)-(140, 120)
        { "left, two pixels away", 50f, 100f, 98f, 120f, true },
        { "left, within a pixel", 50f, 100f, 99.5f, 120f, false },
        { "over it", 120f, 110f, 160f, 130f, false },
        { "below", 100f, 121.5f, 140f, 150f, true },
        { "above, within a pixel", 90f, 40f, 150f, 99.2f, false },
        { "beyond the corner", 141.5f, 50f, 150f, 99f, true },
    };

    /// <summary>Shapes may be drawn before the text queued ahead of them only where no pixel of one can be a pixel of the other.</summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Shapes_go_past_queued_text_only_where_they_cannot_touch_it(string what, float x0, float y0, float x1, float y1, bool apart)
    {
        var box = (100f, 100f, 140f, 120f);
        Assert.True(apart == TextBeside.Apart(Box(x0, y0, x1, y1), box), what);
    }

    [Fact]
    public void A_run_too_long_to_look_at_goes_after_the_text()
    {
        var far = Enumerable.Repeat(new DrawVertex(new Vec2(900f, 600f), Color.white), TextBeside.ApartVertexLimit + 3).ToArray();
        Assert.True(TextBeside.Apart(far.AsSpan(0, 3), (100f, 100f, 140f, 120f)));
        Assert.False(TextBeside.Apart(far, (100f, 100f, 140f, 120f)));
    }
}
