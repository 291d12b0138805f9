namespace Engine;

/// <summary>Renders a <see cref="MusicDefinition"/> once into a stereo clip.</summary>
public static class Sequencer
{
    public static AudioClip Render(string name, MusicDefinition music)
    {
        ArgumentNullException.ThrowIfNull(music);
        const int sr = Synthesiser.SampleRate;
        double stepSeconds = music.StepSeconds;
        long songFrames = (long)Math.Round(music.TotalSteps * stepSeconds * sr);

        // A piece that does not loop keeps the tail of its last notes.
        double tail = 0;
        if (!music.Loop)
            foreach (var instrument in music.Instruments.Values)
                tail = Math.Max(tail, SoundDefinitionParser.Length(instrument, 0f));
        long frames = songFrames + (long)Math.Ceiling(tail * sr);
        if (frames * 2 > Array.MaxLength) throw new ArgumentException($"Music '{name}' is too long to render.", nameof(music));
        var data = new float[frames * 2];

        long sectionStart = 0;
        foreach (string sectionName in music.Order)
        {
            var section = music.Sections[sectionName];
            foreach (var track in music.Tracks)
            {
                if (!section.Notes.TryGetValue(track.Name, out var notes)) continue;
                var instrument = music.Instruments[track.Instrument];
                float transpose = MathF.Pow(2f, track.Transpose / 12f);
                foreach (var note in notes)
                {
                    long start = (long)Math.Round((sectionStart + note.Step) * stepSeconds * sr);
                    float gate = (float)(note.Length * stepSeconds);
                    float gain = note.Velocity * track.Volume * instrument.Volume;
                    foreach (float frequency in note.Frequencies)
                        foreach (var voice in instrument.Voices)
                            Synthesiser.RenderVoice(voice, frequency * transpose, gate, gain, track.Pan, data, 2, start, music.Loop);
                }
            }
            sectionStart += section.Length;
        }

        if (music.Volume != 1f)
            for (int i = 0; i < data.Length; i++) data[i] *= music.Volume;
        if (music.Normalize > 0f) Synthesiser.Normalize(data, music.Normalize);
        return new AudioClip(name, data, 2, sr);
    }
}
