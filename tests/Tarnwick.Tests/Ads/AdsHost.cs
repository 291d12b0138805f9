/*
 * Starts a headless engine host over a fresh temp folder, so that ad tests run against known
 * settings. The constructor writes the settings files, starts the host on that folder and then
 * sets the viewer defaults. Tests plan loads, step the host and read the network's journal through
 * the helpers, and Dispose stops the host before it removes the folder. Network and Manager look
 * up the current static instance at each access, so they follow whatever is current then rather
 * than a reference kept here.
 */
using Engine;
using Sdk.Ads;

namespace Tarnwick.Tests.Ads;

/// <summary>
/// A headless host with its own data and assets folders, the ad settings written there: quick rewarded ads
/// (1 s) and interstitials (0.5 s skip), loads that fill after 0.5 s unless a test plans them otherwise.
/// </summary>
public sealed class AdsHost : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vexmoor-ads-" + Guid.NewGuid().ToString("N"));

    public static readonly string[] InterstitialIds = ["it-1", "it-2", "it-3"];
    public static readonly string[] RewardIds = ["rw-1", "rw-2"];

    public AdsHost(string? adInfoJson = null, string? networkJson = null, AdViewerAction? viewer = AdViewerAction.WatchToEnd)
    {
        string settings = Path.Combine(_root, "assets", "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "ADInfo.json"), adInfoJson ?? """
            {
              "_androidAppId": "app-under-test",
              "_androidBannerId": "bn-1",
              "_androidInterstitialId": ["it-1", "it-2", "it-3"],
              "_androidRewardId": ["rw-1", "rw-2"],
              "_vungleAndroidPlacementId": "vg-1",
              "_loadWaitingLimitTime": 8
            }
            """);
        File.WriteAllText(Path.Combine(settings, "AdNetwork.json"), networkJson ?? """
            {
              "loadSecondsMin": 0.5, "loadSecondsMax": 0.5,
              "bannerFillRate": 1, "interstitialFillRate": 1, "rewardedFillRate": 1, "showFailRate": 0,
              "adapters": ["AdColonyAdapter"],
              "rewardedSeconds": 1, "interstitialSkipSeconds": 0.5,
              "rewardType": "coin", "rewardAmount": 5
            }
            """);
        File.WriteAllText(Path.Combine(settings, "RewardVideoInfo.json"), """{ "_appId": "app-under-test", "_rewardVideoId": "rv-1" }""");
        Host = HeadlessHost.Start(new HostOptions
        {
            Seed = 1,
            DataDir = Path.Combine(_root, "data"),
            AssetsDir = Path.Combine(_root, "assets"),
        });
        // Comes after the start because Network resolves through AdNetwork.Current. A null viewer
        // passed to the constructor is handed on as it is.
        Network.Viewer.Default = viewer;
        Network.Viewer.CloseEarlySeconds = 0.3f;
    }

    public HeadlessHost Host { get; }
    public AdNetwork Network => AdNetwork.Current;
    public AdManager Manager => AdManager.Instance;
    public MemoryLogSink Log => Host.Log;

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool StepUntil(Func<bool> condition, int maxFrames = 1200) => Host.StepUntil(condition, maxFrames);

    /// <summary>Plans the next load of each id.</summary>
    public void Plan(LoadPlan plan, params string[] ids)
    {
        foreach (var id in ids) Network.PlanLoad(id, plan);
    }

    public int Calls(string method) => Network.Journal.CallsOf(method).Count;

    /// <summary>
    /// A call whose detail is absent or not a string yields an empty string, so there are as many
    /// results as Calls counts for the same method.
    /// </summary>
    public IEnumerable<string> CallDetails(string method) =>
        Network.Journal.CallsOf(method).Select(c => c.Arg("detail") as string ?? "");

    public void Dispose()
    {
        Host.Dispose();
        // A file still in use must not fail a test that has passed. A folder left behind cannot
        // clash with a later host, since its name holds a new GUID.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
