using Engine;

namespace vexmoor;

/// <summary>A background's moving element (fireflies, dust, mist, ash): a slow sway around its place.</summary>
public sealed class Drift : Component
{
    public Vec2 amplitude = new(0.4f, 0.2f);
    public float speed = 0.5f;
    public float phase;

    private Vec3 _home;
    private float _t;

    protected override void Awake() => _home = transform.localPosition;

    protected override void Update()
    {
        _t += Time.deltaTime * speed;
        float a = _t + phase;
        transform.localPosition = new Vec3(_home.X + MathF.Sin(a) * amplitude.X, _home.Y + MathF.Sin(a * 1.7f) * amplitude.Y, _home.Z);
    }
}
