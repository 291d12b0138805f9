/*
 * Holds the UI to zero bytes of managed allocation per frame once it has warmed up. Both tests
 * build a scene, turn drawing on, step some frames so that buffers can grow, and then compare the
 * current thread's allocation counter before and after the measured work. The first keeps the UI
 * unchanged while the pointer moves; the second changes label texts every frame and also checks
 * what was drawn. Anything that allocates for the test itself has to stay outside the measured
 * span.
 */
namespace Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void A_steady_ui_lays_out_hit_tests_and_draws_without_allocating()
    {
        using var host = UiKit.Host();
        var ui = new UiBuilder(UiPalette.Neutral);
        var canvas = ui.Canvas();
        var panel = ui.Panel(canvas.transform, "panel", Vec2.Zero, new Vec2(600, 500));
        ui.Button(panel.transform, "b", "Play", new Vec2(0, 180), new Vec2(200, 56));
        ui.Text(panel.transform, "t", "<color=#FFD647>최고 기록</color> Best stage <size=40>50</size>", new Vec2(0, 120), new Vec2(500, 50));
        var radial = ui.Box(panel.transform, "r", new Vec2(-200, 0), new Vec2(80, 80), ui.Palette.Primary, 40);
        radial.type = Image.Type.Filled;
        radial.fillMethod = Image.FillMethod.Radial360;
        radial.fillAmount = 0.6f;
        var star = ui.Rect(panel.transform, "s", new Vec2(-100, 0), new Vec2(80, 80)).gameObject.AddComponent<Image>();
        star.sprite = ui.StarSprite();
        star.type = Image.Type.Filled;
        star.fillMethod = Image.FillMethod.Radial360;
        star.fillAmount = 0.7f;
        ui.ScrollView(panel.transform, "list", new Vec2(150, -50), new Vec2(250, 200), out var content);
        // Twenty rows of 40 units need 800 in a view 200 high, so the measured frames include
        // clipped content.
        for (int i = 0; i < 20; i++) ui.Button(content.transform, "row" + i, "Row " + i, Vec2.Zero, new Vec2(0, 40));
        ui.Joystick(panel.transform, "stick", new Vec2(-150, -150), 120);
        ui.InputField(panel.transform, "field", "name", new Vec2(-100, -220), new Vec2(200, 44));
        ui.Slider(panel.transform, "slider", new Vec2(100, -220), new Vec2(200, 30));

        var rs = host.Context.GetSystem<RenderSystem>();
        rs.DrawingEnabled = true;
        // Warm up, including hovering and a wheel turn over the list.
        var p = UiKit.Screen(150, -50);
        host.Input.PointerMove(p.X, p.Y);
        host.Input.Scroll(-1);
        host.Step(30);
        // Without this check an empty draw list would also pass the zero-byte test.
        Assert.True(rs.DrawList.CommandCount > 20);

        // The counter covers this thread only, so work done on another thread would not show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The pointer alternates between two neighbouring pixels, so hit testing gets a new
            // position each frame while staying over the list.
            host.Input.PointerMove(p.X + (i % 2), p.Y);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_label_changed_by_SetText_parses_lays_out_and_draws_without_allocating()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var counter = UiKit.Rect(canvas.transform, "counter", new Vec2(0, 100), new Vec2(400, 60)).gameObject.AddComponent<Text>();
        // 60 units hold five digits at size 20, so longer numbers are cut into pieces.
        var narrow = UiKit.Rect(canvas.transform, "narrow", new Vec2(0, -100), new Vec2(60, 200)).gameObject.AddComponent<Text>();
        counter.fontSize = narrow.fontSize = 20;
        var rs = host.Context.GetSystem<RenderSystem>();
        rs.DrawingEnabled = true;
        // These warm-up texts are as long as the longest ones below, so the measured frames need
        // no bigger buffers.
        counter.SetText("<color=#FDA91A>12</color>/50");
        narrow.SetText("12345678901234 56");
        host.Step(5);

        // Texts of the same length or shorter, and what each frame should draw.
        (string counter, string narrow, string drawn)[] frames =
        {
            ("<color=#FDA91A>13</color>/50", "98765432109876 54", "13|/50|98765|43210|9876|54"),
            ("<color=#FDA91A>9</color>/50", "2468013579", "9|/50|24680|13579"),
            ("LV 5", "7 777777", "LV 5|7|77777|7"),
        };
        // Both result arrays are created before measuring, and the asserts wait until the loop has
        // ended.
        var bytes = new long[frames.Length];
        var drawn = new string[frames.Length];
        for (int f = 0; f < frames.Length; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            counter.SetText(frames[f].counter);
            narrow.SetText(frames[f].narrow);
            // Reading the runs inside the measured span makes the cost of parsing count as well as
            // that of layout and drawing.
            _ = counter.runs;
            _ = narrow.runs;
            host.Step();
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - before;
            // Collecting the drawn text allocates strings and a list, so it comes after the byte
            // count has been taken.
            drawn[f] = DrawnText(rs.DrawList);
        }
        Assert.Equal(new long[frames.Length], bytes);
        Assert.Equal(Array.ConvertAll(frames, x => x.drawn), drawn);
    }

    /// <summary>
    /// Joins the text commands in draw order. "7 777777" in the narrow label gives 7|77777|7: the
    /// long word moves to its own line and is cut after five digits.
    /// </summary>
    private static string DrawnText(DrawList list)
    {
        var texts = new List<string>();
        foreach (var c in list.Commands)
            if (c.kind == DrawCommandKind.Text) texts.Add(list.GetText(c).ToString());
        return string.Join("|", texts);
    }
}
