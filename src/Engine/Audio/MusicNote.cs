namespace Engine;

/// <summary>Note names ("A4", "C#3", "Bb2") to frequencies in equal temperament, A4 = 440 Hz.</summary>
public static class MusicNote
{
    /// <summary>Frequency of the note, or false when the text is not a note name (octaves 0 to 9).</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out float frequency)
    {
        frequency = 0f;
        if (text.Length < 2) return false;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (text[i] == '#') { semitone++; i++; }
        else if (text[i] == 'b') { semitone--; i++; }
        if (i != text.Length - 1 || text[i] < '0' || text[i] > '9') return false;
        int octave = text[i] - '0';
        int midi = (octave + 1) * 12 + semitone;
        frequency = FromMidi(midi);
        return true;
    }

    public static float FromMidi(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}
