namespace Engine;

/// <summary>Renders a <see cref="MusicDefinition"/> once into a stereo clip.</summary>
public static class Sequencer
{
    private readonly record struct Job(VoiceDefinition Voice, float Frequency, float Gate, float Gain, float Pan, long Start, long Frames);

    public static AudioClip Render(string name, MusicDefinition music)
    {
        ArgumentNullException.ThrowIfNull(music);
        const int sr = Synthesiser.SampleRate;
        double stepSeconds = music.StepSeconds;
        long songFrames = (long)Math.Round(music.TotalSteps * stepSeconds * sr);

        var jobs = new List<Job>();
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
                            jobs.Add(new Job(voice, frequency * transpose, gate, gain, track.Pan, start, Synthesiser.VoiceFrames(voice, gate)));
                }
            }
            sectionStart += section.Length;
        }

        // A piece that does not loop keeps the tail of its last notes; a looping one wraps them round to its start.
        long frames = songFrames;
        if (!music.Loop)
            foreach (var job in jobs) frames = Math.Max(frames, job.Start + job.Frames);
        if (frames * 2 > Array.MaxLength) throw new ArgumentException($"Music '{name}' is too long to render.", nameof(music));
        var data = new float[frames * 2];

        // Each worker owns one stretch of the buffer and renders the notes that sound in it, in the same order
        // as everyone else: the result does not depend on the number of threads.
        int parts = Math.Clamp(Environment.ProcessorCount, 1, 16);
        long partFrames = (frames + parts - 1) / parts;
        Parallel.For(0, parts, p =>
        {
            long from = p * partFrames, to = Math.Min(frames, from + partFrames);
            foreach (var job in jobs)
            {
                if (!Overlaps(job.Start, job.Frames, from, to, frames, music.Loop)) continue;
                Synthesiser.RenderVoice(job.Voice, job.Frequency, job.Gate, job.Gain, job.Pan, data, 2, job.Start, music.Loop, from, to);
            }
        });

        if (music.Volume != 1f)
            for (int i = 0; i < data.Length; i++) data[i] *= music.Volume;
        if (music.Normalize > 0f) Synthesiser.Normalize(data, music.Normalize);
        return new AudioClip(name, data, 2, sr);
    }

    private static bool Overlaps(long start, long length, long from, long to, long total, bool wrap)
    {
        long end = start + length;
        if (start < to && end > from) return true;
        if (!wrap || end <= total) return false;
        long wrappedEnd = Math.Min(end - total, total);
        return from < wrappedEnd;
    }
}
