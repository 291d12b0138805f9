namespace Engine;

/// <summary>
/// Every note of a piece laid out as voices on the timeline, ready to be rendered whole or a stretch at a time.
/// A stretch rendered on its own holds exactly the samples the whole rendering has there (before normalising):
/// each sample sums the same voices in the same order.
/// </summary>
internal sealed class MusicPlan
{
    public const int Channels = 2;

    internal readonly record struct Job(VoiceDefinition Voice, float Frequency, float Gate, float Gain, float Pan, long Start, long Frames);

    private readonly Job[] _jobs;

    private MusicPlan(string name, Job[] jobs, long frames, bool loop, float volume, float normalize)
    {
        Name = name;
        _jobs = jobs;
        Frames = frames;
        Loop = loop;
        Volume = volume;
        Normalize = normalize;
    }

    public string Name { get; }

    /// <summary>Length of the piece in stereo frames.</summary>
    public long Frames { get; }

    public bool Loop { get; }

    public float Volume { get; }

    /// <summary>Peak level the finished piece is scaled to (0: left as it is).</summary>
    public float Normalize { get; }

    public static MusicPlan Of(string name, MusicDefinition music)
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
        if (frames * Channels > Array.MaxLength) throw new ArgumentException($"Music '{name}' is too long to render.", nameof(music));
        return new MusicPlan(name, jobs.ToArray(), frames, music.Loop, music.Volume, music.Normalize);
    }

    /// <summary>
    /// Adds frames [<paramref name="from"/>, <paramref name="to"/>) of the piece, before its volume and normalising,
    /// into <paramref name="buffer"/>, frame f at <c>(f - <paramref name="origin"/>) * 2</c>.
    /// </summary>
    public void RenderInto(float[] buffer, long from, long to, long origin)
    {
        foreach (var job in _jobs)
        {
            if (!Overlaps(job.Start, job.Frames, from, to, Frames, Loop)) continue;
            Synthesiser.RenderVoice(job.Voice, job.Frequency, job.Gate, job.Gain, job.Pan, buffer, Channels, job.Start, Loop, from, to, Frames, origin);
        }
    }

    /// <summary>Applies the piece's volume to samples <see cref="RenderInto"/> made, as the whole rendering does.</summary>
    public void ApplyVolume(Span<float> samples)
    {
        if (Volume == 1f) return;
        for (int i = 0; i < samples.Length; i++) samples[i] *= Volume;
    }

    /// <summary>The factor normalising multiplies every sample by, for a piece whose loudest sample (after volume) is <paramref name="peak"/>.</summary>
    public float GainFor(float peak) => Normalize > 0f && peak >= 1e-6f ? Normalize / peak : 1f;

    private static bool Overlaps(long start, long length, long from, long to, long total, bool wrap)
    {
        long end = start + length;
        if (start < to && end > from) return true;
        if (!wrap || end <= total) return false;
        long wrappedEnd = Math.Min(end - total, total);
        return from < wrappedEnd;
    }
}
