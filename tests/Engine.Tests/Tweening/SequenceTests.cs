/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline, and how they loop,
 * nest, complete and refuse bad building steps. Most tests build a sequence, step the host and
 * compare the order and frame of recorded callbacks with the timeline. Building must be finished
 * before the next step, because a sequence starts playing then and is locked. Times turn into
 * frames at 60 per second.
 */
using Engine;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    private sealed class Recorder
    {
        public readonly List<(string what, int frame)> Log = new();
        /// <summary>
        /// Returns a delegate, so the frame is read when the callback fires and not when the
        /// sequence is built.
        /// </summary>
        public Action Mark(string what) => () => Log.Add((what, Time.frameCount));
        /// <summary>
        /// Hands back the tween itself, so the call can sit directly inside Append, Join or Insert.
        /// </summary>
        public Tween Track(Tween t, string name) => t.OnStart(Mark(name + ".start")).OnComplete(Mark(name + ".complete"));
    }

    [Fact]
    public void Append_join_insert_and_callbacks_run_in_timeline_order()
    {
        using var host = HeadlessHost.Start();
        var r = new Recorder();
        float a = 0, b = 0, c = 0, d = 0;
        // Timeline in seconds: A 0 to 0.5, cb1 at 0.5, B 0.5 to 1, C joined to B's start and done
        // at 0.75, D 0.25 to 0.35, cb2 at 0.75, then an interval up to "end" at 1.5. Times 60 this
        // gives the frames below, except that A starts on frame 1, the first one run.
        Tweens.Sequence()
            .Append(r.Track(Tweens.Float(0, 1, 0.5f, v => a = v), "A"))
            .AppendCallback(r.Mark("cb1"))
            .Append(r.Track(Tweens.Float(0, 1, 0.5f, v => b = v), "B"))
            .Join(r.Track(Tweens.Float(0, 1, 0.25f, v => c = v), "C"))
            .Insert(0.25f, r.Track(Tweens.Float(0, 1, 0.1f, v => d = v), "D"))
            .InsertCallback(0.75f, r.Mark("cb2"))
            .AppendInterval(0.5f)
            .AppendCallback(r.Mark("end"))
            .OnComplete(r.Mark("seq.complete"));
        host.Step(120);
        // Order matters within a frame too: at frame 30 A completes before cb1, and cb1 runs
        // before B and C start; at 45 C completes before cb2.
        Assert.Equal(new (string, int)[]
        {
            ("A.start", 1), ("D.start", 15), ("D.complete", 21), ("A.complete", 30), ("cb1", 30), ("B.start", 30),
            ("C.start", 30), ("C.complete", 45), ("cb2", 45), ("B.complete", 60), ("end", 90), ("seq.complete", 90),
        }, r.Log);
        Assert.Equal((1f, 1f, 1f, 1f), (a, b, c, d));
    }

    [Fact]
    public void A_frame_that_skips_past_items_still_runs_them_in_order()
    {
        using var host = HeadlessHost.Start();
        var r = new Recorder();
        float x = 0;
        Tweens.Sequence()
            .AppendCallback(r.Mark("zero"))
            .Append(r.Track(Tweens.Float(0, 5, 0.1f, v => x = v), "A"))
            .AppendCallback(r.Mark("mid"))
            .Append(r.Track(Tweens.Float(5, 9, 0.1f, v => x = v), "B"))
            .OnComplete(r.Mark("done"));
        // A single 0.3 s frame covers the whole 0.2 s timeline, so each start, completion and
        // callback must be replayed in order. x ends at 9 only if B's last write comes after A's.
        host.Context.RunFrame(0.3f);
        Assert.Equal(new[] { "zero", "A.start", "A.complete", "mid", "B.start", "B.complete", "done" }, r.Log.Select(e => e.what));
        Assert.Equal(9f, x);
    }

    [Fact]
    public void Prepend_interval_delays_what_was_added()
    {
        using var host = HeadlessHost.Start();
        var r = new Recorder();
        // The prepended 0.5 s shifts the earlier items: "first" moves from 0 to 0.5 s and the
        // tween then fills 0.5 to 1 s. "last" is appended after that, at 1 s, so it lands on frame
        // 60.
        Tweens.Sequence()
            .AppendCallback(r.Mark("first"))
            .Append(Tweens.Float(0, 1, 0.5f, _ => { }))
            .PrependInterval(0.5f)
            .AppendCallback(r.Mark("last"));
        host.Step(60);
        Assert.Equal(new[] { ("first", 30), ("last", 60) }, r.Log);
    }

    [Fact]
    public void Restart_loops_replay_children_from_their_start_values_and_repeat_callbacks()
    {
        using var host = HeadlessHost.Start();
        var t = new GameObject("t").transform;
        var r = new Recorder();
        Tweens.Sequence()
            .AppendCallback(r.Mark("begin"))
            .Append(t.TweenMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(r.Mark("end"))
            .SetLoops(3)
            .OnComplete(r.Mark("complete"));
        host.Step(15);
        Assert.Equal(2f, t.position.X, 3);
        host.Step(30);
        Assert.Equal(3f, t.position.X, 3); // second move: from 4 back towards 2
        // Frame 75 is 15 frames into the second loop. Reading the start value anew would give 3,
        // halfway from 2 to 4; the remembered start of 0 gives 2.
        host.Step(30);
        Assert.Equal(2f, t.position.X, 3); // second loop, first move again from 0
        host.Step(200);
        Assert.Equal(2f, t.position.X);
        Assert.Equal(new[] { "begin", "end", "begin", "end", "begin", "end", "complete" }, r.Log.Select(e => e.what));
        // The "end" of one loop and the "begin" of the next share a frame, so a loop boundary
        // costs no time.
        Assert.Equal(new[] { 1, 60, 60, 120, 120, 180, 180 }, r.Log.Select(e => e.frame));
    }

    [Fact]
    public void Yoyo_sequence_plays_back_and_an_endless_one_stops_only_when_killed()
    {
        using var host = HeadlessHost.Start();
        float fill = -1;
        int loopsSeen = 0;
        // One loop lasts 0.3 s, or 18 frames, with the peak at frame 9. After 180 frames exactly
        // ten loops have passed.
        Tweens.Sequence()
            .Append(Tweens.Value(0f, 0.7f, 0.15f, v => fill = v).SetEase(Ease.Linear))
            .Append(Tweens.Value(0.7f, 0f, 0.15f, v => fill = v).SetEase(Ease.Linear))
            .AppendCallback(() => loopsSeen++)
            .SetLoops(-1)
            .SetId("INVI7");
        host.Step(9);
        Assert.Equal(0.7f, fill, 3);
        host.Step(9);
        Assert.Equal(0f, fill, 3);
        host.Step(180 - 18);
        Assert.Equal(10, loopsSeen);
        Assert.True(Tweens.IsTweening("INVI7"));
        Tweens.Kill("INVI7");
        float held = fill;
        host.Step(60);
        Assert.Equal(held, fill);
        Assert.Equal(10, loopsSeen);
        Assert.False(Tweens.IsTweening("INVI7"));

        var t = new GameObject("y").transform;
        // Frames 1 to 30 go out to 3 and 31 to 60 come back, so frame 45 is halfway home at 1.5.
        Tweens.Sequence().Append(t.TweenMoveX(3f, 0.5f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        host.Step(45);
        Assert.Equal(1.5f, t.position.X, 3);
        host.Step(15);
        Assert.Equal(0f, t.position.X, 4);
    }

    [Fact]
    public void Sequences_nest_and_complete_jumps_everything_to_the_end_without_inner_callbacks()
    {
        using var host = HeadlessHost.Start();
        var t = new GameObject("n").transform;
        var r = new Recorder();
        var inner = Tweens.Sequence().Append(t.TweenMoveX(2f, 0.5f)).AppendCallback(r.Mark("inner"));
        var outer = Tweens.Sequence().Append(inner).Append(t.TweenMoveY(5f, 0.5f)).AppendCallback(r.Mark("outer")).OnComplete(r.Mark("complete"));
        host.Step(30);
        Assert.Equal(2f, t.position.X);
        Assert.Equal(new[] { "inner" }, r.Log.Select(e => e.what));
        // At frame 30 the inner sequence is done and the Y move is still to come. Completing jumps
        // that move to 5 and runs the sequence's own OnComplete, but skips the "outer" callback on
        // the timeline.
        outer.Kill(complete: true);
        Assert.Equal(new Vec3(2, 5, 0), t.position);
        Assert.Equal(new[] { "inner", "complete" }, r.Log.Select(e => e.what));
        host.Step(60);
        Assert.Equal(2, r.Log.Count);
    }

    [Fact]
    public void Building_errors_name_the_rule()
    {
        using var host = HeadlessHost.Start();
        var playing = Tweens.Float(0, 1, 1f, _ => { });
        // Puts the first tween into play, which is what makes it unfit for Append below. seq is
        // created after this step so that it can still be built.
        host.Step();
        var seq = Tweens.Sequence();
        Assert.Contains("not played yet", Assert.Throws<InvalidOperationException>(() => seq.Append(playing)).Message);
        Assert.Contains("endless", Assert.Throws<InvalidOperationException>(() => seq.Append(Tweens.Float(0, 1, 1f, _ => { }).SetLoops(-1))).Message);
        var child = Tweens.Float(0, 1, 1f, _ => { });
        // From here the sequence owns the child, so another sequence can't take it, and killing or
        // delaying it directly is refused.
        seq.Append(child);
        Assert.Contains("already part of a sequence", Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child)).Message);
        Assert.Contains("itself", Assert.Throws<InvalidOperationException>(() => seq.Append(seq)).Message);
        Assert.Contains("kill the sequence", Assert.Throws<InvalidOperationException>(() => child.Kill()).Message);
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        // This step starts seq itself, which closes it to further items.
        host.Step();
        Assert.Contains("already playing", Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Sequence().Insert(-1f, Tweens.Float(0, 1, 1f, _ => { })));
    }
}
