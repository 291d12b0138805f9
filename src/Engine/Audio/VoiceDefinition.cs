namespace Engine;

/// <summary>One oscillator of a sound or an instrument with its envelope, pitch movement and filters.</summary>
public sealed class VoiceDefinition
{
    public Waveform Wave { get; init; }

    /// <summary>Fixed pitch in Hz; 0 means "follow the played note" (instruments) or, for noise, a new value every sample.</summary>
    public float Frequency { get; init; }

    /// <summary>Semitones added to the pitch (fixed or played).</summary>
    public float Transpose { get; init; }

    /// <summary>Pitch slide in semitones over <see cref="SlideTime"/> (0 = none); ignored when <see cref="SlideTo"/> is set.</summary>
    public float Slide { get; init; }

    /// <summary>Absolute end pitch of a slide in Hz (0 = none).</summary>
    public float SlideTo { get; init; }

    /// <summary>Seconds the slide takes; 0 slides over the whole voice.</summary>
    public float SlideTime { get; init; }

    /// <summary>Share of the period a square wave is high.</summary>
    public float Duty { get; init; } = 0.5f;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Seconds from the start of the sound to this voice's note-on.</summary>
    public float Delay { get; init; }

    /// <summary>Seconds the note is held before its release; 0 in an instrument means the length of the played note.</summary>
    public float Duration { get; init; }

    public Envelope Envelope { get; init; } = Envelope.Default;

    public float Volume { get; init; } = 1f;

    /// <summary>Low-pass cut-off in Hz (0 = open).</summary>
    public float LowPass { get; init; }

    /// <summary>Cut-off the low-pass moves to by the end of the voice (0 = stays).</summary>
    public float LowPassTo { get; init; }

    /// <summary>High-pass cut-off in Hz (0 = none).</summary>
    public float HighPass { get; init; }

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    public float Pan { get; init; }

    /// <summary>Seed of the noise generator, so that a sound renders the same every time.</summary>
    public int Seed { get; init; } = 1;
}
