namespace Engine;

/// <summary>
/// Something the UI draws inside its <see cref="RectTransform"/>: an <see cref="Image"/> or a <see cref="Text"/>.
/// Graphics draw in hierarchy order (parents before children, siblings in order) and, when
/// <see cref="raycastTarget"/> is set, are what the pointer hits: the topmost one under the pointer receives
/// the events, bubbling up to the nearest object that handles each kind.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? _rect;
    internal Color _stateTint = Color.white; // a selectable's state colour
    internal float _visibility = 1f;         // a toggle's check mark fades through this
    internal bool _drawFailed;

    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public Canvas? canvas => rectTransform.canvas;

    /// <summary>Whether a point in local rect space hits this graphic; the rectangle has already been tested.</summary>
    protected internal virtual bool HitTest(Vec2 localPoint) => true;

    /// <summary>Adds this graphic's drawing to the frame's draw list.</summary>
    protected internal abstract void OnDraw(UIDrawContext ctx);

    /// <summary>The colour to draw with: own colour × state tint, alpha × groups × visibility.</summary>
    internal Color EffectiveColor(Color c, float groupAlpha)
    {
        var t = _stateTint;
        return new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a * groupAlpha * _visibility);
    }

    protected internal override void Awake() => _ = rectTransform;
}
