/*
 * Checks focus movement by keyboard and gamepad: which widget gets the focus, what moves it, and
 * who handles submit and cancel. Most tests use Grid, whose SelectionScope gives the focus to a
 * widget during a Step, so they step once before selecting or pressing anything. Grid.Press and
 * Grid.PressButton send one complete press each, and Grid.Selected and Grid.Clicks show the
 * outcome. Each test disposes the grid's host itself.
 */
namespace Engine.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>A 3 × 3 grid of buttons named a..i in reading order, 200 × 80 canvas units apart, inside one scope.</summary>
    private sealed class Grid
    {
        /// <summary>
        /// Must stay above Canvas: field initialisers run in written order, and the canvas needs a
        /// running host.
        /// </summary>
        public readonly HeadlessHost Host = UiKit.Host();
        public readonly Canvas Canvas = UiKit.Canvas();
        public readonly SelectionScope Scope;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly List<string> Clicks = new();

        public Grid()
        {
            var panel = UiKit.Rect(Canvas.transform, "Panel", Vec2.Zero, new Vec2(900, 500));
            Scope = panel.gameObject.AddComponent<SelectionScope>();
            for (int i = 0; i < 9; i++)
            {
                // Declared inside the loop so that each click listener captures its own name.
                string n = ((char)('a' + i)).ToString();
                // The remainder gives the column and the quotient the row, with centres 250 apart
                // across and 120 down. For i = 5 ("f") that is column 2, row 1, so (250, 0).
                var b = UiKit.Box(panel.transform, n, new Vec2(-250 + 250 * (i % 3), 120 - 120 * (i / 3)), new Vec2(200, 80))
                    .gameObject.AddComponent<Button>();
                b.onClick.AddListener(() => Clicks.Add(n));
                Buttons[n] = b;
            }
        }

        /// <summary>
        /// Null when nothing has the focus.
        /// </summary>
        public string? Selected => EventSystem.currentSelectedGameObject?.name;

        /// <summary>
        /// The first step sees the key go down and the second sees it released, so the next press
        /// of the same key counts as a new one.
        /// </summary>
        public void Press(Key k)
        {
            Host.Input.Press(k);
            Host.Step();
            Host.Step(); // let it come up again
        }

        public void PressButton(GamepadButton b)
        {
            Host.Input.PressButton(b);
            Host.Step();
            Host.Step();
        }
    }

    [Fact]
    public void An_open_scope_focuses_its_first_widget_in_reading_order()
    {
        var g = new Grid();
        using var _ = g.Host;
        g.Host.Step();
        Assert.Equal("a", g.Selected);
    }

    [Theory]
    [InlineData("a", Key.Right, "b")]
    [InlineData("a", Key.Down, "d")]
    [InlineData("e", Key.Left, "d")]
    [InlineData("e", Key.Up, "b")]
    [InlineData("i", Key.Up, "f")]
    [InlineData("a", Key.Up, "a")]    // nothing above: the focus stays
    [InlineData("c", Key.Right, "c")] // no wrap-around
    [InlineData("g", Key.Right, "h")]
    public void Arrows_move_the_focus_to_the_neighbour_on_screen(string from, Key key, string expected)
    {
        var g = new Grid();
        using var _ = g.Host;
        g.Host.Step();
        // Replaces the focus the scope chose by itself, so each case starts from its own button.
        g.Buttons[from].Select();
        g.Press(key);
        Assert.Equal(expected, g.Selected);
    }

    [Fact]
    public void Navigation_skips_disabled_hidden_and_transparent_widgets_and_those_outside_the_scope()
    {
        var g = new Grid();
        using var _ = g.Host;
        g.Buttons["b"].interactable = false;
        g.Buttons["e"].gameObject.SetActive(false);
        var faded = g.Buttons["h"].gameObject.AddComponent<CanvasGroup>();
        faded.alpha = 0f;
        g.Buttons["f"].navigable = false;
        // A button on the same canvas but outside the scope, right beside "c".
        var outside = UiKit.Box(g.Canvas.transform, "outside", new Vec2(520, 120), new Vec2(100, 80)).gameObject.AddComponent<Button>();
        g.Host.Step();

        g.Buttons["a"].Select();
        g.Press(Key.Right);
        Assert.Equal("c", g.Selected);     // over the disabled b
        g.Press(Key.Right);
        Assert.Equal("c", g.Selected);     // not out of the scope
        g.Buttons["d"].Select();
        g.Press(Key.Right);
        // With both buttons to the right ruled out, the test leaves open where the focus goes and
        // checks just that neither gets it.
        Assert.NotEqual("e", g.Selected);  // hidden
        Assert.NotEqual("f", g.Selected);  // not navigable
        g.Buttons["g"].Select();
        g.Press(Key.Right);
        Assert.Equal("i", g.Selected);     // over the transparent h
        Assert.NotNull(outside);
    }

    [Fact]
    public void The_pad_moves_with_dpad_and_stick_and_a_held_direction_repeats()
    {
        var g = new Grid();
        using var _ = g.Host;
        g.Host.Step();
        g.PressButton(GamepadButton.DpadDown);
        Assert.Equal("d", g.Selected);

        g.Host.Context.Input.SetGamepadAxisY(-1f); // stick down
        g.Host.Step(2);
        Assert.Equal("g", g.Selected);
        // The stick goes back to neutral for a frame, so the push to the right below starts as a
        // fresh direction.
        g.Host.Context.Input.SetGamepadAxisY(0f);
        g.Host.Step();

        g.Host.Input.SetAxis(1f); // stick right, held
        g.Host.Step();
        Assert.Equal("h", g.Selected);
        // The first move comes at once. The repeat must start after 0.3 but within about 0.5
        // seconds of holding, and i is the last column, so further repeats could not move the
        // focus on.
        g.Host.StepSeconds(0.3f);
        Assert.Equal("h", g.Selected); // not before the repeat delay
        g.Host.StepSeconds(0.2f);
        Assert.Equal("i", g.Selected);
        Assert.Equal(InputDevice.Gamepad, g.Host.Context.Input.lastDevice);
    }

    [Fact]
    public void Enter_and_the_face_button_press_the_focused_button_and_a_disabled_one_lets_the_focus_go()
    {
        var g = new Grid();
        using var _ = g.Host;
        g.Host.Step();
        g.Press(Key.Enter);
        g.Press(Key.Right);
        g.PressButton(GamepadButton.FaceDown);
        Assert.Equal(new[] { "a", "b" }, g.Clicks);
        // A focused button that turns disabled or hides passes the focus to its nearest neighbour.
        g.Buttons["b"].interactable = false;
        g.Host.Step();
        // b is at (0, 120): e is 120 below it, while a and c are 250 to the sides.
        Assert.Equal("e", g.Selected);
        g.Buttons["e"].gameObject.SetActive(false);
        g.Host.Step();
        // b is just as near to e as h is, but it is still disabled.
        Assert.Equal("h", g.Selected); // the one right below
    }

    [Fact]
    public void With_the_focus_dropped_by_a_click_elsewhere_enter_only_brings_it_back()
    {
        var g = new Grid();
        using var _ = g.Host;
        g.Host.Step();
        // The buttons end at x 350 and y 160, so this point hits none of them.
        UiKit.Click(g.Host, UiKit.Screen(600, 330)); // empty corner
        Assert.Null(g.Selected);
        g.Press(Key.Enter);
        Assert.Equal("a", g.Selected);
        Assert.Empty(g.Clicks);
    }

    private sealed class CancelProbe : Component, ICancelHandler
    {
        public int count;
        public void OnCancel(BaseEventData eventData) => count++;
    }

    [Fact]
    public void Cancel_goes_to_the_nearest_handler_then_the_scopes_close_button_then_the_event()
    {
        var g = new Grid();
        using var _ = g.Host;
        int unhandled = 0;
        // The event is the last resort: it counts a cancel that neither a handler nor a close
        // button took.
        EngineContext.Current.GetSystem<UISystem>().onCancel.AddListener(() => unhandled++);
        g.Host.Step();

        g.Press(Key.Escape);
        Assert.Equal(1, unhandled);

        g.Scope.cancelButton = g.Buttons["i"].gameObject;
        // Start cancels just as Escape does. The close button receives a click, and the event
        // count stays at 1.
        g.PressButton(GamepadButton.Start);
        Assert.Equal(new[] { "i" }, g.Clicks);
        Assert.Equal(1, unhandled);

        // Sits on the scope's own object and takes precedence over the close button, so i is not
        // clicked a second time.
        var probe = g.Scope.gameObject.AddComponent<CancelProbe>();
        g.Press(Key.Escape);
        Assert.Equal(1, probe.count);
        Assert.Equal(new[] { "i" }, g.Clicks);
    }

    [Fact]
    public void A_popup_takes_the_focus_keeps_it_inside_and_gives_it_back_when_it_closes()
    {
        var g = new Grid();
        using var _ = g.Host;
        var popup = UiKit.Box(g.Canvas.transform, "Popup", Vec2.Zero, new Vec2(500, 300)).gameObject;
        var scope = popup.AddComponent<SelectionScope>();
        var yes = UiKit.Box(popup.transform, "yes", new Vec2(-100, 0), new Vec2(160, 70)).gameObject.AddComponent<Button>();
        var no = UiKit.Box(popup.transform, "no", new Vec2(100, 0), new Vec2(160, 70)).gameObject.AddComponent<Button>();
        // Differs from reading order, which would pick "yes", so the test can tell the two rules
        // apart.
        scope.firstSelected = no.gameObject;
        // Closed before the first step, so the grid's scope is the open one and e can hold the
        // focus to return to.
        popup.SetActive(false);
        g.Host.Step();
        g.Buttons["e"].Select();

        popup.SetActive(true);
        g.Host.Step();
        Assert.Equal("no", g.Selected);
        g.Press(Key.Left);
        Assert.Equal("yes", g.Selected);
        g.Press(Key.Down);
        g.Press(Key.Left);
        Assert.Equal("yes", g.Selected); // the grid behind is out of reach

        popup.SetActive(false);
        g.Host.Step();
        Assert.Equal("e", g.Selected);

        popup.SetActive(true); // opened again: its own first choice, not the last pick
        g.Host.Step();
        Assert.Equal("no", g.Selected);
        Assert.NotNull(yes);
    }

    [Fact]
    public void Without_an_open_scope_keys_do_not_invent_a_focus()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var b = UiKit.Box(canvas.transform, "dash", Vec2.Zero, new Vec2(100, 100)).gameObject.AddComponent<Button>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        host.Step();
        // No SelectionScope exists here, so the arrow has nothing to pick from, and Space then
        // finds no focused button to click.
        host.Input.Press(Key.Right);
        host.Step();
        host.Input.Press(Key.Space);
        host.Step();
        Assert.Null(EventSystem.currentSelectedGameObject);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_focus_ring_is_drawn_in_gold_just_outside_the_focused_widget()
    {
        var g = new Grid();
        using var _ = g.Host;
        var rs = g.Host.Context.GetSystem<RenderSystem>();
        rs.DrawingEnabled = true;
        g.Host.Step();
        g.Buttons["e"].Select();
        g.Host.Step();

        var gold = Color.Hex("#FFD647");
        // Start values are inverted, so the first gold vertex sets all four bounds. With no gold
        // at all they stay extreme and the range checks fail.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in rs.DrawList.Vertices)
        {
            // Alpha is ignored, so gold vertices count at any opacity.
            if (MathF.Abs(v.color.r - gold.r) > 0.01f || MathF.Abs(v.color.g - gold.g) > 0.01f || MathF.Abs(v.color.b - gold.b) > 0.01f) continue;
            x0 = MathF.Min(x0, v.position.X); x1 = MathF.Max(x1, v.position.X);
            y0 = MathF.Min(y0, v.position.Y); y1 = MathF.Max(y1, v.position.Y);
        }
        // Button e: 200 × 80 at the centre of a 1280 × 720 screen.
        Assert.InRange(x0, 640 - 100 - 12, 640 - 100 - 2);
        Assert.InRange(x1, 640 + 100 + 2, 640 + 100 + 12);
        Assert.InRange(y0, 360 - 40 - 12, 360 - 40 - 2);
        Assert.InRange(y1, 360 + 40 + 2, 360 + 40 + 12);

        // With the ring off no gold may remain, which also shows that the bounds above came from
        // the ring and not from a widget.
        EngineContext.Current.GetSystem<UISystem>().focusRingVisible = false;
        g.Host.Step();
        foreach (var v in rs.DrawList.Vertices)
            Assert.False(MathF.Abs(v.color.r - gold.r) < 0.01f && MathF.Abs(v.color.g - gold.g) < 0.01f && MathF.Abs(v.color.b - gold.b) < 0.01f);
    }

    [Fact]
    public void The_device_in_use_follows_the_last_press()
    {
        var g = new Grid();
        using var _ = g.Host;
        var input = g.Host.Context.Input;
        Assert.Equal(InputDevice.KeyboardMouse, input.lastDevice);
        g.PressButton(GamepadButton.FaceLeft);
        Assert.Equal(InputDevice.Gamepad, input.lastDevice);
        g.Press(Key.A);
        Assert.Equal(InputDevice.KeyboardMouse, input.lastDevice);
        // The stick stays at this value during the click below, so a held stick must not take the
        // device back from the mouse.
        g.Host.Input.SetAxis(-0.8f);
        g.Host.Step();
        Assert.Equal(InputDevice.Gamepad, input.lastDevice);
        UiKit.Click(g.Host, UiKit.Screen(600, 330));
        Assert.Equal(InputDevice.KeyboardMouse, input.lastDevice);
    }
}
