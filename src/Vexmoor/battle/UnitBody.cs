using Engine;

namespace vexmoor;

/// <summary>
/// A unit's skeleton as the battle sees it: clips by name with a loop flag and a playback speed, skins, a
/// tint, the fill values, named events and clip completion. It drives the <see cref="SkeletonAnimation"/> on
/// its object; a clip the skeleton lacks (or an attack clip without its events) is timed from
/// <see cref="clips"/> instead, so a missing or incomplete skeleton file never stalls a fight.
/// </summary>
public sealed class UnitBody : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string initialSkinName = "01";
    public Color color = Color.white;

    /// <summary>Named events of the playing clip: (body, event name).</summary>
    public event Action<UnitBody, string>? Event;
    /// <summary>The playing clip ended: (body, clip name).</summary>
    public event Action<UnitBody, string>? Complete;

    public string currentAnimationName { get; private set; } = "";
    public bool currentLoop { get; private set; }
    public string skinName { get; private set; } = "";

    /// <summary>Clip lengths and event times for clips the skeleton does not provide.</summary>
    public ClipTable clips = ClipTable.Default;

    private float _timeScale = 1f;
    private bool _useSkeleton;
    private float _time;
    private int _nextEvent;
    private int _playId;
    private bool _done;
    private Action<TrackEntry, string>? _onEvent;
    private Action<TrackEntry>? _onComplete;
    private HashSet<string>? _warned;

    public float timeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            if (skeletonAnimation != null) skeletonAnimation.timeScale = value;
        }
    }

    /// <summary>Seconds into the playing clip.</summary>
    public float trackTime => _useSkeleton ? skeletonAnimation?.state.current?.trackTime ?? 0f : _time;

    /// <summary>Whether the playing clip is driven by the skeleton file (else by <see cref="clips"/>).</summary>
    public bool drivenBySkeleton => _useSkeleton;

    // The callbacks are made with the component: a dash ghost wakes for the first time in the middle of a fight.
    public UnitBody()
    {
        _onEvent = OnSkeletonEvent;
        _onComplete = OnSkeletonComplete;
    }

    protected override void Awake()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        if (skinName.Length == 0) skinName = initialSkinName;
        if (skeletonAnimation != null)
        {
            skeletonAnimation.state.Event += _onEvent;
            skeletonAnimation.state.Complete += _onComplete;
            skeletonAnimation.timeScale = _timeScale;
        }
    }

    protected override void OnDestroy()
    {
        if (skeletonAnimation is null) return;
        if (_onEvent != null) skeletonAnimation.state.Event -= _onEvent;
        if (_onComplete != null) skeletonAnimation.state.Complete -= _onComplete;
    }

    public void Play(string clip, bool loop)
    {
        currentAnimationName = clip;
        currentLoop = loop;
        _time = 0f;
        _nextEvent = 0;
        _done = false;
        _playId++;
        _useSkeleton = SkeletonPlays(clip);
        if (_useSkeleton) skeletonAnimation!.SetAnimation(clip, loop);
    }

    private bool SkeletonPlays(string clip)
    {
        var sa = skeletonAnimation;
        var data = sa?.skeletonData;
        var c = data?.FindClip(clip);
        if (c is null) return false;
        if (!IsAttackClip(clip)) return true;
        // An attack clip must strike and end by its events, or the unit would never attack again.
        if (Array.IndexOf(c.EventNames, "AniEnd_Attack") >= 0) return true;
        if ((_warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(clip))
            Debug.LogWarning("Skeleton '" + data!.Name + "' has no event 'AniEnd_Attack' in '" + clip + "': the clip is timed by the unit's table.");
        return false;
    }

    private static bool IsAttackClip(string clip) => clip is "Attack" or "MoveEnd" or "Attack4" or "AttackAdd";

    /// <summary>
    /// Back to a fresh copy's state for a unit taken from the wave pool: no clip (the setup pose), speed 1 and
    /// white tint. The unit sets the skin.
    /// </summary>
    public void ResetForReuse()
    {
        currentAnimationName = "";
        currentLoop = false;
        _time = 0f;
        _nextEvent = 0;
        _done = false;
        _playId++;
        _useSkeleton = false;
        timeScale = 1f;
        SetColor(Color.white);
        if (skeletonAnimation is null) return;
        skeletonAnimation.state.ClearTrack();
        if (skeletonAnimation.skeleton is { } sk)
        {
            sk.SetToSetupPose();
            sk.UpdateWorldTransform();
        }
    }

    public void SetSkin(string name)
    {
        skinName = name;
        skeletonAnimation?.skeleton?.SetSkin(name);
    }

    public void SetColor(Color c)
    {
        color = c;
        if (skeletonAnimation?.skeleton is { } sk) sk.color = c;
        else if (skeletonAnimation != null) skeletonAnimation.color = c;
    }

    public void SetPropertyBlock(MaterialPropertyBlock block) => skeletonAnimation?.SetPropertyBlock(block);

    private void OnSkeletonEvent(TrackEntry entry, string eventName)
    {
        if (_useSkeleton) Event?.Invoke(this, eventName);
    }

    private void OnSkeletonComplete(TrackEntry entry)
    {
        if (_useSkeleton) Complete?.Invoke(this, entry.animationName);
    }

    protected override void Update()
    {
        if (!_useSkeleton) Advance(Time.deltaTime * _timeScale);
    }

    /// <summary>Advances a table-timed clip, firing its events and its completion in clip order.</summary>
    public void Advance(float dt)
    {
        if (currentAnimationName.Length == 0 || _done || dt <= 0f) return;
        var clip = clips.Get(currentAnimationName);
        _time += dt;
        int play = _playId;
        for (int guard = 0; guard < 64; guard++)
        {
            var events = clip.events;
            while (_nextEvent < events.Length && events[_nextEvent].time <= _time)
            {
                var name = events[_nextEvent].name;
                _nextEvent++;
                Event?.Invoke(this, name);
                if (play != _playId) return; // a handler started another clip
            }
            if (_time < clip.duration) return;
            string finished = currentAnimationName;
            if (!currentLoop)
            {
                _time = clip.duration;
                _done = true;
                Complete?.Invoke(this, finished);
                return;
            }
            Complete?.Invoke(this, finished);
            if (play != _playId || clip.duration <= 0f) return;
            _time -= clip.duration;
            _nextEvent = 0;
        }
    }
}
