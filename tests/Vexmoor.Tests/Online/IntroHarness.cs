using Engine;

namespace vexmoor.Tests;

/// <summary>
/// The game started on its intro with a chosen server (<c>--server URL</c> or <c>--offline</c>), run at
/// 1/60 s per frame. Answers come from a real loopback server, so the pump lets a little real time pass
/// between frames; timings are counted in frames from the intro's first frame.
/// </summary>
internal sealed class IntroHarness : IDisposable
{
    private readonly TempDir _dir;
    private readonly bool _ownsDir;

    public IntroHarness(string? server, string lang = "en", TempDir? dir = null, Action<EngineContext>? beforeIntro = null)
    {
        _ownsDir = dir is null;
        _dir = dir ?? new TempDir();
        var options = new HostOptions { Seed = 5, DataDir = _dir.Path, Language = lang, HttpTimeoutSeconds = 3f };
        if (server is null) options.Args[OnlineStart.SwitchOffline] = "true";
        else options.Args[OnlineStart.SwitchServer] = server;
        Host = HeadlessHost.Start(options);
        Host.Setup(VexmoorGame.Setup);
        Host.Context.Scenes.sceneLoaded += name =>
        {
            if (name == Util.SCENE_BATTLE && BattleLoadedFrame < 0) BattleLoadedFrame = Host.Context.Time.frameCount;
        };
        OnlineStart.Choose(Host.Context, null);
        beforeIntro?.Invoke(Host.Context);
        Host.LoadScene(IntroScene.SCENE_INTRO);
        StartFrame = Host.Context.Time.frameCount;
    }

    public HeadlessHost Host { get; }
    public MemoryLogSink Log => Host.Log;
    public int StartFrame { get; }
    public int BattleLoadedFrame { get; private set; } = -1;
    public CvsIntro Intro => CvsIntro.instance ?? throw new InvalidOperationException("No intro.");

    /// <summary>Frames since the intro's first frame.</summary>
    public int Frames => Host.Context.Time.frameCount - StartFrame;

    /// <summary>
    /// When set, no frame runs while a request is on the network: an answer then arrives in the frame after
    /// its request however slow the machine is (for timings that assume a prompt answer).
    /// </summary>
    public bool Lockstep { get; set; }

    public bool StepUntil(Func<bool> condition, int maxFrames = 1200)
    {
        var http = Host.Context.GetSystem<HttpSystem>();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            var limit = DateTime.UtcNow.AddSeconds(10);
            while (Lockstep && http.Running > 0 && DateTime.UtcNow < limit) Thread.Sleep(1);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Presses and lets go of a button at its centre, as a finger would.</summary>
    public void Tap(GameObject button)
    {
        Assert.True(button.activeInHierarchy, $"'{button.name}' is not shown");
        var c = button.GetComponent<RectTransform>()!.screenRect.center;
        Host.Input.PointerMove(c.X, c.Y);
        Host.Step();
        Host.Input.PointerDown(c.X, c.Y);
        Host.Step();
        Host.Input.PointerUp(c.X, c.Y);
        Host.Step();
    }

    public bool InLobby => CvsBattle.instance is { isActiveAndEnabled: true } s && s._cgLobby!.gameObject.activeSelf;

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir) _dir.Dispose();
    }
}
