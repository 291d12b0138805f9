/*
 * Checks the services that belong to one EngineContext: time, random numbers, singletons and the
 * queue of work for the main thread. Each test starts a HeadlessHost and moves it on by hand with
 * Step or RunFrame, so nothing happens between frames unless the test asks for it. Manager and
 * Settings are small singletons, one a component and one a plain object, used by the singleton
 * tests.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class Manager : ComponentSingleton<Manager>
{
    public int Awakes;
    protected internal override void Awake()
    {
        base.Awake();
        // Asked after base.Awake and before any work of its own, so that a second instance leaves
        // the counter alone.
        if (IsDuplicate) return;
        Awakes++;
    }
}

public sealed class Settings : Singleton<Settings>
{
    public int Value;
}

public class ContextTests
{
    [Fact]
    public void Time_step_is_capped_and_scaled()
    {
        using var host = HeadlessHost.Start();
        var t = host.Context.Time;
        // A frame of 2 s is cut to a third of a second for the step, while the real time still
        // counts it in full.
        host.Context.RunFrame(2f);
        Assert.Equal(1f / 3f, t.unscaledDeltaTime, 5);
        Assert.Equal(2f, t.realtimeSinceStartup, 5);
        t.timeScale = 0.5f;
        host.Step();
        Assert.Equal(HeadlessHost.FrameSeconds * 0.5f, t.deltaTime, 6);
        t.timeScale = 0f;
        host.Step();
        Assert.Equal(0f, t.deltaTime);
        Assert.Equal(HeadlessHost.FrameSeconds, t.unscaledDeltaTime, 6);
    }

    [Fact]
    public void Random_ranges_honour_their_ends_and_replay_with_a_seed()
    {
        using var a = HeadlessHost.Start(new HostOptions { Seed = 42 });
        var seen = new HashSet<int>();
        float min = 1, max = 0;
        for (int i = 0; i < 20000; i++)
        {
            // The upper end is left out for whole numbers: Range(0, 3) gives 0, 1 and 2.
            seen.Add(Random.Range(0, 3));
            float f = Random.Range(0f, 1f);
            min = Math.Min(min, f); max = Math.Max(max, f);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        // An empty range gives its start back and does not throw.
        Assert.Equal(5, Random.Range(5, 5));

        // Draws from the given context, as two hosts are alive here. ToArray makes the draws
        // happen at once and not when the results are compared.
        int[] Draws(EngineContext ctx) => Enumerable.Range(0, 8).Select(_ => ctx.Random.Range(0, 1000)).ToArray();
        using var b = HeadlessHost.Start(new HostOptions { Seed = 42 });
        var fromB = Draws(b.Context);
        // The first host has made thousands of draws by now; reseeding must bring it back to the
        // start of the sequence that the second host began with.
        a.Context.Random.Reseed(42);
        Assert.Equal(Draws(a.Context), fromB);
    }

    [Fact]
    public void Component_singleton_first_instance_wins_and_survives_loads()
    {
        using var host = HeadlessHost.Start();
        host.Context.Scenes.Register("s", _ => new GameObject("placed").AddComponent<Manager>());
        // Reading Instance creates the object. It comes before the scene is loaded, so the manager
        // placed there is the second one.
        var lazy = Manager.Instance;
        Assert.Equal(HideFlags.HideAndDontSave, lazy.gameObject.hideFlags);
        host.LoadScene("s");
        host.Step();
        Assert.Same(lazy, Manager.Instance);
        Assert.Null(GameObject.Find("placed")); // the duplicate destroyed its own object
        Assert.Equal(1, lazy.Awakes);
    }

    [Fact]
    public void Singletons_do_not_leak_between_hosts()
    {
        using (HeadlessHost.Start())
        {
            Settings.Instance.Value = 7;
            Assert.Equal(7, Settings.Instance.Value);
        }
        using (HeadlessHost.Start())
        {
            // The value of 7 belonged to the host before; a new host starts with a new instance.
            Assert.Equal(0, Settings.Instance.Value);
            Settings.Instance = new Settings { Value = 3 };
            Assert.Equal(3, Settings.Instance.Value);
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        using var host = HeadlessHost.Start();
        int ranOn = -1;
        var t = new Thread(() => host.Context.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining first makes sure that the work is already queued, so -1 shows that it did not
        // run on the posting thread.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
