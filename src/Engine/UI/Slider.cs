/*
 * Routes each value change through one Set method, which limits the value, stores it, moves the
 * anchors of the fill and handle, and only then raises the event. A press or drag is turned into a
 * 0..1 position along the track and assigned to normalizedValue, which maps it back to the value
 * range. Start places the visuals once for a slider whose value was never set.
 */
namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along it.
/// The <see cref="fillRect"/> is stretched from the start to the value and the <see cref="handleRect"/>
/// sits at the value, both inside their parents' rectangles (the fill and handle areas).
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float _min, _max = 1f, _value;

    public UIEvent<float> onValueChanged { get; } = new();
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public Direction direction { get; set; } = Direction.LeftToRight;
    public bool wholeNumbers { get; set; }

    public float minValue
    {
        get => _min;
        // Moving a bound pushes the current value back into range, so this can raise
        // onValueChanged: with value 0 and max 1, a minimum of 0.5 makes the value 0.5.
        set { _min = value; Set(_value, notify: true); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. Swapped bounds still work: min 10, max
        // 0 and value 7.5 give 0.25.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the two are ordered first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a moved bound alters its normalized
        // position.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool horizontal => direction is Direction.LeftToRight or Direction.RightToLeft;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRect is { IsAlive: true } f)
        {
            var aMin = Vec2.Zero;
            var aMax = Vec2.One;
            // Only the slider's axis is narrowed; at 0.25, RightToLeft spans anchors 0.75 to 1 and
            // LeftToRight 0 to 0.25.
            if (reversed) Set(ref aMin, axis, 1f - n); else Set(ref aMax, axis, n);
            f.SetAnchors(aMin, aMax);
        }
        if (handleRect is { IsAlive: true } h)
        {
            var aMin = Vec2.Zero;
            var aMax = Vec2.One;
            float at = reversed ? 1f - n : n;
            // Equal anchors on this axis pin the handle to a point, while the other axis still
            // spans the area.
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            h.SetAnchors(aMin, aMax);
        }
    }

    private static void Set(ref Vec2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    protected internal override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData.position);
    }

    private void UpdateDrag(Vec2 screen)
    {
        // The track is the parent of the handle (or of the fill), as the value's 0..1 spans that rectangle.
        var track = handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
                    ?? fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>()
                    ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, out var p)) return;
        var r = track.rect;
        // A track without length yields 0 rather than a division by zero.
        float t = horizontal ? (r.width > 0f ? (p.X - r.xMin) / r.width : 0f)
                             : (r.height > 0f ? (p.Y - r.yMin) / r.height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reversed ? 1f - t : t;
    }
}
