/*
 * Checks when components are called, and what prefabs, transforms and scene loads do to their
 * objects. Recorder and Switcher write each call to the static list Recorder.Calls, and the tests
 * compare that list with the expected order. As the list is shared, a test clears it before the
 * part it measures, and the class sits in the "Recorder" collection, whose tests do not run at the
 * same time. Frames run only when a test calls Step on its host.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class Recorder : Component
{
    public static readonly List<string> Calls = new();
    public string Tag = "";
    /// <summary>
    /// Evaluated at each call, so a Tag set after the component was added counts from the next call
    /// on; without one the name of the object is used.
    /// </summary>
    private string Id => string.IsNullOrEmpty(Tag) ? name : Tag;
    protected internal override void Awake() => Calls.Add(Id + ".Awake");
    protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
    protected internal override void Start() => Calls.Add(Id + ".Start");
    protected internal override void Update() => Calls.Add(Id + ".Update");
    protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
    protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
}

public sealed class Thrower : Component
{
    public int Updates;
    protected internal override void Update()
    {
        // Counted before the throw, so the number shows how often Update was entered.
        Updates++;
        throw new InvalidOperationException("boom");
    }
}

/// <summary>Records its Update and LateUpdate, and runs an action in its Update.</summary>
public sealed class Switcher : Component
{
    public string Tag = "";
    public Action? OnUpdate;
    protected internal override void Update()
    {
        // Written before the action runs, so the list shows this step ahead of anything the action
        // causes.
        Recorder.Calls.Add(Tag + ".Update");
        OnUpdate?.Invoke();
    }
    protected internal override void LateUpdate() => Recorder.Calls.Add(Tag + ".Late");
}

/// <summary>Has neither an Update nor a LateUpdate of its own.</summary>
public sealed class Quiet : Component;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps other classes in it from
/// writing to the shared list in the middle of a test.
/// </summary>
[Collection("Recorder")]
public class LifecycleTests
{
    // Only enabled components with a step of their own are visited; a step that switches others on or off
    // must see the same order and the same skips as a visit of every component would.
    [Fact]
    public void Updates_keep_the_order_components_were_added_in_while_steps_switch_others()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject("o");
        Switcher Add(string tag)
        {
            // Puts a component with no step of its own between the others, so the order must hold
            // although some components are passed over.
            go.AddComponent<Quiet>();
            var s = go.AddComponent<Switcher>();
            s.Tag = tag;
            return s;
        }
        var a = Add("a");
        Add("b");
        var c = Add("c");
        var d = Add("d");
        var x = Add("x");
        var e = Add("e");
        host.Step();
        // x starts the frame switched off, and a switches it on before its turn comes.
        x.enabled = false;
        a.OnUpdate = () => { c.enabled = false; x.enabled = true; };       // c is skipped, x (later) runs
        d.OnUpdate = () => { c.enabled = true; Add("f"); };              // c's turn has passed; f waits
        // e has had its Update, so switching it off costs it only the LateUpdate. Switching a off
        // and on again must not move it to the end.
        e.OnUpdate = () => { e.enabled = false; a.enabled = false; a.enabled = true; };
        Recorder.Calls.Clear();
        host.Step();
        // In Update c is missing, as a switched it off before its turn. In LateUpdate c is back in
        // its old place, e is gone, and f, added during the frame, has not been called at all.
        Assert.Equal(new[] { "a.Update", "b.Update", "d.Update", "x.Update", "e.Update", "a.Late", "b.Late", "c.Late", "d.Late", "x.Late" }, Recorder.Calls);

        // Left in place, the actions would switch components again, and d would add another f in
        // each frame.
        a.OnUpdate = d.OnUpdate = e.OnUpdate = null;
        Recorder.Calls.Clear();
        host.Step();
        // Now c runs in its old place and f comes last, as it was added last; e is still off. The
        // filter drops the LateUpdate entries.
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "d.Update", "x.Update", "f.Update" }, Recorder.Calls.Where(s => s.EndsWith(".Update", StringComparison.Ordinal)));
        // Switching off the object silences its components without touching their own enabled
        // flags.
        go.SetActive(false);
        Recorder.Calls.Clear();
        host.Step();
        Assert.Empty(Recorder.Calls);
    }

    /// <summary>
    /// The list is copied before the host is disposed on return, so calls made by the shutdown are
    /// not in the result. That is why "create-active" ends with an Update and not with OnDisable.
    /// </summary>
    private static List<string> Run(Action<HeadlessHost> script)
    {
        Recorder.Calls.Clear();
        using var host = HeadlessHost.Start();
        script(host);
        return new List<string>(Recorder.Calls);
    }

    /// <summary>
    /// The first value selects a branch in Lifecycle_order, and the second is the full list of
    /// calls it must leave. Start and Awake appear once per component, also after it is switched
    /// off and on again.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "create-active", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update" } },
        { "create-inactive-then-activate", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update" } },
        { "deactivate-parent", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable" } },
        { "reactivate", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update" } },
        // Destroy is deferred: the object still updates in the frame it was destroyed in.
        { "destroy", new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update", "a.OnDisable", "a.OnDestroy" } },
        { "destroy-never-activated", new string[0] },
        // Woken while inactive: Awake now (child included), OnEnable and Start only when switched on, Awake never again.
        { "wake-inactive", new[] { "a.Awake", "c.Awake", "|", "a.OnEnable", "c.OnEnable", "a.Start", "c.Start", "a.Update", "c.Update" } },
        { "prefab", new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_order(string scenario, string[] expected)
    {
        var calls = Run(host =>
        {
            switch (scenario)
            {
                case "create-active":
                    new GameObject("a").AddComponent<Recorder>();
                    host.Step();
                    break;
                case "create-inactive-then-activate":
                {
                    var go = new GameObject("a");
                    go.SetActive(false);
                    go.AddComponent<Recorder>();
                    // A frame with the object switched off must add nothing: the expected list
                    // begins only with what SetActive(true) causes.
                    host.Step();
                    go.SetActive(true);
                    host.Step();
                    break;
                }
                case "deactivate-parent":
                // Both scenarios share this branch and part only at the end. The parent is
                // switched off and not the child, so the calls show that the change reaches down.
                case "reactivate":
                {
                    var parent = new GameObject("p");
                    var child = new GameObject("a");
                    child.transform.SetParent(parent.transform);
                    child.AddComponent<Recorder>();
                    host.Step();
                    parent.SetActive(false);
                    // Another frame while switched off; an Update after OnDisable would show up
                    // here.
                    host.Step();
                    if (scenario == "reactivate") { parent.SetActive(true); host.Step(); }
                    break;
                }
                case "destroy":
                {
                    var go = new GameObject("a");
                    go.AddComponent<Recorder>();
                    host.Step();
                    EngineObject.Destroy(go);
                    Assert.True(go.IsAlive); // deferred to the end of the frame
                    // Runs the last Update and then the destruction, which accounts for the second
                    // "a.Update" in the expected list.
                    host.Step();
                    Assert.False(go.IsAlive);
                    break;
                }
                case "wake-inactive":
                {
                    var go = new GameObject("a");
                    go.SetActive(false);
                    go.AddComponent<Recorder>();
                    var child = new GameObject("c");
                    child.transform.SetParent(go.transform);
                    child.AddComponent<Recorder>();
                    go.Wake();
                    // The second call must add nothing, as both components are awake already.
                    go.Wake();
                    host.Step();
                    // A mark in the list: Awake has to stand before it and everything else after
                    // it, although a frame has already run.
                    Recorder.Calls.Add("|");
                    go.SetActive(true);
                    host.Step();
                    break;
                }
                case "destroy-never-activated":
                {
                    var go = new GameObject("a");
                    go.SetActive(false);
                    go.AddComponent<Recorder>();
                    // A component that was never woken gets no OnDestroy either, so the expected
                    // list is empty.
                    EngineObject.Destroy(go);
                    host.Step();
                    break;
                }
                case "prefab":
                {
                    var prefab = new Prefab("p", root =>
                    {
                        // The tag is set after AddComponent returns, yet the list expects
                        // "a.Awake". Awake must therefore wait until the tag is in place, or it
                        // would be recorded under the name of the object.
                        root.AddComponent<Recorder>().Tag = "a";
                        var child = new GameObject("b");
                        child.transform.SetParent(root.transform);
                        child.AddComponent<Recorder>();
                    });
                    prefab.Instantiate();
                    host.Step();
                    break;
                }
            }
        });
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_the_frame_goes_on()
    {
        using var host = HeadlessHost.Start();
        var thrower = new GameObject("t").AddComponent<Thrower>();
        // Added after the thrower, so its Update comes later in the frame and is lost if the
        // exception ends the frame.
        var after = new GameObject("after").AddComponent<Recorder>();
        Recorder.Calls.Clear();
        host.Step(3);
        // Throwing does not switch the component off: it is called again in each of the 3 frames.
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "after.Update"));
        // Looks at the first error only, whatever number the 3 frames have logged.
        var error = Assert.Single(host.Log.Errors.Take(1));
        Assert.Contains("boom", error.Message);
        Assert.Contains("Thrower.Update", error.Message);
        Assert.Contains(" at ", error.Message); // the stack trace
    }

    [Fact]
    public void Copy_of_a_prefab_instance_is_rebuilt_from_the_prefab()
    {
        using var host = HeadlessHost.Start();
        int builds = 0;
        // The counter shows whether the builder ran again; the layer is something only the builder
        // sets.
        var prefab = new Prefab("shot", root => { builds++; root.layer = 5; });
        var a = prefab.Instantiate();
        // Changed after the build, so a matching position in the copy has to come from the
        // instance and not from the builder.
        a.transform.localPosition = new Vec3(2, 3, 0);
        var b = EngineObject.Instantiate(a);
        Assert.Equal(2, builds);
        Assert.Equal(5, b.layer);
        Assert.Equal("shot", b.name);
        Assert.Equal(a.transform.localPosition, b.transform.localPosition);
        // An object that came from no prefab has no builder to run again, and copying it throws.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(new GameObject("plain")));
    }

    [Fact]
    public void A_second_prefab_of_the_same_name_is_refused_and_the_first_stays()
    {
        using var host = HeadlessHost.Start();
        // The two builders set different layers, so the layer of an instance tells which of them
        // is registered at the end.
        var first = host.Context.Prefabs.Register("Boss", root => root.layer = 1);
        var e = Assert.Throws<InvalidOperationException>(() => host.Context.Prefabs.Register("Boss", root => root.layer = 2));
        Assert.Contains("'Boss'", e.Message);
        Assert.Same(first, host.Context.Prefabs.Get("Boss"));
        Assert.Equal(1, host.Context.Prefabs.Get("Boss").Instantiate().layer);
    }

    [Fact]
    public void Negative_parent_scale_mirrors_children()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject("p");
        parent.transform.position = new Vec3(10, 0, 0);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vec3(2, 1, 0);
        Assert.Equal(new Vec3(12, 1, 0), child.transform.position);
        parent.transform.localScale = new Vec3(-1, 1, 1);
        // The child's x offset of 2 is mirrored by the scale of -1: 10 - 2 = 8.
        Assert.Equal(new Vec3(8, 1, 0), child.transform.position);
        // Setting the world position works backwards through the same scale: (7 - 10) / -1 = 3.
        child.transform.position = new Vec3(7, 1, 0);
        Assert.Equal(new Vec3(3, 1, 0), child.transform.localPosition);
    }

    [Fact]
    public void Scene_load_keeps_objects_marked_to_survive()
    {
        using var host = HeadlessHost.Start();
        GameObject? kept = null, plain = null;
        // The builder runs when the scene is loaded, not here, so both variables are null until
        // then.
        host.Context.Scenes.Register("one", _ =>
        {
            kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
            plain = new GameObject("plain");
        });
        host.Context.Scenes.Register("two", _ => new GameObject("fresh"));
        host.LoadScene("one");
        host.Step();
        host.Context.Scenes.LoadScene("two");
        // One frame is enough for the change: the plain object is gone, the marked one is alive,
        // and the new scene is the active one.
        host.Step();
        Assert.True(kept!.IsAlive);
        Assert.False(plain!.IsAlive);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal("two", host.Context.Scenes.activeSceneName);
    }
}
