using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Sdk.PlayGames;

/// <summary>
/// Desktop stand-in for the Play Games sign-in service. A sign-in takes <see cref="PlayGamesSettings.SignInSeconds"/>
/// on a worker thread and may fail by setting; its completion, like the service's notices, is handed to the
/// main thread. The simulated account's id is stable per install; the ID token is new for every sign-in.
/// Every call is recorded in <see cref="Calls"/>.
/// </summary>
public sealed class PlayGamesPlatform : EngineSystem
{
    private readonly List<string> _calls = new();
    private PlayGamesClientConfiguration? _config;
    private string _userId = "";
    private string _idToken = "";
    private int _signInGeneration;
    private volatile bool _closed;

    /// <summary>The service of the running context.</summary>
    public static PlayGamesPlatform Instance => EngineContext.Current.GetSystem<PlayGamesPlatform>();

    public PlayGamesSettings Settings { get; set; } = new();

    public bool DebugLogEnabled { get; set; }
    public bool IsActive { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public bool IsAuthenticating { get; private set; }

    /// <summary>Invitation and match notices; the desktop has none to give, but handlers may be attached.</summary>
    public event Action<string>? InvitationReceived;
    public event Action<string>? MatchReceived;

    public IReadOnlyList<string> Calls
    {
        get { lock (_calls) return _calls.ToArray(); }
    }

    public void InitializeInstance(PlayGamesClientConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Record($"InitializeInstance(idToken={config.RequestIdToken}, serverAuthCode={config.RequestServerAuthCode}, forceRefresh={config.ForceRefreshToken})");
        _config = config;
    }

    public void Activate()
    {
        Record("Activate");
        IsActive = true;
    }

    /// <summary>Signs the local user in; <paramref name="onDone"/> runs on the main thread a while later.</summary>
    public void Authenticate(Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Record("Authenticate");
        var ctx = Context;
        if (!IsActive || _config is null)
        {
            // The real service answers false when it was never set up; it does so later, not inside the call.
            ctx.MainThread.Post(() => onDone(false));
            return;
        }
        IsAuthenticating = true;
        int generation = ++_signInGeneration;
        bool fail = Settings.FailSignIn;
        var delay = TimeSpan.FromSeconds(Math.Max(0f, Settings.SignInSeconds));
        string accountId = AccountIdOf(SystemInfo.deviceUniqueIdentifier);
        _ = Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            if (_closed) return;
            ctx.MainThread.Post(() => Finish(generation, !fail, accountId, onDone));
        });
    }

    private void Finish(int generation, bool success, string accountId, Action<bool> onDone)
    {
        if (_closed) return;
        // A sign-out in the meantime ends the sign-in as failed.
        if (generation != _signInGeneration) success = false;
        IsAuthenticating = false;
        IsAuthenticated = success;
        _userId = success ? accountId : "";
        _idToken = success && _config?.RequestIdToken == true ? NewToken() : "";
        Record($"Authenticate -> {success}");
        if (DebugLogEnabled) Context.Log.Info($"[PlayGames] sign-in {(success ? "succeeded" : "failed")}");
        try { onDone(success); }
        catch (Exception e) { Context.Log.Exception(e, "Play Games sign-in callback"); }
    }

    public string GetIdToken()
    {
        Record("GetIdToken");
        return _idToken;
    }

    public string GetUserId()
    {
        Record("GetUserId");
        return _userId;
    }

    public string GetUserEmail()
    {
        Record("GetUserEmail");
        return IsAuthenticated ? Settings.Email : "";
    }

    public void SignOut()
    {
        Record("SignOut");
        _signInGeneration++;
        IsAuthenticated = false;
        IsAuthenticating = false;
        _userId = "";
        _idToken = "";
    }

    /// <summary>Raises an invitation notice from a worker thread, as the service would (tests).</summary>
    public void SimulateInvitation(string invitationId)
    {
        var ctx = Context;
        _ = Task.Run(() => ctx.MainThread.Post(() => InvitationReceived?.Invoke(invitationId)));
    }

    /// <summary>Raises a match notice from a worker thread (tests).</summary>
    public void SimulateMatch(string matchId)
    {
        var ctx = Context;
        _ = Task.Run(() => ctx.MainThread.Post(() => MatchReceived?.Invoke(matchId)));
    }

    private static string AccountIdOf(string deviceId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("playgames:" + deviceId));
        return "g" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));

    private void Record(string call)
    {
        lock (_calls) _calls.Add(call);
        if (DebugLogEnabled && !call.Contains("->", StringComparison.Ordinal)) Context.Log.Info($"[PlayGames] {call}");
    }

    protected override void OnShutdown() => _closed = true;
}
