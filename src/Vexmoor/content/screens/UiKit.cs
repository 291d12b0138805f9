using Engine;

namespace vexmoor;

/// <summary>
/// The game's look, one palette for every screen: rounded dark panels with a gold rim, big buttons. The
/// screens build with the small builders here; the gallery shows the same palette through
/// <see cref="Widgets"/>, the engine's widget builders.
/// </summary>
internal static class UiKit
{
    public static readonly Color PanelFill = Color.Hex("#1E1A2B").WithAlpha(0.92f);
    public static readonly Color PanelDeep = Color.Hex("#141120F2");
    public static readonly Color Rim = Color.Hex("#FDA91A").WithAlpha(0.85f);
    public static readonly Color TextLight = Color.Hex("#F4EEDC");
    public static readonly Color TextDim = Color.Hex("#B9B0C9");
    public static readonly Color TextDark = Color.Hex("#2A1A08");
    public static readonly Color Gold = Color.Hex("#FDA91A");
    public static readonly Color GoldLight = Color.Hex("#FFD647");
    public static readonly Color ButtonGold = Color.Hex("#F2A93B");
    public static readonly Color ButtonTeal = Color.Hex("#2F8F8A");
    public static readonly Color ButtonTealLight = Color.Hex("#4FB3A5");
    public static readonly Color ButtonRed = Color.Hex("#B8433B");
    public static readonly Color ButtonRedLight = Color.Hex("#FF7A6E");
    public static readonly Color ButtonDark = Color.Hex("#3A3350");
    public static readonly Color Ink = Color.Hex("#15121C");
    public static readonly Color Track = Color.Hex("#0E0C16");

    public const float TitleSize = 44f;
    public const float HeadingSize = 30f;
    public const float BodySize = 24f;
    public const float SmallSize = 19f;
    /// <summary>Distance text keeps from a panel's edge.</summary>
    public const float Padding = 20f;
    public const float PanelRadius = 24f;
    public const float RimWidth = 2f;
    public const float ButtonRadius = 16f;

    public static readonly UiPalette Palette = new()
    {
        Ink = Ink, PanelFill = PanelFill, PanelDeep = PanelDeep, PanelRim = Rim, PanelRimWidth = RimWidth,
        Accent = Gold, AccentLight = GoldLight, Primary = ButtonGold, PrimaryLight = GoldLight,
        Secondary = ButtonTeal, SecondaryLight = ButtonTealLight, Danger = ButtonRed, DangerLight = ButtonRedLight,
        TextLight = TextLight, TextDim = TextDim, TextDark = TextDark, Track = Track,
        TitleSize = TitleSize, HeadingSize = HeadingSize, BodySize = BodySize, SmallSize = SmallSize,
        Padding = Padding, PanelRadius = PanelRadius, ButtonRadius = ButtonRadius,
    };

    /// <summary>The engine's widget builders (toggle, slider, field, list, joystick, …) in this palette.</summary>
    public static readonly UiBuilder Widgets = new(Palette);

    public static readonly Vec2 Center = new(0.5f, 0.5f);
    public static readonly Vec2 TopLeft = new(0f, 1f);
    public static readonly Vec2 TopRight = new(1f, 1f);
    public static readonly Vec2 Top = new(0.5f, 1f);
    public static readonly Vec2 Bottom = new(0.5f, 0f);
    public static readonly Vec2 BottomLeft = new(0f, 0f);
    public static readonly Vec2 BottomRight = new(1f, 0f);

    public const string ShineName = "Shine";

    public static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static RectTransform Rt(GameObject go) => go.GetComponent<RectTransform>()!;

    /// <summary>Anchors the element at one point of its parent (pivot at its own centre unless given).</summary>
    public static RectTransform Place(GameObject go, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        var rt = Rt(go);
        rt.SetAnchors(anchor, anchor);
        rt.pivot = pivot ?? Center;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static GameObject Fill(string name, Transform parent)
    {
        var go = Node(name, parent);
        Rt(go).Stretch();
        return go;
    }

    public static Image Panel(Transform parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float radius = PanelRadius)
    {
        var go = Node(name, parent);
        Place(go, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.color = PanelFill;
        img.cornerRadius = radius;
        img.outlineColor = Rim;
        img.outlineWidth = RimWidth;
        return img;
    }

    public static Text Label(Transform parent, string name, Vec2 anchor, Vec2 position, Vec2 size, string text,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent);
        Place(go, anchor, position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        // A soft shadow straight below: a dark copy off to the side read as a doubled label at 1:1.
        t.shadowColor = Ink.WithAlpha(0.55f);
        t.shadowOffset = new Vec2(0f, -2f);
        return t;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var go = Node(name, parent);
        Place(go, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A big rounded button with the press bounce; <paramref name="label"/> may be null for icon buttons.</summary>
    public static Button Button(Transform parent, string name, Vec2 anchor, Vec2 position, Vec2 size, Color fill,
        string? label, float fontSize, Action onClick, out Text? text, Color? textColor = null)
    {
        var go = Node(name, parent);
        Place(go, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = MathF.Min(22f, size.Y * 0.35f);
        img.outlineColor = Ink;
        img.outlineWidth = 3f;
        var btn = go.AddComponent<Button>();
        btn.targetGraphic = img;
        btn.pressedScale = 1f; // the bounce below is the pressed state
        btn.onClick.AddListener(onClick);
        go.AddComponent<BtnScale>();

        // A lighter band on the upper half: the one highlight of the cut-out look.
        var shine = Node(ShineName, go.transform);
        var srt = Rt(shine);
        srt.SetAnchors(new Vec2(0f, 0.55f), new Vec2(1f, 1f));
        srt.offsetMin = new Vec2(6f, 0f);
        srt.offsetMax = new Vec2(-6f, -5f);
        var si = shine.AddComponent<Image>();
        si.color = Color.white.WithAlpha(0.16f);
        // No larger than half the band's height: a rounder corner folds the band's top edge into a row of specks.
        float shineHeight = size.Y * 0.45f - 5f;
        si.cornerRadius = MathF.Max(0f, MathF.Min(16f, shineHeight * 0.5f - 1f));
        si.raycastTarget = false;

        text = null;
        if (label != null)
        {
            text = Label(go.transform, "Label", Center, Vec2.Zero, size - new Vec2(24f, 8f), label, fontSize, textColor ?? TextLight);
            Rt(text.gameObject).Stretch(12f, 4f, 12f, 4f);
        }
        return btn;
    }

    public static CanvasGroup Group(GameObject go, float alpha = 1f)
    {
        var g = go.AddComponent<CanvasGroup>();
        g.alpha = alpha;
        return g;
    }
}
