using Engine;

namespace Tarnwick;

/// <summary>
/// The test panel's widgets in the house look, a size smaller than the game's screens so that a view holds
/// every control of its kind: compact buttons, labelled entry rows, check rows and section headings.
/// </summary>
internal static class PanelKit
{
    public const float ButtonHeight = 44f;
    public const float RowHeight = 40f;
    public const float FontSize = 19f;
    public const float HeadingSize = 26f;

    public static Button Button(Transform parent, string name, string label, Vec2 position, Vec2 size, Action onClick,
        UiBuilder.ButtonKind kind = UiBuilder.ButtonKind.Secondary)
    {
        var b = PanelStyle.Widgets.Button(parent, name, label, position, size, kind, FontSize);
        b.pressedScale = 0.96f;
        b.onClick.AddListener(onClick);
        return b;
    }

    public static Text Heading(Transform parent, string text, Vec2 position, float width) =>
        PanelStyle.Widgets.Text(parent, "Heading", text, position, new Vec2(width, 34f), HeadingSize, TextAnchor.MiddleLeft, PanelStyle.GoldLight);

    public static Text Caption(Transform parent, string name, string text, Vec2 position, float width, Color? color = null) =>
        PanelStyle.Widgets.Text(parent, name, text, position, new Vec2(width, 28f), FontSize, TextAnchor.MiddleLeft, color ?? PanelStyle.TextDim);

    /// <summary>A label on the left and an entry box filling the rest of the row.</summary>
    public static InputField Field(Transform parent, string name, string label, Vec2 position, float width, float labelWidth = 150f)
    {
        var row = PanelStyle.Widgets.Rect(parent, name + "Row", position, new Vec2(width, RowHeight));
        var t = PanelStyle.Widgets.Text(row.transform, "Label", label, new Vec2(-width * 0.5f + labelWidth * 0.5f, 0f), new Vec2(labelWidth, RowHeight),
            FontSize, TextAnchor.MiddleLeft, PanelStyle.TextDim);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 12f;
        float boxWidth = width - labelWidth - 8f;
        var field = PanelStyle.Widgets.InputField(row.transform, name, "", new Vec2(width * 0.5f - boxWidth * 0.5f, 0f), new Vec2(boxWidth, RowHeight));
        if (field.textComponent is { } text) text.fontSize = FontSize;
        if (field.placeholder is Text hint) hint.fontSize = FontSize;
        return field;
    }

    /// <summary>A check row with a smaller label than the game's settings rows.</summary>
    public static Toggle Check(Transform parent, string name, string label, Vec2 position, float width, Action<bool> onChange,
        ToggleGroup? group = null)
    {
        var toggle = PanelStyle.Widgets.Toggle(parent, name, label, position, new Vec2(width, 34f));
        if (toggle.transform.Find("Label")?.gameObject.GetComponent<Text>() is { } text) text.fontSize = FontSize;
        toggle.group = group;
        toggle.onValueChanged.AddListener(onChange);
        return toggle;
    }
}
