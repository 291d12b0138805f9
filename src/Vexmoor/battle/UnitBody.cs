using Engine;

namespace vexmoor;

/// <summary>
/// A unit's skeleton as the battle sees it: clips by name with a loop flag and a playback speed, skins,
/// a tint, the fill values, named events and clip completion.
/// </summary>
public sealed class UnitBody : Component
{
    public string skeletonDataName = "";
    public string initialSkinName = "01";
    public float timeScale = 1f;
    public Color color = Color.white;
    public FillBlock? fill;

    /// <summary>Named events of the playing clip: (body, event name).</summary>
    public event Action<UnitBody, string>? Event;
    /// <summary>The playing clip ended: (body, clip name).</summary>
    public event Action<UnitBody, string>? Complete;

    public string currentAnimationName { get; private set; } = "";
    public bool currentLoop { get; private set; }
    public string skinName { get; private set; } = "";

    /// <summary>Clip lengths and event times used while no skeleton runtime drives the body.</summary>
    public ClipTable clips = ClipTable.Default;

    private float _time;
    private int _nextEvent;
    private int _playId;
    private bool _done;

    protected override void Awake()
    {
        if (skinName.Length == 0) skinName = initialSkinName;
    }

    public void Play(string clip, bool loop)
    {
        currentAnimationName = clip;
        currentLoop = loop;
        _time = 0f;
        _nextEvent = 0;
        _done = false;
        _playId++;
    }

    public void SetSkin(string name) => skinName = name;

    public void SetColor(Color c) => color = c;

    public void SetPropertyBlock(FillBlock block) => fill = block;

    /// <summary>Seconds into the playing clip.</summary>
    public float trackTime => _time;

    protected override void Update() => Advance(Time.deltaTime * timeScale);

    /// <summary>Advances the playing clip, firing its events and its completion in clip order.</summary>
    public void Advance(float dt)
    {
        if (currentAnimationName.Length == 0 || _done || dt <= 0f) return;
        var clip = clips.Get(currentAnimationName);
        _time += dt;
        int play = _playId;
        while (true)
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
            if (play != _playId) return;
            if (clip.duration <= 0f) return;
            _time -= clip.duration;
            _nextEvent = 0;
        }
    }
}
