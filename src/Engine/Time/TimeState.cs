namespace Engine;

/// <summary>
/// The clock of one context. It changes only when a frame begins, so every reader within a frame sees
/// the same values.
/// </summary>
public sealed class TimeState
{
    /// <summary>The longest step one frame may take; a stall (a debugger, a dragged window) does not teleport units.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float timeScale { get; set; } = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    // Sums are kept in double so that long sessions and exact frame counts do not drift.
    private double _time, _unscaledTime, _realtime;

    public float time => (float)_time;
    /// <summary>The scaled time without the float rounding, for ages measured over a long session.</summary>
    internal double preciseTime => _time;
    public float unscaledTime => (float)_unscaledTime;
    public int frameCount { get; private set; }

    /// <summary>Seconds of real (wall) time since the context started; in the headless host it is the sum of frame steps.</summary>
    public float realtimeSinceStartup => (float)_realtime;

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        unscaledDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime);
        float scale = timeScale < 0f || float.IsNaN(timeScale) ? 0f : timeScale;
        deltaTime = unscaledDeltaTime * scale;
        _time += deltaTime;
        _unscaledTime += unscaledDeltaTime;
        _realtime += unscaledDelta;
        frameCount++;
    }
}
