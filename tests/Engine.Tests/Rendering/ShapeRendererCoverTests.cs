namespace Engine.Tests.Rendering;

/// <summary>A picture behind an opaque cover is drawn only above the cover's top edge.</summary>
public class ShapeRendererCoverTests
{
    // Camera: 72 px a unit, world (0, 0) at screen (640, 360), y up. The cover's body reaches from y = -1 far down.
    private static readonly Rect Body = new(-20f, -12f, 40f, 11f);
    private static readonly Color Back = Color.red, Front = Color.Hex("#2244CC");

    private static (RenderTestKit kit, ShapeRenderer back, ShapeRenderer cover) Scene()
    {
        var kit = new RenderTestKit();
        var back = kit.AddShape("Back", order: 0);
        back.picture = RenderTestKit.Square(30f, Back);
        var cover = kit.AddShape("Cover", order: 1);
        cover.picture = new VectorPicture("body").Add(VectorShape.RoundedRect(Body, 0f, Front));
        back.coveredBy = cover;
        back.coverOpaque = Body;
        return (kit, back, cover);
    }

    /// <summary>Whether vertices of <paramref name="color"/> were drawn, and the scissor they were drawn under.</summary>
    private static (bool drawn, RectI? clip) Drawn(DrawList list, Color color)
    {
        RectI? clip = null;
        var vertices = list.Vertices;
        foreach (var c in list.Commands)
        {
            if (c.kind == DrawCommandKind.Scissor) clip = c.clip ? c.scissor : null;
            else if (c.kind == DrawCommandKind.Triangles || c.kind == DrawCommandKind.Bitmap)
            {
                var run = c.kind == DrawCommandKind.Bitmap ? list.GetBitmap(c).content.Vertices : vertices.Slice(c.start, c.count);
                foreach (var v in run)
                    if (v.color == color) return (true, clip);
            }
        }
        return (false, null);
    }

    [Fact]
    public void The_back_is_clipped_two_rows_below_the_covers_top_edge_wherever_the_camera_puts_it()
    {
        var (kit, _, _) = Scene();
        using var _k = kit;
        kit.System.BuildFrame();
        Assert.Equal((true, (RectI?)new RectI(0, 0, 1280, 434)), Drawn(kit.List, Back)); // top edge at row 432
        Assert.Equal((true, (RectI?)null), Drawn(kit.List, Front));

        // The camera rises half a unit: the edge moves 36 rows down, the cut with it.
        kit.Camera.transform.position = new Vec3(0.3f, 0.5f, kit.Camera.transform.position.Z);
        kit.System.BuildFrame();
        Assert.Equal((true, (RectI?)new RectI(0, 0, 1280, 470)), Drawn(kit.List, Back));

        // Cover above the whole screen: the back is not drawn at all; below it: drawn whole.
        kit.Camera.transform.position = new Vec3(0f, -6.5f, kit.Camera.transform.position.Z);
        kit.System.BuildFrame();
        Assert.False(Drawn(kit.List, Back).drawn);
        Assert.True(Drawn(kit.List, Front).drawn);
        kit.Camera.transform.position = new Vec3(0f, 4.2f, kit.Camera.transform.position.Z);
        kit.System.BuildFrame();
        Assert.Equal((true, (RectI?)null), Drawn(kit.List, Back));
    }

    [Fact]
    public void A_cached_back_image_is_drawn_under_the_cut()
    {
        var (kit, back, _) = Scene();
        using var _k = kit;
        back.cacheAsBitmap = true;
        kit.List.bitmapCaching = true;
        kit.System.BuildFrame();
        kit.System.BuildFrame();
        Assert.Contains(kit.List.Commands.ToArray(), c => c.kind == DrawCommandKind.Bitmap);
        Assert.Equal((true, (RectI?)new RectI(0, 0, 1280, 434)), Drawn(kit.List, Back));
    }

