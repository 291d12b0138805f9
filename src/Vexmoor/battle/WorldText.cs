using Engine;

namespace vexmoor;

/// <summary>
/// A short text drawn in the world, centred on its object; the font size is in world units. Numbers are
/// written into the text's own buffer, so bars and damage numbers build no strings while fighting.
/// </summary>
public sealed class WorldText : Renderer
{
    public float size = 0.3f;
    public Color outline = Color.Hex("#15121C");

    /// <summary>Outline all round instead of a drop shadow: damage numbers must read on light and dark ground alike.</summary>
    public bool outlineAround;

    private readonly char[] _buf = new char[32];
    private int _len;

    /// <summary>The shown text (a new string is made only when this is read).</summary>
    public string text
    {
        get => new string(_buf, 0, _len);
        set
        {
            var s = value ?? "";
            _len = Math.Min(s.Length, _buf.Length);
            s.AsSpan(0, _len).CopyTo(_buf);
        }
    }

    public ReadOnlySpan<char> Chars => new(_buf, 0, _len);

    /// <summary>Shows <paramref name="prefix"/> followed by <paramref name="value"/> in decimal.</summary>
    public void SetNumber(int value, string prefix = "")
    {
        int p = Math.Min(prefix.Length, _buf.Length);
        prefix.AsSpan(0, p).CopyTo(_buf);
        value.TryFormat(_buf.AsSpan(p), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _len = p + written;
    }

    protected override void Draw(RenderContext rc)
    {
        if (_len == 0) return;
        var chars = Chars;
        var p = transform.position;
        var screen = rc.WorldToScreen(new Vec2(p.X, p.Y));
        float px = size * rc.pixelsPerUnit;
        var fonts = EngineContext.Current.GetSystem<RenderSystem>().Fonts;
        var m = fonts.Measure(chars, px);
        var topLeft = new Vec2(screen.X - m.X * 0.5f, screen.Y - m.Y * 0.5f);
        // The renderer's colour is already the context's tint: the text is white under it (applying the colour
        // again drew it squared: a 0.35 grey as 0.12, a fade as its square). The outline keeps its own colour and
        // fades with the text.
        var c = rc.Apply(Color.white);
        var o = new PaintStyle(Color.white, rc.fillColor, rc.fillAlpha).Apply(outline.WithAlpha(outline.a * c.a));
        if (outlineAround) rc.drawList.AddOutlinedText(chars, topLeft, px, c, o, MathF.Max(1.5f, px * 0.06f));
        else
        {
            rc.drawList.AddText(chars, topLeft + new Vec2(1.5f, 1.5f), px, o);
            rc.drawList.AddText(chars, topLeft, px, c);
        }
    }
}
