using Engine;

namespace vexmoor;

/// <summary>
/// One timed step of a screen (a panel fade, a slider move or a wait), made once and started again and again,
/// stepped from the owner's Update: a screen that shows something every stage allocates nothing for it.
/// Like a routine, a step takes its first time step on the frame after it starts.
/// </summary>
public sealed class ScreenStep
{
    private enum Kind { None, Wait, GroupAlpha, SliderValue }

    private Kind _kind;
    private CanvasGroup? _group;
    private Slider? _slider;
    private float _from, _to, _seconds, _elapsed;
    private bool _realTime;
    private int _startFrame;

    public bool Running => _kind != Kind.None;

    /// <summary>Fades <paramref name="group"/> from its alpha now to <paramref name="to"/>.</summary>
    public void Fade(CanvasGroup group, float to, float seconds, bool realTime)
    {
        Begin(Kind.GroupAlpha, group.alpha, to, seconds, realTime);
        _group = group;
    }

    /// <summary>Moves <paramref name="slider"/> from <paramref name="from"/> (set at once) to <paramref name="to"/>, linear.</summary>
    public void Move(Slider slider, float from, float to, float seconds, bool realTime)
    {
        Begin(Kind.SliderValue, from, to, seconds, realTime);
        _slider = slider;
        slider.value = from;
    }

    public void Wait(float seconds, bool realTime) => Begin(Kind.Wait, 0f, 0f, seconds, realTime);

    public void Stop()
    {
        _kind = Kind.None;
        _group = null;
        _slider = null;
    }

    /// <summary>Advances the step by this frame's time; true on the frame it reaches its end.</summary>
    public bool Step()
    {
        if (_kind == Kind.None || Time.frameCount == _startFrame) return false;
        _elapsed += _realTime ? Time.unscaledDeltaTime : Time.deltaTime;
        bool done = _elapsed >= _seconds;
        Apply(done ? _to : Mathf.Lerp(_from, _to, Math.Clamp(_elapsed / _seconds, 0f, 1f)));
        if (done) Stop();
        return done;
    }

    private void Begin(Kind kind, float from, float to, float seconds, bool realTime)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _seconds = seconds;
        _realTime = realTime;
        _elapsed = 0f;
        _startFrame = Time.frameCount;
        _group = null;
        _slider = null;
    }

    private void Apply(float v)
    {
        switch (_kind)
        {
            case Kind.GroupAlpha: if (_group != null) _group.alpha = v; break;
            case Kind.SliderValue: if (_slider != null) _slider.value = v; break;
        }
    }
}
