namespace Engine;

/// <summary>
/// The house look of the game's screens, as builders: rounded dark panels (#1E1A2B at 92 %) with a thin
/// gold rim, large friendly buttons with a soft highlight, a drop shadow and a pressed state, and text that
/// keeps clear of every edge. Everything is drawn from vector boxes, so it stays crisp at any window size.
/// Each builder returns the widget; its parts are ordinary children (named "Label", "Fill", …) for the
/// screens to adjust.
/// </summary>
public static class UiStyle
{
    public static readonly Color Ink = Color.Hex("#15121C");
    public static readonly Color PanelFill = Color.Hex("#1E1A2BEB");
    public static readonly Color PanelDeep = Color.Hex("#141120F2");
    public static readonly Color Gold = Color.Hex("#FDA91A");
    public static readonly Color GoldLight = Color.Hex("#FFD647");
    public static readonly Color GoldMid = Color.Hex("#FFBD27");
    public static readonly Color TextLight = Color.Hex("#F4EEDC");
    public static readonly Color TextDim = Color.Hex("#A89FB8");
    public static readonly Color TextDark = Color.Hex("#2A1A08");
    public static readonly Color Danger = Color.Hex("#E5484D");
    public static readonly Color DangerLight = Color.Hex("#FF7A6E");
    public static readonly Color Teal = Color.Hex("#2E7F7A");
    public static readonly Color TealLight = Color.Hex("#4FB3A5");
    public static readonly Color Track = Color.Hex("#0E0C16");

    public const float TitleSize = 44f;
    public const float HeadingSize = 30f;
    public const float BodySize = 24f;
    public const float SmallSize = 19f;

    /// <summary>Distance text keeps from a panel's edge.</summary>
    public const float Padding = 20f;
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 16f;

    public enum ButtonKind { Primary, Secondary, Danger }

