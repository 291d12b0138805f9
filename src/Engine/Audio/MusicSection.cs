namespace Engine;

/// <summary>A stretch of music, such as a verse: the notes of each track over <see cref="Length"/> steps.</summary>
public sealed class MusicSection
{
    public MusicSection(string name, int length, IReadOnlyDictionary<string, IReadOnlyList<NoteEvent>> notes)
    {
        Name = name;
        Length = length;
        Notes = notes;
    }

    public string Name { get; }

    public int Length { get; }

    /// <summary>Notes by track name; a track missing here is silent in this section.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<NoteEvent>> Notes { get; }
}
