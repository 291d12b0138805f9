/*
 * Init rewinds a pooled marker and Update plays it as fractions of the given time. With a time of
 * 1 s the mark reaches alpha 0.6 at 0.25 s, holds it until 0.7 s, loses its pointer there and is
 * gone at 0.8 s, when the object returns to the pool.
 */
using Engine;

namespace vexmoor;

/// <summary>A ground marker: a red mark that fades in while a pointer drops onto it, then fades out and goes back to the pool.</summary>
public sealed class EndPos : Component
{
    public Renderer? _spr;
    public GameObject? _gameObject;
    public Transform? _tsPoint;
    public Transform? _txScale;

    private float _time;
    private float _elapsed;
    private bool _running;
    private bool _pointerHidden;

    protected override void Awake() => _gameObject ??= gameObject;

    public void Init(float time, float scale)
    {
        gameObject.SetActive(true);
        _tsPoint?.gameObject.SetActive(true);
        // Height stops growing at 3: a scale of 5 gives (5, 3, 5).
        if (_txScale != null) _txScale.localScale = new Vec3(scale, Math.Min(scale, 3f), scale);
        if (_spr != null) _spr.alpha = 0f;
        if (_tsPoint != null) _tsPoint.localPosition = new Vec3(0f, 0.7f, 0f);
        // The lower limit keeps the divisions in Update away from zero.
        _time = Math.Max(time, 0.0001f);
        _elapsed = 0f;
        _running = true;
        _pointerHidden = false;
    }

    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.deltaTime;
        float t = _time;
        float e = _elapsed;
        if (_tsPoint != null && !_pointerHidden)
        {
            // The drop is timed for 0.9 of the time but the pointer is hidden at 0.7, so it
            // vanishes at a height of about 0.25, before reaching 0.12.
            float k = Math.Min(e / (0.9f * t), 1f);
            var lp = _tsPoint.localPosition;
            _tsPoint.localPosition = new Vec3(lp.X, 0.7f + (0.12f - 0.7f) * k, lp.Z);
        }
        if (e < 0.7f * t)
        {
            if (_spr != null) _spr.alpha = 0.6f * Math.Min(e / (0.25f * t), 1f);
            return;
        }
        if (!_pointerHidden)
        {
            _pointerHidden = true;
            _tsPoint?.gameObject.SetActive(false);
            // The fade starts from the alpha actually reached, which is below 0.6 if a long frame
            // skipped part of the fade-in.
            _fadeFrom = _spr?.alpha ?? 0f;
        }
        float f = Math.Min((e - 0.7f * t) / (0.1f * t), 1f);
        if (_spr != null) _spr.alpha = _fadeFrom * (1f - f);
        if (f < 1f) return;
        _running = false;
        MNObjectPool.Return("EndPos", gameObject);
    }

    private float _fadeFrom;
}