    // --- building blocks ------------------------------------------------------------------------
    /// <summary>A screen-space canvas object.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, centred on its anchor.</summary>
    public static RectTransform Rect(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A flat or rounded box.</summary>
    public static Image Box(Transform parent, string name, Vec2 position, Vec2 size, Color fill, float radius = 0f,
        Color outline = default, float outlineWidth = 0f)
    {
        var img = Rect(parent, name, position, size).gameObject.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = radius;
        img.outlineColor = outline;
        img.outlineWidth = outlineWidth;
        return img;
    }

    /// <summary>A box that fills its parent with insets (left, bottom, right, top).</summary>
    public static Image StretchedBox(Transform parent, string name, Color fill, float inset = 0f, float radius = 0f,
        Color outline = default, float outlineWidth = 0f)
    {
        var img = Box(parent, name, Vec2.Zero, Vec2.Zero, fill, radius, outline, outlineWidth);
        img.rectTransform.Stretch(inset, inset, inset, inset);
        return img;
    }

    /// <summary>The house panel: dark, rounded, with a gold rim and a faint inner line.</summary>
    public static Image Panel(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var shadow = Box(parent, name, position, size, Color.clear);
        shadow.raycastTarget = false;
        var drop = StretchedBox(shadow.transform, "Shadow", new Color(0, 0, 0, 0.35f), 0f, PanelRadius);
        drop.rectTransform.anchoredPosition = new Vec2(0f, -6f);
        drop.raycastTarget = false;
        var body = StretchedBox(shadow.transform, "Body", PanelFill, 0f, PanelRadius, Gold, 3f);
        var inner = StretchedBox(body.transform, "Rim", Color.clear, 6f, PanelRadius - 5f, GoldLight.WithAlpha(0.28f), 1.5f);
        inner.raycastTarget = false;
        // The panel itself blocks the pointer through its body.
        shadow.raycastTarget = false;
        return body;
    }

    /// <summary>Text inside <paramref name="parent"/>, filling it less <see cref="Padding"/> on each side.</summary>
    public static Text Label(Transform parent, string text, float size = BodySize, TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null, float padding = Padding, string name = "Label")
    {
        var rt = Rect(parent, name, Vec2.Zero, Vec2.Zero);
        rt.Stretch(padding, padding * 0.5f, padding, padding * 0.5f);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color ?? TextLight;
        return t;
    }

    /// <summary>Free-standing text of the given size box.</summary>
    public static Text Text(Transform parent, string name, string text, Vec2 position, Vec2 size, float fontSize = BodySize,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = Rect(parent, name, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? TextLight;
        return t;
    }

    // --- widgets --------------------------------------------------------------------------------
    private static void ButtonColors(ButtonKind kind, out Color body, out Color light, out Color text)
    {
        switch (kind)
        {
            case ButtonKind.Secondary: body = Teal; light = TealLight; text = TextLight; break;
            case ButtonKind.Danger: body = Danger; light = DangerLight; text = TextLight; break;
            default: body = GoldMid; light = GoldLight; text = TextDark; break;
        }
    }

    /// <summary>A large rounded button: ink outline, a shadow below, a light band on top, a centred label.</summary>
    public static Button Button(Transform parent, string name, string label, Vec2 position, Vec2 size,
        ButtonKind kind = ButtonKind.Primary, float fontSize = BodySize)
    {
        ButtonColors(kind, out var bodyColor, out var light, out var textColor);
        var root = Rect(parent, name, position, size);
        var shadow = StretchedBox(root.transform, "Shadow", Ink.WithAlpha(0.55f), 0f, ButtonRadius);
        shadow.rectTransform.anchoredPosition = new Vec2(0f, -5f);
        shadow.raycastTarget = false;
        var body = StretchedBox(root.transform, "Body", bodyColor, 0f, ButtonRadius, Ink, 3f);
        // One soft highlight along the top, as the art style lights every shape.
        var shine = Box(body.transform, "Shine", Vec2.Zero, Vec2.Zero, light.WithAlpha(0.7f), ButtonRadius * 0.5f);
        shine.rectTransform.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
        shine.rectTransform.offsetMin = new Vec2(ButtonRadius * 0.75f, -MathF.Max(6f, size.Y * 0.2f) - 5f);
        shine.rectTransform.offsetMax = new Vec2(-ButtonRadius * 0.75f, -5f);
        shine.raycastTarget = false;
        var text = Label(root.transform, label, fontSize, TextAnchor.MiddleCenter, textColor, 14f);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 12f;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = body;
        b.tintWholeTree = true;
        return b;
    }

    /// <summary>A check box with a label to its right; the check mark is the toggle's graphic.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vec2 position, Vec2 size, bool isOn = false)
    {
        var root = Rect(parent, name, position, size);
        StretchedBox(root.transform, "Hit", Color.clear); // the whole row is clickable
        float box = MathF.Min(size.Y, 44f);
        var frame = Box(root.transform, "Box", Vec2.Zero, new Vec2(box, box), Track, 10f, Gold, 2.5f);
        frame.rectTransform.SetAnchors(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f));
        frame.rectTransform.anchoredPosition = new Vec2(box * 0.5f, 0f);
        var check = Box(frame.transform, "Check", Vec2.Zero, new Vec2(box - 16f, box - 16f), GoldLight, 6f);
        check.raycastTarget = false;
        var t = Text(root.transform, "Label", label, Vec2.Zero, Vec2.Zero, BodySize, TextAnchor.MiddleLeft);
        t.rectTransform.Stretch(box + 14f, 0f, 0f, 0f);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = frame;
        toggle.graphic = check;
        toggle.pressedScale = 0.97f;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a dark rounded track, a gold fill and a round knob.</summary>
    public static Slider Slider(Transform parent, string name, Vec2 position, Vec2 size, float min = 0f, float max = 1f, float value = 0.5f)
    {
        var root = Rect(parent, name, position, size);
        StretchedBox(root.transform, "Hit", Color.clear); // presses anywhere on the row move the knob
        float h = MathF.Min(18f, size.Y);
        var track = Box(root.transform, "Track", Vec2.Zero, new Vec2(0f, h), Track, h * 0.5f, Ink, 2f);
        track.rectTransform.SetAnchors(new Vec2(0f, 0.5f), new Vec2(1f, 0.5f));
        track.rectTransform.sizeDelta = new Vec2(-size.Y, h);
        var fillArea = Rect(track.transform, "Fill Area", Vec2.Zero, Vec2.Zero);
        fillArea.Stretch();
        var fill = StretchedBox(fillArea.transform, "Fill", GoldMid, 0f, h * 0.5f);
        fill.raycastTarget = false;
        var handleArea = Rect(track.transform, "Handle Area", Vec2.Zero, Vec2.Zero);
        handleArea.Stretch();
        var handle = Box(handleArea.transform, "Handle", Vec2.Zero, new Vec2(size.Y, 0f), GoldLight, size.Y * 0.5f, Ink, 3f);
        handle.rectTransform.sizeDelta = new Vec2(size.Y, size.Y - h);
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.pressedScale = 1f;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A text entry box with a dim placeholder.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, Vec2 position, Vec2 size)
    {
        var bg = Box(parent, name, position, size, Track, 12f, Gold, 2.5f);
        // Text that outgrows the box is clipped by this inner area, inside the rim.
        var area = Rect(bg.transform, "Text Area", Vec2.Zero, Vec2.Zero);
        area.Stretch(14f, 4f, 14f, 4f);
        area.gameObject.AddComponent<RectMask2D>();
        var text = Label(area.transform, "", BodySize, TextAnchor.MiddleLeft, TextLight, 2f, "Text");
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Label(area.transform, placeholder, BodySize, TextAnchor.MiddleLeft, TextDim, 2f, "Placeholder");
        var field = bg.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.targetGraphic = bg;
        field.pressedScale = 1f;
        return field;
    }

    /// <summary>A vertical scroll view: a clipped viewport and a content that grows with its rows.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, Vec2 position, Vec2 size, out RectTransform content, float spacing = 8f)
    {
        var frame = Box(parent, name, position, size, PanelDeep, 14f, Gold.WithAlpha(0.8f), 2f);
        var viewport = Rect(frame.transform, "Viewport", Vec2.Zero, Vec2.Zero);
        viewport.Stretch(8f, 8f, 8f, 8f);
        viewport.gameObject.AddComponent<RectMask2D>();
        content = Rect(viewport.transform, "Content", Vec2.Zero, Vec2.Zero);
        content.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
        content.pivot = new Vec2(0.5f, 1f);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.SetPadding(4f);
        layout.fitContent = true;
        var scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        return scroll;
    }

    /// <summary>An on-screen joystick: a translucent ring and a gold knob.</summary>
    public static Joystick Joystick(Transform parent, string name, Vec2 position, float diameter)
    {
        var bg = Box(parent, name, position, new Vec2(diameter, diameter), Ink.WithAlpha(0.55f), diameter * 0.5f, Gold.WithAlpha(0.85f), 3f);
        var inner = Box(bg.transform, "Ring", Vec2.Zero, new Vec2(diameter * 0.62f, diameter * 0.62f), Color.clear, diameter * 0.31f,
            GoldLight.WithAlpha(0.25f), 2f);
        inner.raycastTarget = false;
        float k = diameter * 0.42f;
        var knob = Box(bg.transform, "Knob", Vec2.Zero, new Vec2(k, k), GoldMid, k * 0.5f, Ink, 3f);
        knob.raycastTarget = false;
        var shine = Box(knob.transform, "Shine", new Vec2(0f, k * 0.14f), new Vec2(k * 0.62f, k * 0.4f), GoldLight, k * 0.2f);
        shine.raycastTarget = false;
        var j = bg.gameObject.AddComponent<Joystick>();
        j.handle = knob.rectTransform;
        j.handleRange = 0.75f;
        return j;
    }

    // --- pictures -------------------------------------------------------------------------------
    /// <summary>A five-pointed gold star with an ink outline and a highlight, as a sprite (100 px native).</summary>
    public static Sprite StarSprite()
    {
        var pic = new VectorPicture("ui.star");
        var outer = StarPoints(0.5f, 0.22f);
        pic.Add(VectorShape.Polygon(outer, GoldMid, Ink, 0.045f));
        pic.Add(VectorShape.Polygon(StarPoints(0.3f, 0.13f, 0.05f), GoldLight));
        return Sprite.FromPicture(pic, name: "ui.star", pixelsPerUnit: 100f);
    }

    /// <summary>A soft vertical gradient for full-screen backgrounds.</summary>
    public static Sprite GradientSprite(Color bottom, Color top)
    {
        var pic = new VectorPicture("ui.gradient");
        pic.Add(VectorShape.GradientQuad(new Rect(0f, 0f, 1f, 1f), bottom, top));
        return Sprite.FromPicture(pic, name: "ui.gradient");
    }

    private static Vec2[] StarPoints(float outer, float inner, float yShift = 0f)
    {
        var pts = new Vec2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI * 0.5f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r + yShift);
        }
        return pts;
    }
}
