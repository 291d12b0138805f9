/*
 * Shared helpers for the UI tests: a headless host, bare UI objects, pointer clicks and a
 * component that records pointer events. A test starts the host first, then builds a canvas and
 * hangs rectangles under it, and finally drives the pointer with pixels converted from canvas
 * points.
 */
namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for tests. Canvas points are relative to the canvas centre, y up.</summary>
internal static class UiKit
{
    public static HeadlessHost Host(int width = 1280, int height = 720) =>
        HeadlessHost.Start(new HostOptions { Seed = 7, ScreenWidth = width, ScreenHeight = height });

    public static Canvas Canvas(string name = "Canvas", int order = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>
    /// Size and position are set after the object has its parent. The given point is the offset
    /// from the parent's centre only while the anchors and pivot are left centred.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vec2 center, Vec2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Box(Transform parent, string name, Vec2 center, Vec2 size)
    {
        var rt = Rect(parent, name, center, size);
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>Screen pixel of a canvas point on a 1280 × 720 screen.</summary>
    public static Vec2 Screen(float x, float y) => new(640f + x, 360f - y);

    /// <summary>
    /// Steps once after the press and once after the release, so the UI sees them in separate
    /// frames.
    /// </summary>
    public static void Click(HeadlessHost host, Vec2 screen)
    {
        host.Input.PointerDown(screen.X, screen.Y);
        host.Step();
        host.Input.PointerUp(screen.X, screen.Y);
        host.Step();
    }
}

/// <summary>Writes every pointer event it receives to a shared log as "name.Kind".</summary>
internal sealed class EventProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Each probe starts with its own list; assign one list to several probes to record the order
    /// of events between them.
    /// </summary>
    public List<string> Log = new();
    private void Add(string kind) => Log.Add(name + "." + kind);
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) => Add("Drag");
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");
}
