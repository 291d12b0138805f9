/*
 * Builds small scenes of overlapping colliders in a headless host and checks which contacts begin
 * and end, and who hears of it. The journal tests step until the objects touch, clear
 * ContactProbe.Journal, change one thing and step again, so the lines that follow come from that
 * change alone. The journal is static and outlives each host, so these tests clear it before
 * starting one. The remaining tests read the contact count from PhysicsWorld, or count callbacks
 * without strings to measure allocation.
 */
namespace Engine.Tests.Physics;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which keeps another class in it
/// from writing to the static journal halfway through a test here.
/// </summary>
[Collection("Recorder")]
public class ContactTrackingTests
{
    private const int LayerA = 8, LayerB = 9;

    /// <summary>
    /// Leaves the box at its default size of one unit, which the positions in the tests depend on:
    /// centres 0.9 apart overlap, centres 1.2 apart do not. Pass probe: false where the journal's
    /// strings would disturb a measurement.
    /// </summary>
    private static GameObject Body(string name, int layer, float x, bool trigger, bool probe = true)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vec3(x, 0, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = trigger;
        if (probe) go.AddComponent<ContactProbe>();
        return go;
    }

    /// <summary>
    /// Each row holds the scenario name, the journal once b has reached a, and the journal after
    /// the scenario's change. The lists are compared in order, so who hears a contact first matters
    /// as well.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        {
            "trigger-move-away",
            new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" },
            new[] { "a:TriggerExit(b)", "b:TriggerExit(a)" }
        },
        {
            "solid-move-away",
            new[] { "a:CollisionEnter(b/a)", "b:CollisionEnter(a/b)" },
            new[] { "a:CollisionExit(b/a)", "b:CollisionExit(a/b)" }
        },
        { "layers-ignored", new string[0], new string[0] },
        {
            "ignore-while-touching",
            new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" },
            new[] { "a:TriggerExit(b)", "b:TriggerExit(a)" }
        },
        // A disabled collider's object is still active, so its own components hear the exit too.
        {
            "disable-collider",
            new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" },
            new[] { "a:TriggerExit(b)", "b:TriggerExit(a)" }
        },
        {
            "destroy-collider-only",
            new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" },
            new[] { "a:TriggerExit(b)", "b:TriggerExit(a)" }
        },
        // Off and on again before the next step: the contact ends and starts afresh; b was off, so it hears no exit.
        {
            "disable-and-enable-between-steps",
            new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" },
            new[] { "a:TriggerExit(b)", "a:TriggerEnter(b)", "b:TriggerEnter(a)" }
        },
        { "deactivate-other", new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" }, new[] { "a:TriggerExit(b)" } },
        { "destroy-other", new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" }, new[] { "a:TriggerExit(b)" } },
        {
            "solid-becomes-trigger",
            new[] { "a:CollisionEnter(b/a)", "b:CollisionEnter(a/b)" },
            new[] { "a:CollisionExit(b/a)", "b:CollisionExit(a/b)", "a:TriggerEnter(b)", "b:TriggerEnter(a)" }
        },
        {
            "stay-touching",
            new[] { "a:TriggerEnter(b)", "b:TriggerEnter(a)" },
            new string[0]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enter_and_exit_follow_the_overlap(string scenario, string[] onTouch, string[] afterwards)
    {
        ContactProbe.Journal.Clear();
        using var host = HeadlessHost.Start();
        // Applies to a only, as b is solid in every scenario. One trigger in a pair is enough for
        // trigger callbacks on both sides, so only the scenarios named "solid" produce collision
        // callbacks.
        bool trigger = !scenario.StartsWith("solid", StringComparison.Ordinal);
        var a = Body("a", LayerA, 0f, trigger);
        var b = Body("b", LayerB, 5f, false);
        if (scenario == "layers-ignored") Physics2D.IgnoreLayerCollision(LayerA, LayerB, true);

        // With b at x = 5 the boxes are far apart, so nothing may be reported yet.
        host.Step(2);
        Assert.Empty(ContactProbe.Journal);

        // The half widths add up to 1, so at 0.9 the boxes overlap by 0.1. The move to 1.2 further
        // down leaves a gap of 0.2.
        b.transform.position = new Vec3(0.9f, 0, 0);
        // Three steps rather than one, so an enter repeated on later steps of the same contact
        // would show up as extra lines.
        host.Step(3);
        Assert.Equal(onTouch, ContactProbe.Journal);
        ContactProbe.Journal.Clear();

        // "layers-ignored" and "stay-touching" have no case: nothing changes for them, and the
        // second journal must stay empty.
        switch (scenario)
        {
            case "trigger-move-away":
            case "solid-move-away":
                b.transform.position = new Vec3(1.2f, 0, 0);
                break;
            // The layers are named in the opposite order to the call above, so this also relies on
            // the setting being symmetric. It must end a contact that already exists, not just
            // prevent new ones.
            case "ignore-while-touching": Physics2D.IgnoreLayerCollision(LayerB, LayerA); break;
            case "disable-collider": b.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "destroy-collider-only": EngineObject.Destroy(b.GetComponent<BoxCollider2D>()); break;
            case "disable-and-enable-between-steps":
                b.SetActive(false);
                b.SetActive(true);
                break;
            case "deactivate-other": b.SetActive(false); break;
            case "destroy-other": EngineObject.Destroy(b); break;
            // The pair stays in overlap but changes kind, so the collision has to end before the
            // trigger contact begins.
            case "solid-becomes-trigger": a.GetComponent<BoxCollider2D>()!.isTrigger = true; break;
        }
        host.Step(3);
        Assert.Equal(afterwards, ContactProbe.Journal);
        Assert.Empty(host.Log.Errors);
    }

    // A pooled shot handed back and taken again, or a collider switched off and on, within one frame: its
    // contacts must end and begin again exactly as if it had stayed off for a whole step.
    public static TheoryData<string, string[]> OffAndOnCases => new()
    {
        // The collider alone: its object stays active and hears its own exit.
        { "collider", new[] { "b:TriggerExit(shot)", "shot:TriggerExit(b)", "b:TriggerEnter(shot)", "shot:TriggerEnter(b)" } },
        // The whole object: it was inactive when its contact ended, so only the partner hears the exit.
        { "object", new[] { "b:TriggerExit(shot)", "b:TriggerEnter(shot)", "shot:TriggerEnter(b)" } },
        // Moved while off to where it still overlaps b and now also c.
        {
            "object-moved",
            new[] { "b:TriggerExit(shot)", "b:TriggerEnter(shot)", "shot:TriggerEnter(b)", "c:TriggerEnter(shot)", "shot:TriggerEnter(c)" }
        },
    };

    [Theory]
    [MemberData(nameof(OffAndOnCases))]
    public void A_collider_switched_off_and_on_between_steps_starts_its_contacts_afresh(string how, string[] expected)
    {
        // Plays the same scene with or without a step while the shot is off. Both runs are held to
        // one expected journal, which shows that an off and on within a single frame is not
        // missed.
        string[] Run(bool stepWhileOff)
        {
            ContactProbe.Journal.Clear();
            using var host = HeadlessHost.Start();
            var b = Body("b", LayerB, 0.9f, false);
            // Spans 0.9 to 1.9, clear of the shot at 0 (-0.5 to 0.5). Once the shot moves to 0.5
            // it spans 0 to 1 and touches both b and c.
            Body("c", LayerB, 1.4f, false);
            // b and c overlap each other between 0.9 and 1.4. Without this their own pair would
            // add journal lines and raise the contact count.
            Physics2D.IgnoreLayerCollision(LayerB, LayerB);
            var shot = Body("shot", LayerA, 0f, true);
            host.Step(2);
            Assert.Equal(new[] { "b:TriggerEnter(shot)", "shot:TriggerEnter(b)" }, ContactProbe.Journal);
            ContactProbe.Journal.Clear();

            var box = shot.GetComponent<BoxCollider2D>()!;
            if (how == "collider") box.enabled = false; else shot.SetActive(false);
            if (how == "object-moved") shot.transform.position = new Vec3(0.5f, 0, 0);
            if (stepWhileOff) host.Step();
            if (how == "collider") box.enabled = true; else shot.SetActive(true);
            host.Step(2);
            Assert.Empty(host.Log.Errors);
            // The moved shot touches b and c, otherwise only b. A stale contact left over from
            // before the switch would make the count too high.
            Assert.Equal(how == "object-moved" ? 2 : 1, host.Context.GetSystem<PhysicsWorld>().ContactCount);
            return ContactProbe.Journal.ToArray();
        }

        Assert.Equal(expected, Run(stepWhileOff: true));
        Assert.Equal(expected, Run(stepWhileOff: false));
    }

    /// <summary>
    /// Counts callbacks in plain integers. ContactProbe builds a string per callback, which would
    /// spoil the zero allocation check.
    /// </summary>
    private sealed class EnterCounter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Enters++;
        protected internal override void OnTriggerExit2D(Collider2D other) => Exits++;
    }

    [Fact]
    public void Taking_a_shot_back_and_out_again_every_frame_allocates_nothing_once_warm()
    {
        using var host = HeadlessHost.Start();
        var shots = new GameObject[12];
        var counters = new EnterCounter[12];
        for (int i = 0; i < 12; i++)
        {
            // The pairs stand 2 apart with the shot 0.3 from its own enemy. The next enemy is 1.7
            // away, more than the width of 1, so each shot has exactly one contact.
            Body("enemy" + i, LayerB, i * 2f, false, probe: false);
            shots[i] = Body("shot" + i, LayerA, i * 2f + 0.3f, true, probe: false);
            counters[i] = shots[i].AddComponent<EnterCounter>();
        }
        void Frame()
        {
            for (int i = 0; i < shots.Length; i++)
            {
                shots[i].SetActive(false);
                shots[i].SetActive(true);
            }
            host.Step();
        }
        // Warm-up: lists reach their working size and the code paths are compiled before any bytes
        // are counted.
        for (int i = 0; i < 30; i++) Frame();
        int entersBefore = counters[0].Enters;

        // This counter covers the calling thread only, the one that runs Frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Each frame ends the shot's contact and starts it again.
        Assert.Equal(entersBefore + 60, counters[0].Enters);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Callbacks_reach_the_rigidbody_object_and_skip_colliders_of_the_same_body()
    {
        ContactProbe.Journal.Clear();
        using var host = HeadlessHost.Start();
        // A unit: a body on the root, its solid capsule on the root and a trigger reach on a child.
        var unit = new GameObject("unit");
        // A kinematic body ignores gravity, so the unit stays in place during the step.
        unit.AddComponent<Rigidbody2D>().isKinematic = true;
        unit.AddComponent<CapsuleCollider2D>().size = new Vec2(1, 2);
        unit.AddComponent<ContactProbe>();
        var reach = new GameObject("reach");
        reach.transform.SetParent(unit.transform);
        // Reaches from -1.5 to 1.5. The child has no body of its own and belongs to the root's, so
        // its contacts are reported to the child and to the root.
        reach.AddComponent<BoxCollider2D>().size = new Vec2(3, 1);
        reach.GetComponent<BoxCollider2D>()!.isTrigger = true;
        reach.AddComponent<ContactProbe>();
        // Its left edge is at 0.9, inside the reach's 1.5 but beyond the capsule's 0.5. The enemy
        // hears one enter, naming the reach.
        var enemy = Body("enemy", 0, 1.4f, false);

        host.Step();
        // The reach touches the enemy; the capsule (radius 0.5) does not; reach and capsule never pair.
        Assert.Equal(new[] { "reach:TriggerEnter(enemy)", "unit:TriggerEnter(enemy)", "enemy:TriggerEnter(reach)" },
            ContactProbe.Journal);
    }

    [Fact]
    public void Callbacks_may_deactivate_and_destroy_objects_in_contact()
    {
        ContactProbe.Journal.Clear();
        using var host = HeadlessHost.Start();
        // a overlaps both others by half a unit. b and c are exactly 1 apart, so their edges just
        // meet, and that counts as a contact too: the survivor has two partners to lose later.
        var a = Body("a", 0, 0f, true);
        var b = Body("b", 0, 0.5f, true);
        var c = Body("c", 0, -0.5f, true);
        // a switches itself off on its first contact and destroys whatever it touched.
        a.GetComponent<ContactProbe>()!.OnEnter = static (probe, other) =>
        {
            probe.gameObject.SetActive(false);
            EngineObject.Destroy(other.gameObject);
        };

        host.Step();
        // Both of a's contacts begin in this step, but a is inactive after the first callback and
        // must not hear of the second.
        Assert.Equal(1, ContactProbe.Journal.Count(e => e.StartsWith("a:", StringComparison.Ordinal)));
        int destroyedAndOff = (b.IsAlive ? 0 : 1) + (c.IsAlive ? 0 : 1);
        // Since a's hook ran once, just one of b and c is gone. Which one depends on the callback
        // order, so the test accepts either.
        Assert.Equal(1, destroyedAndOff);
        var survivor = b.IsAlive ? b : c;
        ContactProbe.Journal.Clear();

        host.Step(2);
        // The survivor loses both partners: a went inactive, the other was destroyed.
        Assert.Equal(2, ContactProbe.Journal.Count);
        Assert.All(ContactProbe.Journal, e => Assert.StartsWith(survivor.name + ":TriggerExit(", e));
        Assert.Equal(0, host.Context.GetSystem<PhysicsWorld>().ContactCount);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        ContactProbe.Journal.Clear();
        using var host = HeadlessHost.Start();
        var a = Body("a", 0, 0f, true);
        Body("b", 0, 0.5f, false);
        // The probe writes its journal line before it calls OnEnter, so the exception leaves a's
        // callback afterwards. The engine has to catch it there and still deliver b's.
        a.GetComponent<ContactProbe>()!.OnEnter = static (_, _) => throw new InvalidOperationException("bad contact");

        host.Step();
        Assert.Contains("b:TriggerEnter(a)", ContactProbe.Journal);
        Assert.True(host.Log.Contains("bad contact"));
    }

    [Fact]
    public void Many_units_in_a_row_pair_only_with_their_neighbours()
    {
        using var host = HeadlessHost.Start();
        // 300 boxes of width 1 spaced 0.9 apart: each touches only the next one.
        for (int i = 0; i < 300; i++) Body("u" + i, 0, i * 0.9f, true);
        host.Step();
        var world = host.Context.GetSystem<PhysicsWorld>();
        // A box and the next but one are 1.8 apart, well over the width of 1, so 300 boxes form
        // 299 pairs.
        Assert.Equal(299, world.ContactCount);
    }
}
