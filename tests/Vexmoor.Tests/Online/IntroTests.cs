/*
 * Runs the game's intro in a headless host and checks when it leaves for the battle scene and what
 * the sign-in leaves behind. Most tests build an IntroHarness on a reference server, a scripted
 * server or none, step frames until a condition holds, then read singletons such as
 * GameServerConnector.Instance, the log and frame counts. The embedded-server test drives a host
 * by hand, and the warm-up test needs no host. Frame numbers are measured from the intro's first
 * frame, while server answers take real time, so waits are conditions with a frame or clock limit.
 */
using System.Text.Json;
using Engine;
using Tarnwick;
using Tarnwick.Tests.Support;

namespace vexmoor.Tests;

/// <summary>
/// Tests in one xUnit collection run one after another, which matters here because they read and
/// replace static instances.
/// </summary>
[Collection(Sequential.Name)]
public sealed class IntroTests
{
    // 1 s of logo, 0.6 s of delay, 1 s of fade-out, at 60 frames a second.
    private const int FramesToBattle = 156;
    /// <summary>
    /// 0.6 s × 60 = 36 frames; with 60 frames of logo and 60 of fade-out this gives the 156 above.
    /// </summary>
    private const int FadeDelayFrames = 36;
    private const int FadeOutFrames = 60;

    private static string AuthAnswer(int uid = 77, int playCount = 6) =>
        "{\"uid\":" + uid + ",\"isNew\":1,\"token\":\"tkn-" + uid + "\",\"serverTime\":1,\"user\":{\"name\":\"n\",\"coin\":0,\"play_count\":" + playCount +
        ",\"pay_count\":0,\"pay_price\":0,\"reg_timestamp\":1700000000},\"banner\":[],\"continuous\":[],\"interstitial\":[]}";

    /// <summary>
    /// Routes by path: the version, the sign-in, and an empty object for everything else. While
    /// holdVersion returns true the version request stays open, so a test can go on stepping frames
    /// without an answer.
    /// </summary>
    private static ScriptedServer.Reply? Answer(ScriptedServer.Request r, int maxVersion, Func<bool>? holdVersion = null)
    {
        if (r.Path == "/version")
        {
            while (holdVersion?.Invoke() == true) Thread.Sleep(5);
            return new(200, "{\"spec_version\":1,\"status\":1,\"max_version\":" + maxVersion + "}");
        }
        if (r.Path == "/auth/login") return new(200, AuthAnswer());
        return new(200, "{}");
    }

    /// <summary>
    /// Lockstep stops frames from running while a request is in flight, so a slow machine cannot
    /// shift the count; 154 to 158 frames pass.
    /// </summary>
    [Fact]
    public void A_quick_version_answer_loads_the_battle_scene_2_6_s_after_the_intro_started()
    {
        using var server = new ReferenceServer();
        using var h = new IntroHarness(server.BaseAddress) { Lockstep = true };
        var intro = h.Intro;
        Assert.Equal(0f, intro._imgLog!.color.a);
        Assert.False(intro._goUpdateBtn!.activeSelf);
        Assert.True(h.StepUntil(() => h.BattleLoadedFrame >= 0, 400));
        Assert.InRange(h.BattleLoadedFrame - h.StartFrame, FramesToBattle - 2, FramesToBattle + 2);
        Assert.True(h.StepUntil(() => h.InLobby, 120));
        // The lobby can show before the sign-in has finished, so the token gets its own wait.
        Assert.True(h.StepUntil(() => GameServerConnector.Instance.GetToken().Length > 0, 600));
        Assert.NotEqual(int.MinValue, GameServerConnector.Instance.GetUID());
        Assert.Equal(21, GameClientInfo.Instance.AppVersion);
        Assert.True(h.Log.Contains("체크 버전21"));
        Assert.True(h.Log.Contains("게스트 로그인 완료"));
        Assert.True(h.Log.Contains("Succeed authentication from Game Server."));
        Assert.IsType<VexmoorUserData>(UserData.Instance);
    }

