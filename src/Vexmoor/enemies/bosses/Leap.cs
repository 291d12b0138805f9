namespace vexmoor;

/// <summary>One jump along a parabola from a start to an end point, linear in time.</summary>
public sealed class Leap
{
    public bool active;
    private Vec3 _from, _to;
    private float _height, _time, _elapsed;

    public void Begin(Vec3 from, Vec3 to, float height, float time)
    {
        _from = from;
        _to = to;
        _height = height;
        _time = time;
        _elapsed = 0f;
        active = true;
    }

    /// <summary>Advances the jump and returns the new position; <see cref="active"/> turns false on landing.</summary>
    public Vec3 Step(float dt)
    {
        _elapsed += dt;
        float k = _time <= 0f ? 1f : Math.Min(_elapsed / _time, 1f);
        var p = Vec3.Lerp(_from, _to, k);
        p.Y += _height * 4f * k * (1f - k);
        if (k >= 1f) active = false;
        return p;
    }
}
