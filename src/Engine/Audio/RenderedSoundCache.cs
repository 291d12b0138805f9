using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// Rendered clips kept on disk between launches, so that a start does not synthesise every sound again. A file
/// is named after the clip and a hash of its definition and of this engine build, so an edited definition or a
/// new synthesiser never reads an old rendering. A file that is short, foreign or fails its checksum is
/// ignored (the caller renders again and writes over it). A file holds the samples and a gain they are read
/// with, so that music can be written a stretch at a time before its loudest sample is known.
/// </summary>
internal static class RenderedSoundCache
{
    public const string FolderName = "sound-cache";
    internal const string Extension = ".pcm";
    internal const int HeaderSize = 40;
    private static readonly byte[] s_magic = "VXPCM2\0\0"u8.ToArray();
    private static readonly byte[] s_build = typeof(RenderedSoundCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray();
    private const int CheckBlockBytes = 1 << 16;

    /// <summary>The cache file of a clip rendered from <paramref name="definition"/> (the file's bytes).</summary>
    public static string PathFor(string cacheDir, string clipName, ReadOnlySpan<byte> definition)
    {
        var input = new byte[definition.Length + s_build.Length];
        definition.CopyTo(input);
        s_build.CopyTo(input, definition.Length);
        string key = Convert.ToHexString(SHA256.HashData(input), 0, 16).ToLowerInvariant();
        return Path.Combine(cacheDir, clipName + "-" + key + Extension);
    }

    /// <summary>The clip in <paramref name="file"/>; null when there is none, and also when it is damaged (with <paramref name="problem"/> saying how).</summary>
    public static AudioClip? TryRead(string file, string clipName, out string? problem)
    {
        var opened = TryOpen(file, out problem);
        if (opened is null) return null;
        using var handle = opened.Value.Handle;
        var data = new float[opened.Value.Samples];
        var bytes = MemoryMarshal.AsBytes(data.AsSpan());
        try
        {
            if (RandomAccess.Read(handle, bytes, HeaderSize) != bytes.Length || Checksum(bytes) != opened.Value.Sum)
            {
                problem = "its samples fail the checksum";
                return null;
            }
        }
        catch (IOException e)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
        float gain = opened.Value.Gain;
        if (gain != 1f)
            for (int i = 0; i < data.Length; i++) data[i] *= gain;
        return new AudioClip(clipName, data, opened.Value.Channels, opened.Value.Frequency);
    }

    /// <summary>
    /// <paramref name="file"/> checked (header and checksum, read a block at a time) and kept open for reading as
    /// it plays; null when there is none or it is damaged (with <paramref name="problem"/> saying how).
    /// </summary>
    public static RenderedSoundFile? TryOpenStream(string file, out string? problem, bool verify = true)
    {
        var opened = TryOpen(file, out problem);
        if (opened is null) return null;
        var (handle, channels, frequency, samples, sum, gain) = opened.Value;
        if (!verify) return new RenderedSoundFile(handle, HeaderSize, channels, frequency, samples / channels, gain);
        try
        {
            var block = new byte[CheckBlockBytes];
            var check = new Check();
            long total = samples * sizeof(float);
            for (long done = 0; done < total;)
            {
                int want = (int)Math.Min(block.Length, total - done);
                if (RandomAccess.Read(handle, block.AsSpan(0, want), HeaderSize + done) != want)
                {
                    problem = "its samples fail the checksum";
                    handle.Dispose();
                    return null;
                }
                check.Add(block.AsSpan(0, want));
                done += want;
            }
            if (check.Finish() != sum)
            {
                problem = "its samples fail the checksum";
                handle.Dispose();
                return null;
            }
        }
        catch (IOException e)
        {
            problem = "it cannot be read: " + e.Message;
            handle.Dispose();
            return null;
        }
        return new RenderedSoundFile(handle, HeaderSize, channels, frequency, samples / channels, gain);
    }

    private static (Microsoft.Win32.SafeHandles.SafeFileHandle Handle, int Channels, int Frequency, long Samples, ulong Sum, float Gain)? TryOpen(string file, out string? problem)
    {
        problem = null;
        if (!File.Exists(file)) return null;
        Microsoft.Win32.SafeHandles.SafeFileHandle? handle = null;
        try
        {
            // Delete is shared so that a data folder can be removed while a stream reads from it.
            handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            long length = RandomAccess.GetLength(handle);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (length < HeaderSize || RandomAccess.Read(handle, header, 0) != HeaderSize || !header[..8].SequenceEqual(s_magic))
            {
                problem = "it is not a rendered sound";
                handle.Dispose();
                return null;
            }
            int channels = BitConverter.ToInt32(header[8..]);
            int frequency = BitConverter.ToInt32(header[12..]);
            long count = BitConverter.ToInt64(header[16..]);
            ulong sum = BitConverter.ToUInt64(header[24..]);
            float gain = BitConverter.ToSingle(header[32..]);
            if (channels is < 1 or > 8 || frequency is < 1 or > 384_000 || count < 0 || count > int.MaxValue / 4
                || count % channels != 0 || !float.IsFinite(gain) || length != HeaderSize + count * 4)
            {
                problem = "its header does not match its length";
                handle.Dispose();
                return null;
            }
            return (handle, channels, frequency, count, sum, gain);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle?.Dispose();
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Writes the clip (a temporary file renamed into place) and removes older renderings of the same clip.</summary>
    public static void Write(string file, AudioClip clip)
    {
        using var writer = new RenderedSoundWriter(file, clip.name, clip.channels, clip.frequency);
        writer.Append(clip.Data);
        writer.Commit(1f);
    }

    internal static void WriteHeader(Span<byte> header, int channels, int frequency, long samples, ulong sum, float gain)
    {
        header.Clear();
        s_magic.CopyTo(header);
        BitConverter.TryWriteBytes(header[8..], channels);
        BitConverter.TryWriteBytes(header[12..], frequency);
        BitConverter.TryWriteBytes(header[16..], samples);
        BitConverter.TryWriteBytes(header[24..], sum);
        BitConverter.TryWriteBytes(header[32..], gain);
    }

    /// <summary>Removes renderings of <paramref name="clipName"/> other than <paramref name="file"/> (older builds or definitions).</summary>
    internal static void DeleteOlder(string file, string clipName)
    {
        string dir = Path.GetDirectoryName(file)!;
        foreach (string old in Directory.EnumerateFiles(dir, clipName + "-*" + Extension))
            if (!string.Equals(old, file, StringComparison.Ordinal) && Path.GetFileName(old).Length == Path.GetFileName(file).Length)
                try { File.Delete(old); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var check = new Check();
        check.Add(bytes);
        return check.Finish();
    }

    /// <summary>The checksum folded a piece at a time; every piece but the last has a multiple of 8 bytes.</summary>
    internal struct Check
    {
        private ulong _h;
        private long _length;
        private bool _started;

        public void Add(ReadOnlySpan<byte> bytes)
        {
            if (!_started)
            {
                _h = 14695981039346656037UL;
                _started = true;
            }
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            ulong h = _h;
            for (int i = 0; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ words[i], 23) * 1099511628211UL;
            for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
            _h = h;
            _length += bytes.Length;
        }

        public ulong Finish()
        {
            if (!_started) Add(default);
            return _h ^ (ulong)_length;
        }
    }
}
