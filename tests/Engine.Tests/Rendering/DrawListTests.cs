/*
 * Checks what DrawList records for shapes, text, scissors and pictures by reading its commands,
 * vertices and counters straight after the Add calls, with no window or GPU. Each test builds its
 * own list, and theory tables pair an input with the expected commands or geometry. Three concerns
 * recur: invisible or redundant work must leave no command, feathering must keep a shape's edge
 * and its amount of ink, and a warmed-up list must be refilled without managed allocation. The
 * allocation tests depend on order, because the list has to grow to its working size before the
 * byte counter is read.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// The cut-off is rounding to a byte: 0.4 of 255 rounds to 0 and must vanish, while 0.6 rounds
    /// to 1 and must be drawn.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)] // 0 in 8-bit colour: no pixel would change
    [InlineData(0.6f, true)]  // 1 of 255
    public void A_colour_too_faint_for_eight_bits_emits_nothing(float alphaOf255, bool drawn)
    {
        var faint = Color.white.WithAlpha(alphaOf255 / 255f);
        var list = new DrawList { antiAlias = true };
        list.AddCircle(new Vec2(50, 50), 10f, faint);
        list.AddGlow(new Vec2(50, 50), new Vec2(10f, 10f), faint);
        list.AddRect(new Rect(0, 0, 10, 10), faint);
        list.AddLine(new Vec2(0, 0), new Vec2(20, 0), 3f, faint);
        // The alpha is doubled because a 0.5 px line is drawn at half strength: 0.4 × 2 × 0.5
        // gives 0.4 of 255 again, so this line sits on the same side of the cut-off as the other
        // shapes.
        list.AddLine(new Vec2(0, 0), new Vec2(20, 0), 0.5f, Color.white.WithAlpha(alphaOf255 * 2f / 255f)); // a hairline fades by its width
        list.AddText("12", new Vec2(0, 0), 20f, faint);
        // In the faint case a single vertex from any of the shapes above fails this. Text adds a
        // command instead of vertices here, so it is checked on its own below.
        Assert.Equal(drawn, list.VertexCount > 0);
        Assert.Equal(drawn, list.Commands.ToArray().Any(c => c.kind == DrawCommandKind.Text));
    }

    public static TheoryData<float, float, string> OutlinedRuns => new()
    {
        // run alpha, outline alpha, what the list holds (X = text with an outline, x = plain text)
        { 1f, 1f, "X" },
        { 1f, 0.4f / 255f, "x" },  // an outline too faint for eight bits: the run alone
        { 0.4f / 255f, 1f, "X" },  // a run too faint keeps its outline
        { 0.4f / 255f, 0.4f / 255f, "" },
    };

    [Theory]
    [MemberData(nameof(OutlinedRuns))]
    public void An_outlined_run_is_one_entry_with_its_outline(float runAlpha, float outlineAlpha, string expected)
    {
        var list = new DrawList();
        var outline = Color.Hex("#15121C").WithAlpha(outlineAlpha);
        list.AddOutlinedText("-40", new Vec2(10.3f, 20.6f), 24f, Color.white.WithAlpha(runAlpha), outline, 1.5f);
        var texts = list.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Text).ToArray();
        // One letter per text command checks the number of entries as well as their kind: a run
        // and outline recorded as two commands would give two letters and fail.
        Assert.Equal(expected, string.Concat(texts.Select(c => c.outlineOffset > 0f ? "X" : "x")));
        foreach (var c in texts)
        {
            Assert.Equal("-40", list.GetText(c).ToString());
            Assert.Equal(new Vec2(10.3f, 20.6f), c.position);
            // Offset and colour are compared when an outline is present; a plain entry is
            // recognised by its offset of zero.
            if (c.outlineOffset > 0f) Assert.Equal((outline, 1.5f), (c.outline, c.outlineOffset));
        }
    }

    private static readonly Vec2[] Tri = { new(0, 0), new(10, 0), new(0, 10) };

    /// <summary>
    /// A scissor costs a batch when triangles are drawn under it. "T[]T" stays at 1 because the
    /// clip is back to its old state before the next triangle, and "T[[T]]T" gives 3 because the
    /// two pushes take effect as one change.
    /// </summary>
    public static TheoryData<string, int> Batches => new()
    {
        // script (T = triangles, X = text, [ = push scissor, ] = pop scissor, _ = transparent triangles), draw calls
        { "TTT", 1 },
        { "TXT", 3 },
        { "XX", 2 },
        { "T[T]T", 3 },
        { "T[]T", 1 },
        { "T[[T]]T", 3 },
        { "__", 0 },
        { "T_T", 1 },
    };

    [Theory]
    [MemberData(nameof(Batches))]
    public void Triangles_batch_until_text_or_a_scissor_change(string script, int drawCalls)
    {
        var list = new DrawList();
        foreach (char c in script)
        {
            switch (c)
            {
                case 'T': list.AddTriangles(Tri, Color.white); break;
                case '_': list.AddTriangles(Tri, Color.clear); break;
                case 'X': list.AddText("hi", Vec2.Zero, 16f, Color.white); break;
                case '[': list.PushScissor(new RectI(0, 0, 50, 50)); break;
                case ']': list.PopScissor(); break;
            }
        }
        Assert.Equal(drawCalls, list.DrawCallCount);
        // Recounts from the commands themselves, so that DrawCallCount cannot drift from what a
        // backend would walk through. Scissor commands change state and draw nothing, so they are
        // left out.
        int counted = 0;
        foreach (var cmd in list.Commands)
            if (cmd.kind != DrawCommandKind.Scissor) counted++;
        Assert.Equal(drawCalls, counted);
    }

    [Fact]
    public void Nested_scissors_intersect_and_popping_restores_the_outer_one()
    {
        var list = new DrawList();
        list.PushScissor(new RectI(0, 0, 100, 100));
        // Overlap with the outer rectangle: x runs from 50 to 100 and y from 60 to 100, which
        // leaves 50 by 40.
        list.PushScissor(new RectI(50, 60, 100, 100));
        list.AddTriangles(Tri, Color.white);
        list.PopScissor();
        list.AddTriangles(Tri, Color.white);
        list.PopScissor();
        list.AddTriangles(Tri, Color.white);

        var scissors = new List<(bool clip, RectI rect)>();
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Scissor) scissors.Add((c.clip, c.scissor));
        // Two pushes and two pops give three commands, not four: the first push is replaced by the
        // second before anything is drawn, so the outer rectangle first appears when the inner one
        // is popped. The last entry turns clipping off.
        Assert.Equal(new[] { (true, new RectI(50, 60, 50, 40)), (true, new RectI(0, 0, 100, 100)), (false, default(RectI)) }, scissors);
        Assert.Throws<InvalidOperationException>(list.PopScissor);
    }

    [Fact]
    public void Refilling_after_warm_up_allocates_nothing()
    {
        var list = new DrawList { antiAlias = true };
        // Mixes the shape kinds, with and without outlines, so that each one's drawing path is run
        // inside the measured fill.
        var picture = new VectorPicture()
            .Add(VectorShape.Polygon(new[] { new Vec2(0, 0), new Vec2(3, 0), new Vec2(3, 1), new Vec2(1, 1), new Vec2(1, 3), new Vec2(0, 3) }, Color.red, Color.black, 0.1f))
            .Add(VectorShape.Circle(new Vec2(1, 1), 0.5f, Color.green, Color.black, 0.05f))
            .Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(2, 1), Color.blue, rotation: 30f))
            .Add(VectorShape.RoundedRect(new Rect(0, 0, 2, 1), 0.2f, Color.white, Color.black, 0.05f))
            .Add(VectorShape.Line(new[] { Vec2.Zero, new Vec2(1, 2), new Vec2(2, 0) }, 0.1f, Color.yellow))
            .Add(VectorShape.GradientQuad(new Rect(0, 0, 4, 1), Color.black, Color.white));
        // An L shape: its inner corner at (10, 10) rules out a simple fan, so the fill has to be
        // triangulated on each call.
        var concave = new[] { new Vec2(0, 0), new Vec2(30, 0), new Vec2(30, 10), new Vec2(10, 10), new Vec2(10, 30), new Vec2(0, 30) };
        // Scales first and then moves, flipping Y so that up in the picture is up on screen: (1,
        // 1) lands on (340, 260).
        var toScreen = Matrix3x2.CreateScale(40f, -40f) * Matrix3x2.CreateTranslation(300f, 300f);
        var style = new PaintStyle(Color.white, Color.white, 0.5f);
        const string label = "점수 1234";

        void Fill()
        {
            list.Clear();
            for (int i = 0; i < 20; i++)
            {
                list.AddPicture(picture, toScreen, style);
                list.AddPolygon(concave, Color.white);
                list.AddPolyline(concave, 3f, Color.gray, closed: true);
                list.AddRoundedRect(new Rect(10, 10, 200, 50), 8f, Color.black, Color.white, 2f);
                list.PushScissor(new RectI(0, 0, 100, 100));
                list.AddText(label, new Vec2(5, 5), 20f, Color.white);
                list.PopScissor();
                list.AddCircle(new Vec2(50, 50), 30f, Color.red, Color.white, 2f);
            }
        }

        long Measured()
        {
            // The counter covers the current thread alone, so tests running in parallel on other
            // threads do not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Fill();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // These unmeasured fills let buffers and caches reach their final size; without them the
        // growth would be counted as a leak.
        Fill();
        Fill();
        // The per-thread counter now and then reports a few KB that no code asked for (seen once in hundreds of
        // loaded runs); an allocation of the fill itself shows again in a second fill.
        long allocated = Measured();
        if (allocated != 0) allocated = Measured();
        Assert.Equal(0, allocated);
        // Guards against an empty pass: a fill that drew nothing would also allocate nothing.
        Assert.True(list.TriangleCount > 1000);
    }

    [Fact]
    public void Feathered_edges_fade_out_around_the_shape_without_moving_it()
    {
        var list = new DrawList { antiAlias = true };
        list.AddConvexPolygon(new[] { new Vec2(10, 10), new Vec2(50, 10), new Vec2(50, 30), new Vec2(10, 30) }, Color.red);
        float minOpaqueX = float.MaxValue, minClearX = float.MaxValue;
        foreach (var v in list.Vertices)
        {
            // Sorts vertices into the solid inner ring and the clear outer ring, keeping the
            // leftmost X of each. The true edge at x = 10 must lie midway between them, at 10.5
            // and 9.5.
            if (v.color.a == 1f) minOpaqueX = MathF.Min(minOpaqueX, v.position.X);
            else minClearX = MathF.Min(minClearX, v.position.X);
            Assert.True(v.color.a is 0f or 1f);
        }
        Assert.Equal(10.5f, minOpaqueX, 4);
        Assert.Equal(9.5f, minClearX, 4);
    }

    [Fact]
    public void A_stroke_is_as_wide_as_asked()
    {
        foreach (bool aa in new[] { false, true })
        {
            var list = new DrawList { antiAlias = aa };
            // A horizontal line makes the vertical spread of the vertices equal to the stroke's
            // full width.
            list.AddPolyline(new[] { new Vec2(0, 100), new Vec2(200, 100) }, 10f, Color.white, closed: false);
            float y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var v in list.Vertices)
            {
                y0 = MathF.Min(y0, v.position.Y); y1 = MathF.Max(y1, v.position.Y);
            }
            // Feathering adds half a pixel of fade on each side of the 10 px stroke.
            Assert.Equal(aa ? 11f : 10f, y1 - y0, 3);
        }
    }

    /// <summary>
    /// Twelve vertices are two quads meeting at the centre, eighteen are three with a solid core.
    /// At 3 px the extent is 4 and the core 2, so the ink is (4 + 2) / 2 = 3. At 0.5 px the extent
    /// stays 2 and the peak alpha falls to 0.5, giving 2 × 0.5 / 2 = 0.5.
    /// </summary>
    public static TheoryData<float, int, float> Strokes => new()
    {
        // thickness (px), vertices of one feathered segment, extent across it (px)
        { 0.5f, 12, 2f },   // a hairline fades instead of thinning
        { 1f, 12, 2f },
        { 1.75f, 12, 3.5f }, // a core under half a pixel: two fringes meeting at the centre
        { 3f, 18, 4f },      // a solid core between two one-pixel fringes
        { 10f, 18, 11f },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_feathered_stroke_lays_down_its_thickness_in_ink(float thickness, int vertices, float extent)
    {
        var list = new DrawList { antiAlias = true };
        list.AddPolyline(new[] { new Vec2(0, 100), new Vec2(200, 100) }, thickness, Color.white, closed: false);
        Assert.Equal(vertices, list.VertexCount);
        // The profile across the stroke is linear between the distinct offsets: its area is the ink laid down.
        var profile = new SortedDictionary<float, float>();
        // Triangles share corners, so the same Y comes up repeatedly; keying by Y keeps one alpha
        // per offset, in sorted order for the sum below.
        foreach (var v in list.Vertices) profile[v.position.Y] = v.color.a;
        var ys = profile.Keys.ToArray();
        float ink = 0f;
        // Trapezoid rule. For 3 px the offsets -2, -1, 1, 2 carry alphas 0, 1, 1, 0, which adds up
        // to 0.5 + 2 + 0.5 = 3.
        for (int i = 1; i < ys.Length; i++) ink += (ys[i] - ys[i - 1]) * (profile[ys[i]] + profile[ys[i - 1]]) * 0.5f;
        Assert.Equal(extent, ys[^1] - ys[0], 3);
        Assert.Equal(thickness, ink, 3);
        Assert.Equal(0f, profile[ys[0]]);
        Assert.Equal(0f, profile[ys[^1]]);
    }

    [Fact]
    public void A_picture_drawn_for_the_first_time_allocates_nothing_once_the_list_has_grown()
    {
        // Pooled copies build their own pictures, and a unit's skin is a recoloured copy of its art: the first
        // draw of either, mid-fight, must not triangulate (and allocate) in that frame.
        static VectorPicture Art() => new VectorPicture()
            .Add(VectorShape.Polygon(new[] { new Vec2(0, 0), new Vec2(0.2f, 0.22f), new Vec2(0.08f, 0.22f), new Vec2(0.08f, 0.46f), new Vec2(-0.08f, 0.46f), new Vec2(-0.08f, 0.22f), new Vec2(-0.2f, 0.22f) }, Color.red, Color.black, 0.03f))
            .Add(VectorShape.Polygon(new[] { new Vec2(0.02f, 0.06f), new Vec2(0.11f, 0.18f), new Vec2(0.02f, 0.18f) }, Color.white));
        var list = new DrawList { antiAlias = true };
        var toScreen = Matrix3x2.CreateScale(100f, -100f) * Matrix3x2.CreateTranslation(300f, 300f);
        var style = new PaintStyle(Color.white);
        // Each round draws a newly built picture, so the list's buffers grow while the pictures
        // measured below remain undrawn.
        for (int i = 0; i < 3; i++) { list.Clear(); list.AddPicture(Art(), toScreen, style); }

        var copy = Art();
        // Swaps the red fill for blue by its RGB key. Both pictures are built before the counter
        // is read, so the cost of building them is allowed and the cost of their first draw is
        // not.
        var skin = new VectorAttachment("pointer", Art()).Recoloured(new Dictionary<uint, Color> { [VectorAttachment.RgbKey(Color.red)] = Color.blue });
        foreach (var picture in new[] { copy, skin.Picture })
        {
            list.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            list.AddPicture(picture, toScreen, style);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
