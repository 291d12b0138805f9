namespace Engine;

/// <summary>
/// Makes a piece of music ready to stream from the sound cache: an existing rendering is checked and opened;
/// otherwise the piece is rendered a stretch at a time into a new one (a few stretches in memory at once, never
/// the whole piece) and its normalising stored as the file's gain. When the disk cannot keep it, the piece is
/// rendered whole into memory instead.
/// </summary>
internal static class MusicStreamer
{
    /// <summary>Frames rendered as one stretch (about 1.5 s).</summary>
    public const int StretchFrames = 1 << 16;

    /// <summary>Attaches the piece's samples to <paramref name="stream"/>; returns what went wrong with the cache, if anything.</summary>
    public static string? Prepare(MusicPlan plan, string cached, ClipStream stream, CancellationToken stop)
    {
        stop.ThrowIfCancellationRequested();
        var file = RenderedSoundCache.TryOpenStream(cached, out string? problem);
        if (file != null)
        {
            stream.Attach(file);
            return null;
        }
        string? note = problem != null ? $"the cached rendering {cached} is ignored ({problem}); the sound is rendered again." : null;
        try
        {
            using (var writer = new RenderedSoundWriter(cached, plan.Name, MusicPlan.Channels, Synthesiser.SampleRate))
            {
                float peak = RenderInto(plan, writer, stop);
                writer.Commit(plan.GainFor(peak));
            }
            file = RenderedSoundCache.TryOpenStream(cached, out problem, verify: false)
                   ?? throw new IOException(problem ?? "the new rendering cannot be opened");
            stream.Attach(file);
            return note;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stop.ThrowIfCancellationRequested();
            stream.Attach(Sequencer.RenderSamples(plan));
            return note ?? $"the rendering of \"{plan.Name}\" could not be cached in {Path.GetDirectoryName(cached)}: {e.Message}; it is held in memory.";
        }
    }

    /// <summary>Renders the piece in order into <paramref name="writer"/> (volume applied); returns its loudest sample.</summary>
    internal static float RenderInto(MusicPlan plan, RenderedSoundWriter writer, CancellationToken stop)
    {
        int degree = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var buffers = new float[degree][];
        for (int k = 0; k < degree; k++) buffers[k] = new float[StretchFrames * MusicPlan.Channels];
        var options = new ParallelOptions { CancellationToken = stop, MaxDegreeOfParallelism = degree };
        long frames = plan.Frames;
        float peak = 0f;
        for (long batch = 0; batch < frames; batch += (long)degree * StretchFrames)
        {
            stop.ThrowIfCancellationRequested();
            long first = batch;
            int count = (int)Math.Min(degree, (frames - batch + StretchFrames - 1) / StretchFrames);
            Parallel.For(0, count, options, k =>
            {
                long from = first + (long)k * StretchFrames, to = Math.Min(frames, from + StretchFrames);
                var buffer = buffers[k];
                Array.Clear(buffer);
                plan.RenderInto(buffer, from, to, from);
                plan.ApplyVolume(buffer.AsSpan(0, (int)(to - from) * MusicPlan.Channels));
            });
            for (int k = 0; k < count; k++)
            {
                long from = first + (long)k * StretchFrames, to = Math.Min(frames, from + StretchFrames);
                var part = buffers[k].AsSpan(0, (int)(to - from) * MusicPlan.Channels);
                foreach (float s in part) peak = MathF.Max(peak, MathF.Abs(s));
                writer.Append(part);
            }
        }
        return peak;
    }
}
