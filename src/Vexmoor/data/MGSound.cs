/*
 * Plays music and effects by clip name through the audio sources found on the objects given to it.
 * Awake must run first: it claims the slot in GameRefs, collects the sources and fills the
 * name-to-clip table that the play methods read. Music alternates between two channels, with a
 * coroutine blending one into the other. Ring effects start at _effIdx, which playEff and the
 * timed-loop coroutine both advance, while the single channel keeps one fade handle that is
 * stopped before a new sound or fade starts.
 */
using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// The sound manager: two cross-fading music channels, a ring of effect channels for overlapping effects,
/// and one single-effect channel on which every new sound cuts off the last. The settings "BGM" = 1 and
/// "SOUND" = 1 switch music and effects off; they are read at every request.
/// </summary>
public sealed class MGSound : Component
{
    public const string KEY_BGM = "BGM";
    public const string KEY_SOUND = "SOUND";
    public const string RESOURCE_FOLDER = "RealSound/";
    private const float BgmVolume = 0.5f;
    private const float SingleFadeSeconds = 0.5f;

    public static MGSound? instance
    {
        get => GameRefs.Current.sound is { IsAlive: true } s ? s : null;
        private set => GameRefs.Current.sound = value;
    }

    public GameObject[] _bgmObj = Array.Empty<GameObject>();
    public GameObject[] _effObj = Array.Empty<GameObject>();
    public Dictionary<string, AudioClip> _audioClipDic = new(StringComparer.Ordinal);
    public List<AudioSource?> _bgmSource = new();
    public List<EffectSource> _effSource = new();
    public GameObject? _singleEffObj;
    public EffectSource _singleEff = new(null);
    public int _bgmIdx;
    public int _effIdx;
    public int _effMaxNum;

