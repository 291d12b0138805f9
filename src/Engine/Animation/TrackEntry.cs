namespace Engine;

/// <summary>
/// The clip playing on an <see cref="AnimationState"/>. Entries are recycled: one handed out stays valid until
/// the clip after the next one starts, which keeps switching clips free of allocation.
/// </summary>
public sealed class TrackEntry
{
    internal SkeletonClip _clip = null!;
    internal int _serial;
    internal bool _startFired;
    internal bool _completed;

    internal TrackEntry() { }

    public SkeletonClip clip => _clip;
    public string animationName => _clip.Name;
    public bool loop { get; internal set; }
    public float duration => _clip.Duration;
    /// <summary>Seconds played since the clip started (keeps growing across loops).</summary>
    public float trackTime { get; internal set; }
    /// <summary>Playback speed of this entry alone (multiplies the state's).</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>The time in the clip that is posed: wrapped for loops, held at the end for one-shots.</summary>
    public float animationTime
    {
        get
        {
            float d = _clip.Duration;
            if (d <= 0f) return 0f;
            if (!loop) return Math.Min(trackTime, d);
            float t = trackTime % d;
            return t < 0f ? t + d : t;
        }
    }
    /// <summary>True once a one-shot clip has reached its end and holds its last pose.</summary>
    public bool isComplete => _completed;

    public override string ToString() => $"{animationName} ({(loop ? "loop" : "once")}, {trackTime:0.###}/{duration:0.###} s)";
}
