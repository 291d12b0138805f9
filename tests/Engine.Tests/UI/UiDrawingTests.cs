/*
 * Checks the draw commands that a UI frame produces: text runs, wrapped lines, scissors and faded
 * colours. Each test builds a small canvas, renders one frame and inspects the resulting list,
 * mostly through a helper that pairs each text command with its characters. Expected positions are
 * screen pixels with y pointing down, worked out from canvas units measured from the centre with y
 * up.
 */
namespace Engine.Tests.UI;

public class UiDrawingTests
{
    /// <summary>
    /// Drawing has to be enabled before the step, since the list returned is the one filled during
    /// that frame.
    /// </summary>
    private static DrawList Frame(HeadlessHost host)
    {
        var rs = host.Context.GetSystem<RenderSystem>();
        rs.DrawingEnabled = true;
        host.Step();
        return rs.DrawList;
    }

    /// <summary>
    /// Keeps the order of the commands, so index 0 is the run drawn first.
    /// </summary>
    private static List<(string text, DrawCommand cmd)> Texts(DrawList list)
    {
        var result = new List<(string, DrawCommand)>();
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Text) result.Add((list.GetText(c).ToString(), c));
        return result;
    }

    [Fact]
    public void Rich_text_draws_one_run_per_style_scaled_to_the_window()
    {
        using var host = UiKit.Host(1920, 1080);
        var canvas = UiKit.Canvas();
        var t = UiKit.Rect(canvas.transform, "label", Vec2.Zero, new Vec2(800, 100)).gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.text = "<color=#FFD647>최고 기록</color> Best stage <size=40>50</size>";
        var runs = Texts(Frame(host));

        // Spaces next to a tag stay with their run, which is why the middle one keeps both of its
        // spaces.
        Assert.Equal(new[] { "최고 기록", " Best stage ", "50" }, runs.ConvertAll(r => r.text));
        Assert.Equal(Color.Hex("#FFD647"), runs[0].cmd.color);
        Assert.Equal(Color.white, runs[1].cmd.color);
        Assert.Equal(30f, runs[0].cmd.fontSize, 3); // 20 canvas units at 1.5 pixels each
        Assert.Equal(60f, runs[2].cmd.fontSize, 3);
        // One line: each run starts where the one before it ends, the big one reaches higher.
        Assert.True(runs[1].cmd.position.X > runs[0].cmd.position.X && runs[2].cmd.position.X > runs[1].cmd.position.X);
        // Screen y grows downwards, so a smaller Y means that the size 40 run starts above its
        // neighbour.
        Assert.True(runs[2].cmd.position.Y < runs[1].cmd.position.Y);
        // Upper-left aligned: the block starts at the rectangle's left edge (-400 units → 360 px).
        Assert.Equal(360f, runs[0].cmd.position.X, 2);
    }

    [Fact]
    public void Text_wraps_at_the_rect_width_and_aligns_each_line()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var t = UiKit.Rect(canvas.transform, "label", Vec2.Zero, new Vec2(200, 300)).gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.alignment = TextAnchor.UpperRight;
        t.text = "alpha beta gamma delta epsilon\nzeta";
        var runs = Texts(Frame(host));
        // Measures with the approximate metrics at size 20; on the 1280 wide host one canvas unit
        // is one pixel, so no scaling is needed.
        var fonts = ApproximateFontMetrics.Instance;
        Assert.True(runs.Count >= 3);
        float lastY = float.MinValue;
        foreach (var (text, cmd) in runs)
        {
            float w = fonts.Measure(text, 20).X;
            Assert.True(w <= 200.01f, $"'{text}' is wider than the rectangle");
            // The rectangle is 200 wide around x 640, so its right edge is 740. Position plus
            // measured width must meet it on each line, whatever the line's length.
            Assert.Equal(740f, cmd.position.X + w, 1); // right edge of the rectangle
            // A strictly growing Y shows that each run sits on a line of its own.
            Assert.True(cmd.position.Y > lastY);
            Assert.False(text.StartsWith(' ') || text.EndsWith(' '), $"'{text}' keeps a space at a wrap");
            lastY = cmd.position.Y;
        }
        Assert.Equal("zeta", runs[^1].text);
    }

    [Fact]
    public void Masked_views_clip_through_a_scissor_and_fades_multiply_down()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var view = UiKit.Rect(canvas.transform, "view", Vec2.Zero, new Vec2(200, 100));
        view.gameObject.AddComponent<RectMask2D>();
        var group = view.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        var label = UiKit.Rect(view.transform, "label", Vec2.Zero, new Vec2(400, 40)).gameObject.AddComponent<Text>();
        label.text = "clipped";
        label.color = new Color(1, 1, 1, 0.5f);
        var list = Frame(host);

        var scissor = Array.Find(list.Commands.ToArray(), c => c.kind == DrawCommandKind.Scissor && c.clip);
        // The view is 200 by 100 around (640, 360), which puts its corner at (540, 310). The label
        // is twice as wide and would stick out on both sides without the clip.
        Assert.Equal(new RectI(540, 310, 200, 100), scissor.scissor);
        // The group's 0.5 times the label's own 0.5 gives 0.25.
        Assert.Equal(0.25f, Texts(list)[0].cmd.color.a, 3);
        // A depth of zero at the end of the frame means that each clip opened was closed again.
        Assert.Equal(0, list.ScissorDepth);
    }
}
