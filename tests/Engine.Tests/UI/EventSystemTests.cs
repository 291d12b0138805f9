/*
 * Drives the event system with simulated pointer and key input and checks which objects receive
 * which events, in what order. Probes write entries such as "a.Click" into a list shared by the
 * test, which is then compared with the expected sequence. Input is queued on host.Input and takes
 * effect at the following Step, so each press, move and release gets its own frame. The later
 * tests cover UIEvent listeners and keyboard focus on buttons.
 */
namespace Engine.Tests.UI;

public class EventSystemTests
{
    private static (HeadlessHost host, List<string> log) Setup() => (UiKit.Host(), new List<string>());

    /// <summary>
    /// The box gives the probe an area the pointer can hit. Probes of one test share the log, so
    /// the order of entries across objects can be checked.
    /// </summary>
    private static EventProbe Probe(Transform parent, string name, Vec2 center, Vec2 size, List<string> log)
    {
        var img = UiKit.Box(parent, name, center, size);
        var p = img.gameObject.AddComponent<EventProbe>();
        p.Log = log;
        return p;
    }

    /// <summary>
    /// Drops the enter, exit, down and up entries that a simulated click also leaves in the log.
    /// </summary>
    private static List<string> Clicks(List<string> log) => log.FindAll(static s => s.EndsWith(".Click"));

    [Fact]
    public void Topmost_target_wins_by_sibling_order_and_canvas_sorting()
    {
        var (host, log) = Setup();
        using var _ = host;
        // Box a covers x -100..100 and b covers -50..150, so they overlap at 0 while -90 reaches a
        // alone.
        var low = UiKit.Canvas("low", order: 0);
        var a = Probe(low.transform, "a", new Vec2(0, 0), new Vec2(200, 200), log);
        var b = Probe(low.transform, "b", new Vec2(50, 0), new Vec2(200, 200), log);

        UiKit.Click(host, UiKit.Screen(0, 0));     // both: b is drawn later, so on top
        UiKit.Click(host, UiKit.Screen(-90, 0));   // only a
        b.transform.SetAsFirstSibling();
        UiKit.Click(host, UiKit.Screen(0, 0));     // now a is on top
        Assert.Equal(new[] { "b.Click", "a.Click", "a.Click" }, Clicks(log));

        // A canvas enabled first but sorted higher still covers the other one.
        log.Clear();
        var high = UiKit.Canvas("high", order: 5);
        Probe(high.transform, "h", new Vec2(0, 0), new Vec2(40, 40), log);
        // With 10 against 5 the older canvas wins, and a is still above b from the reorder. Back
        // at 0 it loses to h.
        low.sortingOrder = 10;
        UiKit.Click(host, UiKit.Screen(0, 0));
        low.sortingOrder = 0;
        UiKit.Click(host, UiKit.Screen(0, 0));
        Assert.Equal(new[] { "a.Click", "h.Click" }, Clicks(log));
    }

