/*
 * Checks how canvases and rects turn anchors, pivots, offsets and scale into positions on screen,
 * and how world, screen and canvas points convert into each other. Canvas points have their origin
 * in the centre with y up, while screen points start at the top-left with y down, so expected
 * values flip y. Each test creates its host first, because its window size decides the canvas
 * scale and size. Screen rects are compared as text made by RectFormat.
 */
namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Pivot and anchor are the same point, so the offset runs from a canvas corner to the matching
    /// corner of the box. With anchor (1, 1) and offset (-10, -10) on 1280 × 720, the right edge is
    /// at 1270 and the left at 1170.
    /// </summary>
    private static RectTransform Corner(Transform parent, Vec2 anchor, Vec2 offset)
    {
        var rt = UiKit.Rect(parent, "corner", offset, new Vec2(100, 50));
        rt.SetAnchors(anchor, anchor);
        rt.pivot = anchor;
        return rt;
    }

    // screen, expected scale, canvas size, top-right box, bottom-left box, stretched box (screen px)
    public static TheoryData<int, int, float, float, float, string, string, string> Screens => new()
    {
        { 1280, 720, 1f, 1280f, 720f, "(1170, 10, 100, 50)", "(10, 660, 100, 50)", "(20, 20, 1240, 680)" },
        { 1920, 1080, 1.5f, 1280f, 720f, "(1755, 15, 150, 75)", "(15, 990, 150, 75)", "(30, 30, 1860, 1020)" },
        // 5:4: the canvas grows in height, the reference width fits exactly.
        { 1280, 1024, 1f, 1280f, 1024f, "(1170, 10, 100, 50)", "(10, 964, 100, 50)", "(20, 20, 1240, 984)" },
        // Ultra-wide: the canvas grows in width, the reference height fits exactly.
        { 2560, 1080, 1.5f, 1706.67f, 720f, "(2395, 15, 150, 75)", "(15, 990, 150, 75)", "(30, 30, 2500, 1020)" },
    };

    /// <summary>
    /// The expected scale is the smaller of w / 1280 and h / 720, and the canvas size is the window
    /// divided by it. For 2560 × 1080 that is min(2, 1.5) = 1.5, giving 1706.67 × 720.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_fills_the_window_and_anchors_keep_elements_at_edges(int w, int h, float scale, float cw, float ch,
        string topRight, string bottomLeft, string stretched)
    {
        using var host = UiKit.Host(w, h);
        var canvas = UiKit.Canvas();
        var tr = Corner(canvas.transform, new Vec2(1, 1), new Vec2(-10, -10));
        var bl = Corner(canvas.transform, new Vec2(0, 0), new Vec2(10, 10));
        var full = UiKit.Rect(canvas.transform, "full", Vec2.Zero, Vec2.Zero);
        // Insets are canvas units: at scale 1.5 they become 30 pixels, so 1920 leaves a width of
        // 1860.
        full.Stretch(20, 20, 20, 20);

        Assert.Equal(scale, canvas.scaleFactor, 3);
        // One decimal is compared, because the table holds a rounded 1706.67.
        Assert.Equal(cw, canvas.size.X, 1);
        Assert.Equal(ch, canvas.size.Y, 1);
        Assert.Equal(topRight, tr.screenRect.Fmt());
        Assert.Equal(bottomLeft, bl.screenRect.Fmt());
        Assert.Equal(stretched, full.screenRect.Fmt());
    }

    [Fact]
    public void Nested_rects_lay_out_through_their_parents_and_follow_scale()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var panel = UiKit.Rect(canvas.transform, "panel", new Vec2(0, 0), new Vec2(400, 300));
        var child = UiKit.Rect(panel.transform, "child", new Vec2(10, 10), new Vec2(50, 50));
        child.SetAnchors(Vec2.Zero, Vec2.Zero);
        child.pivot = Vec2.Zero;
        // Panel spans x 440..840 and y 210..510 on screen; the child sits 10 in from its bottom-left corner.
        Assert.Equal("(450, 450, 50, 50)", child.screenRect.Fmt());

        var fill = UiKit.Rect(panel.transform, "fill", Vec2.Zero, Vec2.Zero);
        fill.SetAnchors(new Vec2(0, 0), new Vec2(0.5f, 1));
        fill.sizeDelta = Vec2.Zero;
        // With the anchors apart and sizeDelta zero, the size is the anchor span: half of 400 by
        // all of 300. The rect is relative to its centred pivot, hence the start at (-100, -150).
        Assert.Equal(new Rect(-100, -150, 200, 300), fill.rect);

        panel.transform.localScale = new Vec3(2, 2, 1);
        // The panel grows around its centre (640, 360) to x 240..1040 and y 60..660. The child's
        // inset and size double too: left 240 + 20 = 260, top 660 - 20 - 100 = 540.
        Assert.Equal("(260, 540, 100, 100)", child.screenRect.Fmt());
    }

    [Fact]
    public void Layout_answers_while_a_scene_is_still_being_built()
    {
        using var host = UiKit.Host(1920, 1080);
        // Filled inside the scene builder and checked after LoadScene, so the values are those the
        // layout gave during the build.
        Canvas? seenCanvas = null;
        Rect seenRect = default;
        host.Setup(ctx => ctx.Scenes.Register("ui", _ =>
        {
            // Awake has not run yet inside a scene build.
            var canvas = UiKit.Canvas();
            var full = UiKit.Rect(canvas.transform, "full", Vec2.Zero, Vec2.Zero);
            full.Stretch();
            seenCanvas = full.canvas;
            seenRect = full.rect;
        }));
        host.LoadScene("ui");
        Assert.NotNull(seenCanvas);
        Assert.Equal(new Vec2(1280, 720), seenRect.size);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var box = UiKit.Rect(canvas.transform, "box", new Vec2(30, 40), new Vec2(10, 10));
        host.Step();
        Assert.Equal(new Vec3(30, 40, 0), box.transform.localPosition);
        // The sync is tested in both directions: here the transform is written and the anchored
        // position follows, further down the reverse. A Step comes between each write and the read
        // of the other side.
        box.transform.localPosition += new Vec3(5, -10, 0);
        host.Step();
        Assert.Equal(new Vec2(35, 30), box.anchoredPosition);
        box.anchoredPosition = new Vec2(0, 0);
        host.Step();
        Assert.Equal(Vec3.Zero, box.transform.localPosition);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void World_points_map_to_the_same_canvas_point_at_any_window_size(int w, int h)
    {
        using var host = UiKit.Host(w, h);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 3.6f; // 7.2 units tall: 100 canvas units per world unit
        cam.transform.position = new Vec3(1, 0, -10);
        var canvas = UiKit.Canvas();
        // The camera sits at x = 1, so the point is 2 right and 1 up from the view centre; times
        // 100 that is (200, 100). A larger window scales pixels and canvas alike, so the result
        // stays the same.
        var p = RectTransformUtility.WorldToCanvas(cam, new Vec3(3, 1, 0), canvas);
        Assert.Equal(200f, p.X, 2);
        Assert.Equal(100f, p.Y, 2);
        var back = RectTransformUtility.CanvasToWorld(cam, p, canvas);
        Assert.Equal(3f, back.X, 3);
        Assert.Equal(1f, back.Y, 3);

        // An element placed there covers the world point on screen.
        var marker = UiKit.Rect(canvas.transform, "hp", p, new Vec2(10, 10));
        var screen = cam.WorldToScreenPoint(new Vec3(3, 1, 0));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(marker, new Vec2(screen.X, screen.Y)));
    }

    [Fact]
    public void Native_size_is_the_sprite_frame_in_canvas_units()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var img = UiKit.Box(canvas.transform, "star", Vec2.Zero, new Vec2(10, 10));
        img.sprite = new UiBuilder(UiPalette.Neutral).StarSprite();
        // Stretching first sets the anchors apart, so SetNativeSize must reach the right final
        // size even when the parent contributes to it. That is why rect.size is compared.
        img.rectTransform.Stretch(5, 5, 5, 5);
        img.SetNativeSize();
        var expected = img.sprite.size * img.sprite.pixelsPerUnit;
        Assert.Equal(expected, img.rectTransform.rect.size);
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        using var host = UiKit.Host(1920, 1080);
        var canvas = UiKit.Canvas();
        Assert.Equal(new Vec2(0, 0), canvas.ScreenToCanvas(new Vec2(960, 540)));
        // The top-left pixel is half a canvas left and up from the centre: 960 / 1.5 = 640 and 540
        // / 1.5 = 360.
        Assert.Equal(new Vec2(-640, 360), canvas.ScreenToCanvas(new Vec2(0, 0)));
        Assert.Equal(new Vec2(1920, 1080), canvas.CanvasToScreen(new Vec2(640, -360)));
    }
}

internal static class RectFormat
{
    /// <summary>
    /// Two decimals at most hide float noise, and whole numbers print without a fraction. The
    /// invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public static string Fmt(this Rect r) =>
        FormattableString.Invariant($"({r.x:0.##}, {r.y:0.##}, {r.width:0.##}, {r.height:0.##})");
}
