namespace Engine;

/// <summary>
/// A view onto a <see cref="content"/> rectangle taller than its <see cref="viewport"/>, moved by dragging
/// and by the mouse wheel and always clamped so no gap opens above or below the content. After a drag the
/// content glides on and slows down (<see cref="inertia"/>). Put a <see cref="RectMask2D"/> on the viewport
/// to clip rows that scroll out of it (<see cref="UiBuilder"/>'s scroll view does). Buttons in the content
/// still click; a drag that starts on one scrolls instead.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private float _velocity;

    public RectTransform? content { get; set; }

    /// <summary>The visible window; the ScrollRect's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool vertical { get; set; } = true;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 60f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Raised with the new normalized position whenever the content moves.</summary>
    public UIEvent<float> onValueChanged { get; } = new();

    public float velocity => _velocity;

    private RectTransform View => viewport is { IsAlive: true } v ? v : (GetComponent<RectTransform>() ?? AddComponent<RectTransform>());

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out float cMin, out float cMax, out float vMin, out float vMax)) return 1f;
            float extra = (cMax - cMin) - (vMax - vMin);
            return extra <= 0f ? 1f : Math.Clamp((vMin - cMin) / extra, 0f, 1f);
        }
        set
        {
            if (content is not { IsAlive: true } c || !Bounds(out float cMin, out float cMax, out float vMin, out float vMax)) return;
            float extra = (cMax - cMin) - (vMax - vMin);
            if (extra <= 0f) return;
            float wantMin = vMin - Math.Clamp(value, 0f, 1f) * extra;
            MoveContent(c, wantMin - cMin);
        }
    }

    /// <summary>Content and viewport edges along y in canvas space.</summary>
    private bool Bounds(out float cMin, out float cMax, out float vMin, out float vMax)
    {
        cMin = cMax = vMin = vMax = 0f;
        if (content is not { IsAlive: true } c) return false;
        Span<Vec2> k = stackalloc Vec2[4];
        c.GetWorldCorners(k);
        cMin = k[0].Y; cMax = k[1].Y;
        View.GetWorldCorners(k);
        vMin = k[0].Y; vMax = k[1].Y;
        return true;
    }

    private void MoveContent(RectTransform c, float dyCanvas)
    {
        if (dyCanvas == 0f) return;
        // Canvas units to the content's parent space (a scaled parent shrinks the step).
        var parentScale = c.transform.parent?.lossyScale.Y ?? 1f;
        if (parentScale == 0f) return;
        c.anchoredPosition += new Vec2(0f, dyCanvas / parentScale);
        onValueChanged.Invoke(verticalNormalizedPosition);
    }

    /// <summary>Moves by <paramref name="dy"/> canvas units as far as the clamp allows; returns the distance moved.</summary>
    private float ScrollBy(float dy)
    {
        if (content is not { IsAlive: true } c || !Bounds(out float cMin, out float cMax, out float vMin, out float vMax)) return 0f;
        float moved = dy + ClampFix(cMin + dy, cMax + dy, vMin, vMax);
        MoveContent(c, moved);
        return moved;
    }

    /// <summary>How far content placed at [min, max] must shift back to sit inside the rules.</summary>
    private static float ClampFix(float min, float max, float vMin, float vMax)
    {
        float h = max - min, vh = vMax - vMin;
        if (h <= vh) return vMax - max;         // short content stays at the top
        if (max < vMax) return vMax - max;      // no gap under the viewport's top edge
        if (min > vMin) return vMin - min;      // nor above its bottom edge
        return 0f;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!vertical) return;
        _dragging = true;
        _velocity = 0f;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging) return;
        float dy = eventData.canvasDelta.Y;
        float moved = ScrollBy(dy);
        float dt = _context.Time.unscaledDeltaTime;
        if (dt > 0f) _velocity = Mathf.Lerp(_velocity, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!vertical) return;
        _velocity = 0f;
        // Turning the wheel away from the player shows what is above.
        ScrollBy(-eventData.scrollDelta * scrollSensitivity);
    }

    protected internal override void LateUpdate()
    {
        float dt = _context.Time.unscaledDeltaTime;
        if (!_dragging && inertia && MathF.Abs(_velocity) > 1f && dt > 0f)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            float want = _velocity * dt;
            float moved = ScrollBy(want);
            if (MathF.Abs(moved) < MathF.Abs(want) * 0.999f) _velocity = 0f; // ran into an end
        }
        else if (!_dragging) _velocity = 0f;
        // Rows may have been added or removed: keep the content inside the rules.
        ScrollBy(0f);
    }
}
