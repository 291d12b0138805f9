namespace Engine;

/// <summary>
/// A sound held in memory as float samples (interleaved when stereo). Clips are immutable once made, so
/// one clip may be shared by any number of sources, mixers and contexts.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultFrequency = 44100;

    private readonly float[] _data;

    /// <summary>Makes a clip from interleaved samples; the array is owned by the clip from then on.</summary>
    public AudioClip(string name, float[] interleaved, int channels, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip has 1 (mono) or 2 (stereo) channels.");
        if (frequency < 1000 || frequency > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "An audio clip's sample rate must be between 1000 and 192000 Hz.");
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not split into {channels} channels.", nameof(interleaved));
        this.name = name;
        _data = interleaved;
        this.channels = channels;
        this.frequency = frequency;
        samples = interleaved.Length / channels;
    }

    /// <summary>
    /// Makes a clip whose samples are read as it plays (long music), so that it never sits in memory whole. Its
    /// samples may still be on their way: a voice of it waits silent until they are.
    /// </summary>
    internal AudioClip(string name, ClipStream stream, int frequency = DefaultFrequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Frames > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(stream), stream.Frames, $"Clip '{name}' is too long.");
        this.name = name;
        _data = Array.Empty<float>();
        Stream = stream;
        channels = stream.Channels;
        this.frequency = frequency;
        samples = (int)stream.Frames;
    }

    public string name { get; }

    /// <summary>Set for a clip read as it plays; its <see cref="Data"/> is then empty.</summary>
    internal ClipStream? Stream { get; }

    /// <summary>1 for mono, 2 for stereo.</summary>
    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The interleaved samples, for the mixer's inner loop.</summary>
    internal float[] Data => _data;

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > samples)
            throw new ArgumentOutOfRangeException(nameof(offsetSamples), offsetSamples, $"Clip '{name}' has {samples} frames.");
        int start = offsetSamples * channels;
        int total = samples * channels;
        int count = Math.Min(destination.Length, total - start);
        if (Stream is { } stream)
        {
            // A stream still being prepared is waited for: a caller asking for samples means to use them.
            stream.WaitReady();
            count -= count % channels;
            stream.Read(offsetSamples, destination[..count]);
            return count;
        }
        _data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    /// <summary>Largest absolute sample value of the clip.</summary>
    public float PeakAmplitude()
    {
        float peak = 0f;
        ForEachStretch(part =>
        {
            foreach (float s in part)
            {
                float a = MathF.Abs(s);
                if (a > peak) peak = a;
            }
        });
        return peak;
    }

    /// <summary>Root mean square of all samples: how loud the clip sounds on average.</summary>
    public float RmsAmplitude()
    {
        long n = (long)samples * channels;
        if (n == 0) return 0f;
        double sum = 0;
        ForEachStretch(part =>
        {
            foreach (float s in part) sum += s * (double)s;
        });
        return (float)Math.Sqrt(sum / n);
    }

    private delegate void StretchAction(ReadOnlySpan<float> samples);

    // The whole clip, or a streamed one a stretch at a time.
    private void ForEachStretch(StretchAction action)
    {
        if (Stream is null)
        {
            action(_data);
            return;
        }
        var buffer = new float[8192 * channels];
        for (int frame = 0; frame < samples; frame += 8192)
        {
            int count = Math.Min(8192, samples - frame) * channels;
            GetData(buffer.AsSpan(0, count), frame);
            action(buffer.AsSpan(0, count));
        }
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch)";
}
