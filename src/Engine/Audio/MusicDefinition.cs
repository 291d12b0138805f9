namespace Engine;

/// <summary>A piece of music for the <see cref="Sequencer"/>: tempo, instruments, tracks, sections and their order.</summary>
public sealed class MusicDefinition
{
    public float Tempo { get; init; } = 120f;

    /// <summary>Steps per beat: 4 makes every step a sixteenth note.</summary>
    public int StepsPerBeat { get; init; } = 4;

    /// <summary>A looping piece wraps its tails round to the start, so the loop point cannot be heard.</summary>
    public bool Loop { get; init; } = true;

    public float Volume { get; init; } = 1f;

    public float Normalize { get; init; }

    public IReadOnlyDictionary<string, SoundDefinition> Instruments { get; init; } = new Dictionary<string, SoundDefinition>();

    public IReadOnlyList<MusicTrack> Tracks { get; init; } = Array.Empty<MusicTrack>();

    public IReadOnlyDictionary<string, MusicSection> Sections { get; init; } = new Dictionary<string, MusicSection>();

    /// <summary>Section names in playing order; a section may come back any number of times.</summary>
    public IReadOnlyList<string> Order { get; init; } = Array.Empty<string>();

    public float StepSeconds => 60f / (Tempo * StepsPerBeat);

    public int TotalSteps
    {
        get
        {
            int steps = 0;
            foreach (string s in Order) steps += Sections[s].Length;
            return steps;
        }
    }
}
