using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// A checked rendering on disk, kept open and read a stretch at a time. The handle lets the file be deleted under
/// it (a data folder removed while the game runs), and reads go on from what is open.
/// </summary>
internal sealed class RenderedSoundFile
{
    private readonly SafeFileHandle _handle;
    private readonly long _dataOffset;

    public RenderedSoundFile(SafeFileHandle handle, long dataOffset, int channels, int frequency, long frames, float gain)
    {
        _handle = handle;
        _dataOffset = dataOffset;
        Channels = channels;
        Frequency = frequency;
        Frames = frames;
        Gain = gain;
    }

    public int Channels { get; }

    public int Frequency { get; }

    public long Frames { get; }

    /// <summary>What every stored sample is multiplied by when read (a piece's normalising).</summary>
    public float Gain { get; }

    /// <summary>Reads the samples of frames from <paramref name="frame"/> on into <paramref name="destination"/>; false when the disk fails.</summary>
    public bool Read(long frame, Span<float> destination)
    {
        var bytes = MemoryMarshal.AsBytes(destination);
        try
        {
            if (RandomAccess.Read(_handle, bytes, _dataOffset + frame * Channels * sizeof(float)) != bytes.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return false;
        }
        float gain = Gain;
        if (gain != 1f)
            for (int i = 0; i < destination.Length; i++) destination[i] *= gain;
        return true;
    }
}