    private Routine? _singleFade;
    private readonly List<AudioClip> _loadBuffer = new();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);

        _bgmSource.Clear();
        // A missing object or source is added as null, which keeps channel numbers equal to
        // positions in _bgmObj.
        for (int i = 0; i < _bgmObj.Length; i++) _bgmSource.Add(_bgmObj[i]?.GetComponent<AudioSource>());
        _effMaxNum = _effObj.Length;
        _effSource.Clear();
        for (int i = 0; i < _effObj.Length; i++) _effSource.Add(new EffectSource(_effObj[i]?.GetComponent<AudioSource>()));
        _singleEff = new EffectSource(_singleEffObj?.GetComponent<AudioSource>());

        _loadBuffer.Clear();
        EngineContext.Current.GetSystem<AudioLibrary>().LoadAll(RESOURCE_FOLDER, _loadBuffer);
        for (int i = 0; i < _loadBuffer.Count; i++)
        {
            var clip = _loadBuffer[i];
            // A second clip of one name is a packaging fault: keep the first and say so.
            if (!_audioClipDic.TryAdd(clip.name, clip))
                Debug.LogError($"Sound: a second clip is named \"{clip.name}\"; only the first is used.");
        }
        _loadBuffer.Clear();
        Debug.LogWarning("=== 등록된 모든 사운드 갯수 : " + _audioClipDic.Count);
    }

    protected override void OnDestroy()
    {
        // Compares the slot itself, because instance hides a manager that is no longer alive. The
        // test keeps a surplus manager, destroyed in Awake, from clearing the slot of the one in
        // use.
        if (GameRefs.Current.sound == this) instance = null;
    }

    private static bool MusicOff => PlayerPrefEx.getInt(KEY_BGM, 0) == 1;
    private static bool EffectsOff => PlayerPrefEx.getInt(KEY_SOUND, 0) == 1;

    private AudioSource? CurrentBgm => _bgmIdx < _bgmSource.Count ? _bgmSource[_bgmIdx] : null;

    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);

    /// <summary>The clip of a name; a missing one is silence with one log line per name, never an exception.</summary>
    private AudioClip? Clip(string name)
    {
        if (_audioClipDic.TryGetValue(name, out var clip)) return clip;
        if (_missingLogged.Add(name)) Debug.LogError($"Sound: no clip is registered under the name \"{name}\"; it plays as silence.");
        return null;
    }

    // ---- music ---------------------------------------------------------------------------------

    public void playBgm(string bgmName, bool bLoop)
    {
        if (MusicOff || CurrentBgm is null) return;
        if (Clip(bgmName) is not { } clip) return;
        // The new track goes to the other channel (0, then 1, then 0) while the old one fades out.
        // With a single channel the index would move to 1, where CurrentBgm is null, and the call
        // throws.
        int previous = _bgmIdx;
        _bgmIdx = (_bgmIdx + 1) % 2;
        var source = CurrentBgm ?? throw new InvalidOperationException("The sound manager needs two music channels.");
        source.volume = BgmVolume;
        source.clip = clip;
        source.loop = bLoop;
        source.Play();
        StartCoroutine(CrossFade(previous < _bgmSource.Count ? _bgmSource[previous] : null, source));
    }

    /// <summary>
    /// Runs for about one second, as v grows by the elapsed seconds up to 1. The old channel falls
    /// from BgmVolume to 0, passing 0.25 when v is 0.5; it is turned down, not stopped. A channel
    /// without a clip, as before the first track, is left alone.
    /// </summary>
    private static IEnumerator CrossFade(AudioSource? previous, AudioSource current)
    {
        float v = 0f;
        while (v < 1f)
        {
            // Real time, so that music still fades while a popup holds the game at time scale 0.
            v = Math.Clamp(v + Time.unscaledDeltaTime, 0f, 1f);
            if (previous?.clip != null) previous.volume = (1f - v) * BgmVolume;
            current.volume = v;
            yield return null;
        }
    }

    public void stopBgm() => CurrentBgm?.Stop();

    public void BgmActive(bool active)
    {
        // Does nothing while the music setting is off, so a caller switching music off has to
        // pause it here before storing the setting, and has to store the setting first when
        // switching it on.
        if (_bgmSource.Count == 0 || MusicOff) return;
        Debug.Log("BGM : " + (active ? "True" : "False"));
        var source = CurrentBgm;
        if (source is null) return;
        if (active) source.Play(); else source.Pause();
    }

    // ---- effect ring ---------------------------------------------------------------------------

    /// <summary>
    /// Plays an effect on the next channel of the ring, skipping channels that hold a looping sound.
    /// When every channel holds one, the request is dropped.
    /// </summary>
    public EffectSource? playEff(string effName, float volume, bool loopCheck, float loopTime)
    {
        for (int skipped = 0; ; skipped++)
        {
            if (_effSource.Count == 0 || _effIdx >= _effSource.Count || _effSource[_effIdx].mySource is null) return null;
            if (EffectsOff || !_audioClipDic.TryGetValue(effName, out var clip)) return null;

            var channel = _effSource[_effIdx];
            var src = channel.mySource!;
            // Only a one-shot steps over a looping channel; a looping request takes the channel
            // the index points at.
            if (src.isPlaying && src.loop && !loopCheck)
            {
                if (skipped + 1 >= _effMaxNum) return null;
                _effIdx = (_effIdx + 1) % _effMaxNum;
                loopTime = -1f;
                continue;
            }

            // -1 starts the sound at once with no end time. Another value together with loopCheck
            // hands it to the timed coroutine, which picks the channel and advances _effIdx
            // itself.
            if (loopTime == -1f)
            {
                src.pitch = 1f;
                channel.myName = effName;
                src.clip = clip;
                src.loop = loopCheck;
                src.volume = volume;
                src.Play();
                channel.bPlayed = true;
                _effIdx++;
            }
            else if (loopCheck)
            {
                StartCoroutine(PlayLoofEffect(effName, volume, loopTime));
            }

            if (_effIdx >= _effMaxNum) _effIdx = 0;
            // A request that had to pass looping channels was passed on; its caller gets no channel.
            return skipped == 0 ? channel : null;
        }
    }

    /// <summary>
    /// Plays a loop for about loopTime seconds: a tenth fading in, a tenth fading out, the rest at
    /// full volume. For 10 seconds at volume 0.5 the fade is 1 second in steps of 0.1, each
    /// changing the volume by 0.05, and the hold is 8 seconds.
    /// </summary>
    private IEnumerator PlayLoofEffect(string effName, float volume, float loopTime)
    {
        float fade = loopTime * 0.1f;
        float step = fade * 0.1f;
        float volumeStep = volume * 0.1f;
        float hold = loopTime - 2f * fade;

        var channel = _effSource[_effIdx];
        var src = channel.mySource!;
        if (Clip(effName) is not { } clip) yield break;
        channel.myName = effName;
        src.pitch = 1f;
        src.clip = clip;
        src.loop = true;
        src.volume = 0f;
        src.Play();
        channel.bPlayed = true;
        _effIdx++;
        if (_effIdx >= _effMaxNum) _effIdx = 0;

        // A zero fade would never advance the loops below.
        if (step <= 0f)
        {
            src.volume = volume;
            if (loopTime > 0f) yield return new WaitForSeconds(loopTime);
        }
        else
        {
            var wait = new WaitForSeconds(step);
            for (float r = fade; r >= 0f; r -= step)
            {
                src.volume += volumeStep;
                yield return wait;
            }
            // Rounding decides whether the loop above makes ten or eleven steps, so the exact
            // volume is set here; eleven steps of 0.05 would give 0.55.
            src.volume = volume;
            if (hold > 0f) yield return new WaitForSeconds(hold);
            for (float r = fade; r >= 0f; r -= step)
            {
                src.volume -= volumeStep;
                yield return wait;
            }
        }
        // With loop cleared and the source stopped, playEff no longer skips this channel for
        // one-shots.
        src.loop = false;
        src.Stop();
    }

    // ---- single channel ------------------------------------------------------------------------

    public void PlaySingleEff(string effName, float volume, bool _loop)
    {
        if (EffectsOff) return;
        // A fade still running would go on lowering the volume of the new sound.
        StopSingleFade();
        var src = _singleEff.mySource;
        if (src is null || Clip(effName) is not { } clip) return;
        _singleEff.myName = effName;
        src.clip = clip;
        src.loop = _loop;
        src.volume = volume;
        src.pitch = 1f;
        src.Play();
        _singleEff.bPlayed = true;
    }

    public void FadeOutSingleEff()
    {
        StopSingleFade();
        if (_singleEff.mySource is null) return;
        _singleFade = StartCoroutine(FadeSingle(_singleEff.mySource));
    }

    /// <summary>
    /// Fades over half a second of Time.deltaTime, not the unscaled time CrossFade uses. It scales
    /// the volume found at the start, so 0.8 is at 0.4 after 0.25 seconds. The source itself is not
    /// stopped.
    /// </summary>
    private static IEnumerator FadeSingle(AudioSource src)
    {
        float from = src.volume;
        float t = 0f;
        while (t < SingleFadeSeconds)
        {
            t += Time.deltaTime;
            src.volume = from * (1f - Math.Clamp(t / SingleFadeSeconds, 0f, 1f));
            yield return null;
        }
        src.volume = 0f;
    }

    /// <summary>
    /// Mutes the channel without pausing its source; the fade is stopped first so that it cannot
    /// write the volume again.
    /// </summary>
    public void PauseSingleEff()
    {
        StopSingleFade();
        if (_singleEff.mySource != null) _singleEff.mySource.volume = 0f;
    }

    private void StopSingleFade()
    {
        if (_singleFade != null) StopCoroutine(_singleFade);
        _singleFade = null;
    }

    /// <summary>
    /// Changes volumes only and does not read the settings: the sources run on, and switching on
    /// sets 1 whatever volume a sound was started with.
    /// </summary>
    public void EffActive(bool active)
    {
        if (_effSource.Count == 0) return;
        float v = active ? 1f : 0f;
        for (int i = 0; i < _effSource.Count; i++)
            if (_effSource[i].mySource is { } src) src.volume = v;
        Debug.Log("EFF : " + (active ? "True" : "False"));
        if (_singleEff.mySource != null) _singleEff.mySource.volume = v;
    }

    public void DestroyMe() => DestroyImmediate(gameObject);
}
