/*
 * Holds the test panel's colours and sizes, packs them into one UiPalette and builds from it the
 * UiBuilder that PanelKit and the TestPanelScene views draw with. The views also read Padding and
 * single colours directly, so a changed value reaches both the widgets and the layout sums.
 */
using Engine;

namespace Tarnwick;

/// <summary>The developer test panel's look: dark rounded panels with a gold rim, gold, teal and red buttons. The toolkit draws it without the game, so the panel keeps a palette of its own.</summary>
internal static class PanelStyle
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

    public const float Padding = 20f;
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 16f;

    /// <summary>
    /// Static initialisers run from top to bottom, so this must stay below the colours it copies; a
    /// colour declared further down would still hold its default value here. The constants are free
    /// of that order.
    /// </summary>
    public static readonly UiPalette Palette = new()
    {
        Ink = Ink, PanelFill = PanelFill, PanelDeep = PanelDeep, PanelRim = Gold, PanelRimWidth = 3f,
        Accent = Gold, AccentLight = GoldLight, Primary = GoldMid, PrimaryLight = GoldLight,
        Secondary = Teal, SecondaryLight = TealLight, Danger = Danger, DangerLight = DangerLight,
        TextLight = TextLight, TextDim = TextDim, TextDark = TextDark, Track = Track,
        TitleSize = 44f, HeadingSize = 30f, BodySize = 24f, SmallSize = 19f,
        Padding = Padding, PanelRadius = PanelRadius, ButtonRadius = ButtonRadius,
    };

    /// <summary>
    /// Stays last for the same reason: above Palette it would be built with null.
    /// </summary>
    public static readonly UiBuilder Widgets = new(Palette);
}
