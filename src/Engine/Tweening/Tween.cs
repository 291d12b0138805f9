namespace Engine;

/// <summary>
/// A value animated over time, made by <see cref="Tweens"/> or the Tween… extension methods and advanced by the
/// context's <see cref="TweenManager"/> after routines resume.
/// <para>
/// Tweens are pooled. A <see cref="Tween"/> reference is valid only until the tween completes or is killed; after
/// that the same object is handed out again for a later tween. Configure a tween in the statement that creates
/// it (the settings lock once it first advances, so a stale reference cannot quietly reconfigure another tween),
/// and keep its <see cref="Handle"/> to check or kill it later: a handle notices when its tween is gone.
/// </para>
/// </summary>
public abstract class Tween
{
    /// <summary>Time differences below this count as equal, so float frame steps land on exact frames.</summary>
    internal const double Epsilon = 1e-5;

    internal TweenManager _manager = null!;
    internal Sequence? _parent;
    internal TweenState _state;
    internal int _version;
    internal int _poolIndex;

    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal Func<float, float>? _customEase;
    internal string? _id;
    internal bool _realTime;
    internal object? _target;
    internal EngineObject? _liveTarget;

    private TweenCallback _onStart, _onUpdate, _onComplete;

    internal double _elapsed;      // top level: seconds advanced, delay included
    internal double _lastLocal;    // nested: the last time its sequence moved it to
    internal bool _started;        // start values captured, OnStart fired
    internal bool _completeFired;  // at its end (nested tweens leave this state when a sequence loops back)
    internal bool _broken;         // a setter threw: it no longer applies values

    private protected Tween() { }

    // --- state ----------------------------------------------------------------------------------

    /// <summary>
    /// True from creation until it completes or is killed (for a tween in a sequence: while the sequence is).
    /// Once the object is reused this describes the new tween; ask a <see cref="TweenHandle"/> instead.
    /// </summary>
    public bool IsActive
    {
        get
        {
            if (_state is TweenState.Ended or TweenState.Pooled) return false;
            return _parent == null || _parent.IsActive;
        }
    }

    /// <summary>A versioned reference that stays safe to use after this tween has been recycled.</summary>
    public TweenHandle Handle => new(this, _version);

    public string? Id => _id;

    /// <summary>Seconds of one loop, delay excluded.</summary>
    public float Duration => _duration;

    /// <summary>Seconds from start to end: delay plus all loops; infinite when the loops are endless.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    internal bool IsEndedOrPooled => _state is TweenState.Ended or TweenState.Pooled;

    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    // --- settings (through TweenSettings extension methods, so chains keep their type) --------

    internal void CheckConfigurable(string setting)
    {
        if (_state != TweenState.Waiting || Root._state != TweenState.Waiting)
        {
            throw new InvalidOperationException(
                $"{setting} may only be called before a tween first plays, in the statement that creates it; this tween is " +
                (IsEndedOrPooled ? "already over (its reference may now belong to another tween)." : "already playing.") +
                $" Keep a {nameof(TweenHandle)} to act on a tween later.");
        }
    }

    internal void CheckTimingConfigurable(string setting)
    {
        CheckConfigurable(setting);
        if (_parent != null)
            throw new InvalidOperationException($"{setting} may not be called on a tween that is already part of a sequence: set it before adding the tween.");
    }

    internal void SetEaseCore(Ease ease) { CheckConfigurable(nameof(TweenSettings.SetEase)); _ease = ease; _customEase = null; }

    internal void SetEaseCore(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        CheckConfigurable(nameof(TweenSettings.SetEase));
        _customEase = curve;
    }

    internal void SetDelayCore(float seconds)
    {
        CheckTimingConfigurable(nameof(TweenSettings.SetDelay));
        _delay = CheckSeconds(seconds, nameof(seconds));
    }

    internal void SetLoopsCore(int loops, LoopType type)
    {
        CheckTimingConfigurable(nameof(TweenSettings.SetLoops));
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be a count of 1 or more, or -1 for endless.");
        _loops = loops;
        _loopType = type;
    }

