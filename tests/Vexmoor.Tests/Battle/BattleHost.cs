using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

/// <summary>A started game with the battle scene loaded, at a fixed 1/60 s per frame and a seed.</summary>
internal sealed class BattleHost : IDisposable
{
    private readonly string _dir;

    /// <param name="withScreen">false runs the battle alone: the screen's choices are skipped by the fallbacks.</param>
    /// <param name="assetsDir">a game data folder of the test's own; the shipped one when null.</param>
    public BattleHost(int seed = 7, bool withScreen = false, string? assetsDir = null)
    {
        _dir = Path.Combine(Path.GetTempPath(), "vexmoor-battle-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions { Seed = seed, DataDir = _dir };
        if (assetsDir != null) options.AssetsDir = assetsDir;
        Host = VexmoorGame.StartHeadless(options);
        ScreenLink.Detached = !withScreen; // per game, so set once its context runs; the battle reads it on its first frame
        Host.Step(1);
    }

    public HeadlessHost Host { get; }
    public MNBattle Battle => MNBattle.instance ?? throw new InvalidOperationException("No battle manager in the scene.");
    public UnitHero Hero => Battle._myUnit ?? throw new InvalidOperationException("No hero in the scene.");
    public MNObjectPool Pool => MNObjectPool.instance ?? throw new InvalidOperationException("No pool in the scene.");

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Spawns a wave enemy of <paramref name="kind"/> at x, on the ground, chasing the hero, and registers it.</summary>
    public UnitEnemy Spawn(string kind, float x)
    {
        var go = Host.Context.Prefabs.Get(kind).Instantiate();
        go.transform.position = new Vec3(x, Util.GROUND_POS_Y, 0f);
        var e = go.GetComponent<UnitEnemy>()!;
        e._targetEntity = Hero;
        Battle.PushEnemy(e);
        return e;
    }

    public void Dispose()
    {
        ScreenLink.Detached = false;
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
