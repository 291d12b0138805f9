namespace Engine;

/// <summary>
/// An on-screen stick: press inside its round background and drag; the <see cref="handle"/> follows the
/// pointer up to the rim. <see cref="Horizontal"/> and <see cref="Vertical"/> are the knob's offset in -1..1
/// (the vector is clamped to the unit circle), each reading 0 while its magnitude is under
/// <see cref="deadZone"/> so a slightly off-centre thumb does not walk. On release the axes return to 0 at
/// once and the knob springs back to the centre.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public enum AxisOptions { Both, Horizontal, Vertical }

    private Vec2 _input;
    private Vec2 _knob;
    private Vec2 _knobVelocity;
    private bool _held;
    private RectTransform? _rect;

    /// <summary>The knob; a child anchored at the background's centre.</summary>
    public RectTransform? handle { get; set; }

    /// <summary>How far the knob may travel, as a fraction of the background's radius.</summary>
    public float handleRange { get; set; } = 1f;

    public float deadZone { get; set; } = 0.15f;

    public AxisOptions axisOptions { get; set; } = AxisOptions.Both;

    public float Horizontal => MathF.Abs(_input.X) < deadZone ? 0f : _input.X;
    public float Vertical => MathF.Abs(_input.Y) < deadZone ? 0f : _input.Y;
    public Vec2 Direction => new(Horizontal, Vertical);

    /// <summary>Whether a finger or the mouse is on the stick.</summary>
    public bool isHeld => _held;

    private RectTransform Rect => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_held) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected internal override void OnDisable()
    {
        Release();
        _knob = Vec2.Zero;
        _knobVelocity = Vec2.Zero;
        PlaceKnob();
    }

    private void Release()
    {
        _held = false;
        _input = Vec2.Zero;
    }

    private void Follow(Vec2 screen)
    {
        var rt = Rect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var p)) return;
        var r = rt.rect;
        var radius = r.size * 0.5f;
        if (radius.X <= 0f || radius.Y <= 0f) return;
        var v = (p - r.center) / radius;
        if (axisOptions == AxisOptions.Horizontal) v.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) v.X = 0f;
        float len = v.Length();
        if (len > 1f) v /= len;
        _input = v;
        _knob = v * radius * handleRange;
        _knobVelocity = Vec2.Zero;
        PlaceKnob();
    }

    protected internal override void Update()
    {
        if (_held || (_knob == Vec2.Zero && _knobVelocity == Vec2.Zero)) return;
        // A stiff, slightly under-damped spring: the knob snaps home with a small overshoot.
        float dt = MathF.Min(_context.Time.unscaledDeltaTime, 1f / 30f);
        const float stiffness = 600f, damping = 34f;
        var accel = -stiffness * _knob - damping * _knobVelocity;
        _knobVelocity += accel * dt;
        _knob += _knobVelocity * dt;
        if (_knob.LengthSquared() < 0.01f && _knobVelocity.LengthSquared() < 1f)
        {
            _knob = Vec2.Zero;
            _knobVelocity = Vec2.Zero;
        }
        PlaceKnob();
    }

    private void PlaceKnob()
    {
        if (handle is { IsAlive: true } h) h.anchoredPosition = _knob;
    }
}
