using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Writes one rendering into the sound cache a stretch at a time: samples go to a temporary file of this
/// writer's own, and <see cref="Commit"/> adds the header and renames it into place. Disposed without a commit,
/// the temporary file is removed.
/// </summary>
internal sealed class RenderedSoundWriter : IDisposable
{
    private readonly string _file;
    private readonly string _temp;
    private readonly string _clipName;
    private readonly int _channels;
    private readonly int _frequency;
    private SafeFileHandle? _handle;
    private RenderedSoundCache.Check _check;
    private long _samples;
    private bool _committed;

    public RenderedSoundWriter(string file, string clipName, int channels, int frequency)
    {
        _file = file;
        _clipName = clipName;
        _channels = channels;
        _frequency = frequency;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Per writer, so that two processes rendering the same clip never share a temporary file.
        _temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        _handle = File.OpenHandle(_temp, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>Adds samples after those written so far (whole frames; every piece but the last a multiple of 8 bytes).</summary>
    public void Append(ReadOnlySpan<float> samples)
    {
        var handle = _handle ?? throw new ObjectDisposedException(nameof(RenderedSoundWriter));
        var bytes = MemoryMarshal.AsBytes(samples);
        RandomAccess.Write(handle, bytes, RenderedSoundCache.HeaderSize + _samples * sizeof(float));
        _check.Add(bytes);
        _samples += samples.Length;
    }

    /// <summary>Finishes the file with the gain its samples are read with, and removes older renderings of the clip.</summary>
    public void Commit(float gain)
    {
        var handle = _handle ?? throw new ObjectDisposedException(nameof(RenderedSoundWriter));
        Span<byte> header = stackalloc byte[RenderedSoundCache.HeaderSize];
        RenderedSoundCache.WriteHeader(header, _channels, _frequency, _samples, _check.Finish(), gain);
        RandomAccess.Write(handle, header, 0);
        handle.Dispose();
        _handle = null;
        File.Move(_temp, _file, overwrite: true);
        _committed = true;
        RenderedSoundCache.DeleteOlder(_file, _clipName);
    }

    public void Dispose()
    {
        _handle?.Dispose();
        _handle = null;
        if (!_committed)
            try { File.Delete(_temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
