namespace Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never a mix:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// then renamed over the target (a rename within one folder is atomic).
/// </summary>
internal static class AtomicFile
{
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>Runs after the temporary file is complete and before the rename; tests interrupt writes here.</summary>
    internal static Action<string>? AfterTempWritten;

    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, TempPathOf(path), bytes);

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/> with the temporary path given, for callers that keep it.</summary>
    public static void Write(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        // A bare handle and no stream: nothing buffered to allocate for a file written in one go.
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, bytes, 0);
            RandomAccess.FlushToDisk(handle);
        }
        AfterTempWritten?.Invoke(temp);
        File.Move(temp, path, overwrite: true);
    }
}
