/*
 * Runs trails and particle bursts through whole engine frames in a RenderTestKit and checks what
 * they keep and what they draw. A test sets up components, advances time with kit.Host.Step, where
 * 60 steps make a second, and then reads the component's counters or the vertices left in kit.List
 * by the last frame. Positions in pixels rest on the kit's view: world origin at (640, 360), 72
 * pixels to a unit, Y growing downwards. The allocation checks need earlier steps to warm things
 * up before the byte counter is read.
 */
namespace Engine.Tests.Rendering;

public class EffectTests
{
    [Fact]
    public void A_trail_keeps_points_for_its_time_and_stops_growing_when_not_emitting()
    {
        using var kit = new RenderTestKit();
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        for (int i = 0; i < 30; i++)
        {
            // The object has to move between steps, since a trail is laid along the path it has
            // travelled.
            go.transform.position = new Vec3(i * 0.1f, 0f, 0f);
            kit.Host.Step();
        }
        // 0.5 s at 60 frames a second: about 30 points, none older than the trail's time.
        Assert.InRange(trail.positionCount, 28, 31);
        Assert.True(kit.List.TriangleCount > 40);

        trail.emitting = false;
        // 40 steps are about 0.67 s, longer than the 0.5 s trail time, so the last point laid has
        // expired too.
        kit.Host.Step(40);
        Assert.Equal(0, trail.positionCount);
        Assert.Equal(0, kit.List.VertexCount);
    }

    [Fact]
    public void A_trail_where_nothing_is_drawn_keeps_no_points_and_starts_fresh_when_drawing_begins()
    {
        using var kit = new RenderTestKit();
        // With drawing off the trail should not store points, although the object moves and frames
        // keep running.
        kit.System.DrawingEnabled = false;
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        for (int i = 0; i < 30; i++)
        {
            go.transform.position = new Vec3(i * 0.1f, 0f, 0f);
            kit.Host.Step();
        }
        Assert.Equal(0, trail.positionCount);

        // Drawn again, over several laps of its storage: it holds only its last half second of points.
        kit.System.DrawingEnabled = true;
        // 300 steps are 5 s, ten times the trail's time, so old points must be dropped and their
        // room reused. The path goes on from x = 3, just past where the first loop ended.
        for (int i = 0; i < 300; i++)
        {
            go.transform.position = new Vec3(3f + i * 0.1f, 0f, 0f);
            kit.Host.Step();
        }
        Assert.InRange(trail.positionCount, 28, 31);
        Assert.True(kit.List.TriangleCount > 40);
    }

    [Fact]
    public void A_trail_narrows_and_fades_from_head_to_tail()
    {
        using var kit = new RenderTestKit();
        // Feathering would add clear vertices outside the ribbon and upset both the alpha and the
        // height readings.
        kit.List.antiAlias = false;
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = Color.white;
        trail.endColor = new Color(1f, 1f, 1f, 0f);
        for (int i = 0; i <= 30; i++)
        {
            go.transform.position = new Vec3(-3f + i * 0.2f, 0f, 0f);
            kit.Host.Step();
        }
        // Each value starts at its failing end, so a region in which no vertex is found fails the
        // assertions instead of passing unnoticed.
        float headAlpha = 0f, tailAlpha = 1f, headHeight = 0f, tailHeight = float.MaxValue;
        foreach (var v in kit.List.Vertices)
        {
            // The trail runs along y = 0, which is row 360, so twice the distance from that row is
            // the ribbon's full height there.
            float h = MathF.Abs(v.position.Y - 360f) * 2f;
            // Looks beyond 2.5 units right of centre, x > 820 px, near the head at 3 units. A
            // start width of 1 unit is 72 px, hence the 60 px limit below.
            if (v.position.X > 640f + 2.5f * 72f) { headAlpha = MathF.Max(headAlpha, v.color.a); headHeight = MathF.Max(headHeight, h); }
            if (v.position.X < 640f - 2.5f * 72f) { tailAlpha = MathF.Min(tailAlpha, v.color.a); tailHeight = MathF.Min(tailHeight, h); }
        }
        Assert.True(headAlpha > 0.9f && tailAlpha < 0.6f, $"head {headAlpha}, tail {tailAlpha}");
        Assert.True(headHeight > 60f && tailHeight < 40f, $"head {headHeight} px, tail {tailHeight} px");
    }

