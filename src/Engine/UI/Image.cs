namespace Engine;

/// <summary>
/// A picture in a rectangle: a <see cref="Sprite"/> stretched to the rectangle, or without one a flat
/// (optionally rounded and outlined) box in <see cref="Graphic.color"/>. <see cref="Type.Filled"/> shows
/// only <see cref="fillAmount"/> of it, swept horizontally, vertically or round the centre.
/// <see cref="useGreyMaterial"/> draws it desaturated (a locked or unavailable choice).
/// </summary>
public sealed class Image : Graphic, IAlphaTarget, IFillTarget
{
    public enum Type
    {
        /// <summary>The whole picture, stretched to the rectangle.</summary>
        Simple,
        /// <summary>Only the part given by fillAmount and fillMethod.</summary>
        Filled,
    }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public Type type { get; set; } = Type.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool fillClockwise { get; set; } = true;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (centred).</summary>
    public bool preserveAspect { get; set; }

    public bool useGreyMaterial { get; set; }

    /// <summary>Corner radius in canvas units of the box drawn when there is no sprite.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Outline of the box drawn when there is no sprite; width 0 draws none.</summary>
    public Color outlineColor { get; set; } = Color.clear;
    public float outlineWidth { get; set; }

    /// <summary>
    /// A HUD piece that seldom changes (a panel, a button face, an icon): where the host keeps images it is drawn
    /// once into one and then shown as a single quad. A new size, colour or sprite redraws the image by itself.
    /// Plain boxes without corners or outline are never cached (they are one quad already).
    /// </summary>
    public bool cacheAsBitmap { get; set; }

    internal BitmapCache? _cache;
    internal VectorPicture? _box; // the cached box in screen pixels from its top-left

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Sizes the rectangle to the sprite's own size (one canvas unit per sprite pixel).</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = UIDrawContext.NativeSize(sprite);
    }

    protected internal override void OnDraw(UIDrawContext ctx) => ctx.DrawImage(this);
}