    [Fact]
    public void Canvas_groups_block_or_let_the_pointer_through()
    {
        var (host, log) = Setup();
        using var _ = host;
        var canvas = UiKit.Canvas();
        Probe(canvas.transform, "under", Vec2.Zero, new Vec2(300, 300), log);
        var overlay = UiKit.Rect(canvas.transform, "overlay", Vec2.Zero, new Vec2(300, 300));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        // The overlay itself is a bare rect, so this child is what catches the pointer above
        // "under".
        Probe(overlay.transform, "over", Vec2.Zero, new Vec2(100, 100), log);

        UiKit.Click(host, UiKit.Screen(0, 0));
        group.alpha = 0f;                 // invisible but still blocking
        UiKit.Click(host, UiKit.Screen(0, 0));
        group.blocksRaycasts = false;     // now the pointer passes to what is below
        UiKit.Click(host, UiKit.Screen(0, 0));
        Assert.Equal(new[] { "over.Click", "over.Click", "under.Click" }, Clicks(log));

        // A non-interactable group keeps blocking but its buttons do not fire.
        group.blocksRaycasts = true;
        group.alpha = 1f;
        int clicks = 0;
        // Placed at y 80..120, clear of "over", which ends at 50, so the click at (0, 100) reaches
        // the button.
        var button = UiKit.Box(overlay.transform, "button", new Vec2(0, 100), new Vec2(80, 40)).gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks++);
        UiKit.Click(host, UiKit.Screen(0, 100));
        group.interactable = false;
        UiKit.Click(host, UiKit.Screen(0, 100));
        Assert.Equal(1, clicks);
        // The button's own flag was not touched: the answer includes the group it sits in.
        Assert.False(button.IsInteractable());
    }

    [Fact]
    public void Click_needs_the_release_over_the_pressed_object()
    {
        var (host, log) = Setup();
        using var _ = host;
        var canvas = UiKit.Canvas();
        Probe(canvas.transform, "a", new Vec2(-100, 0), new Vec2(100, 100), log);
        Probe(canvas.transform, "b", new Vec2(100, 0), new Vec2(100, 100), log);

        var a = UiKit.Screen(-100, 0);
        var b = UiKit.Screen(100, 0);
        host.Input.PointerDown(a.X, a.Y); host.Step();
        host.Input.PointerMove(b.X, b.Y); host.Step();
        host.Input.PointerUp(b.X, b.Y); host.Step();
        Assert.Empty(Clicks(log));
        // The release is reported to the object that was pressed, not to the one now under the
        // pointer.
        Assert.Contains("a.Up", log);
        Assert.DoesNotContain("b.Down", log);
        Assert.DoesNotContain("b.Up", log);

        // Leaving and coming back before the release still clicks.
        log.Clear();
        host.Input.PointerDown(a.X, a.Y); host.Step();
        // 300 pixels right of a is canvas x 200, past b's right edge at 150, so the pointer is
        // over neither box.
        host.Input.PointerMove(a.X + 300, a.Y); host.Step();
        host.Input.PointerMove(a.X, a.Y); host.Step();
        host.Input.PointerUp(a.X, a.Y); host.Step();
        Assert.Equal(new[] { "a.Click" }, Clicks(log));
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_ends_on_release_with_exit_and_enter()
    {
        var (host, log) = Setup();
        using var _ = host;
        var canvas = UiKit.Canvas();
        var parent = Probe(canvas.transform, "panel", Vec2.Zero, new Vec2(400, 400), log);
        Probe(parent.transform, "knob", Vec2.Zero, new Vec2(40, 40), log);
        var start = UiKit.Screen(0, 0);
        host.Input.PointerMove(start.X, start.Y); host.Step();
        // The knob is a child of the panel, so entering it enters the parent first. The panel then
        // stays entered while the pointer is on the knob.
        Assert.Equal(new[] { "panel.Enter", "knob.Enter" }, log);

        log.Clear();
        host.Input.PointerDown(start.X, start.Y); host.Step();
        host.Input.PointerMove(start.X + 3, start.Y); host.Step();   // under the threshold
        Assert.Equal(new[] { "knob.Down" }, log);
        // 30 pixels is beyond the knob's half width of 20 but inside the panel's 200, so the knob
        // gets an exit and the panel does not.
        host.Input.PointerMove(start.X + 30, start.Y); host.Step();  // past it, off the knob
        host.Input.PointerMove(start.X + 60, start.Y); host.Step();
        host.Input.PointerMove(start.X + 60, start.Y); host.Step();  // no movement: no drag event
        host.Input.PointerUp(start.X + 60, start.Y); host.Step();
        // The first frame past the threshold sends both BeginDrag and Drag. The knob keeps
        // receiving the drag although the pointer has left it, Up comes before EndDrag, and there
        // is no Click because the release was elsewhere.
        Assert.Equal(new[] { "knob.Down", "knob.Exit", "knob.BeginDrag", "knob.Drag", "knob.Drag", "knob.Up", "knob.EndDrag" }, log);

        var data = EventSystem.current.pointer;
        // The press position outlives the release, while the pressed object is cleared.
        Assert.Equal(start, data.pressPosition);
        Assert.Null(data.pointerPress);
    }

    [Fact]
    public void Pointer_data_gives_screen_and_canvas_positions()
    {
        using var host = UiKit.Host(1920, 1080);
        var canvas = UiKit.Canvas();
        var seen = new List<(Vec2 screen, Vec2 canvas, Vec2 canvasDelta)>();
        var drag = UiKit.Box(canvas.transform, "d", Vec2.Zero, new Vec2(400, 400)).gameObject.AddComponent<DragRecorder>();
        drag.Seen = seen;
        host.Input.PointerDown(960, 540); host.Step();
        host.Input.PointerMove(990, 510); host.Step();
        host.Input.PointerUp(990, 510); host.Step();
        Assert.Single(seen);
        Assert.Equal(new Vec2(990, 510), seen[0].screen);
        // The move is (30, -30) pixels; divided by the scale of 1.5 and with y flipped it is (20,
        // 20). Position and delta agree because the drag started at the canvas centre.
        Assert.Equal(new Vec2(20, 20), seen[0].canvas);
        Assert.Equal(new Vec2(20, 20), seen[0].canvasDelta);
    }

    private sealed class DragRecorder : Component, IDragHandler
    {
        public List<(Vec2, Vec2, Vec2)> Seen = new();
        /// <summary>
        /// Copies the values out during the call, so the test compares what the handler saw at that
        /// moment.
        /// </summary>
        public void OnDrag(PointerEventData e) => Seen.Add((e.position, e.canvasPosition, e.canvasDelta));
    }

    [Fact]
    public void Failing_listener_is_logged_and_the_others_still_run()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var button = UiKit.Box(canvas.transform, "b", Vec2.Zero, new Vec2(100, 100)).gameObject.AddComponent<Button>();
        int ran = 0;
        // Kept in a variable because RemoveListener needs an equal delegate; a second lambda with
        // the same body would not match.
        Action counter = () => ran++;
        // Added before the counter, so the counter runs only if the exception does not stop the
        // invoke.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        button.onClick.AddListener(counter);
        UiKit.Click(host, UiKit.Screen(0, 0));
        Assert.Equal(1, ran);
        Assert.True(host.Log.Contains("listener broke"));

        button.onClick.RemoveListener(counter);
        UiKit.Click(host, UiKit.Screen(0, 0));
        Assert.Equal(1, ran);
        button.onClick.RemoveAllListeners();
        Assert.Equal(0, button.onClick.listenerCount);
    }

    [Fact]
    public void A_listener_added_during_an_invoke_runs_from_the_next_one_and_invoking_allocates_nothing()
    {
        var e = new UIEvent();
        int first = 0, late = 0;
        Action lateListener = () => late++;
        // Adds the late listener on the first call alone, while the event is being invoked.
        e.AddListener(() => { if (++first == 1) e.AddListener(lateListener); });
        e.Invoke();
        Assert.Equal((1, 0), (first, late));

        // The add happened in the first Invoke, so this span measures plain calls. The total is
        // read before the asserts, which may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((2, 1), (first, late));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Selected_button_clicks_on_enter_and_a_press_elsewhere_drops_the_focus()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var a = UiKit.Box(canvas.transform, "a", new Vec2(-100, 0), new Vec2(80, 40)).gameObject.AddComponent<Button>();
        var b = UiKit.Box(canvas.transform, "b", new Vec2(100, 0), new Vec2(80, 40)).gameObject.AddComponent<Button>();
        int ca = 0, cb = 0;
        a.onClick.AddListener(() => ca++);
        b.onClick.AddListener(() => cb++);
        host.Step();
        host.Input.Press(Key.Enter);
        host.Step();
        Assert.Equal(0, ca); // nothing has the focus yet
        host.Step();         // let the key come up

        a.Select();
        host.Input.Press(Key.Enter);
        host.Step();
        Assert.Equal(Selectable.SelectionState.Selected, a.currentSelectionState);
        b.Select();
        // Space submits as Enter does. The focus moved to b before the step, so b gets the click
        // and a's count stays at 1.
        host.Input.Press(Key.Space);
        host.Step();
        Assert.Equal((1, 1), (ca, cb));
        Assert.Equal(Selectable.SelectionState.Normal, a.currentSelectionState);

        UiKit.Click(host, UiKit.Screen(500, 300)); // empty space
        Assert.Null(EventSystem.currentSelectedGameObject);
        host.Input.Press(Key.Enter);
        host.Step();
        Assert.Equal((1, 1), (ca, cb));
    }
}
