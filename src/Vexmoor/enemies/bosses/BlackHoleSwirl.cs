/*
 * Spins the arms at a steady rate and scales the object from 0.2 up to full size, starting afresh
 * on each enable.
 */
using Engine;

namespace vexmoor;

/// <summary>Turns the black hole's arms and lets it open out over its first half second.</summary>
public sealed class BlackHoleSwirl : Component
{
    public Transform? arms;
    public float degreesPerSecond = -240f;
    public float openTime = 0.5f;

    private float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        transform.localScale = new Vec3(0.2f, 0.2f, 1f);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _t += dt;
        if (arms != null)
        {
            var e = arms.localEulerAngles;
            arms.localEulerAngles = new Vec3(0f, 0f, e.Z + degreesPerSecond * dt);
        }
        float k = openTime <= 0f ? 1f : Math.Min(_t / openTime, 1f);
        // Growth is fast at first and slows near full size: halfway through, k = 0.5 gives 0.2 +
        // 0.8 * 0.75 = 0.8.
        float s = 0.2f + 0.8f * (1f - (1f - k) * (1f - k));
        transform.localScale = new Vec3(s, s, 1f);
    }
}