    internal void SetIdCore(string? id) { CheckConfigurable(nameof(TweenSettings.SetId)); _id = id; }

    internal void SetUpdateCore(bool realTime) { CheckConfigurable(nameof(TweenSettings.SetUpdate)); _realTime = realTime; }

    internal void SetTargetCore(EngineObject? target)
    {
        CheckConfigurable(nameof(TweenSettings.SetTarget));
        _target = target;
        _liveTarget = target;
    }

    internal void SetOnStart(Action a) { ArgumentNullException.ThrowIfNull(a); CheckConfigurable(nameof(TweenSettings.OnStart)); _onStart.Set(a); }
    internal void SetOnStart(object s, Action<object> a) { ArgumentNullException.ThrowIfNull(a); CheckConfigurable(nameof(TweenSettings.OnStart)); _onStart.Set(s, a); }
    internal void SetOnUpdate(Action a) { ArgumentNullException.ThrowIfNull(a); CheckConfigurable(nameof(TweenSettings.OnUpdate)); _onUpdate.Set(a); }
    internal void SetOnUpdate(object s, Action<object> a) { ArgumentNullException.ThrowIfNull(a); CheckConfigurable(nameof(TweenSettings.OnUpdate)); _onUpdate.Set(s, a); }
    internal void SetOnComplete(Action a) { ArgumentNullException.ThrowIfNull(a); CheckConfigurable(nameof(TweenSettings.OnComplete)); _onComplete.Set(a); }
    internal void SetOnComplete(object s, Action<object> a) { ArgumentNullException.ThrowIfNull(a); CheckConfigurable(nameof(TweenSettings.OnComplete)); _onComplete.Set(s, a); }

