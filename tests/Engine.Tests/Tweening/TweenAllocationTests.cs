/*
 * Measures that a steady load of tweens, sequences and delayed calls allocates no managed memory
 * once warmed up. Each object holds one running top-level tween, whose completion callback spawns
 * the next, so the active count stays at 100 while pooled objects are reused.
 */
using Engine;

namespace Engine.Tests.Tweening;

public class TweenAllocationTests
{
    private static readonly Vec3[] s_path = { new(1, 2, 0), new(2, 0, 0), new(0, 0, 0) };
    /// <summary>
    /// Cached static delegates take the transform as an argument. A lambda that captured it would
    /// allocate a closure on each call and spoil the measurement.
    /// </summary>
    private static readonly Action<object> s_nextMove = static s => Move((Transform)s);
    private static readonly Action<object> s_nextFlash = static s => Flash((Transform)s);
    private static readonly Action<object, float> s_setScale = static (s, v) => ((Transform)s).localScale = new Vec3(v, v, 1);
    private static readonly Action<object> s_noop = static _ => { };

    /// <summary>
    /// Shared by the objects that use Move, so it picks the next tween kind and also counts how
    /// many were spawned.
    /// </summary>
    private static int s_step;

    private static void Move(Transform t)
    {
        // cycles through the kinds of tweens, each spawning the next on complete
        switch (s_step++ % 4)
        {
            case 0: t.TweenMoveX(3f, 0.2f).SetId("move").OnComplete(t, s_nextMove); break;
            case 1: t.TweenJump(Vec3.Zero, 1f, 2, 0.25f).SetEase(Ease.Linear).OnComplete(t, s_nextMove); break;
            case 2: t.TweenPath(s_path, 0.3f).OnComplete(t, s_nextMove); break;
            default: Tweens.DelayedCall(0.1f, t, s_nextMove).SetUpdate(true); break;
        }
    }

    private static void Flash(Transform t) =>
        Tweens.Sequence()
            .Append(Tweens.Float(1f, 1.2f, 0.1f, t, s_setScale))
            .Append(Tweens.Float(1.2f, 1f, 0.1f, t, s_setScale))
            .AppendCallback(t, s_noop)
            .SetId("flash")
            .OnComplete(t, s_nextFlash);

    [Fact]
    public void Steady_creating_running_and_completing_allocates_nothing()
    {
        using var host = HeadlessHost.Start();
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("u" + i).transform;
            if (i % 5 == 0) Flash(t); else Move(t);
        }
        host.Step(300); // warm up: pools and lists reach their working size
        var manager = host.Context.GetSystem<TweenManager>();
        // The 20 flashing objects count once each, as their sequence's children are not counted;
        // the other 80 hold one tween each.
        Assert.Equal(100, manager.ActiveCount);

        int stepsBefore = s_step;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        // Taken before the assertions, so that their own allocations stay out of the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, manager.ActiveCount);
        // Guards against an idle pass. Even at 0.3 s each, the longest kind, 80 objects would
        // spawn about 2,600 tweens in these 10 s.
        Assert.True(s_step - stepsBefore > 1000, "the tweens kept completing and spawning");
        Assert.Equal(0, allocated);
    }
}
