namespace Engine;

/// <summary>
/// Plays one clip at a time on a skeleton. Switching clips is instant. Each update fires, once and in time
/// order, every event whose time was passed (time 0 included on the first update), looping clips fire their
/// events again on every loop and report <see cref="Complete"/> at the end of each loop; a one-shot clip
/// reports it once and then holds its last pose. A callback may start another clip: what was left of the
/// old clip's step is dropped.
/// </summary>
public sealed class AnimationState
{
    // A tiny clip given a huge step must not spin: past this many loops in one step the rest is skipped.
    private const int MaxLoopsPerStep = 64;

    private readonly TrackEntry _entryA = new();
    private readonly TrackEntry _entryB = new();
    private TrackEntry? _current;
    private int _serial;
    private SkeletonData? _data;

    public AnimationState(SkeletonData? data = null) => Data = data;

    /// <summary>The clips to play; null plays nothing. Replacing it stops the current clip.</summary>
    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            ClearTrack();
        }
    }

    /// <summary>Playback speed of the state (multiplies each entry's own).</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>An event key was passed: the entry and the event's name.</summary>
    public event Action<TrackEntry, string>? Event;

    /// <summary>A loop of a looping clip ended, or a one-shot clip reached its end.</summary>
    public event Action<TrackEntry>? Complete;

    public TrackEntry? current => _current;

    /// <summary>Changes whenever a clip is started or the track is cleared.</summary>
    internal int Serial => _serial;

    public TrackEntry? GetCurrent() => _current;

    /// <summary>Starts the named clip from its beginning (also when it is the clip already playing).
    /// An unknown name is logged and the current clip goes on; then null is returned.</summary>
    public TrackEntry? SetAnimation(string name, bool loop)
    {
        var clip = _data?.FindClip(name);
        if (clip is null)
        {
            EngineContext.CurrentOrNull?.Log.Warning(_data is null
                ? $"No skeleton loaded to play '{name}'."
                : $"Skeleton '{_data.Name}' has no clip '{name}'.");
            return null;
        }
        var e = ReferenceEquals(_current, _entryA) ? _entryB : _entryA;
        e._clip = clip;
        e.loop = loop;
        e.trackTime = 0f;
        e.timeScale = 1f;
        e._startFired = false;
        e._completed = false;
        e._serial = ++_serial;
        _current = e;
        return e;
    }

    /// <summary>Stops playing; the skeleton keeps its setup pose.</summary>
    public void ClearTrack()
    {
        _serial++;
        _current = null;
    }

    /// <summary>Advances the current clip by <paramref name="delta"/> seconds (before speeds), firing events.</summary>
    public void Update(float delta)
    {
        var e = _current;
        if (e is null) return;
        float step = delta * timeScale * e.timeScale;
        if (!(step > 0f)) step = 0f; // never backwards; NaN counts as a stop
        float from = e.trackTime;
        float to = from + step;
        e.trackTime = to;
        int serial = e._serial;

        var clip = e._clip;
        float length = clip.Duration;
        bool first = !e._startFired;
        e._startFired = true;

        if (!e.loop || length <= 0f)
        {
            if (e._completed) return;
            if (!FireEvents(e, serial, from, Math.Min(to, Math.Max(length, 0f)), first)) return;
            if (to >= length)
            {
                e._completed = !e.loop;
                Complete?.Invoke(e);
            }
            return;
        }

        long firstLoop = (long)MathF.Floor(from / length);
        long lastLoop = (long)MathF.Floor(to / length);
        if (lastLoop - firstLoop > MaxLoopsPerStep) firstLoop = lastLoop - MaxLoopsPerStep;
        for (long n = firstLoop; n <= lastLoop; n++)
        {
            float offset = n * length;
            float lo = from - offset;
            float hi = to - offset;
            if (!FireEvents(e, serial, lo, Math.Min(hi, length), first && n == firstLoop)) return;
            // the end of loop n lies inside this step
            if (hi >= length && lo < length)
            {
                Complete?.Invoke(e);
                if (!Same(e, serial)) return;
            }
        }
    }

    /// <summary>Fires the events in (lo, hi] (or [lo, hi] on the first step); false when a callback switched clips.</summary>
    private bool FireEvents(TrackEntry e, int serial, float lo, float hi, bool includeStart)
    {
        var times = e._clip.EventTimes;
        if (times.Length == 0 || Event is null) return true;
        var names = e._clip.EventNames;
        for (int i = 0; i < times.Length; i++)
        {
            float t = times[i];
            if (t > hi) break;
            if (t < lo || (t == lo && !includeStart)) continue;
            Event?.Invoke(e, names[i]);
            if (!Same(e, serial)) return false;
        }
        return true;
    }

    private bool Same(TrackEntry e, int serial) => ReferenceEquals(_current, e) && e._serial == serial;

    /// <summary>Poses the skeleton: setup pose, then the current clip at its time.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        var e = _current;
        if (e is not null) e._clip.Apply(skeleton, e.animationTime);
    }
}
