/*
 * Drives sliders, toggles, input fields, scroll lists and joysticks through simulated pointer,
 * wheel and key input, and checks the state they end up in. Private helpers assemble the widgets
 * from bare parts, while the last test takes its field from the UI builder. Input is queued on the
 * host and takes effect when a frame is stepped, so nearly every action is followed by a step
 * before its result is read. Pixel positions assume the default 1280 × 720 host, where one canvas
 * unit is one pixel.
 */
namespace Engine.Tests.UI;

public class WidgetTests
{
    private static Slider MakeSlider(Transform parent)
    {
        // Track 400 wide centred on the canvas: x -200..200.
        var slider = UiKit.Box(parent, "slider", Vec2.Zero, new Vec2(400, 30)).gameObject.AddComponent<Slider>();
        var area = UiKit.Rect(slider.transform, "fillArea", Vec2.Zero, Vec2.Zero);
        area.Stretch();
        var fill = UiKit.Box(area.transform, "fill", Vec2.Zero, Vec2.Zero).rectTransform;
        // With no size of its own the fill is exactly as large as its anchors span, so the slider
        // can show its value by moving the anchors alone.
        fill.sizeDelta = Vec2.Zero;
        slider.fillRect = fill;
        return slider;
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_clamps()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var slider = MakeSlider(canvas.transform);
        slider.minValue = 10;
        slider.maxValue = 20;
        var values = new List<float>();
        // The listener is added after the range is set, so a value change caused by the new limits
        // would not be counted below.
        slider.onValueChanged.AddListener(values.Add);
        host.Step();

        var p = UiKit.Screen(-100, 0); // a quarter along
        host.Input.PointerDown(p.X, p.Y); host.Step();
        // The press is 100 units from the left end of a 400 unit track: 100 / 400 = 0.25, and 10 +
        // 0.25 × 10 = 12.5.
        Assert.Equal(12.5f, slider.value, 3);
        Assert.Equal(0.25f, slider.fillRect!.anchorMax.X, 3);
        host.Input.PointerMove(p.X + 2, p.Y); host.Step(); // no drag threshold for sliders
        // Two more pixels give 102 / 400 = 0.255, hence 12.55.
        Assert.Equal(12.55f, slider.value, 3);
        host.Input.PointerMove(p.X + 900, p.Y); host.Step();
        host.Input.PointerUp(p.X + 900, p.Y); host.Step();
        Assert.Equal(20f, slider.value);
        Assert.Equal(20f, values[^1]);
        // One notice each for the press, the small move and the clamped move. The release at the
        // same spot changes nothing and must not add a fourth.
        Assert.Equal(3, values.Count);

        slider.wholeNumbers = true;
        slider.value = 13.6f;
        Assert.Equal(14f, slider.value);
        slider.SetValueWithoutNotify(11f);
        // The last notice is still the 14 from rounding 13.6, which shows that the silent setter
        // did not call the listener.
        Assert.Equal(14f, values[^1]);
    }

    [Fact]
    public void Toggle_flips_on_click_and_groups_keep_one_on()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiKit.Box(canvas.transform, "a", new Vec2(-100, 0), new Vec2(60, 60)).gameObject.AddComponent<Toggle>();
        var b = UiKit.Box(canvas.transform, "b", new Vec2(100, 0), new Vec2(60, 60)).gameObject.AddComponent<Toggle>();
        var check = UiKit.Box(a.transform, "check", Vec2.Zero, new Vec2(30, 30));
        a.graphic = check;
        var seen = new List<bool>();
        a.onValueChanged.AddListener(seen.Add);

        UiKit.Click(host, UiKit.Screen(-100, 0));
        Assert.True(a.isOn);
        Assert.Equal(1f, check._visibility);
        UiKit.Click(host, UiKit.Screen(-100, 0));
        Assert.False(a.isOn);
        Assert.Equal(0f, check._visibility);
        // Checked before the toggles join a group, since later clicks add more entries to this
        // list.
        Assert.Equal(new[] { true, false }, seen);

