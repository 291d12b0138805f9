using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

/// <summary>
/// A battle scene with the real bosses: the game's headless host, the hero paused (so it neither walks nor
/// shoots) and a boss placed by hand.
/// </summary>
internal sealed class BossArena : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string DataDir;

    public BossArena(int seed = 7)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vexmoor-bosses-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = VexmoorGame.StartHeadless(new HostOptions { Seed = seed, DataDir = DataDir });
        Host.Step(2);
        Battle._stop = true;
    }

    public EngineContext Ctx => Host.Context;
    public MNBattle Battle => MNBattle.instance ?? throw new InvalidOperationException("no battle in the scene");
    public UnitHero Hero => Battle._myUnit ?? throw new InvalidOperationException("no hero");

    /// <summary>Makes a boss from its template at <paramref name="x"/> on the ground, aimed at the hero, and runs its first frame.</summary>
    public T Spawn<T>(string name, float x, float heroX = 0f) where T : UnitBoss
    {
        Hero.transform.position = new Vec3(heroX, Util.GROUND_POS_Y, 0f);
        var go = Ctx.Prefabs.Get(name).Instantiate();
        go.name = name;
        go.transform.position = new Vec3(x, Util.GROUND_POS_Y, 0f);
        var boss = go.GetComponent<T>() ?? throw new InvalidOperationException(name + " is not a " + typeof(T).Name);
        boss._targetEntity = Hero;
        Battle.PushEnemy(boss);
        return boss;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);
    public bool StepUntil(Func<bool> condition, int maxFrames) => Host.StepUntil(condition, maxFrames);

    /// <summary>Active pooled objects named <paramref name="name"/> (shots, markers, waves).</summary>
    public int Active(string name)
    {
        int n = 0;
        foreach (var root in Ctx.RootObjects) n += CountActive(root.transform, name);
        return n;
    }

    private static int CountActive(Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return 0;
        int n = t.gameObject.name == name ? 1 : 0;
        for (int i = 0; i < t.childCount; i++) n += CountActive(t.GetChild(i), name);
        return n;
    }

    public IEnumerable<string> Errors => Host.Log.Errors.Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
