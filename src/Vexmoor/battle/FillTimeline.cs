using Engine;

namespace vexmoor;

/// <summary>
/// A short sequence of fill steps on a unit's body (the white hit flash, the invulnerability blink). Each
/// step runs from its own start alpha to its end alpha; the whole sequence may repeat without end.
/// </summary>
public sealed class FillTimeline
{
    public readonly struct StepDef
    {
        public readonly float from, to, duration;
        public StepDef(float from, float to, float duration) { this.from = from; this.to = to; this.duration = duration; }
    }

    public static readonly StepDef[] HitFlash = { new(1f, 0.7f, 0.1f), new(1f, 0f, 0.1f) };
    public static readonly StepDef[] InviBlink = { new(0f, 0.7f, 0.15f), new(0f, 0f, 0.15f) };

    private StepDef[] _steps = HitFlash;
    private int _index;
    private float _elapsed;
    private bool _loop;

    public bool running { get; private set; }

    public void Start(StepDef[] steps, bool loop = false)
    {
        _steps = steps;
        _index = 0;
        _elapsed = 0f;
        _loop = loop;
        running = steps.Length > 0;
    }

    public void Stop() => running = false;

    /// <summary>Advances and returns the fill colour (white with the current alpha).</summary>
    public Color Step(float dt)
    {
        if (!running) return new Color(1, 1, 1, 0);
        _elapsed += dt;
        while (true)
        {
            var s = _steps[_index];
            if (_elapsed < s.duration)
                return new Color(1, 1, 1, s.from + (s.to - s.from) * (_elapsed / s.duration));
            _elapsed -= s.duration;
            _index++;
            if (_index < _steps.Length) continue;
            if (!_loop)
            {
                running = false;
                return new Color(1, 1, 1, _steps[^1].to);
            }
            _index = 0;
            // A loop whose steps take no time would never finish this frame.
            if (TotalDuration() <= 0f) { running = false; return new Color(1, 1, 1, 0); }
        }
    }

    private float TotalDuration()
    {
        float t = 0f;
        for (int i = 0; i < _steps.Length; i++) t += _steps[i].duration;
        return t;
    }
}
