using Engine;

namespace vexmoor;

/// <summary>
/// Life for a boss drawn as one picture (no skeleton file): it breathes while standing, bobs while walking,
/// leans into its strike while attacking, and sinks and fades while dying. Reads the body's clip and time.
/// </summary>
public sealed class BossPose : Component
{
    public UnitBody? body;
    public Transform? picture;
    public Renderer? renderer;

    private float _t;

    protected override void Update()
    {
        if (body is null || picture is null) return;
        _t += Time.deltaTime;
        string clip = body.currentAnimationName;
        float time = body.trackTime;
        var clipInfo = body.clips.Get(clip);
        float k = clipInfo.duration <= 0f ? 0f : Math.Clamp(time / clipInfo.duration, 0f, 1f);
        float sx = 1f, sy = 1f, rot = 0f, y = 0f, fade = 1f;
        switch (clip)
        {
            case "Move":
            case "Run":
                float speed = clip == "Run" ? 14f : 8f;
                y = MathF.Abs(MathF.Sin(_t * speed)) * 0.08f;
                rot = clip == "Run" ? -8f : -2f;
                break;
            case "MoveStart":
                sy = 1f - 0.1f * k;
                sx = 1f + 0.06f * k;
                rot = 6f * k;
                break;
            case "Attack":
            case "MoveEnd":
            case "Attack4":
            case "AttackAdd":
                // Wind up (lean back), then strike (lean in), then recover.
                rot = k < 0.45f ? 8f * (k / 0.45f) : k < 0.6f ? 8f - 20f * ((k - 0.45f) / 0.15f) : -12f * (1f - (k - 0.6f) / 0.4f);
                sy = k < 0.45f ? 1f + 0.05f * (k / 0.45f) : 1f;
                break;
            case "Death":
                rot = -25f * k;
                y = -0.2f * k;
                fade = 1f - 0.7f * k;
                break;
            default:
                sy = 1f + 0.025f * MathF.Sin(_t * 2.5f);
                break;
        }
        // The body's tint (the hidden hunter's half transparency, the afterimages' shade) reaches the picture here.
        if (renderer != null)
        {
            var c = body.color;
            renderer.color = new Color(c.r, c.g, c.b, c.a * fade);
        }
        picture.localScale = new Vec3(sx, sy, 1f);
        picture.localEulerAngles = new Vec3(0f, 0f, -rot);
        picture.localPosition = new Vec3(0f, y, 0f);
    }
}
