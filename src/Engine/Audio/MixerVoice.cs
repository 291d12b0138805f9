namespace Engine;

/// <summary>
/// One clip being played by the mixer: a source's own clip, or a one-shot taken from the mixer's pool.
/// Touched only under the mixer's lock.
/// </summary>
internal sealed class MixerVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;

    /// <summary>Read position in clip frames; fractional because of pitch and sample-rate conversion.</summary>
    public double Position;

    /// <summary>Volume of a one-shot (or of a source-less voice), multiplied with the source's volume.</summary>
    public float VolumeScale = 1f;

    public bool OneShot;

    // Playback settings of a voice without a source (a fading tail keeps a copy of its source's).
    public float Pitch = 1f;
    public float Pan;
    public bool Loop;

    /// <summary>Frames left of a fade-out (0 = not fading); the voice ends when it reaches 0.</summary>
    public int FadeLeft;

    /// <summary>Gain used at the end of the last block; changes ramp from it so that volume steps do not click.</summary>
    public float LastGain = float.NaN;

    /// <summary>Index in the mixer's active list, or -1 while silent.</summary>
    public int ActiveIndex = -1;

    /// <summary>The stretch of a streamed clip this voice reads from; lent by the mixer while the voice sounds.</summary>
    public StreamWindow? Window;
}
