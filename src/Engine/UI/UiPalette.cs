namespace Engine;

/// <summary>
/// The colours and sizes a <see cref="UiBuilder"/> draws with. The defaults are a plain grey look with a
/// blue accent, for tests and tools; a game passes its own palette, so its look lives with the game.
/// </summary>
public sealed record UiPalette
{
    /// <summary>The plain look every property starts with.</summary>
    public static readonly UiPalette Neutral = new();

    /// <summary>Outlines and drop shadows.</summary>
    public Color Ink { get; init; } = Color.Hex("#111317");
    public Color PanelFill { get; init; } = Color.Hex("#23262DF0");
    /// <summary>Sunken areas inside a panel (scroll views).</summary>
    public Color PanelDeep { get; init; } = Color.Hex("#181A1FF2");
    public Color PanelRim { get; init; } = Color.Hex("#7D8696");
    public float PanelRimWidth { get; init; } = 2f;
    /// <summary>Frames of toggles, fields, lists and the joystick.</summary>
    public Color Accent { get; init; } = Color.Hex("#7D8696");
    /// <summary>Check marks, knobs, inner rims and button highlights.</summary>
    public Color AccentLight { get; init; } = Color.Hex("#C5CCD8");
    /// <summary>Primary buttons, slider fills, the joystick knob and the star.</summary>
    public Color Primary { get; init; } = Color.Hex("#4A78D0");
    public Color PrimaryLight { get; init; } = Color.Hex("#86A6E6");
    public Color Secondary { get; init; } = Color.Hex("#586070");
    public Color SecondaryLight { get; init; } = Color.Hex("#8790A2");
    public Color Danger { get; init; } = Color.Hex("#C4484C");
    public Color DangerLight { get; init; } = Color.Hex("#E08083");
    public Color TextLight { get; init; } = Color.Hex("#EEF0F4");
    public Color TextDim { get; init; } = Color.Hex("#A2A8B4");
    /// <summary>Text on a primary button.</summary>
    public Color TextDark { get; init; } = Color.Hex("#111317");
    /// <summary>Slider tracks, check boxes and field backgrounds.</summary>
    public Color Track { get; init; } = Color.Hex("#0D0E11");

    public float TitleSize { get; init; } = 44f;
    public float HeadingSize { get; init; } = 30f;
    public float BodySize { get; init; } = 24f;
    public float SmallSize { get; init; } = 19f;
    /// <summary>Distance text keeps from a panel's edge.</summary>
    public float Padding { get; init; } = 20f;
    public float PanelRadius { get; init; } = 10f;
    public float ButtonRadius { get; init; } = 10f;
}
