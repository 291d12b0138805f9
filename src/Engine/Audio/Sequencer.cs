namespace Engine;

/// <summary>Renders a <see cref="MusicDefinition"/> once into a stereo clip.</summary>
public static class Sequencer
{
    public static AudioClip Render(string name, MusicDefinition music) =>
        new(name, RenderSamples(MusicPlan.Of(name, music)), MusicPlan.Channels, Synthesiser.SampleRate);

    /// <summary>The whole piece, volume and normalising applied, in one array.</summary>
    internal static float[] RenderSamples(MusicPlan plan)
    {
        long frames = plan.Frames;
        var data = new float[frames * MusicPlan.Channels];

        // Each worker owns one stretch of the buffer and renders the notes that sound in it, in the same order
        // as everyone else: the result does not depend on the number of threads.
        int parts = Math.Clamp(Environment.ProcessorCount, 1, 16);
        long partFrames = (frames + parts - 1) / parts;
        Parallel.For(0, parts, p =>
        {
            long from = p * partFrames, to = Math.Min(frames, from + partFrames);
            if (from < to) plan.RenderInto(data, from, to, 0);
        });

        plan.ApplyVolume(data);
        if (plan.Normalize > 0f)
        {
            float max = 0f;
            foreach (float s in data) max = MathF.Max(max, MathF.Abs(s));
            float k = plan.GainFor(max);
            if (k != 1f)
                for (int i = 0; i < data.Length; i++) data[i] *= k;
        }
        return data;
    }
}