    [Fact]
    public void A_late_version_answer_starts_the_fade_out_0_6_s_after_it()
    {
        // The server's handler reads this flag while the test changes it, hence the Volatile calls
        // on both sides.
        bool hold = true;
        using var server = new ScriptedServer(r => Answer(r, 21, () => Volatile.Read(ref hold)));
        // The time limit is raised so that the held request does not run out before the test
        // releases it.
        using var h = new IntroHarness(server.BaseAddress, beforeIntro: _ => GameServerInfo.Instance._requestTimeoutSeconds = 30f);
        var intro = h.Intro;
        // 300 frames is 5 s of game time, well past the 156 a quick answer needs, so a logo still
        // fully shown proves the intro is waiting.
        h.Host.Step(300);
        Assert.Equal(1f, intro._imgLog!.color.a);
        Assert.Equal(1f, intro._cg!.alpha);
        Assert.False(intro._completeLogin);

        Volatile.Write(ref hold, false);
        Assert.True(h.StepUntil(() => intro._completeLogin, 600));
        // Counted from the intro's first frame, as BattleLoadedFrame is once StartFrame is taken
        // off; the scene must then load 95 to 98 frames after this.
        int answered = h.Frames;
        Assert.True(answered >= 300);
        Assert.True(h.StepUntil(() => intro._cg.alpha < 1f, 200));
        Assert.InRange(h.Frames - answered, FadeDelayFrames - 1, FadeDelayFrames + 2);
        Assert.True(h.StepUntil(() => h.BattleLoadedFrame >= 0, 200));
        Assert.InRange(h.BattleLoadedFrame - h.StartFrame - answered, FadeDelayFrames + FadeOutFrames - 1, FadeDelayFrames + FadeOutFrames + 2);
    }

    /// <summary>
    /// The installed version code is 20: a server maximum of 21 demands the update, an equal 20
    /// lets the game go on.
    /// </summary>
    [Theory]
    [InlineData(21, true)]
    [InlineData(20, false)]
    public void An_outdated_client_stops_at_the_update_button(int maxVersion, bool update)
    {
        using var server = new ReferenceServer(maxVersion);
        // Installed before the intro scene loads, so the intro already compares against this
        // version and store address.
        using var h = new IntroHarness(server.BaseAddress,
            beforeIntro: _ => GameClientInfo.Install(new GameClientInfo { _versionCode = 20, _storeUrl = "https://store.example/app" }));
        var intro = h.Intro;
        Assert.True(h.StepUntil(() => GameClientInfo.Instance.AppVersion == maxVersion, 600));
        // Long enough for the battle scene to have loaded if nothing held the intro back.
        h.Host.Step(300);
        if (!update)
        {
            Assert.True(h.BattleLoadedFrame >= 0);
            Assert.True(h.StepUntil(() => GameServerConnector.Instance.GetToken().Length > 0, 600));
            return;
        }
        Assert.True(intro._goUpdateBtn!.activeInHierarchy);
        Assert.False(intro._completeLogin);
        Assert.Equal(1f, intro._imgLog!.color.a);
        Assert.Equal(1f, intro._cg!.alpha);
        // -1 is the harness's starting value, so the battle scene never loaded.
        Assert.Equal(-1, h.BattleLoadedFrame);
        Assert.False(h.Log.Contains("게스트 로그인 완료"));
        Assert.Equal("", GameServerConnector.Instance.GetToken());

        h.Tap(intro._goUpdateBtn.transform.Find("UpdateButton")!.gameObject);
        Assert.Equal(["https://store.example/app"], h.Host.Context.GetSystem<PlatformSystem>().OpenedUrls);
        Assert.True(h.Host.Context.QuitRequested);
    }