    [Fact]
    public void A_burst_emits_its_count_falls_with_gravity_and_dies_after_its_lifetime()
    {
        using var kit = new RenderTestKit();
        var go = new GameObject("sparks");
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 20;
        burst.lifetime = 0.5f;
        burst.lifetimeVariance = 0.2f;
        // With no launch speed, gravity alone moves the particles, which makes their fall
        // predictable.
        burst.speedMin = burst.speedMax = 0f;
        burst.gravity = 10f;
        // One frame runs before the burst so that the component's setup falls outside the
        // measurement.
        kit.Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        burst.Play(); // the first burst of a pooled effect comes mid-fight: it allocates nothing
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(20, burst.aliveCount);
        kit.Host.Step(15);
        var b = kit.VertexBounds();
        // 15 steps are 0.25 s: 0.5 × 10 × 0.25² is 0.3125 units, or 22.5 px. The factor 0.8 leaves
        // room for stepwise integration, so 18 px below the centre is enough.
        Assert.True(b.center.Y > 360f + 0.5f * 10f * 0.25f * 0.25f * 72f * 0.8f, $"particles should have fallen, at {b}");
        // 37 steps in all make about 0.617 s, just over the longest possible life of 0.5 × 1.2 =
        // 0.6 s.
        kit.Host.Step(22); // past lifetime × (1 + variance)
        Assert.Equal(0, burst.aliveCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void A_full_burst_recycles_its_oldest_particles()
    {
        using var kit = new RenderTestKit();
        var burst = new GameObject("sparks").AddComponent<ParticleBurst>();
        burst.maxParticles = 8;
        burst.lifetime = 5f;
        kit.Host.Step();
        burst.Emit(5);
        kit.Host.Step();
        // Five more on top of five living ones would make 10. The 5 s lifetime rules out deaths in
        // between, so the cap of 8 must come from reuse.
        burst.Emit(5);
        Assert.Equal(8, burst.aliveCount);
    }

    [Fact]
    public void A_frame_of_renderers_and_effects_allocates_nothing_once_warm()
    {
        using var kit = new RenderTestKit();
        var sprite = Sprite.FromPicture(new VectorPicture()
            .Add(VectorShape.RoundedRect(new Rect(-0.5f, 0f, 1f, 1.2f), 0.2f, Color.red, Color.black, 0.05f))
            .Add(VectorShape.Circle(new Vec2(0f, 1.5f), 0.35f, Color.white, Color.black, 0.05f)));
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("unit" + i);
            go.transform.position = new Vec3(i % 10 - 5f, i / 10 - 2f, 0f);
            // Mirrored sprites and the sorting groups below bring the negative-scale and grouped
            // paths into the measured frame.
            if (i % 2 == 0) go.transform.localScale = new Vec3(-1f, 1f, 1f);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            if (i % 5 == 0) go.AddComponent<SortingGroup>().sortingOrder = i;
        }
        var mover = new GameObject("comet");
        mover.AddComponent<TrailRenderer>();
        var burst = new GameObject("sparks").AddComponent<ParticleBurst>();
        burst.count = 40;
        // Long enough that the particles are still alive, and still drawn, while the frames are
        // measured.
        burst.lifetime = 100f;
        kit.Host.Step();
        burst.Play();
        for (int i = 0; i < 20; i++)
        {
            mover.transform.position = new Vec3(i * 0.2f, 0f, 0f);
            kit.Host.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Builds frames without stepping the host, so what the rest of an engine step allocates is
        // not counted.
        for (int i = 0; i < 5; i++) kit.System.BuildFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 50 sprites, the trail and the burst; a sorting group orders its renderers but is no
        // entry itself.
        Assert.Equal(52, kit.System.DrawOrder.Count);
    }
}
