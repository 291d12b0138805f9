namespace Engine;

/// <summary>
/// The device's advertising identifier, asked for asynchronously as a phone does: the answer is made on a
/// worker thread after <see cref="DelaySeconds"/> and handed to the main thread's queue. The id is random
/// per install, kept in the data folder, so it stays the same across runs.
/// </summary>
public sealed class AdvertisingIdSystem : EngineSystem
{
    public const string FileName = "advertising-id";

    private readonly object _fileGate = new();
    private volatile bool _closed;

    /// <summary>How long the platform takes to answer.</summary>
    public float DelaySeconds { get; set; } = 0.25f;

    /// <summary>Requests asked for so far.</summary>
    public int RequestCount { get; private set; }

    public bool Request(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequestCount++;
        var ctx = Context;
        string path = Path.Combine(ctx.DataDir, FileName);
        var delay = TimeSpan.FromSeconds(Math.Max(0f, DelaySeconds));
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            var (id, error) = LoadOrCreate(path);
            if (_closed) return;
            ctx.MainThread.Post(() =>
            {
                if (_closed) return;
                callback(id, true, error);
            });
        });
        return true;
    }

    // Worker thread: only the file and the captured path are touched here; two requests make one id.
    private (string id, string error) LoadOrCreate(string path)
    {
        lock (_fileGate)
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out var kept)) return (kept.ToString("D"), "");
            }
            string id = Guid.NewGuid().ToString("D");
            AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id));
            return (id, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (Guid.NewGuid().ToString("D"), "the advertising identifier could not be kept: " + e.Message);
        }
    }

    protected internal override void OnShutdown() => _closed = true;
}
