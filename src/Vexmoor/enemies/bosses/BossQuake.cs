using Engine;

namespace vexmoor;

/// <summary>
/// The bosses' camera shake, stepped by the boss itself so that a shake per attack allocates nothing:
/// after a delay, random offsets that add up for the duration, then the camera goes back where it was.
/// </summary>
public sealed class BossQuake
{
    private float _delay;
    private float _remaining;
    private float _factor;
    private bool _waiting;
    private bool _shaking;
    private Vec3 _origin;
    private Transform? _cam;

    public bool IsShaking => _waiting || _shaking;

    public void Start(float duration, float delay, float factor)
    {
        // A new shake while one runs keeps the first origin, so the camera never drifts away.
        if (!_shaking)
        {
            _cam = null;
            _waiting = true;
        }
        _delay = delay;
        _remaining = duration;
        _factor = factor;
    }

    public void Step(float dt)
    {
        if (_waiting)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            _waiting = false;
            _cam = BattleCamera.ShakeTarget(); // null while the player turned screen shake off
            if (_cam is null) return;
            _origin = _cam.position;
            _shaking = true;
        }
        if (!_shaking || _cam is null) return;
        if (!_cam.gameObject.IsAlive) { _shaking = false; return; }
        if (_remaining > 0f)
        {
            _remaining -= dt;
            var p = _cam.position;
            float a = Random.Range(-_factor, _factor);
            float b = Random.Range(-_factor, _factor);
            _cam.position = new Vec3(p.X + a, p.Y + b, _origin.Z);
            return;
        }
        _cam.position = _origin;
        _shaking = false;
    }
}
