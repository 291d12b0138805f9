namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the context's <see cref="AudioMixer"/>.
/// <list type="bullet">
/// <item><see cref="Play"/> starts from the beginning (a playing source restarts; a paused one resumes where it was held).</item>
/// <item><see cref="Pause"/> holds the position, <see cref="UnPause"/> continues, <see cref="Stop"/> ends and rewinds.</item>
/// <item><see cref="pitch"/> also changes speed: pitch 2 plays an octave up in half the time.</item>
/// <item><see cref="PlayOneShot"/> layers extra clips on the source; they follow its volume, pitch, mute and pause, and <see cref="Stop"/> ends them too.</item>
/// <item>Disabling or destroying the source stops it.</item>
/// </list>
/// </summary>
public sealed class AudioSource : Component
{
    internal readonly MixerVoice _voice = new();
    internal volatile bool _playing;
    internal volatile bool _paused;
    internal int _oneShots;
    private AudioMixer? _mixer;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;

    public AudioSource()
    {
        _voice.Source = this;
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) StopMain();
            _clip = value;
            _voice.Clip = value;
            _voice.Position = 0;
        }
    }

    /// <summary>0 (silent) to 1 (full).</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback rate and pitch together, 0 to 8; 0 holds the sound where it is.</summary>
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : 1f;
    }

    /// <summary>-1 full left, 0 centre, 1 full right.</summary>
    public float panStereo
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public bool loop { get; set; }

    /// <summary>Silences the source while it goes on playing.</summary>
    public bool mute { get; set; }

    /// <summary>Plays the clip each time the source becomes enabled. Off unless set.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the clip or a one-shot of this source sounds (false while paused).</summary>
    public bool isPlaying => !_paused && (_playing || Volatile.Read(ref _oneShots) > 0);

    /// <summary>Position in the clip in seconds.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)(_voice.Position / _clip.frequency);
        set
        {
            if (_clip is null) return;
            double seconds = float.IsFinite(value) ? Math.Clamp(value, 0f, _clip.length) : 0.0;
            SetPosition(seconds * _clip.frequency);
        }
    }

    /// <summary>Position in the clip in sample frames.</summary>
    public int timeSamples
    {
        get => (int)_voice.Position;
        set
        {
            if (_clip is null) return;
            SetPosition(Math.Clamp(value, 0, _clip.samples));
        }
    }

    public void Play()
    {
        if (_clip is null || !CanPlay()) return;
        var mixer = Mixer;
        lock (mixer.Gate)
        {
            if (_playing && _paused)
            {
                _paused = false;
                return;
            }
            if (_playing)
            {
                mixer.CutVoice(_voice);
                _voice.Position = 0;
            }
            _paused = false;
            _playing = true;
            mixer.StartVoice(_voice);
        }
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    public void Stop()
    {
        var mixer = _mixer;
        if (mixer is null) return;
        lock (mixer.Gate)
        {
            mixer.StopSource(this);
            _playing = false;
            _paused = false;
            _voice.Position = 0;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay()) return;
        Mixer.StartOneShot(this, clip, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private AudioMixer Mixer => _mixer ??= _context.GetSystem<AudioMixer>();

    // As in the familiar engines, a disabled source or one on an inactive object does not play.
    private bool CanPlay() => !_destroyed && enabled && gameObject.activeInHierarchy;

    private void StopMain()
    {
        var mixer = _mixer;
        if (mixer is null) return;
        lock (mixer.Gate)
        {
            mixer.CutVoice(_voice);
            _playing = false;
            _voice.Position = 0;
        }
    }

    private void SetPosition(double frames)
    {
        if (_mixer is null)
        {
            _voice.Position = frames;
            return;
        }
        lock (_mixer.Gate) _voice.Position = frames;
    }
}
