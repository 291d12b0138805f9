using Engine;
using Vexmoor.Server;

namespace vexmoor;

/// <summary>
/// The reference game server run inside the window game: a free loopback port, its database in the data
/// folder, its settings and content (a sample balance-data file) from the game's assets.
/// </summary>
public static class EmbeddedServer
{
    public const string FolderName = "server";
    public const string DatabaseFile = "vexmoor-server.db";
    public const string SettingsFile = "server-settings.json";
    public const string ContentFolder = "content";

    /// <summary>The start of a server for this context, to run on a worker thread.</summary>
    public static Func<Task<(string baseAddress, IAsyncDisposable server)>> Starter(EngineContext ctx)
    {
        string dataDir = Path.Combine(ctx.DataDir, FolderName);
        string assets = Path.Combine(ctx.Options.AssetsDir, FolderName);
        return async () =>
        {
            Directory.CreateDirectory(dataDir);
            string settings = Path.Combine(assets, SettingsFile);
            var host = await GameServerHost.StartAsync(new GameServerOptions
            {
                Urls = "http://127.0.0.1:0",
                DatabasePath = Path.Combine(dataDir, DatabaseFile),
                ContentRoot = Path.Combine(assets, ContentFolder),
                SettingsPath = File.Exists(settings) ? settings : null,
            }).ConfigureAwait(false);
            return (host.BaseAddress, host);
        };
    }
}