    /// <summary>
    /// Without a server the intro keeps the timing of a quick answer; the sign-in fails with a log
    /// line, the version stays 0 and the user id stays int.MinValue.
    /// </summary>
    [Fact]
    public void Offline_the_intro_leaves_and_the_game_plays_without_a_server()
    {
        using var h = new IntroHarness(server: null);
        Assert.True(h.StepUntil(() => h.InLobby, 400));
        Assert.InRange(h.BattleLoadedFrame - h.StartFrame, FramesToBattle - 2, FramesToBattle + 2);
        Assert.True(h.StepUntil(() => h.Log.Contains("Failed authentication from Game Server.", LogLevel.Error), 120));
        Assert.Equal(0, GameClientInfo.Instance.AppVersion);
        Assert.Equal(int.MinValue, GameServerConnector.Instance.GetUID());
        StartBattle(h);
        Assert.True(h.Log.Contains("The token received from the game server is empty.", LogLevel.Error));
        // The play count still rises locally although the empty token is reported as an error.
        Assert.Equal(1, UserData.Instance.PlayCount);
        Assert.DoesNotContain(h.Log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_costs_the_intro_nothing_but_its_time_limit()
    {
        using var silent = ScriptedServer.Silent();
        using var h = new IntroHarness(silent.BaseAddress, beforeIntro: _ => GameServerInfo.Instance._requestTimeoutSeconds = 0.5f);
        // StepUntil sleeps at least 1 ms a frame, so 1500 frames cover at least 1.5 s of real time
        // and 25 s of game time, both beyond the 0.5 s limit.
        Assert.True(h.StepUntil(() => h.InLobby, 1500));
        Assert.True(h.Log.Contains("No answer from the game server. Protocol name : version", LogLevel.Error));
        Assert.True(h.StepUntil(() => h.Log.Contains("Failed authentication from Game Server.", LogLevel.Error), 1500));
        Assert.Equal(0, GameClientInfo.Instance.AppVersion);
    }

    [Fact]
    public void After_the_sign_in_a_battle_start_saves_the_play_count_on_the_server()
    {
        using var server = new ReferenceServer();
        using var h = new IntroHarness(server.BaseAddress);
        // Waits for the token as well as the lobby, because a battle started without one only logs
        // the empty-token error.
        Assert.True(h.StepUntil(() => h.InLobby && GameServerConnector.Instance.GetToken().Length > 0, 900));
        Assert.Equal(0, UserData.Instance.PlayCount);
        StartBattle(h);
        Assert.Equal(1, UserData.Instance.PlayCount);
        Assert.Equal(1, PlayerPrefs.GetInt(MNData.KEY_PLAY_CNT));
        // The save must have left the queue before the log is judged and the second sign-in asks
        // for the stored count.
        Assert.True(h.StepUntil(() => h.Host.Context.GetSystem<HttpSystem>().Pending == 0, 600));
        Assert.DoesNotContain(h.Log.Errors, e => e.Message.Contains("Response error.", StringComparison.Ordinal));

        // The server kept it: a new sign-in brings it back.
        var again = new UserData();
        // Null means the callback has not come yet, which keeps a refused sign-in apart from one
        // still waiting.
        bool? signed = null;
        GameServerConnector.Instance.ReqAuth(again, r => signed = r);
        Assert.True(h.StepUntil(() => signed.HasValue, 600));
        Assert.True(signed);
        Assert.Equal(1, again.PlayCount);
    }

    [Fact]
    public void Three_starts_of_the_game_count_three_launches()
    {
        // The harness deletes only a folder it made itself, so this one carries the saved count
        // from run to run; each harness is disposed before the next starts.
        using var dir = new TempDir();
        for (int run = 1; run <= 3; run++)
        {
            using var h = new IntroHarness(server: null, dir: dir);
            Assert.True(h.StepUntil(() => h.InLobby, 400));
            Assert.Equal(run, Tarnwick.Util.GetAppLaunchCount());
        }
        using var last = new IntroHarness(server: null, dir: dir);
        Assert.Equal(3, PlayerPrefs.GetInt(Tarnwick.Util.PREFABS_KEY_LAUNCH_COUNT));
    }

    [Fact]
    public void The_in_process_server_starts_off_the_main_thread_and_the_intro_signs_in_with_it()
    {
        using var dir = new TempDir();
        var options = new HostOptions { Seed = 5, DataDir = dir.Path, Language = "en" };
        using var host = HeadlessHost.Start(options);
        host.Setup(VexmoorGame.Setup);
        var online = OnlineStart.Choose(host.Context, EmbeddedServer.Starter(host.Context));
        Assert.Equal(OnlineStart.Mode.Embedded, online.Chosen);
        host.LoadScene(IntroScene.SCENE_INTRO);
        // A clock limit instead of a frame count, since the server starts on another thread and
        // frames alone say nothing about its progress.
        var end = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < end && GameServerConnector.Instance.GetToken().Length == 0)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.NotEqual("", GameServerConnector.Instance.GetToken());
        Assert.StartsWith("http://127.0.0.1:", online.ServerAddress);
        Assert.True(File.Exists(Path.Combine(dir.Path, EmbeddedServer.FolderName, EmbeddedServer.DatabaseFile)));

        // The sample balance data is served by the same server.
        bool? spec = null;
        var holder = new MySpecData();
        DataDownloader.Instance.BeginDownloadSpecData(holder, r => spec = r);
        end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end && spec is null)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // A null result, meaning the download never reported, fails here just as false does.
        Assert.True(spec);
        Assert.Equal(1, holder._data!.ball_id);
    }

    [Fact]
    public async Task The_warm_up_prepares_the_game_code_without_a_fault()
    {
        var warm = IntroWarmup.Start(typeof(VexmoorGame).Assembly);
        // WhenAny returns whichever task ends first, so a hung warm-up fails after 60 s instead of
        // blocking the run; it does not throw on a fault, which the next line checks.
        Assert.Same(warm, await Task.WhenAny(warm, Task.Delay(TimeSpan.FromSeconds(60))));
        Assert.True(warm.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Needs the lobby on screen. An open notice is closed through its own button first, then the
    /// battle button is tapped; each tap steps three frames and fails if its button is hidden.
    /// </summary>
    private static void StartBattle(IntroHarness h)
    {
        var screen = CvsBattle.instance!;
        if (screen._goNotice is { activeSelf: true } n) h.Tap(n.transform.Find("Content/BtnOk")!.gameObject);
        h.Tap(screen.transform.Find("Lobby/BtnBattle")!.gameObject);
    }
}
