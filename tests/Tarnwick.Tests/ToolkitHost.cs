using Engine;

namespace Tarnwick.Tests;

/// <summary>
/// A headless host with its own data folder and an assets folder whose settings the test writes; the
/// social SDK initialises in a few milliseconds.
/// </summary>
public sealed class ToolkitHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tarnwick-test-" + Guid.NewGuid().ToString("N"));

    public const string DevKey = "test-dev-key";

    public ToolkitHost(IDictionary<string, string>? settings = null, string? serverAddress = null)
    {
        Directory.CreateDirectory(SettingsDir);
        WriteSettings("SocialInfo", """{ "_appId": "test-social-app", "_initDelaySeconds": 0.02 }""");
        if (settings != null)
            foreach (var (name, json) in settings) WriteSettings(name, json);
        Host = HeadlessHost.Start(new HostOptions
        {
            Seed = 1,
            DataDir = Path.Combine(_root, "data"),
            AssetsDir = Path.Combine(_root, "assets"),
            PackageIdentifier = "com.example.tarnwick",
        });
        GameServerInfo.Install(new GameServerInfo { _projectID = "p1", _ProductServer = serverAddress ?? "", _requestTimeoutSeconds = 5f });
        GameClientInfo.Install(new GameClientInfo { _versionCode = 21, _appsFlyerDevKey = DevKey, _guestEmail = "guest@example.invalid" });
    }

    public HeadlessHost Host { get; }
    public EngineContext Context => Host.Context;
    public string SettingsDir => Path.Combine(_root, "assets", "settings");
    public string DataDir => Host.Context.DataDir;

    public void WriteSettings(string name, string json) => File.WriteAllText(Path.Combine(SettingsDir, name + ".json"), json);

    /// <summary>Steps frames, pausing briefly between them so worker threads get on, until the condition holds.</summary>
    public bool WaitFor(Func<bool> condition, int timeoutMs = 10000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (DateTime.UtcNow < until)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
