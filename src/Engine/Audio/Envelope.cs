namespace Engine;

/// <summary>
/// Attack, decay, sustain, release. Attack rises linearly; decay and release fall on a squared curve,
/// which keeps hits punchy and tails short.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Shortest attack used, so that a sound never starts with a click.</summary>
    public const float MinAttack = 0.0008f;

    public static Envelope Default => new(0.002f, 0f, 1f, 0.03f);

    /// <summary>Level at <paramref name="t"/> seconds after note-on for a note held <paramref name="gate"/> seconds; negative once finished.</summary>
    public float Level(double t, double gate)
    {
        if (t < gate) return Held(t);
        double r = Release <= 0f ? 1.0 : (t - gate) / Release;
        if (r >= 1.0) return -1f;
        double k = 1.0 - r;
        return (float)(Held(gate) * k * k);
    }

    private float Held(double t)
    {
        double a = Math.Max(Attack, MinAttack);
        if (t < a) return (float)(t / a);
        t -= a;
        if (Decay <= 0f || t >= Decay) return Sustain;
        double k = 1.0 - t / Decay;
        return (float)(Sustain + (1.0 - Sustain) * k * k);
    }
}
