/*
 * Starts a game server in a fresh temporary folder and removes that folder on disposal. The spec
 * file is written before the start, and Address is read from the running host because the port
 * isn't known earlier.
 */
using Vexmoor.Server;

namespace Tarnwick.Tests.TestPanel;

/// <summary>The reference game server on a free loopback port, with its own database and a spec file for project p1.</summary>
internal sealed class PanelServer : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vexmoor-panel-server-" + Guid.NewGuid().ToString("N"));

    public const string SpecText = """{ "ball_id": 7, "ball_size": 2 }""";

    public PanelServer()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "cdn", "p1"));
        // Path and name carry the project p1 and the spec version 1, the version that the sign-in
        // test expects in the log.
        File.WriteAllText(Path.Combine(_folder, "cdn", "p1", "p1-spec-1.json"), SpecText);
        // Port 0 makes the system pick a free port, so servers of several tests don't collide.
        Host = GameServerHost.Start(new GameServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(_folder, "game.db"),
            ContentRoot = Path.Combine(_folder, "cdn"),
        });
    }

    public GameServerHost Host { get; }
    public string Address => Host.BaseAddress;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