        // Both toggles are off when they join, so the group starts with none on and the next click
        // picks the first.
        a.group = group;
        b.group = group;
        UiKit.Click(host, UiKit.Screen(-100, 0));
        UiKit.Click(host, UiKit.Screen(100, 0));
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        UiKit.Click(host, UiKit.Screen(100, 0)); // the only one on cannot switch off
        Assert.True(b.isOn);
        Assert.Same(b, group.ActiveToggle());
    }

    /// <summary>
    /// The text and the hint are separate labels in the same place; the field shows one or the
    /// other through their visibility.
    /// </summary>
    private static InputField MakeField(Transform parent, Vec2 at)
    {
        var field = UiKit.Box(parent, "field", at, new Vec2(300, 50)).gameObject.AddComponent<InputField>();
        field.textComponent = UiKit.Rect(field.transform, "text", Vec2.Zero, new Vec2(280, 40)).gameObject.AddComponent<Text>();
        field.placeholder = UiKit.Rect(field.transform, "hint", Vec2.Zero, new Vec2(280, 40)).gameObject.AddComponent<Text>();
        return field;
    }

    [Fact]
    public void Input_field_types_deletes_and_ends_editing_on_enter_or_press_elsewhere()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var field = MakeField(canvas.transform, Vec2.Zero);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Step();
        Assert.Equal(1f, field.placeholder!._visibility);

        host.Input.Type("ignored");  // not focused yet
        // This step uses up the typed characters while nothing has focus. Had they been kept, the
        // text below would start with "ignored".
        host.Step();
        UiKit.Click(host, UiKit.Screen(0, 0));
        Assert.True(field.isFocused);
        host.Input.Type("abc");
        host.Step();
        Assert.Equal("abc", field.text);
        Assert.Equal("abc", field.textComponent!.text);
        Assert.Equal(0f, field.placeholder._visibility);
        host.Input.Press(Key.Backspace);
        host.Step();
        host.Input.Type("<b>한");
        host.Step();
        Assert.Equal("ab<b>한", field.text);
        Assert.False(field.textComponent.richText); // typed tags show as typed
        host.Input.Press(Key.Enter);
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "ab<b>한" }, ended);

        // Edit again, then press somewhere else: editing ends with the text as it is.
        UiKit.Click(host, UiKit.Screen(0, 0));
        host.Input.Type("!");
        host.Step();
        // The field reaches 150 units sideways and 25 up or down from the centre, so (400, 300) is
        // well outside it.
        UiKit.Click(host, UiKit.Screen(400, 300));
        Assert.False(field.isFocused);
        Assert.Equal("ab<b>한!", ended[^1]);

        // Escape restores what the field held when editing began.
        UiKit.Click(host, UiKit.Screen(0, 0));
        host.Input.Type("zz");
        host.Step();
        host.Input.Press(Key.Escape);
        host.Step();
        // The third edit began with "ab<b>한!", so the added "zz" is dropped and the exclamation
        // mark from the second edit stays.
        Assert.Equal("ab<b>한!", field.text);
    }

    [Fact]
    public void Input_field_caret_blinks_while_editing()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var field = MakeField(canvas.transform, Vec2.Zero);
        host.Step();
        Assert.False(field.caretVisible);
        UiKit.Click(host, UiKit.Screen(0, 0));
        int on = 0, off = 0;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            if (field.caretVisible) on++; else off++;
        }
        // Over 120 frames the caret should be shown about half the time; the ten frames either way
        // leave room for where in its cycle the blink starts.
        Assert.InRange(on, 50, 70);
        Assert.InRange(off, 50, 70);
        field.DeactivateInputField();
        host.Step();
        Assert.False(field.caretVisible);
    }

    /// <summary>
    /// The rows parameter must be at least 1, because the first button is returned as non-null.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content, Button firstRow) MakeList(Transform parent, int rows)
    {
        // Viewport 300 tall centred on the canvas; rows 50 tall.
        var view = UiKit.Box(parent, "view", Vec2.Zero, new Vec2(400, 300));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiKit.Rect(view.transform, "content", Vec2.Zero, new Vec2(0, 0));
        // Anchors and pivot lie on the top edge, so an anchored Y of 0 shows the first row and a
        // larger Y means scrolled further down.
        content.SetAnchors(new Vec2(0, 1), new Vec2(1, 1));
        content.pivot = new Vec2(0.5f, 1);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.fitContent = true;
        Button? first = null;
        for (int i = 0; i < rows; i++)
        {
            var row = UiKit.Box(content.transform, "row" + i, Vec2.Zero, new Vec2(0, 50));
            var b = row.gameObject.AddComponent<Button>();
            first ??= b;
        }
        scroll.content = content;
        return (scroll, content, first!);
    }

    [Fact]
    public void Scroll_view_moves_by_wheel_and_drag_and_stays_clamped()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var (scroll, content, _) = MakeList(canvas.transform, 20);
        // The content's height comes from the layout group, which needs frames to run: 20 rows ×
        // 50 = 1000.
        host.Step(2);
        Assert.Equal(1000f, content.rect.height);
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        var mid = UiKit.Screen(0, 0);
        host.Input.PointerMove(mid.X, mid.Y);
        host.Input.Scroll(-2f); // towards the player: further down the list
        host.Step();
        // Two wheel units moved the list by 120, so one unit is worth 60.
        Assert.Equal(120f, content.anchoredPosition.Y, 2);
        host.Input.Scroll(-100f);
        host.Step();
        Assert.Equal(700f, content.anchoredPosition.Y, 2); // 1000 - 300: the last row at the bottom edge
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Dragging down shows the top again and cannot pull past it.
        host.Input.PointerDown(mid.X, mid.Y); host.Step();
        // Ten moves of 100 pixels ask for 1000, more than the 700 there is to scroll, so the drag
        // must run into the top limit.
        for (int i = 1; i <= 10; i++) { host.Input.PointerMove(mid.X, mid.Y + 100 * i); host.Step(); }
        host.Input.PointerUp(mid.X, mid.Y + 1000); host.Step(30);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // Rows scrolled out of the viewport are clipped away from the pointer too.
        Assert.Null(EventSystem.current.Raycast(UiKit.Screen(0, -170)));
    }

    [Fact]
    public void Dragging_a_list_through_a_button_scrolls_instead_of_clicking()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var (_, content, first) = MakeList(canvas.transform, 20);
        int clicks = 0;
        first.onClick.AddListener(() => clicks++);
        host.Step(2);
        // The viewport's top is at y 150 and a row is 50 tall, so 125 is the middle of the first
        // row.
        var onFirst = UiKit.Screen(0, 125);
        UiKit.Click(host, onFirst);
        // A plain click is proved to work first; otherwise the unchanged count after the drag
        // would say nothing.
        Assert.Equal(1, clicks);

        host.Input.PointerDown(onFirst.X, onFirst.Y); host.Step();
        Assert.True(first.IsPressed());
        host.Input.PointerMove(onFirst.X, onFirst.Y - 40); host.Step();
        host.Input.PointerUp(onFirst.X, onFirst.Y - 40); host.Step();
        Assert.Equal(1, clicks);
        Assert.False(first.IsPressed());
        // The pointer moved 40 pixels; the bound of 30 leaves room for distance used up before the
        // drag begins.
        Assert.True(content.anchoredPosition.Y > 30f);
    }

    [Fact]
    public void Joystick_reads_its_knob_with_a_dead_zone_and_springs_back()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var stick = UiKit.Box(canvas.transform, "stick", new Vec2(-400, -200), new Vec2(200, 200)).gameObject.AddComponent<Joystick>();
        stick.handle = UiKit.Box(stick.transform, "knob", Vec2.Zero, new Vec2(80, 80)).rectTransform;
        stick.deadZone = 0.2f;
        host.Step();

        var c = UiKit.Screen(-400, -200);
        host.Input.PointerDown(c.X + 10, c.Y); host.Step();
        Assert.Equal(0f, stick.Horizontal);              // 0.1 is inside the dead zone
        host.Input.PointerMove(c.X + 50, c.Y); host.Step();
        // The box is 200 wide, so its radius is 100 and 50 pixels read as 0.5. The value is not
        // rescaled past the dead zone, which would give 0.375.
        Assert.Equal(0.5f, stick.Horizontal, 3);
        host.Input.PointerMove(c.X - 400, c.Y - 5); host.Step();
        Assert.Equal(-1f, stick.Horizontal, 2);          // clamped to the rim
        Assert.Equal(-100f, stick.handle.anchoredPosition.X, 0);
        host.Input.PointerMove(c.X + 15, c.Y - 100); host.Step(); // mostly up: x is 0.15
        Assert.Equal(0f, stick.Horizontal);
        // The dead zone works on each axis alone: the small sideways part reads as zero while the
        // upward part, nearly 1, gets through.
        Assert.True(stick.Vertical > 0.9f);

        host.Input.PointerMove(c.X + 100, c.Y); host.Step();
        host.Input.PointerUp(c.X + 100, c.Y); host.Step();
        // The reading drops to zero on release, before the knob has arrived, so a player stops at
        // once.
        Assert.Equal(0f, stick.Horizontal);
        Assert.True(stick.handle.anchoredPosition.X > 0f); // still travelling home
        host.Step(60);
        Assert.Equal(Vec2.Zero, stick.handle.anchoredPosition);
    }

    [Fact]
    public void Long_input_keeps_its_end_in_view_and_clipped_to_the_box()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var field = new UiBuilder(UiPalette.Neutral).InputField(canvas.transform, "field", "name", Vec2.Zero, new Vec2(200, 50));
        host.Step();
        UiKit.Click(host, UiKit.Screen(0, 0));
        host.Input.Type("short");
        host.Step();
        // Text that fits is left aligned. Once it is too long the field switches to right
        // alignment, which keeps the newest characters visible.
        Assert.Equal(TextAnchor.MiddleLeft, field.textComponent!.alignment);
        host.Input.Type(" and then a great deal longer");
        host.Step();
        Assert.Equal(TextAnchor.MiddleRight, field.textComponent.alignment);

        var rs = host.Context.GetSystem<RenderSystem>();
        rs.DrawingEnabled = true;
        host.Step();
        var scissor = Array.Find(rs.DrawList.Commands.ToArray(), c => c.kind == DrawCommandKind.Scissor && c.clip);
        // The box covers x 540 to 740 and y 335 to 385; the clip leaves out 14 pixels on each side
        // and 4 at top and bottom.
        Assert.Equal(new RectI(554, 339, 172, 42), scissor.scissor); // the box less its rim
    }
}
