namespace Engine;

/// <summary>
/// Widget builders in the look of a <see cref="UiPalette"/>: rounded panels with a rim, large buttons with a
/// soft highlight, a drop shadow and a pressed state, and text that keeps clear of every edge. Everything is
/// drawn from vector boxes, so it stays crisp at any window size. Each builder returns the widget; its parts
/// are ordinary children (named "Label", "Fill", …) for the screens to adjust. The builder holds nothing but
/// its palette, so one may be shared.
/// </summary>
public sealed class UiBuilder
{
    public UiBuilder(UiPalette? palette = null) => Palette = palette ?? UiPalette.Neutral;

    public UiPalette Palette { get; }

    public enum ButtonKind { Primary, Secondary, Danger }

    // --- building blocks ------------------------------------------------------------------------
    /// <summary>A screen-space canvas object.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, centred on its anchor.</summary>
    public RectTransform Rect(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A flat or rounded box.</summary>
    public Image Box(Transform parent, string name, Vec2 position, Vec2 size, Color fill, float radius = 0f,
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
    public Image StretchedBox(Transform parent, string name, Color fill, float inset = 0f, float radius = 0f,
        Color outline = default, float outlineWidth = 0f)
    {
        var img = Box(parent, name, Vec2.Zero, Vec2.Zero, fill, radius, outline, outlineWidth);
        img.rectTransform.Stretch(inset, inset, inset, inset);
        return img;
    }

    /// <summary>The panel: dark, rounded, with a rim and a faint inner line.</summary>
    public Image Panel(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var shadow = Box(parent, name, position, size, Color.clear);
        shadow.raycastTarget = false;
        var p = Palette;
        var drop = StretchedBox(shadow.transform, "Shadow", new Color(0, 0, 0, 0.35f), 0f, p.PanelRadius);
        drop.rectTransform.anchoredPosition = new Vec2(0f, -6f);
        drop.raycastTarget = false;
        var body = StretchedBox(shadow.transform, "Body", p.PanelFill, 0f, p.PanelRadius, p.PanelRim, p.PanelRimWidth);
        var inner = StretchedBox(body.transform, "Rim", Color.clear, 6f, p.PanelRadius - 5f, p.AccentLight.WithAlpha(0.28f), 1.5f);
        inner.raycastTarget = false;
        // The panel itself blocks the pointer through its body.
        shadow.raycastTarget = false;
        return body;
    }

    /// <summary>Text inside <paramref name="parent"/>, filling it less the palette's padding (or <paramref name="padding"/>) on each side.</summary>
    public Text Label(Transform parent, string text, float? size = null, TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null, float? padding = null, string name = "Label")
    {
        float pad = padding ?? Palette.Padding;
        var rt = Rect(parent, name, Vec2.Zero, Vec2.Zero);
        rt.Stretch(pad, pad * 0.5f, pad, pad * 0.5f);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size ?? Palette.BodySize;
        t.alignment = alignment;
        t.color = color ?? Palette.TextLight;
        return t;
    }

    /// <summary>Free-standing text of the given size box.</summary>
    public Text Text(Transform parent, string name, string text, Vec2 position, Vec2 size, float? fontSize = null,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var t = Rect(parent, name, position, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize ?? Palette.BodySize;
        t.alignment = alignment;
        t.color = color ?? Palette.TextLight;
        return t;
    }

    // --- widgets --------------------------------------------------------------------------------
    private void ButtonColors(ButtonKind kind, out Color body, out Color light, out Color text)
    {
        var p = Palette;
        switch (kind)
        {
            case ButtonKind.Secondary: body = p.Secondary; light = p.SecondaryLight; text = p.TextLight; break;
            case ButtonKind.Danger: body = p.Danger; light = p.DangerLight; text = p.TextLight; break;
            default: body = p.Primary; light = p.PrimaryLight; text = p.TextDark; break;
        }
    }

    /// <summary>A large rounded button: ink outline, a shadow below, a light band on top, a centred label.</summary>
    public Button Button(Transform parent, string name, string label, Vec2 position, Vec2 size,
        ButtonKind kind = ButtonKind.Primary, float? fontSize = null)
    {
        ButtonColors(kind, out var bodyColor, out var light, out var textColor);
        var ink = Palette.Ink;
        float radius = Palette.ButtonRadius;
        var root = Rect(parent, name, position, size);
        var shadow = StretchedBox(root.transform, "Shadow", ink.WithAlpha(0.55f), 0f, radius);
        shadow.rectTransform.anchoredPosition = new Vec2(0f, -5f);
        shadow.raycastTarget = false;
        var body = StretchedBox(root.transform, "Body", bodyColor, 0f, radius, ink, 3f);
        // One soft highlight along the top, as the art style lights every shape.
        var shine = Box(body.transform, "Shine", Vec2.Zero, Vec2.Zero, light.WithAlpha(0.7f), radius * 0.5f);
        shine.rectTransform.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
        shine.rectTransform.offsetMin = new Vec2(radius * 0.75f, -MathF.Max(6f, size.Y * 0.2f) - 5f);
        shine.rectTransform.offsetMax = new Vec2(-radius * 0.75f, -5f);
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
    public Toggle Toggle(Transform parent, string name, string label, Vec2 position, Vec2 size, bool isOn = false)
    {
        var root = Rect(parent, name, position, size);
        StretchedBox(root.transform, "Hit", Color.clear); // the whole row is clickable
        float box = MathF.Min(size.Y, 44f);
        var frame = Box(root.transform, "Box", Vec2.Zero, new Vec2(box, box), Palette.Track, 10f, Palette.Accent, 2.5f);
        frame.rectTransform.SetAnchors(new Vec2(0f, 0.5f), new Vec2(0f, 0.5f));
        frame.rectTransform.anchoredPosition = new Vec2(box * 0.5f, 0f);
        var check = Box(frame.transform, "Check", Vec2.Zero, new Vec2(box - 16f, box - 16f), Palette.AccentLight, 6f);
        check.raycastTarget = false;
        var t = Text(root.transform, "Label", label, Vec2.Zero, Vec2.Zero, Palette.BodySize, TextAnchor.MiddleLeft);
        t.rectTransform.Stretch(box + 14f, 0f, 0f, 0f);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = frame;
        toggle.graphic = check;
        toggle.pressedScale = 0.97f;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: a dark rounded track, a fill in the primary colour and a round knob.</summary>
    public Slider Slider(Transform parent, string name, Vec2 position, Vec2 size, float min = 0f, float max = 1f, float value = 0.5f)
    {
        var root = Rect(parent, name, position, size);
        StretchedBox(root.transform, "Hit", Color.clear); // presses anywhere on the row move the knob
        float h = MathF.Min(18f, size.Y);
        var track = Box(root.transform, "Track", Vec2.Zero, new Vec2(0f, h), Palette.Track, h * 0.5f, Palette.Ink, 2f);
        track.rectTransform.SetAnchors(new Vec2(0f, 0.5f), new Vec2(1f, 0.5f));
        track.rectTransform.sizeDelta = new Vec2(-size.Y, h);
        var fillArea = Rect(track.transform, "Fill Area", Vec2.Zero, Vec2.Zero);
        fillArea.Stretch();
        var fill = StretchedBox(fillArea.transform, "Fill", Palette.Primary, 0f, h * 0.5f);
        fill.raycastTarget = false;
        var handleArea = Rect(track.transform, "Handle Area", Vec2.Zero, Vec2.Zero);
        handleArea.Stretch();
        var handle = Box(handleArea.transform, "Handle", Vec2.Zero, new Vec2(size.Y, 0f), Palette.AccentLight, size.Y * 0.5f, Palette.Ink, 3f);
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
    public InputField InputField(Transform parent, string name, string placeholder, Vec2 position, Vec2 size)
    {
        var p = Palette;
        var bg = Box(parent, name, position, size, p.Track, 12f, p.Accent, 2.5f);
        // Text that outgrows the box is clipped by this inner area, inside the rim.
        var area = Rect(bg.transform, "Text Area", Vec2.Zero, Vec2.Zero);
        area.Stretch(14f, 4f, 14f, 4f);
        area.gameObject.AddComponent<RectMask2D>();
        var text = Label(area.transform, "", p.BodySize, TextAnchor.MiddleLeft, p.TextLight, 2f, "Text");
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var hint = Label(area.transform, placeholder, p.BodySize, TextAnchor.MiddleLeft, p.TextDim, 2f, "Placeholder");
        var field = bg.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.targetGraphic = bg;
        field.pressedScale = 1f;
        return field;
    }

    /// <summary>A vertical scroll view: a clipped viewport and a content that grows with its rows.</summary>
    public ScrollRect ScrollView(Transform parent, string name, Vec2 position, Vec2 size, out RectTransform content, float spacing = 8f)
    {
        var frame = Box(parent, name, position, size, Palette.PanelDeep, 14f, Palette.Accent.WithAlpha(0.8f), 2f);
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

    /// <summary>An on-screen joystick: a translucent ring and a knob in the primary colour.</summary>
    public Joystick Joystick(Transform parent, string name, Vec2 position, float diameter)
    {
        var p = Palette;
        var bg = Box(parent, name, position, new Vec2(diameter, diameter), p.Ink.WithAlpha(0.55f), diameter * 0.5f, p.Accent.WithAlpha(0.85f), 3f);
        var inner = Box(bg.transform, "Ring", Vec2.Zero, new Vec2(diameter * 0.62f, diameter * 0.62f), Color.clear, diameter * 0.31f,
            p.AccentLight.WithAlpha(0.25f), 2f);
        inner.raycastTarget = false;
        float k = diameter * 0.42f;
        var knob = Box(bg.transform, "Knob", Vec2.Zero, new Vec2(k, k), p.Primary, k * 0.5f, p.Ink, 3f);
        knob.raycastTarget = false;
        var shine = Box(knob.transform, "Shine", new Vec2(0f, k * 0.14f), new Vec2(k * 0.62f, k * 0.4f), p.AccentLight, k * 0.2f);
        shine.raycastTarget = false;
        var j = bg.gameObject.AddComponent<Joystick>();
        j.handle = knob.rectTransform;
        j.handleRange = 0.75f;
        return j;
    }

    // --- pictures -------------------------------------------------------------------------------
    /// <summary>A five-pointed star in the primary colour with an ink outline and a highlight, as a sprite (100 px native).</summary>
    public Sprite StarSprite()
    {
        var pic = new VectorPicture("ui.star");
        var outer = StarPoints(0.5f, 0.22f);
        pic.Add(VectorShape.Polygon(outer, Palette.Primary, Palette.Ink, 0.045f));
        pic.Add(VectorShape.Polygon(StarPoints(0.3f, 0.13f, 0.05f), Palette.PrimaryLight));
        return Sprite.FromPicture(pic, name: "ui.star", pixelsPerUnit: 100f);
    }

    /// <summary>A soft vertical gradient for full-screen backgrounds.</summary>
    public Sprite GradientSprite(Color bottom, Color top)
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
