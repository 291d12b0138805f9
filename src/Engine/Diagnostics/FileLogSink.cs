namespace Engine;

/// <summary>Appends log lines to a file; the previous run's file is kept as "*.old".</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path)) File.Copy(path, path + ".old", overwrite: true);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <summary>Over a stream of the caller's (tests give one that fails as a full disk does).</summary>
    internal FileLogSink(Stream stream) => _writer = new StreamWriter(stream) { AutoFlush = true };

    public void Write(LogLevel level, string message, int frame)
    {
        _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} f{frame} {level}: {message}");
    }

    /// <summary>Closes the file; lines that a full disk refused are dropped, never thrown at shutdown.</summary>
    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { _writer.BaseStream.Dispose(); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }
}
