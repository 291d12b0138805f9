using Engine;
using Tarnwick;

namespace vexmoor;

/// <summary>
/// Which game server this run talks to: the reference server started in-process (the window game's default),
/// another one given with <c>--server URL</c>, or none with <c>--offline</c>. An in-process server starts on a
/// worker thread so that the intro's first frame never waits for it; the login waits until the start has
/// settled (started, failed, or past its limit), then the settings point at what there is.
/// </summary>
public sealed class OnlineStart : EngineSystem
{
    public const string SwitchServer = "server";
    public const string SwitchOffline = "offline";

    /// <summary>Longest wait of the login for an in-process server to come up.</summary>
    public float StartLimitSeconds { get; set; } = 5f;

    public enum Mode
    {
        /// <summary>Nothing chosen: the packaged settings are used as they are (tests, headless runs).</summary>
        Packaged,
        Embedded,
        Remote,
        Offline,
    }

    private Task<(string baseAddress, IAsyncDisposable server)>? _starting;
    private IAsyncDisposable? _server;
    private float _startedAt;
    private bool _settled = true;

    public Mode Chosen { get; private set; } = Mode.Packaged;

    /// <summary>The game server address in use once settled ("" when offline).</summary>
    public string ServerAddress { get; private set; } = "";

    /// <summary>The chosen server of the running context, or null when none was chosen.</summary>
    public static OnlineStart? Current => GameRefs.Current.online;

    /// <summary>
    /// Reads the switches. <c>--server</c> needs an absolute http or https address; anything else is refused
    /// with a message (and nothing is chosen).
    /// </summary>
    public static bool TryValidate(IReadOnlyDictionary<string, string> args, out string? error)
    {
        error = null;
        if (args.TryGetValue(SwitchServer, out var url) && !IsServerAddress(url))
        {
            error = $"--server needs an http or https address such as http://127.0.0.1:5080, got '{url}'.";
            return false;
        }
        if (args.ContainsKey(SwitchServer) && args.ContainsKey(SwitchOffline))
        {
            error = "--server and --offline cannot be used together.";
            return false;
        }
        return true;
    }

    private static bool IsServerAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(uri.Query);

    /// <summary>
    /// Chooses the server from the switches: <c>--offline</c>, <c>--server URL</c>, or else the in-process
    /// server that <paramref name="startEmbedded"/> starts (on a worker thread).
    /// </summary>
    public static OnlineStart Choose(EngineContext ctx, Func<Task<(string baseAddress, IAsyncDisposable server)>>? startEmbedded)
    {
        var online = ctx.GetSystem<OnlineStart>();
        GameRefs.Current.online = online;
        var args = ctx.Options.Args;
        if (args.ContainsKey(SwitchOffline)) online.UseOffline();
        else if (args.TryGetValue(SwitchServer, out var url) && IsServerAddress(url)) online.UseRemote(url);
        else if (startEmbedded != null) online.StartEmbedded(startEmbedded);
        else online.UseOffline();
        return online;
    }

    public void UseOffline()
    {
        Chosen = Mode.Offline;
        Point("");
        _settled = true;
        Context.Log.Info("Online: offline, no game server.");
    }

    public void UseRemote(string url)
    {
        Chosen = Mode.Remote;
        Point(url.TrimEnd('/'));
        _settled = true;
        Context.Log.Info($"Online: game server {ServerAddress}.");
    }

    public void StartEmbedded(Func<Task<(string baseAddress, IAsyncDisposable server)>> start)
    {
        Chosen = Mode.Embedded;
        _settled = false;
        _startedAt = Time.realtimeSinceStartup;
        _starting = Task.Run(start);
    }

    /// <summary>True once the server to use is known; applies an in-process start on the main thread.</summary>
    public bool IsSettled
    {
        get
        {
            if (_settled) return true;
            var task = _starting!;
            if (task.IsCompletedSuccessfully)
            {
                (string address, _server) = task.Result;
                Point(address);
                _settled = true;
                Context.Log.Info($"Online: in-process game server at {address}.");
            }
            else if (task.IsFaulted || task.IsCanceled)
            {
                string why = task.Exception?.GetBaseException().Message ?? "cancelled";
                Context.Log.Error($"Online: the in-process game server did not start ({why}); playing offline.");
                Point("");
                _settled = true;
            }
            else if (Time.realtimeSinceStartup - _startedAt > StartLimitSeconds)
            {
                Context.Log.Error($"Online: the in-process game server did not start within {StartLimitSeconds} s; playing offline.");
                Point("");
                _settled = true;
            }
            return _settled;
        }
    }

    // The project id and time limit stay those of the packaged settings; only the addresses change.
    private void Point(string address)
    {
        ServerAddress = address;
        var packaged = Tarnwick.Util.LoadAsset<GameServerInfo>(GameServerInfo._assetName) ?? new GameServerInfo();
        string cdn = address.Length == 0 ? "" : address + "/cdn";
        packaged._ProductServer = packaged._DevelopmentServer = packaged._StageServer = address;
        packaged._ProductCDN = packaged._DevelopmentCDN = packaged._StageCDN = cdn;
        GameServerInfo.Install(packaged);
    }

    protected override void OnShutdown()
    {
        var server = _server;
        if (server is null && _starting is { IsCompletedSuccessfully: true } t) server = t.Result.server;
        if (server is null) return;
        try
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException e)
        {
            Context.Log.Warning($"Online: the in-process game server stopped with an error: {e.GetBaseException().Message}");
        }
    }
}
