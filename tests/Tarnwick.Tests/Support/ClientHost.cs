using Engine;

namespace Tarnwick.Tests.Support;

/// <summary>
/// A headless context for toolkit tests: its own data folder, settings pointing at a given server, and a
/// pump that runs frames until HTTP answers (which arrive on worker threads) have been delivered.
/// </summary>
public sealed class ClientHost : IDisposable
{
    private readonly string? _ownedDir;

    public ClientHost(string? serverAddress, string? dataDir = null, int versionCode = 21, string projectId = "p1",
        string? cdnAddress = null, float timeoutSeconds = 5f)
    {
        if (dataDir is null) dataDir = _ownedDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));
        DataDir = dataDir;
        Host = HeadlessHost.Start(new HostOptions { Seed = 3, DataDir = dataDir });
        GameServerInfo.Install(new GameServerInfo
        {
            _projectID = projectId,
            _ProductServer = serverAddress ?? "",
            _ProductCDN = cdnAddress ?? (serverAddress is null ? "" : serverAddress + "/cdn"),
            _requestTimeoutSeconds = timeoutSeconds,
        });
        GameClientInfo.Install(new GameClientInfo { _versionCode = versionCode, _guestEmail = "guest@example.invalid" });
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public MemoryLogSink Log => Host.Log;

    public GameServerConnector Connector => GameServerConnector.Instance;

    /// <summary>Runs frames until the condition holds; real time passes meanwhile, so answers can arrive.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 8)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Runs frames for a stretch of real time (to show that something does not happen).</summary>
    public void PumpFor(double seconds) => PumpUntil(() => false, seconds);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownedDir != null)
        {
            try { Directory.Delete(_ownedDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
