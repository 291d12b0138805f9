using Engine;

namespace vexmoor;

/// <summary>One effect channel of the sound manager.</summary>
public sealed class EffectSource
{
    public AudioSource? mySource;
    /// <summary>Name of the clip last started here; "" before any.</summary>
    public string myName = "";
    public bool bPlayed;

    public EffectSource(AudioSource? source) => mySource = source;
}
