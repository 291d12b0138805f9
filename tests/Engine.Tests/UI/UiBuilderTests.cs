/*
 * Checks that widgets made by the UI builder take their colours, sizes and radii from the palette
 * passed to it. Each test starts a host, builds widgets from one deliberately odd palette, and
 * compares the finished components with the palette's members. No frame is stepped, so the values
 * must be in place as soon as the builder returns.
 */
namespace Engine.Tests.UI;

public class UiBuilderTests
{
    // Every colour distinct, so a part drawn from the wrong member (or a built-in look) shows.
    private static readonly UiPalette Odd = new()
    {
        Ink = Color.Hex("#010203"), PanelFill = Color.Hex("#101112"), PanelRim = Color.Hex("#202122"), PanelRimWidth = 5f,
        Accent = Color.Hex("#303132"), AccentLight = Color.Hex("#404142"), Primary = Color.Hex("#505152"),
        PrimaryLight = Color.Hex("#606162"), Secondary = Color.Hex("#707172"), SecondaryLight = Color.Hex("#808182"),
        Danger = Color.Hex("#909192"), DangerLight = Color.Hex("#A0A1A2"), TextLight = Color.Hex("#B0B1B2"),
        TextDim = Color.Hex("#C0C1C2"), TextDark = Color.Hex("#D0D1D2"), Track = Color.Hex("#E0E1E2"),
        BodySize = 31f, PanelRadius = 7f, ButtonRadius = 9f,
    };

    /// <summary>
    /// Finds a child by its slash-separated path and returns its image. The tests therefore depend
    /// on the builder's child names, such as "Box/Check" and "Body"; renaming one there breaks them
    /// here.
    /// </summary>
    private static Image Part(Component root, string path) => root.transform.Find(path)!.GetComponent<Image>()!;

    [Fact]
    public void Panels_fields_toggles_and_sliders_draw_in_the_palette_they_are_given()
    {
        using var host = UiKit.Host();
        var ui = new UiBuilder(Odd);
        var canvas = ui.Canvas();
        var panel = ui.Panel(canvas.transform, "panel", Vec2.Zero, new Vec2(400, 300));
        // Comparing tuples checks all four values in one assert, and a failure prints the whole
        // set. Radius 7 belongs to panels, while buttons use 9, so a mix-up of the two would fail.
        Assert.Equal((Odd.PanelFill, Odd.PanelRim, 5f, 7f), (panel.color, panel.outlineColor, panel.outlineWidth, panel.cornerRadius));

        var field = ui.InputField(canvas.transform, "field", "hint", Vec2.Zero, new Vec2(200, 40));
        Assert.Equal((Odd.Track, Odd.Accent), (field.GetComponent<Image>()!.color, field.GetComponent<Image>()!.outlineColor));
        // The placeholder is held as a more general type, hence the cast to reach its font size.
        Assert.Equal((Odd.TextDim, 31f), (((Text)field.placeholder!).color, ((Text)field.placeholder!).fontSize));

        var toggle = ui.Toggle(canvas.transform, "toggle", "on", Vec2.Zero, new Vec2(200, 40));
        Assert.Equal(Odd.AccentLight, Part(toggle, "Box/Check").color);
        var slider = ui.Slider(canvas.transform, "slider", Vec2.Zero, new Vec2(200, 30));
        Assert.Equal(Odd.Primary, slider.fillRect!.GetComponent<Image>()!.color);

        var text = ui.Text(canvas.transform, "t", "x", Vec2.Zero, new Vec2(100, 30));
        Assert.Equal((Odd.TextLight, 31f), (text.color, text.fontSize));
    }

    [Theory]
    [InlineData(UiBuilder.ButtonKind.Primary, "#505152", "#D0D1D2")]
    [InlineData(UiBuilder.ButtonKind.Secondary, "#707172", "#B0B1B2")]
    [InlineData(UiBuilder.ButtonKind.Danger, "#909192", "#B0B1B2")]
    public void Each_button_kind_takes_its_colours_from_the_palette(UiBuilder.ButtonKind kind, string body, string label)
    {
        // Colours arrive as hex strings because attribute arguments must be constants. The primary
        // kind expects the dark text colour #D0D1D2, the other two the light one #B0B1B2, while
        // outline and radius are the same for all three.
        using var host = UiKit.Host();
        var ui = new UiBuilder(Odd);
        var b = ui.Button(ui.Canvas().transform, "b", "Go", Vec2.Zero, new Vec2(200, 56), kind);
        Assert.Equal((Color.Hex(body), Odd.Ink, 9f), (Part(b, "Body").color, Part(b, "Body").outlineColor, Part(b, "Body").cornerRadius));
        Assert.Equal(Color.Hex(label), b.transform.Find("Label")!.GetComponent<Text>()!.color);
    }
}
