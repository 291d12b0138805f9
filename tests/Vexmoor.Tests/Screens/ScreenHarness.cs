/*
 * Starts the whole game headlessly, waits for the lobby and gives tests access to its screen,
 * battle and save data. Tests press buttons through Tap, which sends pointer events and steps
 * frames, so a press takes game time. Disposing the harness ends the game and removes its data
 * directory.
 */
using Engine;

namespace vexmoor.Tests;

/// <summary>A running game on the lobby, with helpers that press the screen's real buttons by pointer.</summary>
internal sealed class ScreenHarness : IDisposable
{
    private readonly TempDir _dir = new();

    public ScreenHarness(string lang = "en", int seed = 11, Action? beforeStart = null, Dictionary<string, string>? args = null, string? assetsDir = null)
    {
        var options = new HostOptions { Seed = seed, DataDir = _dir.Path, Language = lang };
        if (assetsDir != null) options.AssetsDir = assetsDir;
        if (args != null) foreach (var kv in args) options.Args[kv.Key] = kv.Value;
        Host = HeadlessHost.Start(options);
        // Runs once the host exists but before the game is set up, so a test can write preferences
        // that the game will find when it loads.
        beforeStart?.Invoke();
        Host.Setup(VexmoorGame.Setup);
        Host.LoadScene(VexmoorGame.FirstScene);
        Assert.True(Host.StepUntil(() => CvsBattle.instance is { isActiveAndEnabled: true }, 120), "the lobby never came up");
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Looked up at each use, so after a return to the lobby it yields the new screen. Keep the old
    /// one in a variable to tell them apart.
    /// </summary>
    public CvsBattle Screen => CvsBattle.instance ?? throw new InvalidOperationException("No screen.");
    public MNBattle Battle => MNBattle.instance ?? throw new InvalidOperationException("No battle manager.");
    public MNData Data => MNData.instance ?? throw new InvalidOperationException("No save data.");

    /// <summary>Presses and lets go of a button at its centre, as a finger would.</summary>
    public void Tap(GameObject button)
    {
        Assert.True(button.activeInHierarchy, $"'{button.name}' is not shown");
        var r = button.GetComponent<RectTransform>()!.screenRect;
        var c = r.center;
        // Move, press and release each get a frame of their own, so the game sees them as separate
        // events.
        Host.Input.PointerMove(c.X, c.Y);
        Host.Step();
        Host.Input.PointerDown(c.X, c.Y);
        Host.Step();
        Host.Input.PointerUp(c.X, c.Y);
        Host.Step();
    }

    public GameObject Find(string path)
    {
        var t = Screen.transform.Find(path) ?? throw new InvalidOperationException($"No '{path}' under the screen.");
        return t.gameObject;
    }

    /// <summary>Closes the first-run notice so it does not cover the lobby.</summary>
    public void CloseNotice()
    {
        if (Screen._goNotice is { activeSelf: true } n) Tap(n.transform.Find("Content/BtnOk")!.gameObject);
    }

    public void Dispose()
    {
        // The host goes first, as its data lives in the directory deleted next.
        Host.Dispose();
        _dir.Dispose();
    }
}
