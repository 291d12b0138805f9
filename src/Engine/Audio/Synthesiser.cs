namespace Engine;

/// <summary>Renders sound definitions into clips at 44.1 kHz. Rendering is deterministic: the same definition gives the same samples.</summary>
public static class Synthesiser
{
    public const int SampleRate = AudioClip.DefaultFrequency;

    /// <summary>Renders a sound: mono, or stereo when any voice is panned.</summary>
    public static AudioClip Render(string name, SoundDefinition definition)
    {
        var (channels, _) = Shape(definition);
        return new AudioClip(name, RenderSamples(definition), channels, SampleRate);
    }

    /// <summary>Channels and length in frames of the clip <see cref="Render"/> makes, without rendering it.</summary>
    internal static (int Channels, int Frames) Shape(SoundDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        int channels = 1;
        foreach (var v in definition.Voices)
            if (v.Pan != 0f) channels = 2;
        int frames = (int)Math.Ceiling(SoundDefinitionParser.Length(definition, 0f) * SampleRate) + 1;
        return (channels, frames);
    }

    /// <summary>The samples of <see cref="Render"/>.</summary>
    internal static float[] RenderSamples(SoundDefinition definition)
    {
        var (channels, frames) = Shape(definition);
        var data = new float[frames * channels];
        foreach (var v in definition.Voices)
            RenderVoice(v, 0f, 0f, definition.Volume, 0f, data, channels, 0, wrap: false);
        if (definition.Normalize > 0f) Normalize(data, definition.Normalize);
        return data;
    }

    /// <summary>Scales <paramref name="data"/> so its loudest sample reaches <paramref name="peak"/>; silence stays silence.</summary>
    internal static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        foreach (float s in data) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// <summary>
    /// Adds one voice into <paramref name="buffer"/> starting at frame <paramref name="startFrame"/>. A voice without
    /// a fixed pitch plays <paramref name="noteFrequency"/>; one without a duration is held <paramref name="gate"/> seconds.
    /// With <paramref name="wrap"/> the samples past the end continue at the start (seamless loops).
    /// </summary>
    internal static void RenderVoice(VoiceDefinition v, float noteFrequency, float gate, float gain, float pan,
        float[] buffer, int channels, long startFrame, bool wrap) =>
        RenderVoice(v, noteFrequency, gate, gain, pan, buffer, channels, startFrame, wrap, 0, long.MaxValue, buffer.Length / channels, 0);

    /// <summary>Frames from note-on to the end of the voice's release, its delay included.</summary>
    internal static long VoiceFrames(VoiceDefinition v, float gate) =>
        (long)Math.Round(v.Delay * (double)SampleRate) + (long)Math.Ceiling(((v.Duration > 0f ? v.Duration : gate) + v.Envelope.Release) * (double)SampleRate);

