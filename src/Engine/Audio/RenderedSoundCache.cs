using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// Rendered clips kept on disk between launches, so that a start does not synthesise every sound again. A file
/// is named after the clip and a hash of its definition and of this engine build, so an edited definition or a
/// new synthesiser never reads an old rendering. A file that is short, foreign or fails its checksum is
/// ignored (the caller renders again and writes over it).
/// </summary>
internal static class RenderedSoundCache
{
    public const string FolderName = "sound-cache";
    private const string Extension = ".pcm";
    private const int HeaderSize = 32;
    private static readonly byte[] s_magic = "VXPCM1\0\0"u8.ToArray();
    private static readonly byte[] s_build = typeof(RenderedSoundCache).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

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
        problem = null;
        if (!File.Exists(file)) return null;
        try
        {
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(handle);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (length < HeaderSize || RandomAccess.Read(handle, header, 0) != HeaderSize || !header[..8].SequenceEqual(s_magic))
            {
                problem = "it is not a rendered sound";
                return null;
            }
            int channels = BitConverter.ToInt32(header[8..]);
            int frequency = BitConverter.ToInt32(header[12..]);
            long count = BitConverter.ToInt64(header[16..]);
            ulong sum = BitConverter.ToUInt64(header[24..]);
            if (channels is < 1 or > 8 || frequency is < 1 or > 384_000 || count < 0 || count > int.MaxValue / 4
                || length != HeaderSize + count * 4)
            {
                problem = "its header does not match its length";
                return null;
            }
            var data = new float[count];
            var bytes = MemoryMarshal.AsBytes(data.AsSpan());
            if (RandomAccess.Read(handle, bytes, HeaderSize) != bytes.Length || Checksum(bytes) != sum)
            {
                problem = "its samples fail the checksum";
                return null;
            }
            return new AudioClip(clipName, data, channels, frequency);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>Writes the clip (a temporary file renamed into place) and removes older renderings of the same clip.</summary>
    public static void Write(string file, AudioClip clip)
    {
        string dir = Path.GetDirectoryName(file)!;
        Directory.CreateDirectory(dir);
        var bytes = MemoryMarshal.AsBytes(clip.Data.AsSpan());
        Span<byte> header = stackalloc byte[HeaderSize];
        s_magic.CopyTo(header);
        BitConverter.TryWriteBytes(header[8..], clip.channels);
        BitConverter.TryWriteBytes(header[12..], clip.frequency);
        BitConverter.TryWriteBytes(header[16..], (long)clip.Data.Length);
        BitConverter.TryWriteBytes(header[24..], Checksum(bytes));
        // Per writer, so that two processes rendering the same clip never share a temporary file.
        string temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, header, 0);
            RandomAccess.Write(handle, bytes, HeaderSize);
        }
        File.Move(temp, file, overwrite: true);
        foreach (string old in Directory.EnumerateFiles(dir, clip.name + "-*" + Extension))
            if (!string.Equals(old, file, StringComparison.Ordinal) && Path.GetFileName(old).Length == Path.GetFileName(file).Length)
                try { File.Delete(old); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ words[i], 23) * 1099511628211UL;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        return h ^ (ulong)bytes.Length;
    }
}
