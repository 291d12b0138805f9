namespace Engine;

/// <summary>
/// Where a streamed clip's samples come from: a rendering kept on disk read a stretch at a time, or one array
/// (a short sound rendered on a worker, or music the disk could not keep). Until the samples are there the stream is not <see cref="Ready"/>, and the
/// mixer holds a voice of it silent where it is. Reads are thread-safe.
/// </summary>
internal sealed class ClipStream
{
    private readonly ManualResetEventSlim _settled = new(false);
    private volatile object? _backing; // RenderedSoundFile or float[]
    private volatile bool _failed;

    public ClipStream(int channels, long frames)
    {
        Channels = channels;
        Frames = frames;
    }

    public int Channels { get; }

    public long Frames { get; }

    public bool Ready => _backing != null;

    /// <summary>The samples when they lie in memory (a short clip made on a worker), so the mixer reads them directly.</summary>
    public float[]? Samples => _backing as float[];

    /// <summary>True once the samples will never come (their rendering was stopped or failed): the clip stays silent.</summary>
    public bool Failed => _failed;

    public void Attach(RenderedSoundFile file)
    {
        _backing = file;
        _settled.Set();
    }

    public void Attach(float[] samples)
    {
        _backing = samples;
        _settled.Set();
    }

    public void Fail()
    {
        _failed = true;
        _settled.Set();
    }

    /// <summary>Blocks until the samples are there or will never come; true when they are there.</summary>
    public bool WaitReady()
    {
        _settled.Wait();
        return Ready;
    }

    /// <summary>
    /// Fills <paramref name="destination"/> (whole frames) with the frames from <paramref name="frame"/> on, coming
    /// round to the start past the end. Silence (and false) while not ready or when the disk fails.
    /// </summary>
    public bool Read(long frame, Span<float> destination)
    {
        var backing = _backing;
        if (backing is null || Frames == 0)
        {
            destination.Clear();
            return false;
        }
        frame %= Frames;
        while (destination.Length > 0)
        {
            int count = (int)Math.Min(destination.Length / Channels, Frames - frame) * Channels;
            if (count == 0) break;
            var part = destination[..count];
            if (backing is float[] samples) samples.AsSpan((int)(frame * Channels), count).CopyTo(part);
            else if (!((RenderedSoundFile)backing).Read(frame, part))
            {
                destination.Clear();
                return false;
            }
            destination = destination[count..];
            frame = 0;
        }
        destination.Clear();
        return true;
    }
}
