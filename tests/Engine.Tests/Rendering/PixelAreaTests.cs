/*
 * Checks the counting of screen pixels that draws cover, first on bare draw lists and then per
 * drawer in a running host. PixelArea.Measure is given a list, a screen size and font metrics, and
 * its totals are compared with areas worked out by hand. The census tests attach a VertexCensus to
 * the render system before stepping, then read its rows by drawer name. ClippedRect supplies draws
 * under a known scissor, and FixedBox makes text area predictable.
 */
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

public class PixelAreaTests
{
    /// <summary>
    /// Solid and Faint differ only in alpha, which separates the opaqueBlended figure from the
    /// blended one.
    /// </summary>
    private static readonly Color Solid = Color.white, Faint = Color.white.WithAlpha(0.5f);

    // A 100 x 50 screen; each case draws into an empty list and names the area it covers, blended or not.
    public static TheoryData<string, double, double, double> Cases => new()
    {
        { "rect inside", 200, 200, 200 },
        { "rect half off the left edge", 100, 100, 100 },
        { "rect wholly off screen", 0, 0, 0 },
        { "rect over the whole screen and beyond", 5000, 5000, 5000 },
        { "translucent rect", 200, 200, 0 },
        { "triangle cut by the bottom edge", 150, 150, 150 },
        { "rect under a scissor", 50, 50, 50 },
        { "scissor pushed and popped before the rect", 200, 200, 200 },
        { "text box", 10 * 20, 10 * 20, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_draw_counts_the_screen_pixels_it_covers_clipped_to_screen_and_scissor(string name, double covered, double blended, double opaqueBlended)
    {
        var list = new DrawList();
        switch (name)
        {
            case "rect inside": list.AddRect(new Rect(10, 10, 20, 10), Solid); break;
            // Half of the 20 pixel width lies left of column 0, so 10 * 10 = 100 pixels count.
            case "rect half off the left edge": list.AddRect(new Rect(-10, 10, 20, 10), Solid); break;
            case "rect wholly off screen": list.AddRect(new Rect(200, 10, 20, 10), Solid); break;
            // Clipping leaves the whole screen, 100 * 50 = 5000 pixels.
            case "rect over the whole screen and beyond": list.AddRect(new Rect(-50, -50, 300, 300), Solid); break;
            case "translucent rect": list.AddRect(new Rect(10, 10, 20, 10), Faint); break;
            // The whole triangle covers 200 pixels. Row 50 cuts off a smaller triangle with legs
            // of 10, which is 50 pixels, so 150 remain.
            case "triangle cut by the bottom edge": list.AddTriangle(new Vec2(0, 40), new Vec2(20, 40), new Vec2(0, 60), Solid); break;
            case "rect under a scissor":
                // The scissor and the rect overlap in columns 10 to 20 and rows 10 to 15, so 50
                // pixels count.
                list.PushScissor(new RectI(0, 0, 20, 15));
                list.AddRect(new Rect(10, 10, 20, 10), Solid);
                list.PopScissor();
                break;
            case "scissor pushed and popped before the rect":
                // A 1 x 1 scissor would leave the rect nothing, so the full 200 shows that the pop
                // really lifted it.
                list.PushScissor(new RectI(0, 0, 1, 1));
                list.PopScissor();
                list.AddRect(new Rect(10, 10, 20, 10), Solid);
                break;
            case "text box": list.AddText("abc", new Vec2(5, 5), 10f, Solid); break;
        }
        // The font metrics alone decide the text's area: any string counts as a 20 x 10 box.
        var area = PixelArea.Measure(list, 0, 0, 100, 50, new FixedBox(20, 10));
        Assert.Equal(covered, area.covered, 3);
        Assert.Equal(blended, area.blended, 3);
        Assert.Equal(opaqueBlended, area.opaqueBlended, 3);
        Assert.Equal(0, area.inLayer);
    }

    [Fact]
    public void Pixels_drawn_into_a_layer_are_counted_as_such()
    {
        var list = new DrawList();
        list.AddRect(new Rect(0, 0, 10, 10), Solid);
        list.BeginLayer();
        list.AddRect(new Rect(0, 0, 10, 5), Faint);
        list.EndLayer(0.5f);
        var area = PixelArea.Measure(list, 0, 0, 100, 50, new FixedBox(0, 0));
        // The two rects overlap and both are counted in full, 100 + 50. The figure is the sum of
        // what each draw covers, not the size of their union.
        Assert.Equal(150, area.covered, 3);
        Assert.Equal(50, area.inLayer, 3);

        // Measured from the layer's own vertices on, it is all in the layer.
        var layer = PixelArea.Measure(list, 6, 0, 100, 50, new FixedBox(0, 0));
        Assert.Equal(50, layer.covered, 3);
        Assert.Equal(50, layer.inLayer, 3);
    }

    [Fact]
    public void The_census_gives_each_drawer_its_pixels_and_the_screens_they_cover()
    {
        using var kit = new RenderTestKit(200, 100);
        var census = new VertexCensus { Skip = 0 };
        // The census has to be attached before the steps, since it counts while frames are built.
        kit.System.Census = census;
        // The camera shows 10 units over 100 pixels: a unit is 10 pixels.
        var back = kit.AddShape("Back", order: 0);
        back.picture = RenderTestKit.Square(100f, Color.white); // far beyond the screen
        var front = kit.AddShape("Front", order: 1);
        front.picture = RenderTestKit.Square(1f, Color.white.WithAlpha(0.5f)); // 20 x 20 pixels
        var label = UiKit.Rect(UiKit.Canvas().transform, "Title", Vec2.Zero, new Vec2(400, 60)).gameObject.AddComponent<Text>();
        label.text = "Stage 12";
        kit.Host.Step();
        kit.Host.Step();

        // ToDictionary throws on a repeated key, so this also demands a single row per drawer. The
        // figures are per frame: two steps must not double them.
        var rows = census.PixelReport().ToDictionary(r => r.drawer, r => r.perFrame);
        Assert.Equal(200 * 100, rows["ShapeRenderer /Back"].covered, 0);
        // An opaque white picture drawn with blending counts here in full, while the half
        // transparent front one adds nothing.
        Assert.Equal(200 * 100, rows["ShapeRenderer /Back"].opaqueBlended, 0);
        Assert.Equal(20 * 20, rows["ShapeRenderer /Front"].covered, 0);
        Assert.Equal(0, rows["ShapeRenderer /Front"].opaqueBlended, 0);
        Assert.True(rows["Text Canvas/Title"].covered > 0);
        // The UI counts each graphic itself: the overlay that draws them adds no row of its own, so the rows add up.
        Assert.DoesNotContain(rows.Keys, k => k.EndsWith("(overlay)", StringComparison.Ordinal));
        Assert.Equal(census.PixelsPerFrame.covered, rows.Values.Sum(p => p.covered), 3);
        Assert.Equal(census.VerticesPerFrame, census.Report().Sum(r => r.verticesPerFrame), 3);
        Assert.Equal(200 * 100, census.ScreenPixels);
        // 20400 is 200 * 100 for the back plus 20 * 20 for the front. The invariant culture keeps
        // the expected text the same on every machine.
        Assert.Contains(census.Lines(), l => l.StartsWith("pixels per frame " + (20400 + rows["Text Canvas/Title"].covered).ToString("0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    [Fact]
    public void Drawers_that_clip_alike_one_after_another_are_each_counted_under_their_scissor()
    {
        // The second's scissor replaces the first's release in the list, and a third adds to the same triangle run.
        using var kit = new RenderTestKit(200, 100);
        var census = new VertexCensus { Skip = 0 };
        kit.System.Census = census;
        for (int i = 0; i < 3; i++)
        {
            var r = new GameObject("Clipped" + i).AddComponent<ClippedRect>();
            // The orders keep the two clipped drawers next to each other, with the unclipped one
            // after them.
            r.sortingOrder = i;
            r.clip = i < 2;
        }
        kit.Host.Step();
        var rows = census.PixelReport().ToDictionary(r => r.drawer, r => r.perFrame.covered);
        // The scissor leaves 30 of the 100 rows, so 6000 pixels each. A scissor leaking into the
        // third drawer would cut its 20000 down as well.
        Assert.Equal(200 * 30, rows["ClippedRect /Clipped0"], 3);
        Assert.Equal(200 * 30, rows["ClippedRect /Clipped1"], 3);
        Assert.Equal(200 * 100, rows["ClippedRect /Clipped2"], 3);
    }

    private sealed class ClippedRect : Renderer
    {
        public bool clip;

        protected override void Draw(RenderContext rc)
        {
            if (clip) rc.drawList.PushScissor(new RectI(0, 0, 200, 30));
            // The rect reaches past the 200 x 100 screen on all sides, so the scissor alone
            // decides how much is counted.
            rc.drawList.AddRect(new Rect(-10, -10, 300, 300), Color.white);
            if (clip) rc.drawList.PopScissor();
        }
    }

    /// <summary>
    /// Ignores the text and the font size and returns the given box, so expected areas don't depend
    /// on a real font. Tests that draw no text pass a zero box.
    /// </summary>
    private sealed class FixedBox(float width, float height) : IFontMetrics
    {
        public Vec2 Measure(ReadOnlySpan<char> text, float fontSize) => new(width, height);
        public float LineHeight(float fontSize) => height;
    }
}