    internal static float CheckSeconds(float seconds, string paramName)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(paramName, seconds, "Seconds must be a finite number, zero or more.");
        return seconds;
    }

    // --- killing --------------------------------------------------------------------------------

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs OnComplete
    /// (once: a tween that has already completed does not run it again). Safe inside the tween's own callbacks.
    /// Call it only through a reference known to be current; to kill a tween later, keep its <see cref="Handle"/>.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_parent != null)
            throw new InvalidOperationException("This tween is part of a sequence, which owns it: kill the sequence instead.");
        if (IsEndedOrPooled) return;
        if (!complete || _completeFired) { End(); return; }

        _completeFired = true;
        End();
        if (_liveTarget != null && !_liveTarget.IsAlive) return;
        if (!_started)
        {
            _started = true;
            StartSafe();
        }
        RenderEnd();
        Fire(in _onComplete, "OnComplete");
    }

    /// <summary>Same as <c>Kill(true)</c>: jumps to the end and runs OnComplete.</summary>
    public void Complete() => Kill(true);

    /// <summary>Marks the tween over; the manager recycles it after its current pass.</summary>
    internal void End()
    {
        if (IsEndedOrPooled) return;
        _state = TweenState.Ended;
        _version++;
        OnEnded();
    }

    private protected virtual void OnEnded() { }

    /// <summary>Clears everything for the pool. The version is kept so that old handles stay stale.</summary>
    internal virtual void Recycle()
    {
        _parent = null;
        _state = TweenState.Pooled;
        _duration = 0f;
        _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _customEase = null;
        _id = null;
        _realTime = false;
        _target = null;
        _liveTarget = null;
        _onStart.Clear();
        _onUpdate.Clear();
        _onComplete.Clear();
        _elapsed = 0;
        _lastLocal = -1;
        _started = false;
        _completeFired = false;
        _broken = false;
        ClearPayload();
    }

    /// <summary>Drops references to targets and delegates so the pool keeps nothing alive.</summary>
    private protected abstract void ClearPayload();

    // --- playing --------------------------------------------------------------------------------

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (_liveTarget != null && !_liveTarget.IsAlive) { End(); return; }
        _state = TweenState.Playing;
        if (dt <= 0f) return;
        _elapsed += dt;
        if (_elapsed < _delay - Epsilon) return;
        GotoTime(Math.Max(0.0, _elapsed - _delay), silent: false);
    }

    /// <summary>Moves a tween inside a sequence to <paramref name="local"/> seconds from its own start (delay included).</summary>
    internal void GotoNested(double local, bool silent)
    {
        if (local < _delay - Epsilon)
        {
            if (!_started) return;
            local = 0;
        }
        else local = Math.Max(0.0, local - _delay);
        GotoTime(local, silent);
    }

    /// <summary>Shows the tween at <paramref name="t"/> seconds after its delay and runs the callbacks that are due.</summary>
    internal void GotoTime(double t, bool silent)
    {
        int version = _version;
        if (!_started)
        {
            _started = true;
            StartSafe();
            if (!silent) Fire(in _onStart, "OnStart");
            if (_version != version) return;
        }

        bool complete = Render(t, silent);
        if (_version != version) return;
        if (!silent) Fire(in _onUpdate, "OnUpdate");
        if (_version != version) return;

        if (!complete) { _completeFired = false; return; }
        if (_completeFired) return;
        _completeFired = true;
        if (_parent == null) End();
        if (!silent) Fire(in _onComplete, "OnComplete");
    }

    /// <summary>Applies the value at <paramref name="t"/>; returns whether that is the end of the last loop.</summary>
    private protected virtual bool Render(double t, bool silent)
    {
        int loop;
        double frac;
        bool complete;
        if (_duration <= 0f)
        {
            // Nothing to play over: lands on the end at once, whatever the loops say.
            loop = _loops > 0 ? _loops - 1 : 0;
            frac = 1;
            complete = true;
        }
        else if (_loops > 0 && t >= (double)_duration * _loops - Epsilon)
        {
            loop = _loops - 1;
            frac = 1;
            complete = true;
        }
        else
        {
            double loops = t / _duration;
            loop = (int)Math.Floor(loops);
            frac = loops - loop;
            if (frac > 1 - Epsilon / _duration) { loop++; frac = 0; }
            complete = false;
        }
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) frac = 1 - frac;
        ApplySafe(EaseValue((float)frac));
        return complete;
    }

    /// <summary>Applies the end value without callbacks (used by kill-with-complete).</summary>
    private protected virtual void RenderEnd()
    {
        int lastLoop = _loops > 0 ? _loops - 1 : 0;
        float frac = _loopType == LoopType.Yoyo && (lastLoop & 1) == 1 ? 0f : 1f;
        ApplySafe(EaseValue(frac));
    }

    internal float EaseValue(float t)
    {
        if (_customEase == null) return EaseFunctions.Evaluate(_ease, t);
        try { return _customEase(t); }
        catch (Exception e)
        {
            LogException(e, "ease curve");
            _customEase = null;
            return EaseFunctions.Evaluate(_ease, t);
        }
    }

    /// <summary>Reads the start values (current position, colour …) when the tween first plays.</summary>
    private protected virtual void CaptureStart() { }

    /// <summary>Writes the value for eased progress <paramref name="e"/> (0 = start, 1 = end; Back and Elastic go beyond).</summary>
    private protected abstract void Apply(float e);

    private void StartSafe()
    {
        if (_broken || (_liveTarget != null && !_liveTarget.IsAlive)) return;
        try { CaptureStart(); }
        catch (Exception e) { Break(e); }
    }

    private protected void ApplySafe(float e)
    {
        if (_broken || (_liveTarget != null && !_liveTarget.IsAlive)) return;
        try { Apply(e); }
        catch (Exception ex) { Break(ex); }
    }

    private void Break(Exception e)
    {
        // A setter that throws once throws every frame: log it once and stop applying.
        LogException(e, "value setter");
        _broken = true;
        if (_parent == null) End();
    }

    private protected void Fire(in TweenCallback callback, string what)
    {
        if (!callback.IsSet) return;
        try { callback.Invoke(); }
        catch (Exception e) { LogException(e, what); }
    }

    internal void LogException(Exception e, string what) =>
        _manager.Context.Log.Exception(e, _id == null ? $"tween {what}" : $"tween '{_id}' {what}");
}