    /// <summary>
    /// As above for a piece of <paramref name="totalFrames"/> frames, but only frames in [<paramref name="windowStart"/>,
    /// <paramref name="windowEnd"/>) are written, frame f at <c>buffer[(f - bufferOrigin) * channels]</c>: parts of one
    /// piece can be rendered side by side, or one stretch at a time into a small buffer.
    /// </summary>
    internal static void RenderVoice(VoiceDefinition v, float noteFrequency, float gate, float gain, float pan,
        float[] buffer, int channels, long startFrame, bool wrap, long windowStart, long windowEnd, long totalFrames, long bufferOrigin)
    {
        const double sr = SampleRate;
        if (totalFrames == 0) return;

        double f0 = v.Frequency > 0f ? v.Frequency : (v.Wave == Waveform.Noise ? 0f : noteFrequency);
        f0 *= Math.Pow(2.0, v.Transpose / 12.0);
        double held = v.Duration > 0f ? v.Duration : gate;
        double length = held + v.Envelope.Release;
        double slideLog = 0;
        if (f0 > 0)
        {
            if (v.SlideTo > 0f) slideLog = Math.Log(v.SlideTo / f0);
            else if (v.Slide != 0f) slideLog = v.Slide / 12.0 * Math.Log(2.0);
        }
        double slideTime = v.SlideTime > 0f ? v.SlideTime : Math.Max(length, 1e-3);

        float amp = gain * v.Volume;
        float p = Math.Clamp(pan + v.Pan, -1f, 1f);
        float left = channels == 1 ? amp : amp * MathF.Min(1f, 1f - p);
        float right = amp * MathF.Min(1f, 1f + p);

        bool lowPass = v.LowPass > 0f;
        bool sweep = lowPass && v.LowPassTo > 0f && v.LowPassTo != v.LowPass;
        double lpLog = sweep ? Math.Log(v.LowPassTo / v.LowPass) : 0;
        double lpG = lowPass ? FilterGain(v.LowPass) : 0;
        double hpG = v.HighPass > 0f ? FilterGain(v.HighPass) : 0;
        double lp1 = 0, lp2 = 0, hp1 = 0, hp2 = 0;

        uint noise = (uint)v.Seed * 2654435761u | 1u;
        double noiseValue = NextNoise(ref noise);
        double phase = 0;
        bool vibrato = v.VibratoDepth > 0f && v.VibratoRate > 0f && f0 > 0;
        double vibratoLog = v.VibratoDepth / 12.0 * Math.Log(2.0);
        bool moving = slideLog != 0 || vibrato;
        double dt = f0 / sr;
        long first = startFrame + (long)Math.Round(v.Delay * sr);
        long frames = (long)Math.Ceiling(length * sr);
        if (!wrap) frames = Math.Min(frames, totalFrames - first);
        // Whether the voice runs past the end and comes round to the start (at most once is used for stopping early).
        bool wraps = wrap && first + frames > totalFrames;
        bool stopsAtWrapEnd = first + frames <= 2 * totalFrames;

        for (long i = 0; i < frames; i++)
        {
            double t = i / sr;
            float env = v.Envelope.Level(t, held);
            if (env < 0f) break;

            // Pitch moves slowly next to the sample rate, so it is worked out every 16 samples.
            if ((i & 15) == 0 && moving)
            {
                double f = f0;
                if (slideLog != 0) f *= Math.Exp(slideLog * Math.Min(t / slideTime, 1.0));
                if (vibrato) f *= Math.Exp(vibratoLog * Math.Sin(2 * Math.PI * v.VibratoRate * t));
                dt = f / sr;
            }

            double s;
            switch (v.Wave)
            {
                case Waveform.Sine:
                    s = MathF.Sin(2f * MathF.PI * (float)phase);
                    break;
                case Waveform.Square:
                    // A narrow pulse sits off centre; taking its mean away keeps the mix free of a DC offset.
                    s = (phase < v.Duty ? 1.0 : -1.0) + Blep(phase, dt) - Blep(Frac(phase - v.Duty + 1.0), dt) - (2.0 * v.Duty - 1.0);
                    break;
                case Waveform.Saw:
                    s = 2.0 * phase - 1.0 - Blep(phase, dt);
                    break;
                case Waveform.Triangle:
                    s = 1.0 - 4.0 * Math.Abs(phase - 0.5);
                    break;
                default:
                    if (dt <= 0) noiseValue = NextNoise(ref noise);
                    s = noiseValue;
                    break;
            }
            phase += dt;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (v.Wave == Waveform.Noise) noiseValue = NextNoise(ref noise);
            }

            if (lowPass)
            {
                if (sweep && (i & 15) == 0) lpG = FilterGain(v.LowPass * Math.Exp(lpLog * Math.Min(t / length, 1.0)));
                s = OnePole(s, ref lp1, lpG);
                s = OnePole(s, ref lp2, lpG);
            }
            if (hpG > 0)
            {
                s -= OnePole(s, ref hp1, hpG);
                s -= OnePole(s, ref hp2, hpG);
            }

            long frame = first + i;
            if (frame >= totalFrames)
            {
                if (!wrap) break;
                // Past the window after coming round: no later sample lands in it.
                if (stopsAtWrapEnd && frame - totalFrames >= windowEnd) break;
                frame %= totalFrames;
            }
            else if (frame >= windowEnd && !wraps)
            {
                break; // every later sample falls after the window
            }
            if (frame < windowStart || frame >= windowEnd) continue;
            float value = (float)s * env;
            long at = frame - bufferOrigin;
            if (channels == 1)
            {
                buffer[at] += value * left;
            }
            else
            {
                buffer[at * 2] += value * left;
                buffer[at * 2 + 1] += value * right;
            }
        }
    }

    // Trapezoidal one-pole: stays stable and accurate right up to the Nyquist frequency, even while sweeping.
    private static double FilterGain(double cutoff)
    {
        double g = Math.Tan(Math.PI * Math.Min(cutoff, SampleRate * 0.45) / SampleRate);
        return g / (1 + g);
    }

    private static double OnePole(double x, ref double state, double g)
    {
        double v = (x - state) * g;
        double y = v + state;
        state = y + v;
        return y;
    }

    // Smooths the jump of a saw or square edge over one sample so that high notes do not alias into noise.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    private static double Frac(double x) => x - Math.Floor(x);

    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2.0 - 1.0;
    }
}
