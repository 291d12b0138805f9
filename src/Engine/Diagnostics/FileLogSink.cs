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

    public void Write(LogLevel level, string message, int frame)
    {
        _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} f{frame} {level}: {message}");
    }

    public void Dispose() => _writer.Dispose();
}
