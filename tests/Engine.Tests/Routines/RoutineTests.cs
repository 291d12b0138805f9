/*
 * Checks when coroutines resume and when they end, by stepping a headless host frame by frame.
 * Iterator methods write labelled entries to a Runner's Log, and each test compares those entries
 * with expected frame numbers. A host must be started before objects are created, and the routines
 * advance only while it steps. The expected numbers imply 60 frames per second, so 0.5 s is 30
 * frames.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Routines;

public sealed class Runner : Component
{
    public readonly List<(string what, int frame)> Log = new();
    public void Mark(string what) => Log.Add((what, Time.frameCount));
}

public class RoutineTests
{
    /// <summary>
    /// "begin" is logged inside StartCoroutine itself, at frame 0, because a routine runs up to its
    /// first yield at once.
    /// </summary>
    private static IEnumerator Waits(Runner r, object wait)
    {
        r.Mark("begin");
        yield return wait;
        r.Mark("end");
    }

    /// <summary>
    /// Slower time stretches the scaled wait: at scale 0.5 a frame adds 1/120 s of game time, so
    /// 0.5 s takes 60 frames. The -1 marks a wait that must not end, as scaled time stands still.
    /// </summary>
    public static TheoryData<string, float, int> WaitCases => new()
    {
        // what is yielded, time scale, frame on which the routine resumes (started before frame 1)
        { "null", 1f, 1 },
        { "seconds-0.5", 1f, 30 },
        { "seconds-0.5", 0.5f, 60 },
        { "seconds-0.5", 0f, -1 },
        { "realtime-0.5", 0f, 30 },
        { "endofframe", 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_resume_on_the_expected_frame(string kind, float timeScale, int expectedFrame)
    {
        using var host = HeadlessHost.Start();
        var r = new GameObject("r").AddComponent<Runner>();
        host.Context.Time.timeScale = timeScale;
        object wait = kind switch
        {
            "null" => null!,
            "seconds-0.5" => new WaitForSeconds(0.5f),
            "realtime-0.5" => new WaitForSecondsRealtime(0.5f),
            _ => WaitForEndOfFrame.Instance,
        };
        r.StartCoroutine(Waits(r, wait));
        host.Step(90);
        Assert.Equal(("begin", 0), r.Log[0]);
        if (expectedFrame < 0) Assert.Single(r.Log);
        else Assert.Equal(("end", expectedFrame), r.Log[1]);
    }

    private static IEnumerator Outer(Runner r)
    {
        r.Mark("outer");
        // Yielding the enumerator itself is what nests it; no second StartCoroutine is needed.
        yield return Inner(r);
        r.Mark("after-inner");
    }

    private static IEnumerator Inner(Runner r)
    {
        yield return null;
        r.Mark("inner");
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        using var host = HeadlessHost.Start();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(Outer(r));
        host.Step(3);
        // Both last entries carry frame 1: the outer routine goes on in the frame the inner one
        // ends, without losing a frame.
        Assert.Equal(new[] { ("outer", 0), ("inner", 1), ("after-inner", 1) }, r.Log);
    }

    private static IEnumerator Forever(Runner r)
    {
        while (true)
        {
            r.Mark("tick");
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        using var host = HeadlessHost.Start();
        var a = new GameObject("a").AddComponent<Runner>();
        var b = new GameObject("b").AddComponent<Runner>();
        a.StartCoroutine(Forever(a));
        b.StartCoroutine(Forever(b));
        host.Step(2);
        a.gameObject.SetActive(false);
        // Destruction takes effect late in the next frame, so b ticks once more while a,
        // deactivated at once, does not.
        EngineObject.Destroy(b.gameObject);
        host.Step(5);
        a.gameObject.SetActive(true);
        host.Step(2);
        Assert.Equal(3, a.Log.Count); // start + 2 frames, never resumed after reactivation
        Assert.Equal(4, b.Log.Count); // start + 2 frames + the frame it was destroyed in
        Assert.Equal(0, host.Context.Routines.Count);
    }

    private static IEnumerator Throws(Runner r)
    {
        // The yield moves the throw into a later Step, so it reaches the scheduler and not the
        // caller of StartCoroutine.
        yield return null;
        throw new InvalidOperationException("routine failure");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped()
    {
        using var host = HeadlessHost.Start();
        var r = new GameObject("r").AddComponent<Runner>();
        var routine = r.StartCoroutine(Throws(r));
        host.Step(3);
        Assert.False(routine.IsRunning);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("routine failure"));
    }
}
