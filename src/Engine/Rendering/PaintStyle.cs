namespace Engine;

/// <summary>
/// How a picture's own colours turn into drawn colours: multiplied by <see cref="tint"/>, optionally greyed,
/// then mixed towards the flat <see cref="fillColor"/> by <see cref="fillAlpha"/> (the hit flash), keeping alpha.
/// </summary>
public readonly struct PaintStyle
{
    public readonly Color tint;
    public readonly Color fillColor;
    public readonly float fillAlpha;
    public readonly bool grey;

    public PaintStyle(Color tint, Color fillColor = default, float fillAlpha = 0f, bool grey = false)
    {
        this.tint = tint;
        this.fillColor = fillColor;
        this.fillAlpha = Math.Clamp(fillAlpha, 0f, 1f);
        this.grey = grey;
    }

    public static PaintStyle Tinted(Color tint) => new(tint);

    public static readonly PaintStyle Plain = new(Color.white);

    public Color Apply(Color c)
    {
        c = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
        if (grey)
        {
            float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
            c = new Color(l, l, l, c.a);
        }
        if (fillAlpha > 0f)
        {
            float t = fillAlpha;
            c = new Color(c.r + (fillColor.r - c.r) * t, c.g + (fillColor.g - c.g) * t, c.b + (fillColor.b - c.b) * t, c.a);
        }
        return c;
    }

    public PaintStyle WithTint(Color extra) => new(tint * extra, fillColor, fillAlpha, grey);
}
