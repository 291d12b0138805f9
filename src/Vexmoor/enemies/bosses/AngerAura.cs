using Engine;

namespace vexmoor;

/// <summary>The red aura of an angry boss: it swells and glows in a steady pulse for as long as it is shown.</summary>
public sealed class AngerAura : Component
{
    public Renderer? target;
    public float period = 0.8f;
    public float minAlpha = 0.45f;
    public float growth = 0.12f;

    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float w = 0.5f - 0.5f * MathF.Cos(_t * MathF.PI * 2f / period);
        if (target != null) target.alpha = minAlpha + (1f - minAlpha) * w;
        float s = 1f + growth * w;
        transform.localScale = new Vec3(s, s, 1f);
    }
}
