using Engine;

namespace Tarnwick;

/// <summary>
/// The scene "TestPanel": the developer's views onto the toolkit. A side menu on the left chooses the view,
/// the views share the middle (the history and app-event views slide in over the others), and the log
/// runs down the right. Everything works by mouse and by keys: arrows move the gold focus ring, Enter
/// presses, Escape sends a sliding view back.
/// </summary>
public static partial class TestPanelScene
{
    public const string SceneName = "TestPanel";

    internal const float ViewWidth = 730f;
    internal const float ViewHeight = 628f;
    internal const float ViewTop = ViewHeight * 0.5f;
    internal const float ViewLeft = -ViewWidth * 0.5f;
    /// <summary>Width inside a view's padding.</summary>
    internal const float Inner = ViewWidth - 2f * PanelStyle.Padding;

    private static readonly Vec2 MenuPosition = new(-545f, -22f);
    private static readonly Vec2 MenuSize = new(170f, ViewHeight);
    private static readonly Vec2 AreaPosition = new(-85f, -22f);
    private static readonly Vec2 LogPosition = new(460f, -22f);
    private static readonly Vec2 LogSize = new(340f, ViewHeight);

    /// <summary>Registers the scene; <paramref name="returnScene"/> is where "Back to game" goes (none: no such button).</summary>
    public static void Register(EngineContext ctx, string? returnScene = null) =>
        ctx.Scenes.Register(SceneName, c => Build(c, returnScene));

    public static void Build(EngineContext ctx, string? returnScene = null)
    {
        var cam = new GameObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().backgroundColor = Color.Hex("#171322");

        var canvas = PanelStyle.Widgets.Canvas("TestPanel Canvas", 20);
        var root = canvas.transform;
        var bg = PanelStyle.Widgets.Rect(root, "Background", Vec2.Zero, Vec2.Zero);
        bg.Stretch();
        var bgImage = bg.gameObject.AddComponent<Image>();
        bgImage.sprite = PanelStyle.Widgets.GradientSprite(Color.Hex("#120F1C"), Color.Hex("#2B2242"));
        bgImage.raycastTarget = false;

        PanelStyle.Widgets.Text(root, "Title", "Developer test panel", new Vec2(-325f, 326f), new Vec2(600f, 50f), 36f, TextAnchor.MiddleLeft,
            PanelStyle.GoldLight).shadowColor = PanelStyle.Ink;
        PanelStyle.Widgets.Text(root, "Keys", "Arrows: move   Enter: press   Esc: back", new Vec2(315f, 326f), new Vec2(600f, 40f),
            PanelKit.FontSize, TextAnchor.MiddleRight, PanelStyle.TextDim);

        BuildLog(root);

        var area = PanelStyle.Widgets.Rect(root, "Views", AreaPosition, new Vec2(ViewWidth, ViewHeight));
        // Views that slide out are clipped here, so nothing of them shows on a wide window.
        area.gameObject.AddComponent<RectMask2D>();

        var menu = canvas.gameObject.AddComponent<TestPanelMenu>();
        BuildSignInView(area.transform, menu);
        BuildUserView(area.transform, menu);
        BuildHistoryView(area.transform, menu);
        BuildAdView(area.transform, menu);
        BuildAppEventView(area.transform, menu);
        BuildSdkView(area.transform, menu);
        BuildBridges();

        var first = BuildMenu(root, menu, ctx, returnScene);
        var scope = canvas.gameObject.AddComponent<SelectionScope>();
        scope.firstSelected = first;
        menu.Choose(0);
        TestPanelDemo.Attach(canvas.gameObject, menu, ctx);
    }

    /// <summary>A view's panel filling the view area; its component goes on the returned root, its widgets under <paramref name="body"/>.</summary>
    internal static RectTransform ViewPanel(Transform area, string name, out Transform body)
    {
        var panel = PanelStyle.Widgets.Panel(area, name, Vec2.Zero, new Vec2(ViewWidth, ViewHeight));
        body = panel.transform;
        return panel.transform.parent!.gameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>A sliding view: hidden at <paramref name="hiddenX"/>, with a back button at its top right that escape presses.</summary>
    internal static RectTransform SlidingPanel(Transform area, string name, float hiddenX, Action back, out Transform body)
    {
        var rt = ViewPanel(area, name, out body);
        // Opaque, so the tab it covers does not show through.
        if (rt.gameObject.GetComponent<Image>() is { } backing)
        {
            backing.color = Color.Hex("#1E1A2B");
            backing.cornerRadius = PanelStyle.PanelRadius;
        }
        rt.anchoredPosition = new Vec2(hiddenX, 0f);
        var backButton = PanelKit.Button(body, "BtnBack", "Back", new Vec2(-ViewLeft - PanelStyle.Padding - 65f, ViewTop - 36f),
            new Vec2(130f, 42f), back, UiBuilder.ButtonKind.Danger);
        var scope = rt.gameObject.AddComponent<SelectionScope>();
        scope.cancelButton = backButton.gameObject;
        rt.gameObject.SetActive(false);
        return rt;
    }

    private static void BuildLog(Transform root)
    {
        var panel = PanelStyle.Widgets.Panel(root, "Log", LogPosition, LogSize);
        var body = panel.transform;
        float inner = LogSize.X - 2f * PanelStyle.Padding;
        PanelKit.Heading(body, "Log", new Vec2(0f, LogSize.Y * 0.5f - 34f), inner);
        var text = ScrollText(body, "Log", new Vec2(0f, -24f), new Vec2(inner, LogSize.Y - 88f), out var content, out var scroll, 16f);

        var log = scroll.gameObject.AddComponent<GSLogView>();
        log._cotentRect = content;
        log._txtLog = text;
        log._scroll = scroll;
    }

    private static GameObject? BuildMenu(Transform root, TestPanelMenu menu, EngineContext ctx, string? returnScene)
    {
        var panel = PanelStyle.Widgets.Panel(root, "Menu", MenuPosition, MenuSize);
        var body = panel.transform;
        float top = MenuSize.Y * 0.5f;
        float width = MenuSize.X - 30f;
        PanelKit.Heading(body, "Views", new Vec2(0f, top - 34f), width);
        GameObject? first = null;
        for (int i = 0; i < menu.Count; i++)
        {
            int index = i;
            var b = PanelKit.Button(body, "Btn" + menu.LabelAt(i).Replace(" ", ""), menu.LabelAt(i), new Vec2(0f, top - 88f - i * 56f),
                new Vec2(width, 46f), () => menu.Choose(index));
            first ??= b.gameObject;
        }
        PanelKit.Button(body, "BtnClearLog", "Clear log", new Vec2(0f, -top + 118f), new Vec2(width, 46f), () =>
        {
            GSLogView.Instance.Clear();
            GSLogView.Instance.AddLog("Log cleared.");
        });
        if (returnScene != null && ctx.Scenes.IsRegistered(returnScene))
        {
            PanelKit.Button(body, "BtnBackToGame", "Back to game", new Vec2(0f, -top + 60f), new Vec2(width, 46f), () =>
            {
                // No tween of the panel may reach the game's scene.
                Tweens.KillAll();
                EngineContext.Current.Scenes.LoadScene(returnScene);
            }, UiBuilder.ButtonKind.Danger);
        }
        return first;
    }
}
