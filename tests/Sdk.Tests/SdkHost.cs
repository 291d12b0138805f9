using Engine;

namespace Sdk.Tests;

/// <summary>A headless host with its own data and assets folders; the social settings are written there.</summary>
public sealed class SdkHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vexmoor-sdk-" + Guid.NewGuid().ToString("N"));

    public SdkHost(string socialAppId = "desktop-social-app")
    {
        Directory.CreateDirectory(Path.Combine(_root, "assets", "settings"));
        File.WriteAllText(Path.Combine(_root, "assets", "settings", "SocialInfo.json"),
            $$"""{ "_appId": "{{socialAppId}}", "_initDelaySeconds": 0.05 }""");
        Host = HeadlessHost.Start(new HostOptions
        {
            Seed = 1,
            DataDir = Path.Combine(_root, "data"),
            AssetsDir = Path.Combine(_root, "assets"),
        });
    }

    public HeadlessHost Host { get; }
    public string DataDir => Host.Context.DataDir;

    /// <summary>Steps frames (each with a short real pause, so worker threads get on) until the condition holds.</summary>
    public bool WaitFor(Func<bool> condition, int timeoutMs = 5000)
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

    public string[] JournalLines(string fileName)
    {
        string path = Path.Combine(DataDir, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
