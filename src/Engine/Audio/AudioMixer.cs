namespace Engine;

/// <summary>
/// The software mixer: sums every playing <see cref="AudioSource"/> and one-shot into 44.1 kHz interleaved stereo,
/// applies the master volume and a soft limiter, and measures the peak.
/// <para>
/// The window host pulls samples with <see cref="MixInto(Span{float})"/> (from any thread; it allocates nothing)
/// and sets <see cref="OutputAttached"/>. Without an attached output (headless, or no audio device) the mixer
/// moves every voice on by each frame's share of samples at the end of the frame without summing them, so
/// clips still end, sources still stop and positions still advance in real time (the peak levels then stay
/// where the last mixing left them).
/// </para>
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>No output sample ever reaches this level, however many sounds overlap.</summary>
    public const float LimiterCeiling = 0.97f;

    /// <summary>Below this level the limiter leaves the signal untouched.</summary>
    public const float LimiterKnee = 0.7f;

    private const int OneShotCapacity = 64;

    // A sound cut off mid-way fades over this many frames (about 6 ms) instead of clicking.
    internal const int CutFadeFrames = 256;
    private const int ScratchFrames = 1024;

    // The limiter's level follower falls back over about 150 ms after a loud peak.
    private static readonly float s_release = MathF.Exp(-1f / (0.15f * SampleRate));

    private readonly Lock _gate = new();
    private readonly List<MixerVoice> _active = new(128);
    private readonly Stack<MixerVoice> _freeOneShots = new(OneShotCapacity);
    private readonly Stack<StreamWindow> _freeWindows = new();
    private readonly float[] _conversionScratch = new float[ScratchFrames * Channels];
    private float _envelope;
    private float _peak;
    private float _inputPeak;
    private double _pendingFrames;
    private bool _warnedPoolFull;

    public AudioMixer()
    {
        for (int i = 0; i < OneShotCapacity; i++) _freeOneShots.Push(new MixerVoice { OneShot = true });
    }

    /// <summary>Scales everything the mixer outputs (the listener's volume).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>
    /// True while an audio device pulls <see cref="MixInto(Span{float})"/>; the window host sets it when its stream
    /// opens. While false the mixer advances itself every frame.
    /// </summary>
    public bool OutputAttached { get; set; }

    /// <summary>Loudest output sample since the last <see cref="ResetPeak"/> (after the limiter; always below 1).</summary>
    public float PeakLevel => Volatile.Read(ref _peak);

    /// <summary>Loudest summed sample before the limiter since the last <see cref="ResetPeak"/>: above 1 means the limiter saved the output.</summary>
    public float InputPeakLevel => Volatile.Read(ref _inputPeak);

    /// <summary>Number of clips sounding right now (sources and one-shots).</summary>
    public int ActiveVoiceCount
    {
        get { lock (_gate) return _active.Count; }
    }

    public void ResetPeak()
    {
        lock (_gate)
        {
            _peak = 0f;
            _inputPeak = 0f;
        }
    }

    /// <summary>Plays a clip once, not tied to any source (interface clicks and the like).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => StartOneShot(null, clip, volume);

    /// <summary>Silences every source and one-shot.</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--) EndVoice(_active[i]);
        }
    }

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, right …) with the next samples. Allocates nothing.
    /// An odd trailing sample is set to silence.
    /// </summary>
    public void MixInto(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / Channels;
        if (interleavedStereo.Length % Channels != 0) interleavedStereo[^1] = 0f;
        var output = interleavedStereo[..(frames * Channels)];
        output.Clear();
        if (frames == 0) return;
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (i >= _active.Count) continue; // an ended voice may have taken others with it
                MixVoice(_active[i], output, frames);
            }
            Limit(output);
        }
    }

    /// <summary>The same as <see cref="MixInto(Span{float})"/> for 16-bit devices.</summary>
    public void MixInto(Span<short> interleavedStereo)
    {
        int done = 0;
        while (done < interleavedStereo.Length)
        {
            int count = Math.Min(_conversionScratch.Length, interleavedStereo.Length - done);
            var block = _conversionScratch.AsSpan(0, count);
            MixInto(block);
            for (int i = 0; i < count; i++) interleavedStereo[done + i] = (short)(block[i] * 32767f);
            done += count;
        }
    }

    protected internal override void OnEndOfFrame()
    {
        if (OutputAttached)
        {
            _pendingFrames = 0;
            return;
        }
        _pendingFrames += Context.Time.unscaledDeltaTime * (double)SampleRate;
        int frames = (int)_pendingFrames;
        _pendingFrames -= frames;
        if (frames == 0) return;
        // Nobody hears these samples: the voices move on without being summed (a busy fight's mixing was a
        // fifth of its headless frame).
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (i >= _active.Count) continue; // an ended voice may have taken others with it
                AdvanceVoice(_active[i], frames);
            }
        }
    }

    /// <summary>What <see cref="MixVoice"/> does to a voice's position, fade and end, without the samples.</summary>
    private void AdvanceVoice(MixerVoice voice, int frames)
    {
        var clip = voice.Clip;
        var source = voice.Source;
        if (clip is null || clip.samples == 0)
        {
            EndVoice(voice);
            return;
        }
        if (source != null && source._paused) return;

        float gain = voice.VolumeScale;
        float pitch = voice.Pitch;
        bool loop = voice.Loop;
        if (source != null)
        {
            gain *= source.mute ? 0f : source.volume;
            pitch = source.pitch;
            loop = !voice.OneShot && source.loop;
        }
        if (pitch <= 0f && voice.FadeLeft == 0) return;
        if (clip.Stream is { } stream)
        {
            if (stream.Failed)
            {
                EndVoice(voice);
                return;
            }
            if (!stream.Ready) return; // waits at its start as the mixing does
        }

        int fadeLeft = voice.FadeLeft;
        if (fadeLeft > 0)
        {
            float startGain = float.IsNaN(voice.LastGain) ? gain : voice.LastGain;
            frames = Math.Min(frames, fadeLeft);
            gain = startGain - startGain / fadeLeft * frames;
            voice.FadeLeft = fadeLeft - frames;
        }
        voice.LastGain = gain;

        int n = clip.samples;
        double step = clip.frequency / (double)SampleRate * pitch;
        double pos = voice.Position;
        if (pos >= n && loop) pos %= n;
        // Mixing ends a voice that is not looping at the first frame that starts past its end.
        if (!loop && pos + (frames - 1) * step >= n)
        {
            EndVoice(voice);
            return;
        }
        pos += frames * step;
        if (pos >= n && loop) pos %= n;
        voice.Position = pos;
        if (fadeLeft > 0 && voice.FadeLeft == 0) EndVoice(voice);
    }

    protected internal override void OnShutdown() => StopAll();

    // --- called by AudioSource (main thread) --------------------------------------------------

    internal void StartVoice(MixerVoice voice)
    {
        lock (_gate)
        {
            voice.LastGain = float.NaN;
            if (voice.ActiveIndex < 0)
            {
                voice.ActiveIndex = _active.Count;
                _active.Add(voice);
            }
        }
    }

    /// <summary>Ends a source's own voice, leaving a short fade of it behind when it was sounding.</summary>
    internal void CutVoice(MixerVoice voice)
    {
        lock (_gate)
        {
            if (voice.ActiveIndex < 0) return;
            LeaveTail(voice);
            Remove(voice);
        }
    }

    /// <summary>Ends every voice of <paramref name="source"/>: its own clip and its one-shots.</summary>
    internal void StopSource(AudioSource source)
    {
        lock (_gate)
        {
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                if (i >= _active.Count || _active[i].Source != source) continue;
                LeaveTail(_active[i]);
                EndVoice(_active[i]);
            }
        }
    }

    internal Lock Gate => _gate;

    internal void StartOneShot(AudioSource? source, AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            if (!_freeOneShots.TryPop(out var voice))
            {
                voice = OldestOneShot();
                if (voice is null) return;
                if (!_warnedPoolFull)
                {
                    _warnedPoolFull = true;
                    Context?.Log.Warning($"Audio: more than {OneShotCapacity} one-shots at once; the oldest are cut off.");
                }
                EndVoice(voice);
                _freeOneShots.Pop();
            }
            voice.Source = source;
            voice.Clip = clip;
            voice.Position = 0;
            voice.VolumeScale = volume;
            voice.Pitch = 1f;
            voice.Pan = 0f;
            voice.Loop = false;
            voice.FadeLeft = 0;
            voice.LastGain = float.NaN;
            voice.ActiveIndex = _active.Count;
            _active.Add(voice);
            if (source != null) source._oneShots++;
        }
    }

    // --- mixing ---------------------------------------------------------------------------------

    private void MixVoice(MixerVoice voice, Span<float> output, int frames)
    {
        var clip = voice.Clip;
        var source = voice.Source;
        if (clip is null || clip.samples == 0)
        {
            EndVoice(voice);
            return;
        }
        if (source != null && source._paused) return;

        float gain = voice.VolumeScale;
        float pitch = voice.Pitch, pan = voice.Pan;
        bool loop = voice.Loop;
        if (source != null)
        {
            gain *= source.mute ? 0f : source.volume;
            pitch = source.pitch;
            pan = source.panStereo;
            loop = !voice.OneShot && source.loop;
        }
        if (pitch <= 0f && voice.FadeLeft == 0) return; // a pitch of 0 holds the voice where it is
        var stream = clip.Stream;
        if (stream != null)
        {
            if (stream.Failed)
            {
                EndVoice(voice);
                return;
            }
            // Samples still on their way: the voice waits silent where it is and starts when they come.
            if (!stream.Ready) return;
        }

        float startGain = float.IsNaN(voice.LastGain) ? gain : voice.LastGain;
        float gainStep = (gain - startGain) / frames;
        int fadeLeft = voice.FadeLeft;
        if (fadeLeft > 0)
        {
            // A fading tail ramps from its gain to silence and ends there.
            frames = Math.Min(frames, fadeLeft);
            gainStep = -startGain / fadeLeft;
            gain = startGain + gainStep * frames;
            voice.FadeLeft = fadeLeft - frames;
        }
        voice.LastGain = gain;
        float panLeft = MathF.Min(1f, 1f - pan);
        float panRight = MathF.Min(1f, 1f + pan);

        int n = clip.samples;
        bool stereo = clip.channels == 2;
        double step = clip.frequency / (double)SampleRate * pitch;
        double pos = voice.Position;
        float g = startGain;
        float[] data = clip.Data;
        if (stream != null)
        {
            if (stream.Samples is { } inMemory) data = inMemory;
            else
            {
                MixStream(voice, clip, stream, output, frames, loop, step, pos, g, gainStep, panLeft, panRight, fadeLeft);
                return;
            }
        }

        for (int f = 0; f < frames; f++, g += gainStep)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    EndVoice(voice);
                    return;
                }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = i1 < n;
            if (!hasNext && loop)
            {
                i1 = 0;
                hasNext = true;
            }
            float l, r;
            if (stereo)
            {
                float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                float l1 = hasNext ? data[i1 * 2] : 0f, r1 = hasNext ? data[i1 * 2 + 1] : 0f;
                l = l0 + (l1 - l0) * frac;
                r = r0 + (r1 - r0) * frac;
            }
            else
            {
                float s0 = data[i0];
                float s1 = hasNext ? data[i1] : 0f;
                l = r = s0 + (s1 - s0) * frac;
            }
            output[f * 2] += l * g * panLeft;
            output[f * 2 + 1] += r * g * panRight;
            pos += step;
        }
        if (pos >= n && loop) pos %= n;
        voice.Position = pos;
        if (fadeLeft > 0 && voice.FadeLeft == 0) EndVoice(voice);
    }

    // The same as the loop above for a clip read as it plays: samples come from the voice's window, which is
    // refilled (a read from the disk cache, under the lock) when the position leaves it.
    private void MixStream(MixerVoice voice, AudioClip clip, ClipStream stream, Span<float> output, int frames, bool loop,
        double step, double pos, float g, float gainStep, float panLeft, float panRight, int fadeLeft)
    {
        int n = clip.samples;
        var window = voice.Window;
        if (window is null)
        {
            window = _freeWindows.Count > 0 ? _freeWindows.Pop() : new StreamWindow();
            window.Clip = null;
            voice.Window = window;
        }
        if (!ReferenceEquals(window.Clip, clip))
        {
            window.Clip = clip;
            window.Count = 0;
        }
        int ch = clip.channels;
        bool stereo = ch == 2;
        float[] w = window.Samples;

        for (int f = 0; f < frames; f++, g += gainStep)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    EndVoice(voice);
                    return;
                }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = i1 < n;
            if (!hasNext && loop)
            {
                i1 = 0;
                hasNext = true;
            }
            int o0 = Offset(window, stream, i0, n, edge: false);
            float l0 = w[o0 * ch], r0 = stereo ? w[o0 * ch + 1] : l0;
            float l1 = 0f, r1 = 0f;
            if (hasNext)
            {
                int o1 = Offset(window, stream, i1, n, edge: true);
                if (o1 < 0)
                {
                    // i1 fell just past the window: refill from i0 so both are in it.
                    Refill(window, stream, i0, n);
                    o0 = 0;
                    o1 = Offset(window, stream, i1, n, edge: false);
                }
                l1 = w[o1 * ch];
                r1 = stereo ? w[o1 * ch + 1] : l1;
            }
            float l = l0 + (l1 - l0) * frac;
            float r = r0 + (r1 - r0) * frac;
            output[f * 2] += l * g * panLeft;
            output[f * 2 + 1] += r * g * panRight;
            pos += step;
        }
        if (pos >= n && loop) pos %= n;
        voice.Position = pos;
        if (fadeLeft > 0 && voice.FadeLeft == 0) EndVoice(voice);
    }

    // Where frame i sits in the window (counted round the loop); refills the window from i when it is not there,
    // except that with edge a miss for the frame just after the window's end answers -1, so that the caller
    // refills once from the frame before it and has both.
    private static int Offset(StreamWindow window, ClipStream stream, int i, int n, bool edge)
    {
        long d = i - window.Start;
        if (d < 0) d += n;
        if (d < window.Count) return (int)d;
        if (edge && d == window.Count && window.Count > 0 && window.Count < n) return -1;
        Refill(window, stream, i, n);
        return 0;
    }

    private static void Refill(StreamWindow window, ClipStream stream, int i, int n)
    {
        int count = Math.Min(StreamWindow.Frames, n);
        stream.Read(i, window.Samples.AsSpan(0, count * stream.Channels));
        window.Start = i;
        window.Count = count;
    }

    /// <summary>Hands what a voice is playing to a pooled voice that fades it out, so cutting it does not click.</summary>
    private void LeaveTail(MixerVoice voice)
    {
        var source = voice.Source;
        if (voice.FadeLeft > 0 || voice.Clip is null || float.IsNaN(voice.LastGain) || voice.LastGain <= 0f) return;
        if (source != null && source._paused) return;
        if (!_freeOneShots.TryPop(out var tail)) return;
        tail.Source = null;
        tail.Clip = voice.Clip;
        tail.Position = voice.Position;
        tail.VolumeScale = voice.LastGain;
        tail.LastGain = voice.LastGain;
        tail.Pitch = source?.pitch ?? voice.Pitch;
        tail.Pan = source?.panStereo ?? voice.Pan;
        tail.Loop = source != null ? !voice.OneShot && source.loop : voice.Loop;
        tail.FadeLeft = CutFadeFrames;
        tail.ActiveIndex = _active.Count;
        _active.Add(tail);
    }

    // Soft-knee peak limiter: the level follower rises at once (so no sample slips past the ceiling) and falls
    // slowly; levels above the knee are bent towards the ceiling instead of clipped.
    private void Limit(Span<float> output)
    {
        float master = MasterVolume;
        if (!float.IsFinite(master) || master < 0f) master = 0f;
        float env = _envelope;
        float peak = _peak, inputPeak = _inputPeak;
        const float span = LimiterCeiling - LimiterKnee;
        for (int i = 0; i < output.Length; i += 2)
        {
            float l = output[i] * master, r = output[i + 1] * master;
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (level > inputPeak) inputPeak = level;
            env = level > env ? level : env * s_release;
            if (env > LimiterKnee)
            {
                float target = LimiterKnee + span * MathF.Tanh((env - LimiterKnee) / span);
                float k = target / env;
                l *= k;
                r *= k;
                level *= k;
            }
            if (level > peak) peak = level;
            output[i] = l;
            output[i + 1] = r;
        }
        _envelope = env < 1e-9f ? 0f : env;
        _peak = peak;
        _inputPeak = inputPeak;
    }

    private MixerVoice? OldestOneShot()
    {
        MixerVoice? oldest = null;
        double best = -1;
        foreach (var v in _active)
        {
            if (!v.OneShot || v.Clip is null) continue;
            double played = v.Position / v.Clip.samples;
            if (played > best)
            {
                best = played;
                oldest = v;
            }
        }
        return oldest;
    }

    /// <summary>A voice finished or was cut: tell its source and give pooled voices back.</summary>
    private void EndVoice(MixerVoice voice)
    {
        Remove(voice);
        var source = voice.Source;
        if (voice.OneShot)
        {
            if (source != null) source._oneShots--;
            voice.Source = null;
            voice.Clip = null;
            voice.FadeLeft = 0;
            _freeOneShots.Push(voice);
        }
        else if (source != null)
        {
            source._playing = false;
            voice.Position = 0;
        }
    }

    private void Remove(MixerVoice voice)
    {
        int i = voice.ActiveIndex;
        if (i < 0) return;
        if (voice.Window is { } window)
        {
            window.Clip = null;
            voice.Window = null;
            _freeWindows.Push(window);
        }
        int last = _active.Count - 1;
        var moved = _active[last];
        _active[i] = moved;
        moved.ActiveIndex = i;
        _active.RemoveAt(last);
        voice.ActiveIndex = -1;
    }
}
