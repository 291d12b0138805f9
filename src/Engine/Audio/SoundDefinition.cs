namespace Engine;

/// <summary>A synthesised sound: voices layered with their own delays. Instruments of a music piece have the same shape.</summary>
public sealed class SoundDefinition
{
    public SoundDefinition(IReadOnlyList<VoiceDefinition> voices) => Voices = voices;

    public IReadOnlyList<VoiceDefinition> Voices { get; }

    public float Volume { get; init; } = 1f;

    /// <summary>When above 0 the rendered sound is scaled so its loudest sample has this level.</summary>
    public float Normalize { get; init; }
}
