/*
 * Checks where tweened values are on given frames: exact landings, path and jump shapes, parent
 * space, delays, loops and start values read from getters. Tests create tweens before the first
 * step, so a 1 s tween ends on frame 60. Midpoints are checked with a tolerance or a range where
 * rounding matters, while end values are mostly compared exactly.
 */
using Engine;

namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The caller takes over the host and must dispose it, which the tests do with "using var _ =
    /// host". The position is set before any tween exists, so it becomes the start value.
    /// </summary>
    private static (HeadlessHost host, Transform t) Start(Vec3 at)
    {
        var host = HeadlessHost.Start();
        var t = new GameObject("mover").transform;
        t.position = at;
        return (host, t);
    }

    /// <summary>
    /// The single-axis moves keep the other coordinate at its start of 1, which shows that they
    /// don't write it.
    /// </summary>
    public static TheoryData<string, float, float> Endpoints => new()
    {
        // kind, end x, end y — every tween is 1 s from (1, 1), started before frame 1
        { "move", 7f, -2f },
        { "moveX", 7f, 1f },
        { "moveY", 1f, -2f },
        { "localMove", 7f, -2f },
        { "jump", 7f, -2f },
        { "path", 7f, -2f },
        { "localPath", 7f, -2f },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void Movement_lands_exactly_on_its_end_on_the_last_frame(string kind, float x, float y)
    {
        var (host, t) = Start(new Vec3(1, 1, 0));
        using var _ = host;
        var end = new Vec3(7, -2, 0);
        int completedAt = -1;
        Tween tween = kind switch
        {
            "move" => t.TweenMove(end, 1f),
            "moveX" => t.TweenMoveX(7f, 1f),
            "moveY" => t.TweenMoveY(-2f, 1f),
            "localMove" => t.TweenLocalMove(end, 1f),
            "jump" => t.TweenJump(end, 3f, 2, 1f),
            "path" => t.TweenPath(new[] { new Vec3(4, 5, 0), end }, 1f),
            _ => t.TweenLocalPath(new[] { new Vec3(4, 5, 0), end }, 1f, resolution: 3),
        };
        tween.OnComplete(() => completedAt = Time.frameCount);
        // One frame short of the end the tween must still be on its way; the next step has to land
        // it and run OnComplete in that same frame.
        host.Step(59);
        Assert.NotEqual(new Vec3(x, y, 0), t.position);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(new Vec3(x, y, 0), t.position);
        Assert.Equal(60, completedAt);
        host.Step(5);
        Assert.Equal(new Vec3(x, y, 0), t.position);
    }

    [Fact]
    public void Jump_hops_count_times_to_the_given_height()
    {
        var (host, t) = Start(Vec3.Zero);
        using var _ = host;
        t.TweenJump(new Vec3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear);
        var ys = new List<float>();
        var xs = new List<float>();
        // Index i holds frame i + 1, so ys[14] is frame 15, or 0.25 s. Two hops in 1 s make each
        // hop 30 frames long, with its top 15 frames in.
        for (int i = 0; i < 60; i++) { host.Step(); ys.Add(t.position.Y); xs.Add(t.position.X); }
        Assert.Equal(2f, ys[14], 3);          // t = 0.25: top of the first hop
        Assert.Equal(0f, ys[29], 3);          // t = 0.5: landing
        Assert.Equal(2f, ys[44], 3);          // t = 0.75: top of the second hop
        Assert.Equal(2f, xs[29], 3);          // linear across
        Assert.All(ys, y => Assert.InRange(y, -1e-4f, 2.0001f));
    }

    [Fact]
    public void Path_passes_through_its_points_at_constant_speed()
    {
        var (host, t) = Start(Vec3.Zero);
        using var _ = host;
        // symmetric about x = 2, so halfway along the curve is the middle point
        t.TweenPath(new[] { new Vec3(2, 2, 0), new Vec3(4, 0, 0) }, 1f, resolution: 10).SetEase(Ease.Linear);
        var steps = new List<float>();
        var last = t.position;
        for (int i = 1; i <= 60; i++)
        {
            host.Step();
            steps.Add(Vec2.Distance(new Vec2(last.X, last.Y), new Vec2(t.position.X, t.position.Y)));
            last = t.position;
            if (i == 30)
            {
                Assert.Equal(2f, t.position.X, 2);
                Assert.Equal(2f, t.position.Y, 2);
            }
        }
        // Equal distances per frame mean constant speed. The 2% allows for the curve being sampled
        // at a finite resolution and measured along straight chords.
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.02f);
    }

    [Fact]
    public void Local_tweens_follow_the_parent()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject("p").transform;
        parent.position = new Vec3(10, 0, 0);
        var child = new GameObject("c").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.TweenLocalMoveX(2f, 0.5f);
        // The delay lets the X move finish first, so the jump starts from local (2, 0, 0).
        child.TweenLocalJump(new Vec3(0, 3, 0), 1f, 1, 0.5f).SetDelay(0.5f);
        host.Step(30);
        // World x is the parent's 10 plus the local 2.
        Assert.Equal(12f, child.position.X);
        Assert.Equal(0f, child.position.Y, 4); // the jump has just begun
        host.Step(30);
        Assert.Equal(new Vec3(0, 3, 0), child.localPosition);
        Assert.Equal(new Vec3(10, 3, 0), child.position);
    }

    [Fact]
    public void Scale_and_rotate_reach_their_ends()
    {
        var (host, t) = Start(Vec3.Zero);
        using var _ = host;
        t.TweenScale(2f, 0.5f);
        t.TweenRotate(720f, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.Equal(360f, t.eulerAngles.Z, 2); // counts degrees, does not take the short way
        host.Step(15);
        Assert.Equal(new Vec3(2, 2, 2), t.localScale);
        Assert.Equal(720f, t.eulerAngles.Z);
        t.TweenScale(new Vec3(1, 3, 1), 0.25f);
        host.Step(15);
        Assert.Equal(new Vec3(1, 3, 1), t.localScale);
    }

    [Fact]
    public void A_delay_holds_the_start_and_reads_the_start_value_when_it_ends()
    {
        var (host, t) = Start(Vec3.Zero);
        using var _ = host;
        int startedAt = -1, completedAt = -1;
        t.TweenMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => startedAt = Time.frameCount)
            .OnComplete(() => completedAt = Time.frameCount);
        host.Step(20);
        t.position = new Vec3(4, 0, 0); // moved during the delay: the tween starts from here
        // Frame 29 is the last one inside the 0.5 s delay: the position is untouched and OnStart
        // has not run.
        host.Step(9);
        Assert.Equal(4f, t.position.X);
        Assert.Equal(-1, startedAt);
        host.Step(1);
        Assert.Equal(30, startedAt);
        host.Step(30);
        Assert.Equal(7f, t.position.X, 3); // halfway from 4 to 10
        host.Step(30);
        // The delay comes on top of the duration: 0.5 s + 1 s is 90 frames.
        Assert.Equal(90, completedAt);
        Assert.Equal(10f, t.position.X);
    }

    /// <summary>
    /// On a Restart boundary the value is already that of the next loop, so frame 60 shows 0 and
    /// not 1; only the last loop keeps its end value. Two yoyo loops finish back at 0 on frame 120
    /// and stay there.
    /// </summary>
    public static TheoryData<LoopType, int, float[]> LoopCases => new()
    {
        // values at frames 30, 60, 90, 120 and 180 of a 1 s linear 0 → 1 tween
        { LoopType.Restart, 3, new[] { 0.5f, 0f, 0.5f, 0f, 1f } },
        { LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 1f } },
        { LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f } },
        { LoopType.Yoyo, -1, new[] { 0.5f, 1f, 0.5f, 0f, 1f } },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_swing_and_complete_once(LoopType type, int loops, float[] expected)
    {
        using var host = HeadlessHost.Start();
        float v = -1;
        int completes = 0;
        var tween = Tweens.Float(0f, 1f, 1f, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
        int frame = 0;
        int[] frames = { 30, 60, 90, 120, 180 };
        for (int i = 0; i < frames.Length; i++)
        {
            // Steps only the difference, as the listed frames count from the start.
            host.Step(frames[i] - frame);
            frame = frames[i];
            Assert.Equal(expected[i], v, 3);
        }
        // Another second gives a finished tween the chance to complete wrongly a second time, and
        // shows that the endless one is still active.
        host.Step(60);
        Assert.Equal(loops < 0 ? 0 : 1, completes);
        Assert.Equal(loops < 0, tween.Handle.IsActive);
    }

    [Fact]
    public void Value_tweens_read_their_start_from_the_getter_and_lerp_vectors_and_colours()
    {
        using var host = HeadlessHost.Start();
        float size = 5f;
        var colour = Color.white;
        var offset = new Vec2(1, 1);
        Tweens.To(() => size, s => size = s, 3.75f, 1f).SetDelay(0.5f);
        Tweens.To(() => colour, c => colour = c, new Color(1, 1, 1, 0), 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => offset, o => offset = o, new Vec2(3, -1), 0.5f);
        size = 6f; // changed before the tween starts: it starts from 6
        host.Step(15);
        Assert.Equal(0.5f, colour.a, 3);
        host.Step(15);
        // The delay ends on this frame, so the tween has just read 6 and not yet moved away from
        // it.
        Assert.Equal(6f, size);
        Assert.Equal(new Color(1, 1, 1, 0), colour);
        Assert.Equal(new Vec2(3, -1), offset);
        host.Step(60);
        Assert.Equal(3.75f, size);
        // Strings can't be interpolated, and the refusal comes when the tween is created, not on a
        // later frame.
        Assert.Throws<NotSupportedException>(() => Tweens.Value("a", "b", 1f, _ => { }));
    }
}
