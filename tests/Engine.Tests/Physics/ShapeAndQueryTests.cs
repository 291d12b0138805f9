/*
 * Checks the shapes behind the Physics2D queries and the contact tracking, along with layer names,
 * the layer matrix and the motion of bodies. Each test starts its own headless host, and most
 * place colliders with Make. Queries are mostly made without a step in between, so they have to
 * read transforms and flags as they are at the call; contact counts and motion need a step first.
 * The result list belongs to the caller and is refilled by each query, so one list serves several
 * calls.
 */
namespace Engine.Tests.Physics;

public class ShapeAndQueryTests
{
    /// <summary>
    /// Sets the size for boxes and capsules only; any other collider type would keep its default
    /// size.
    /// </summary>
    private static T Make<T>(string name, Vec2 at, Vec2 size, int layer = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vec3(at, 0);
        var c = go.AddComponent<T>();
        if (c is BoxCollider2D box) box.size = size;
        if (c is CapsuleCollider2D cap) cap.size = size;
        return c;
    }

    // A vertical capsule 1 wide and 2 tall at the origin: a segment y -0.5..0.5 with radius 0.5.
    public static TheoryData<float, float, float, bool> CapsuleCases => new()
    {
        { 0.55f, 0f, 0.2f, true },    // beside the straight part
        { 0.62f, 0f, 0.2f, false },   // just clear of the side
        { 0.5f, 0.95f, 0.2f, false }, // inside the bounding box, outside the rounded top corner
        { 0.2f, 1.05f, 0.2f, true },  // over the rounded top, near the axis
        { 0f, -1.2f, 0.2f, false },   // below the bottom
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void Capsule_against_box_honours_the_rounded_ends(float x, float y, float boxSize, bool overlaps)
    {
        using var host = HeadlessHost.Start();
        var capsule = Make<CapsuleCollider2D>("cap", Vec2.Zero, new Vec2(1, 2));
        var results = new List<Collider2D>();
        // The half size of the box is 0.1. At (0.5, 0.95) its nearest corner is (0.4, 0.85), about
        // 0.53 from the segment end (0, 0.5), which is more than the radius 0.5. At (0.2, 1.05)
        // the corner (0.1, 0.95) is about 0.46 away and touches.
        Physics2D.OverlapBox(new Vec2(x, y), new Vec2(boxSize), Physics2D.AllLayers, results);
        Assert.Equal(overlaps, results.Contains(capsule));

        // Contact tracking uses the same shapes (with its small contact offset off).
        host.Context.GetSystem<PhysicsWorld>().contactOffset = 0f;
        var box = Make<BoxCollider2D>("box", new Vec2(x, y), new Vec2(boxSize));
        // The queries work without a step, but ContactCount is only brought up to date by one.
        host.Step();
        var others = new List<Collider2D>();
        Physics2D.OverlapCollider(box, Physics2D.AllLayers, others);
        Assert.Equal(overlaps, others.Contains(capsule));
        // A collider always overlaps itself, so the query has to leave out the one it was asked
        // about.
        Assert.DoesNotContain(box, others);
        Assert.Equal(overlaps ? 1 : 0, host.Context.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void Capsules_touch_capsules_by_segment_distance()
    {
        using var host = HeadlessHost.Start();
        var a = Make<CapsuleCollider2D>("a", Vec2.Zero, new Vec2(1, 2));
        var results = new List<Collider2D>();
        // Diagonal from the top end: segment ends 0.5 up; centres of the two top circles 0.99 apart → touch.
        var b = Make<CapsuleCollider2D>("b", new Vec2(0.7f, 0.7f), new Vec2(1, 2));
        // The two radii add up to 1. The segments share the heights 0.2 to 0.5, so their distance
        // is the sideways gap of 0.7, and the capsules touch.
        Physics2D.OverlapCollider(a, Physics2D.AllLayers, results);
        Assert.Contains(b, results);
        b.transform.position = new Vec3(0.75f, 2.0f, 0); // bottom circle centre (0.75, 1.5) vs top (0, 0.5): 1.25 apart
        // No step since the move, so the query must see the new position. The list still holds b
        // from the last call, so an empty result also shows that it was cleared.
        Physics2D.OverlapCollider(a, Physics2D.AllLayers, results);
        Assert.Empty(results);
    }

    [Fact]
    public void Bounds_follow_world_position_and_mirrored_lossy_scale()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject("parent");
        parent.transform.position = new Vec3(10, 1, 0);
        // A negative x scale mirrors both the child's position and the collider's offset, while
        // sizes must still come out positive.
        parent.transform.localScale = new Vec3(-2, 1, 1);
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vec3(1, 0, 0);
        child.transform.localScale = new Vec3(1, 3, 1);
        var box = child.AddComponent<BoxCollider2D>();
        box.offset = new Vec2(0.5f, 0);
        box.size = new Vec2(1, 1);

        // x: 10 + (-2)·(1 + 0.5) = 7; width |1·-2| = 2, height 3.
        var b = box.bounds;
        Assert.Equal(7f, b.center.X, 4);
        Assert.Equal(1f, b.center.Y, 4);
        Assert.Equal(new Vec3(2, 3, 0), b.size);

        var cap = child.AddComponent<CapsuleCollider2D>();
        cap.size = new Vec2(0.5f, 1f);
        // 0.5 wide times 2 and 1 tall times 3. With no offset its centre is the child's own
        // position, 10 + (-2)·1 = 8.
        Assert.Equal(new Vec3(1, 3, 0), cap.bounds.size);
        Assert.Equal(8f, cap.bounds.center.X, 4);

        // Queries and points see the mirrored place, not the unmirrored one at x = 13.
        Assert.True(box.OverlapPoint(new Vec2(6.1f, 2.4f)));
        Assert.False(box.OverlapPoint(new Vec2(13f, 1f)));
        // The capsule on the same object spans x 7.5 to 8.5, so at 6.1 only the box can be found.
        Assert.Same(box, Physics2D.OverlapPoint(new Vec2(6.1f, 1f)));
    }

    [Fact]
    public void Queries_filter_by_layer_trigger_and_enabled()
    {
        using var host = HeadlessHost.Start();
        LayerMask.SetName(8, "Enemy");
        LayerMask.SetName(9, "Ground");
        var enemy = Make<BoxCollider2D>("enemy", new Vec2(0, 0), Vec2.One, layer: 8);
        var ground = Make<BoxCollider2D>("ground", new Vec2(0, -1), new Vec2(10, 1), layer: 9);
        var zone = Make<BoxCollider2D>("zone", new Vec2(0.2f, 0), Vec2.One, layer: 8);
        zone.isTrigger = true;
        var off = Make<BoxCollider2D>("off", new Vec2(0, 0), Vec2.One, layer: 8);
        // Lies exactly over enemy, so only its disabled state keeps it out of the count of three
        // below.
        off.enabled = false;
        var results = new List<Collider2D>();

        Assert.Equal(3, Physics2D.OverlapBox(new Vec2(0, -0.4f), new Vec2(1, 1), Physics2D.AllLayers, results));
        // Sorted runs a query of its own and overwrites the list filled just above. Ground is also
        // in reach, but the mask holds only the Enemy layer.
        Assert.Equal(new Collider2D[] { enemy, zone }, Sorted(results, LayerMask.GetMask("Enemy"), new Vec2(0, -0.4f)));
        Assert.Equal(1, Physics2D.OverlapPoint(new Vec2(3, -1), LayerMask.GetMask("Ground", "Enemy"), results));
        Assert.Same(ground, results[0]);

        Physics2D.queriesHitTriggers = false;
        // The circle reaches enemy's right edge at 0.5 from a centre 0.1 beyond it. That centre
        // lies inside zone, so zone is missing only because triggers are switched off.
        Assert.Equal(1, Physics2D.OverlapCircle(new Vec2(0.6f, 0.3f), 0.15f, LayerMask.GetMask("Enemy"), results));
        Assert.Same(enemy, results[0]);
        Physics2D.queriesHitTriggers = true;

        off.enabled = true;
        Assert.Contains(off, ResultsOf(Vec2.Zero, results));
        // The collider's own flag stays on here: an inactive object is enough to hide it from
        // queries.
        off.gameObject.SetActive(false);
        Assert.DoesNotContain(off, ResultsOf(Vec2.Zero, results));
    }

    private static List<Collider2D> ResultsOf(Vec2 point, List<Collider2D> results)
    {
        Physics2D.OverlapPoint(point, Physics2D.AllLayers, results);
        return results;
    }

    /// <summary>
    /// Uses results as scratch space for a query of one unit around center. Sorting a copy by name
    /// frees the assertion from the order in which the query reports its hits.
    /// </summary>
    private static Collider2D[] Sorted(List<Collider2D> results, int mask, Vec2 center)
    {
        Physics2D.OverlapBox(center, Vec2.One, mask, results);
        var arr = results.ToArray();
        Array.Sort(arr, static (x, y) => string.CompareOrdinal(x.name, y.name));
        return arr;
    }

    [Theory]
    [InlineData(2f, 2f, 0f, 0.95f, 0.95f, true)]
    [InlineData(2f, 2f, 45f, 0.95f, 0.95f, false)]
    [InlineData(2f, 2f, 0f, 1.3f, 0f, false)]
    [InlineData(2f, 2f, 45f, 1.3f, 0f, true)]
    [InlineData(4f, 2f, 90f, 0.1f, 1.9f, true)] // turned a quarter, a 4 × 2 box is 2 wide and 4 tall
    [InlineData(4f, 2f, 0f, 0.1f, 1.9f, false)]
    public void Turned_query_box_uses_its_angle(float w, float h, float angle, float x, float y, bool hit)
    {
        using var host = HeadlessHost.Start();
        var small = Make<BoxCollider2D>("small", new Vec2(x, y), new Vec2(0.1f));
        var results = new List<Collider2D>();
        // The angle is in degrees. A 2 × 2 box turned by 45 reaches about 1.41 along the axes, so
        // it hits at (1.3, 0), but it loses its old corner: (0.95, 0.95) lies outside since 0.95 +
        // 0.95 is more than 1.41.
        Physics2D.OverlapBox(Vec2.Zero, new Vec2(w, h), angle, Physics2D.AllLayers, results);
        Assert.Equal(hit, results.Contains(small));
    }

    [Fact]
    public void Layer_names_and_matrix()
    {
        using var host = HeadlessHost.Start();
        LayerMask.SetName(9, "Ground");
        Assert.Equal(9, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Ground", LayerMask.LayerToName(9));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        // Names are case-sensitive, and an unknown one gives -1.
        Assert.Equal(-1, LayerMask.NameToLayer("ground"));
        // An index outside 0 to 31 gives an empty name here, whereas IgnoreLayerCollision throws
        // for it.
        Assert.Equal("", LayerMask.LayerToName(40));
        // An unknown name adds no bit to the mask and is reported as a warning instead of
        // throwing.
        Assert.Equal(1 << 9, LayerMask.GetMask("Ground", "Nope"));
        Assert.True(host.Log.Contains("'Nope'", LogLevel.Warning));

        Physics2D.IgnoreLayerCollision(10, 11);
        Assert.True(Physics2D.GetIgnoreLayerCollision(11, 10));
        Assert.False(Physics2D.GetIgnoreLayerCollision(10, 10));
        Physics2D.IgnoreLayerCollision(11, 10, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(10, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(0, 32));

        // Names belong to the host that set them.
        using var other = HeadlessHost.Start();
        // The first host is still open, yet the static LayerMask calls now answer for the one
        // started last.
        Assert.Equal(-1, LayerMask.NameToLayer("Ground"));
    }

    [Fact]
    public void Bodies_move_by_velocity_and_gravity()
    {
        using var host = HeadlessHost.Start();
        var mover = new GameObject("mover");
        var rb = mover.AddComponent<Rigidbody2D>();
        rb.isKinematic = true;
        rb.velocity = new Vec2(3, 0);
        rb.gravityScale = 1f; // kinematic bodies ignore gravity
        var faller = new GameObject("faller");
        var fb = faller.AddComponent<Rigidbody2D>();
        fb.gravityScale = 2f;

        // Sixty steps make one second of game time, so a speed of 3 moves 3 units and a gravity
        // scale of 2 gives a fall speed of 2 · 9.81.
        host.Step(60);
        Assert.Equal(3f, mover.transform.position.X, 3);
        Assert.Equal(0f, mover.transform.position.Y);
        Assert.Equal(-9.81f * 2f, fb.velocity.Y, 3);

        host.Context.Time.timeScale = 0f;
        var before = faller.transform.position;
        // With a time scale of 0 the steps still run but cover no time, so the falling body must
        // not move despite its speed.
        host.Step(10);
        Assert.Equal(before, faller.transform.position);
    }
}
