/*
 * OnEnable restarts the clock; Update then scales, lifts and fades the target by its age, holding
 * the end values once lifetime has passed.
 */
using Engine;

namespace vexmoor;

/// <summary>A pooled effect's life: it grows and fades over its lifetime each time it is switched on.</summary>
public sealed class FxAnim : Component
{
    public float lifetime = 0.5f;
    public float startScale = 0.6f;
    public float endScale = 1.2f;
    public float rise;
    public Renderer? target;

    private float _t;
    private Vec3 _baseScale = Vec3.One;
    private Vec3 _basePos;

    protected override void OnEnable()
    {
        _t = 0f;
        _basePos = transform.localPosition;
    }

    protected override void Update()
    {
        if (target is null) return;
        _t += Time.deltaTime;
        // A lifetime of zero or less goes straight to the end state instead of dividing by zero.
        float k = lifetime <= 0f ? 1f : Math.Min(_t / lifetime, 1f);
        float s = startScale + (endScale - startScale) * k;
        var child = target.transform;
        child.localScale = _baseScale * s;
        child.localPosition = new Vec3(0f, rise * k, 0f);
        // Squaring keeps the fade slow at first: halfway through, alpha is still 0.75.
        target.alpha = 1f - k * k;
    }
}
