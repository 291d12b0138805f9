/*
 * Checks how tweens end and what must not happen afterwards: kills by id, target or handle, early
 * completion, destroyed targets, throwing callbacks and reuse through the pool. Tests create
 * tweens through Tweens or the extension methods, step the host, then look at counters, values and
 * the error log. A finished tween object may be handed out again, so a handle, not a reference,
 * tells one use from the next. Sixty steps make one second.
 */
using Engine;

namespace Engine.Tests.Tweening;

/// <summary>
/// The smallest target that the colour, fade and fill tweens accept. The white, opaque and empty
/// starting values are what the expected midpoints are worked out from.
/// </summary>
public sealed class Tinted : Component, IColorTarget, IAlphaTarget, IFillTarget
{
    public Color color { get; set; } = Color.white;
    public float alpha { get; set; } = 1f;
    public float fillAmount { get; set; }
}

public class TweenLifecycleTests
{
    [Fact]
    public void A_sequence_killed_in_the_frame_it_was_built_returns_each_child_to_the_pool_once()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject("t");
        for (int frame = 0; frame < 3; frame++)
        {
            // Two hits in one frame: the second kills the first's flash before the manager ever ran it.
            for (int hit = 0; hit < 2; hit++)
            {
                // On the first hit of later frames this also kills the previous frame's sequence,
                // which has already begun to play, so both cases are covered.
                Tweens.Kill("flash");
                Tweens.Sequence()
                    .Append(go.transform.TweenMoveX(1f, 0.1f))
                    .Append(go.transform.TweenMoveX(0f, 0.1f))
                    .SetId("flash");
            }
            host.Step();
        }
        // The last sequence needs only 12 frames, so by now its children are back in the pool as
        // well.
        host.Step(30);
        // Compares by identity, because the question is whether two entries are the same object.
        var seen = new HashSet<Tween>(ReferenceEqualityComparer.Instance);
        var made = new List<Tween>();
        // Twelve is as many moves as the six sequences built, so a tween returned twice would
        // surface here as a duplicate.
        for (int i = 0; i < 12; i++) made.Add(go.transform.TweenMoveX(2f, 1f));
        foreach (var t in made) Assert.True(seen.Add(t), "one pooled object was handed out twice");
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Kill_by_id_stops_every_later_callback()
    {
        using var host = HeadlessHost.Start();
        int calls = 0, updates = 0;
        Tweens.DelayedCall(0.5f, () => calls++).SetId("Continue");
        Tweens.Float(10, 0, 1f, _ => updates++).SetId("Continue").OnComplete(() => calls++);
        // Adds 100 where the others add 1, so a total of exactly 100 proves that this call ran and
        // neither "Continue" callback did.
        Tweens.DelayedCall(0.5f, () => calls += 100).SetId("Other");
        host.Step(10);
        Assert.True(Tweens.IsTweening("Continue"));
        Tweens.Kill("Continue");
        Assert.False(Tweens.IsTweening("Continue"));
        int updatesAtKill = updates;
        host.Step(90);
        Assert.Equal(100, calls);
        Assert.Equal(updatesAtKill, updates);
        Assert.False(Tweens.IsTweening("Other"));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_on_complete_once()
    {
        using var host = HeadlessHost.Start();
        var t = new GameObject("t").transform;
        int completes = 0;
        var move = t.TweenMove(new Vec3(3, 4, 0), 1f).OnComplete(() => completes++);
        host.Step(10);
        move.Kill(complete: true);
        Assert.Equal(new Vec3(3, 4, 0), t.position);
        // The tween is already over, so this kill and the KillAll after it must do nothing; a
        // second completion would raise the count to 2.
        move.Kill(complete: true);
        Tweens.KillAll(complete: true);
        host.Step(60);
        Assert.Equal(1, completes);

        // killing with complete inside its own callbacks: no second OnComplete, no recursion
        int selfCompletes = 0, selfUpdates = 0;
        Tween? self = null;
        // OnUpdate completes the tween on its first frame, and OnComplete then tries to complete
        // it again. Both counters staying at 1 shows that the nested kill is ignored. The variable
        // is declared first because the lambdas refer to it.
        self = Tweens.Float(0, 1, 1f, _ => { }).OnUpdate(() => { selfUpdates++; self!.Kill(true); }).OnComplete(() => { selfCompletes++; self!.Kill(true); });
        var delayed = Tweens.DelayedCall(5f, () => completes += 10).SetId("late");
        host.Step(3);
        Assert.Equal((1, 1), (selfCompletes, selfUpdates));
        Tweens.Kill("late", complete: true); // a delayed call completed early runs its callback
        // 1 from the move plus 10 from the delayed call, which ran long before its 5 s were up.
        Assert.Equal(11, completes);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_0_while_game_time_ones_hold()
    {
        using var host = HeadlessHost.Start();
        float real = 0, scaled = 0;
        int realDone = 0, delayedDone = 0;
        Tweens.Float(0, 1, 0.5f, v => real = v).SetUpdate(true).OnComplete(() => realDone++);
        Tweens.Float(0, 1, 0.5f, v => scaled = v);
        Tweens.DelayedCall(0.25f, () => delayedDone++);
        host.Context.Time.timeScale = 0f;
        host.Step(60);
        // In one real second the real-time tween finishes, while at scale 0 no game time passes
        // for the other two.
        Assert.Equal((1f, 0f, 1, 0), (real, scaled, realDone, delayedDone));
        host.Context.Time.timeScale = 0.5f;
        // At scale 0.5 these 30 frames give 0.25 s of game time: just enough for the delayed call
        // and half of the scaled tween. The range is wide because the default ease shapes the
        // midpoint.
        host.Step(30);
        Assert.Equal(1, delayedDone);
        Assert.InRange(scaled, 0.3f, 0.9f);
        host.Step(30);
        Assert.Equal(1f, scaled);
    }

    [Fact]
    public void Recycled_tweens_are_reused_and_stale_handles_and_references_cannot_touch_them()
    {
        using var host = HeadlessHost.Start();
        var manager = host.Context.GetSystem<TweenManager>();
        float a = 0, b = 0;
        var first = Tweens.Float(0, 1, 0.1f, v => a = v);
        // The handle is taken while the tween is alive, so that it stands for this use of the
        // object.
        var firstHandle = first.Handle;
        host.Step(6);
        Assert.False(firstHandle.IsActive);
        // A finished tween refuses new settings, though killing it again is tolerated.
        Assert.Contains("already over", Assert.Throws<InvalidOperationException>(() => first.SetEase(Ease.InQuad)).Message);
        Assert.Equal(1, manager.PooledCount);

        var second = Tweens.Float(0, 1, 1f, v => b = v);
        // The pool hands back the same object, so the old reference now points at the new tween.
        // Only the handles still differ.
        Assert.Same(first, second);
        var secondHandle = second.Handle;
        Assert.NotEqual(firstHandle, secondHandle);
        firstHandle.Kill(complete: true); // stale: must not complete the new tween
        Assert.False(firstHandle.IsActive);
        Assert.True(secondHandle.IsActive);
        host.Step(30);
        // Still 1 from the first run: the reused object no longer calls the old setter.
        Assert.Equal(1f, a);
        Assert.InRange(b, 0.1f, 0.99f);
        Assert.Throws<InvalidOperationException>(() => second.SetDelay(1f)); // settings lock once it plays
        secondHandle.Kill();
        Assert.False(secondHandle.IsActive);
        Assert.Equal(0, manager.ActiveCount);
        Assert.False(TweenHandle.None.IsActive);
    }

    [Fact]
    public void Tweens_of_destroyed_targets_stop_silently()
    {
        using var host = HeadlessHost.Start();
        var go = new GameObject("doomed");
        var tint = go.AddComponent<Tinted>();
        int completes = 0;
        go.transform.TweenMoveX(5f, 1f).OnComplete(() => completes++);
        tint.TweenColor(Color.red, 1f).OnComplete(() => completes++);
        tint.TweenFade(0f, 1f).OnComplete(() => completes++);
        float shader = 0;
        // This tween has only lambdas over a local variable, so SetTarget is what ties its life to
        // the component. Without it, the tween would run on and complete.
        Tweens.To(() => shader, v => shader = v, 1f, 1f).SetTarget(tint).OnComplete(() => completes++);
        host.Step(10);
        EngineObject.Destroy(go);
        // Runs past the 60th frame, where the tweens would have completed had they survived.
        host.Step(90);
        Assert.Equal(0, completes);
        Assert.Equal(0, host.Context.GetSystem<TweenManager>().ActiveCount);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Colour_fade_and_fill_tweens_drive_any_target()
    {
        using var host = HeadlessHost.Start();
        var tint = new GameObject("ui").AddComponent<Tinted>();
        tint.TweenColor(new Color(0, 0, 1, 1), 0.5f).SetEase(Ease.Linear);
        tint.TweenFade(0.25f, 0.5f);
        tint.TweenFillAmount(1f, 10f).SetEase(Ease.Linear).SetUpdate(true);
        host.Step(15);
        // Halfway from white, red and green have dropped from 1 to 0.5, while blue and alpha have
        // equal ends and stay at 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1, 1), tint.color);
        host.Step(15);
        Assert.Equal(0.25f, tint.alpha);
        // Half a second of a 10 s linear fill is 0.05. Had the kill below not worked, ten more
        // frames would bring it to about 0.067.
        Assert.Equal(0.05f, tint.fillAmount, 4);
        Tweens.KillTweensOf(tint);
        host.Step(10);
        Assert.Equal(0.05f, tint.fillAmount, 4);

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.TweenOrthoSize(3.75f, 1f);
        host.Step(59);
        Assert.NotEqual(3.75f, cam.orthographicSize);
        host.Step();
        Assert.Equal(3.75f, cam.orthographicSize);
    }

    [Fact]
    public void Kill_all_before_a_scene_reload_keeps_old_callbacks_out_of_the_new_scene()
    {
        using var host = HeadlessHost.Start();
        int oldCallbacks = 0;
        host.Context.Scenes.Register("Battle", _ => new GameObject("hero"));
        host.LoadScene("Battle");
        Tweens.DelayedCall(1f, () => oldCallbacks++);
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => oldCallbacks++).SetLoops(-1);
        Tweens.Float(0, 1, 2f, _ => { }).SetUpdate(true).OnComplete(() => oldCallbacks++);
        host.Step(10);
        // The earliest callback is due at frame 30, so at frame 10 all three are still pending: a
        // delayed call, an endless sequence and a real-time tween.
        Tweens.KillAll();
        host.Context.Scenes.LoadScene("Battle");
        // Goes beyond the longest tween's 120 frames, so that a survivor would have time to fire.
        host.Step(200);
        Assert.Equal(0, oldCallbacks);
    }

    [Fact]
    public void Throwing_callbacks_are_logged_with_their_stack_and_the_rest_goes_on()
    {
        using var host = HeadlessHost.Start();
        int ticks = 0, completes = 0;
        float other = 0;
        Tweens.Float(0, 1, 0.5f, _ => { }).SetId("bad").OnUpdate(() => { ticks++; throw new InvalidOperationException("boom"); })
            .OnComplete(() => completes++);
        // A throw from the setter stops the tween at once, so it logs one error and its
        // OnComplete, worth 10, is not reached.
        Tweens.Float(0, 1, 0.5f, _ => throw new FormatException("setter")).OnComplete(() => completes += 10);
        Tweens.Float(0, 1, 0.5f, v => other = v);
        host.Step(40);
        Assert.Equal(30, ticks);
        Assert.Equal(1, completes); // the broken setter's tween was stopped, the throwing callback's was not
        Assert.Equal(1f, other);
        var errors = host.Log.Errors.ToList();
        // 30 from the OnUpdate callback, one for each frame of its 0.5 s, plus one from the
        // setter.
        Assert.Equal(31, errors.Count);
        Assert.Contains(errors, e => e.Message.Contains("tween 'bad' OnUpdate") && e.Message.Contains("boom") && e.Message.Contains(" at "));
        Assert.Single(errors, e => e.Message.Contains("setter"));
    }

    [Fact]
    public void Callbacks_may_create_and_kill_tweens()
    {
        using var host = HeadlessHost.Start();
        var log = new List<string>();
        Tween? victim = null;
        Tweens.DelayedCall(0.1f, () =>
        {
            log.Add("first");
            // The victim is due at 0.2 s and is killed at 0.1 s, from inside another tween's
            // callback while the manager is running. It is assigned after this lambda is written
            // but before the first step.
            victim!.Kill();
            Tweens.DelayedCall(0.1f, () => log.Add("chained"));
        });
        victim = Tweens.DelayedCall(0.2f, () => log.Add("victim"));
        var selfKill = Tweens.Float(0, 1, 1f, _ => { });
        // Passes the tween as its own state argument, so the lambda can be static and still kill
        // the tween during its own update.
        selfKill.OnUpdate(selfKill, static s => ((Tween)s).Kill());
        host.Step(30);
        Assert.Equal(new[] { "first", "chained" }, log);
        Assert.False(selfKill.Handle.IsActive);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_clear_error()
    {
        using var host = HeadlessHost.Start();
        var t = new GameObject("t").transform;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vec3.One, -1f));
        // NaN needs its own case, since a plain "less than zero" test is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenMove(Vec3.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenJump(Vec3.One, 1f, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenPath(new[] { Vec3.One }, 1f, resolution: 0));
        Assert.Throws<ArgumentNullException>(() => t.TweenPath(null!, 1f));
        // Zero loops is refused, although -1 is valid and means endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Float(0, 1, 1f, _ => { }).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.DelayedCall(1f, () => { }).SetDelay(-2f));
    }
}
