/*
 * Creates a uniquely named folder under the system temp path, so tests running side by side never
 * share data.
 */
namespace vexmoor.Tests;

/// <summary>A fresh data folder for one host, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vexmoor-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that can't be deleted stays behind.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
