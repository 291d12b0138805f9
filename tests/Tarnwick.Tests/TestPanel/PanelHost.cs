/*
 * Builds a complete panel for one test and tears it down again. The constructor's order matters:
 * settings files first, then the host that reads from that folder, then the server and client
 * settings, then the scene. Tests then act through View, Find and ChooseMenu and let time pass
 * with the host's own stepping or with PumpUntil. Much of the state behind it sits in static
 * instances, which the tests reach only after constructing a PanelHost.
 */
using Engine;
using Sdk.Ads;

namespace Tarnwick.Tests.TestPanel;

/// <summary>
/// The scene "TestPanel" in a headless host of its own: data and assets folders per test, quick simulated
/// ads that the scripted viewer watches to the end, the social SDK, and the game server at the address
/// given (none: requests go nowhere). Helpers find the panel's widgets and read its log.
/// </summary>
internal sealed class PanelHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vexmoor-panel-" + Guid.NewGuid().ToString("N"));

    public PanelHost(string? serverAddress = null)
    {
        string settings = Path.Combine(_root, "assets", "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "SocialInfo.json"), """{ "_appId": "test-social-app", "_initDelaySeconds": 0.02 }""");
        File.WriteAllText(Path.Combine(settings, "ADInfo.json"), """
            {
              "_androidAppId": "app-under-test",
              "_androidBannerId": "bn-1",
              "_androidInterstitialId": ["it-1"],
              "_androidRewardId": ["rw-1"],
              "_vungleAndroidPlacementId": "vg-1",
              "_loadWaitingLimitTime": 8
            }
            """);
        // Equal load times, fill rates of 1 and a show failure rate of 0 take chance out of the
        // ads, so a test can count on a video after a short wait.
        File.WriteAllText(Path.Combine(settings, "AdNetwork.json"), """
            {
              "loadSecondsMin": 0.2, "loadSecondsMax": 0.2,
              "bannerFillRate": 1, "interstitialFillRate": 1, "rewardedFillRate": 1, "showFailRate": 0,
              "adapters": ["AdColonyAdapter"],
              "rewardedSeconds": 0.5, "interstitialSkipSeconds": 0.3,
              "rewardType": "coin", "rewardAmount": 5
            }
            """);
        File.WriteAllText(Path.Combine(settings, "RewardVideoInfo.json"), """{ "_appId": "app-under-test", "_rewardVideoId": "rv-1" }""");
        Host = HeadlessHost.Start(new HostOptions
        {
            Seed = 1,
            DataDir = Path.Combine(_root, "data"),
            AssetsDir = Path.Combine(_root, "assets"),
            PackageIdentifier = "com.example.panel",
        });
        GameServerInfo.Install(new GameServerInfo
        {
            _projectID = "p1",
            _ProductServer = serverAddress ?? "",
            _ProductCDN = serverAddress is null ? "" : serverAddress + "/cdn",
            _requestTimeoutSeconds = 5f,
        });
        GameClientInfo.Install(new GameClientInfo { _versionCode = 21, _guestEmail = "guest@example.invalid" });
        AdNetwork.Current.Viewer.Default = AdViewerAction.WatchToEnd;

        // The scene must be registered with this host's context before it can be loaded by name;
        // the two frames after loading let it start up.
        TestPanelScene.Register(Host.Context);
        Host.LoadScene(TestPanelScene.SceneName);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink EngineLog => Host.Log;
    public GSLogView Log => GSLogView.Instance;
    public TestPanelMenu Menu => EngineObject.FindObjectOfType<TestPanelMenu>() ?? throw new InvalidOperationException("No menu.");

    /// <summary>The panel log's lines, oldest first.</summary>
    public string[] Lines => Log.LogText.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public T Find<T>(string name) where T : Component
    {
        // Inactive widgets are included because hidden views are switched off. Single throws when
        // no component of the type has the name, or more than one, so a name must be unique within
        // its type.
        var all = new List<T>();
        EngineObject.FindObjectsOfType(all, includeInactive: true);
        return all.Single(c => c.name == name);
    }

    /// <summary>
    /// Finds a view even while it is switched off, unlike Menu, which searches without that option.
    /// </summary>
    public T View<T>() where T : Component =>
        EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name + ".");

    public void ChooseMenu(string label)
    {
        var menu = Menu;
        // Chooses the first entry whose label matches exactly, then runs one frame so that the
        // change takes effect before the caller looks.
        for (int i = 0; i < menu.Count; i++)
            if (menu.LabelAt(i) == label) { menu.Choose(i); Host.Step(); return; }
        throw new InvalidOperationException($"No menu entry '{label}'.");
    }

    /// <summary>Runs frames, letting real time pass for answers from worker threads, until the condition holds.</summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        // The limit is wall-clock time, not simulated time, since answers come from real requests.
        // The condition is tested after each frame, and the short sleep gives worker threads room.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        // A last look after the deadline, without another frame, catches a condition that came
        // true during the final sleep.
        return condition();
    }

    public void Dispose()
    {
        // The host goes before its folder is deleted, as it may still be using files there. A
        // folder that can't be removed is left behind and doesn't fail the test.
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
