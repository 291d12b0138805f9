/*
 * Starts the game server in the test process, with a database and content folder under a temporary
 * root of its own. Tests write content files into ContentDir, change Host.Settings while it runs,
 * and give BaseAddress to a ClientHost.
 */
using Vexmoor.Server;

namespace Tarnwick.Tests.Support;

/// <summary>The reference game server on a free loopback port, with its own database and content folder.</summary>
public sealed class ReferenceServer : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-server-" + Guid.NewGuid().ToString("N"));

    public ReferenceServer(int maxVersion = 21)
    {
        // Made in advance, so tests can write spec files for p1 straight away.
        Directory.CreateDirectory(ContentDir("p1"));
        var settings = new ServerSettings();
        settings.Versions["android"] = new VersionInfo { SpecVersion = 1, Status = 1, MaxVersion = maxVersion };
        Host = GameServerHost.Start(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(_root, "server.db"),
            ContentRoot = Path.Combine(_root, "content"),
            Settings = settings,
        });
    }

    public GameServerHost Host { get; }
    public string BaseAddress => Host.BaseAddress;

    public string ContentDir(string project) => Path.Combine(_root, "content", project);

    public void Dispose()
    {
        // The server stops first, because files it holds open could block the deletion.
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