    [Fact]
    public void A_cached_back_image_holds_only_the_rows_above_the_cut_and_grows_back_when_the_cover_goes()
    {
        var (kit, back, cover) = Scene();
        using var _k = kit;
        back.cacheAsBitmap = true;
        kit.List.bitmapCaching = true;
        kit.System.BuildFrame();
        kit.System.BuildFrame();
        BitmapCache Image() => kit.List.GetBitmap(kit.List.Commands.ToArray().Single(c => c.kind == DrawCommandKind.Bitmap));
        var image = Image();
        // Rows from the cache's margin above the screen to the margin below the cut at row 434, not to the screen's bottom.
        Assert.Equal(434 + 2 * BitmapCache.MarginY, image.height);
        int version = image.version;

        // A shake of a few rows stays inside the margin: the same image, moved.
        kit.Camera.transform.position = new Vec3(0f, 0.1f, kit.Camera.transform.position.Z);
        kit.System.BuildFrame();
        Assert.Equal(version, Image().version);

        // Without the cover every row shows: the image is drawn again whole in that frame.
        cover.enabled = false;
        kit.System.BuildFrame();
        Assert.Equal(720 + 2 * BitmapCache.MarginY, Image().height);
        Assert.Equal((true, (RectI?)null), Drawn(kit.List, Back));
    }

    public static TheoryData<string> NotCovering => new()
    {
        "cover see-through", "cover flashing", "cover drawn first", "cover disabled", "cover inactive",
        "cover narrower than the screen", "cover ends above the screen's bottom", "cover rotated", "no opaque box",
    };

    [Theory]
    [MemberData(nameof(NotCovering))]
    public void A_cover_that_may_not_hide_the_back_leaves_it_whole(string change)
    {
        var (kit, back, cover) = Scene();
        using var _k = kit;
        switch (change)
        {
            case "cover see-through": cover.color = new Color(1f, 1f, 1f, 0.99f); break;
            case "cover flashing":
                var block = new MaterialPropertyBlock();
                block.SetFloat(MaterialPropertyBlock.FillAlpha, 0.5f);
                cover.SetPropertyBlock(block);
                break;
            case "cover drawn first": cover.sortingOrder = -1; break;
            case "cover disabled": cover.enabled = false; break;
            case "cover inactive": cover.gameObject.SetActive(false); break;
            case "cover narrower than the screen": back.coverOpaque = new Rect(-8f, -12f, 16f, 11f); break;
            case "cover ends above the screen's bottom": back.coverOpaque = new Rect(-20f, -4.9f, 40f, 3.9f); break;
            case "cover rotated": cover.transform.localEulerAngles = new Vec3(0f, 0f, 1f); break;
            case "no opaque box": back.coverOpaque = default; break;
        }
        kit.System.BuildFrame();
        Assert.Equal((true, (RectI?)null), Drawn(kit.List, Back));
    }

    public static TheoryData<string, bool> Backdrops => new()
    {
        // change to the scene, whether the back still paints every pixel (no screen clear needed)
        { "as built", true },
        { "camera low: the cover takes over higher up", true },
        { "no opaque box", false },
        { "opaque box narrower than the screen", false },
        { "opaque box ends above the cut", false },
        { "back tinted see-through", false },
        { "back rotated", false },
        { "something drawn before the back", false },
        { "cover hides the whole screen", false },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void A_first_drawn_opaque_backdrop_over_the_whole_screen_makes_the_clear_unnecessary(string change, bool painted)
    {
        var (kit, back, _) = Scene();
        using var _k = kit;
        back.opaqueBox = new Rect(-30f, -30f, 60f, 60f);
        var cam = kit.Camera.transform;
        switch (change)
        {
            case "camera low: the cover takes over higher up": cam.position = new Vec3(0f, -3f, cam.position.Z); break;
            case "no opaque box": back.opaqueBox = default; break;
            case "opaque box narrower than the screen": back.opaqueBox = new Rect(-8f, -30f, 16f, 60f); break;
            // The cut is at row 434; the box must reach two rows past it.
            case "opaque box ends above the cut": back.opaqueBox = new Rect(-30f, -0.99f, 60f, 40f); break;
            case "back tinted see-through": back.color = new Color(1f, 1f, 1f, 0.99f); break;
            case "back rotated": back.transform.localEulerAngles = new Vec3(0f, 0f, 1f); break;
            case "something drawn before the back": kit.AddShape("Before", order: -1); break;
            case "cover hides the whole screen": cam.position = new Vec3(0f, -6.5f, cam.position.Z); break;
        }
        kit.System.BuildFrame();
        Assert.Equal(painted, kit.System.ScreenPainted);
    }
}
