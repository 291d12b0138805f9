/*
 * Checks when a shape layer is replaced by a cached image, when that image is reused, and when it
 * is dropped. Most tests build frames through a RenderTestKit and then read the resulting commands
 * and vertices, so the number of BuildFrame calls matters: a look is drawn as triangles in its
 * first frame and becomes an image only if it is unchanged in the next. The cache's version counts
 * how often the image was drawn, which tells a reused image from a redrawn one. The last test
 * works on a bare DrawList without a scene.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class BitmapCacheTests
{
    // 80 × 10 units: at 72 px per unit far wider than the screen, like a parallax layer.
    private static VectorPicture WideLayer()
    {
        var p = new VectorPicture("layer");
        p.Add(VectorShape.Polygon(new[] { new Vec2(-40, -5), new Vec2(40, -5), new Vec2(40, 1), new Vec2(-40, 2) }, Color.Hex("#335577")));
        // Twenty circles, from -38 to 38 in steps of 4, give the layer enough triangles for the
        // tests that expect over 1000 vertices in a direct draw.
        for (int i = -38; i <= 38; i += 4) p.Add(VectorShape.Circle(new Vec2(i, 2.5f), 0.6f, Color.Hex("#AA8844")));
        return p;
    }

    /// <summary>
    /// The caller owns the returned kit and must dispose it. Turning caching off affects only the
    /// draw list; the renderer still asks for a bitmap, so the list's switch is what decides.
    /// </summary>
    private static (RenderTestKit kit, ShapeRenderer layer) Scene(bool caching = true)
    {
        var kit = new RenderTestKit();
        kit.List.antiAlias = true;
        kit.List.bitmapCaching = caching;
        var r = kit.AddShape("Layer");
        r.picture = WideLayer();
        r.cacheAsBitmap = true;
        return (kit, r);
    }

    private static int Count(DrawList list, DrawCommandKind kind)
    {
        int n = 0;
        foreach (var c in list.Commands) if (c.kind == kind) n++;
        return n;
    }

    /// <summary>
    /// Returns the first bitmap command and does not check for a second; tests that care about the
    /// number use Count.
    /// </summary>
    private static DrawCommand OnlyBitmap(DrawList list)
    {
        foreach (var c in list.Commands) if (c.kind == DrawCommandKind.Bitmap) return c;
        throw new Xunit.Sdk.XunitException("no bitmap command in the frame");
    }

    [Fact]
    public void A_still_picture_becomes_one_image_that_only_moves_until_the_view_leaves_its_margin()
    {
        var (kit, layer) = Scene();
        using var _ = kit;
        kit.System.BuildFrame();
        Assert.Equal(0, Count(kit.List, DrawCommandKind.Bitmap)); // a new look is drawn directly first
        Assert.True(kit.List.VertexCount > 1000);

        kit.System.BuildFrame();
        var cmd = OnlyBitmap(kit.List);
        var cache = kit.List.GetBitmap(cmd);
        Assert.Equal(1, cache.version);
        Assert.Equal(6, kit.List.VertexCount); // just the image's quad
        Assert.Equal(0, Count(kit.List, DrawCommandKind.Triangles));
        Vec2 first = cmd.position;
        // The whole layer would be 80 × 72 = 5760 px wide. The image covers only the 1280 px
        // screen plus a margin on both sides, with up to 4 px of slack.
        Assert.InRange(cache.width, 1280, 1280 + 2 * BitmapCache.MarginX + 4);

        // 1 unit = 72 px: inside the margin, the same image, moved by whole pixels.
        layer.transform.position = new Vec3(1f, 0f, 0f);
        kit.System.BuildFrame();
        cmd = OnlyBitmap(kit.List);
        Assert.Equal(1, cache.version);
        // The camera has not moved, so one unit to the right shifts the quad by exactly 72 px; a
        // redrawn image would have raised the version above.
        Assert.Equal(first + new Vec2(72f, 0f), cmd.position);

        // 5 units = 360 px: beyond the margin, the image is drawn again around the new view.
        layer.transform.position = new Vec3(6f, 0f, 0f);
        kit.System.BuildFrame();
        cmd = OnlyBitmap(kit.List);
        // The record fetched in the second frame is read again here, so a version of 2 also shows
        // that the redraw went into the same object.
        Assert.Equal(2, cache.version);
    }

    [Fact]
    public void The_image_holds_exactly_the_triangles_a_direct_draw_would_make()
    {
        var (direct, _) = Scene(caching: false);
        using var d = direct;
        direct.System.BuildFrame();
        var expected = direct.List.Vertices.ToArray();

        var (kit, _) = Scene();
        using var k = kit;
        // Two frames are needed: the first draws the new look directly, the second makes the
        // image.
        kit.System.BuildFrame();
        kit.System.BuildFrame();
        var cmd = OnlyBitmap(kit.List);
        var content = kit.List.GetBitmap(cmd).content;
        var got = content.Vertices;
        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < got.Length; i++)
        {
            Assert.Equal(expected[i].color, got[i].color);
            // Image vertices are in the image's own pixels, so the quad's position is added to
            // bring them back to the screen. The hundredth of a pixel allows for float rounding.
            Assert.True(Vector2.Distance(expected[i].position, got[i].position + cmd.position) < 1e-2f, $"vertex {i}");
        }
    }

    [Fact]
    public void A_changing_look_is_drawn_directly_and_cached_again_once_it_holds_still()
    {
        var (kit, layer) = Scene();
        using var _ = kit;
        kit.System.BuildFrame();
        kit.System.BuildFrame();
        Assert.Equal(1, Count(kit.List, DrawCommandKind.Bitmap));

        // A zoom changes the scale every frame: no image is made while it lasts.
        for (int i = 0; i < 4; i++)
        {
            // Sizes run 5.1, 5.2, 5.3, 5.4, so no frame has the same scale as the one before it.
            kit.Camera.orthographicSize = 5f + 0.1f * (i + 1);
            kit.System.BuildFrame();
            Assert.Equal(0, Count(kit.List, DrawCommandKind.Bitmap));
        }
        kit.System.BuildFrame(); // held still one frame
        var cmd = OnlyBitmap(kit.List);
        // Version 1 was the image at size 5; holding 5.4 for a second frame draws it again as
        // version 2.
        Assert.Equal(2, kit.List.GetBitmap(cmd).version);

        // A new tint is a new look too.
        layer.color = new Color(1f, 0.5f, 0.5f, 1f);
        kit.System.BuildFrame();
        Assert.Equal(0, Count(kit.List, DrawCommandKind.Bitmap));
        kit.System.BuildFrame();
        Assert.Equal(1, Count(kit.List, DrawCommandKind.Bitmap));

        // Shapes changed in place are picked up after InvalidateCache.
        layer.picture!.Add(VectorShape.Circle(new Vec2(0, 0), 1f, Color.white));
        layer.InvalidateCache();
        kit.System.BuildFrame();
        Assert.Equal(0, Count(kit.List, DrawCommandKind.Bitmap));
    }

    [Fact]
    public void Without_caching_or_off_screen_no_image_is_made()
    {
        var (plain, _) = Scene(caching: false);
        using (plain)
        {
            plain.System.BuildFrame();
            plain.System.BuildFrame();
            Assert.Equal(0, Count(plain.List, DrawCommandKind.Bitmap));
            Assert.True(plain.List.VertexCount > 1000);
        }

        var (kit, layer) = Scene();
        using var _ = kit;
        kit.System.BuildFrame();
        kit.System.BuildFrame();
        // 100 units up is 7200 px, far above a view that reaches 5 units from its centre. The
        // image already exists by now, so this shows that even a cached layer is skipped.
        layer.transform.position = new Vec3(0f, 100f, 0f);
        kit.System.BuildFrame();
        Assert.Equal(0, kit.List.CommandCount);
    }

    [Fact]
    public void A_bitmap_command_ends_a_triangle_batch_and_carries_its_quad()
    {
        var list = new DrawList();
        var cache = new BitmapCache();
        Vec2[] tri = { new(0, 0), new(10, 0), new(0, 10) };
        // Both triangle calls use the same colour, so only the bitmap between them keeps them in
        // separate batches. The last command's count of 3 shows that it covers its own vertices
        // alone.
        list.AddTriangles(tri, Color.white);
        list.AddBitmap(cache, new Vec2(5, 7));
        list.AddTriangles(tri, Color.white);
        Assert.Equal(3, list.DrawCallCount);
        var cmds = list.Commands;
        Assert.Equal(new[] { DrawCommandKind.Triangles, DrawCommandKind.Bitmap, DrawCommandKind.Triangles }, new[] { cmds[0].kind, cmds[1].kind, cmds[2].kind });
        Assert.Equal(3, cmds[2].count);
        Assert.Same(cache, list.GetBitmap(cmds[1]));
        Assert.Equal(6, cmds[1].count);
        Assert.Equal(new Vec2(5, 7), list.Vertices[cmds[1].start].position);
    }
}
