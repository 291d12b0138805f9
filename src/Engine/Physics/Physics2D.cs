/*
 * Forwards static calls to the PhysicsWorld of the current context, so the settings changed here
 * live in that world and not in this class. Overlap queries come in two forms: given a list, the
 * world clears it, fills it and returns the count; without one, the same query fills a per-thread
 * scratch list, from which First takes a single collider.
 */
namespace Engine;

/// <summary>The 2D physics of the current context (<see cref="PhysicsWorld"/>): the layer matrix, gravity and overlap queries.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every bit but bit 2, so the single-result queries skip layer 2 unless a mask is passed.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Looked up on each access, so a change of the current context takes effect at once.
    /// </summary>
    public static PhysicsWorld world => EngineContext.Current.GetSystem<PhysicsWorld>();

    public static Vec2 gravity
    {
        get => world.gravity;
        set => world.gravity = value;
    }

    /// <summary>
    /// Filters queries only; trigger contacts are still tracked and reported when this is false.
    /// </summary>
    public static bool queriesHitTriggers
    {
        get => world.queriesHitTriggers;
        set => world.queriesHitTriggers = value;
    }

    /// <summary>
    /// Sets both directions of the pair; a layer outside 0..31 throws.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => world.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => world.GetIgnoreLayerCollision(layer1, layer2);

    public static int GetLayerCollisionMask(int layer) => world.GetLayerCollisionMask(layer);

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping the box; returns their count.</summary>
    public static int OverlapBox(Vec2 center, Vec2 size, float angle, int layerMask, List<Collider2D> results) =>
        world.OverlapBox(center, size, angle, layerMask, results);

    public static int OverlapBox(Vec2 center, Vec2 size, int layerMask, List<Collider2D> results) =>
        world.OverlapBox(center, size, 0f, layerMask, results);

    public static int OverlapCircle(Vec2 center, float radius, int layerMask, List<Collider2D> results) =>
        world.OverlapCircle(center, radius, layerMask, results);

    public static int OverlapPoint(Vec2 point, int layerMask, List<Collider2D> results) =>
        world.OverlapPoint(point, layerMask, results);

    public static int OverlapCollider(Collider2D collider, int layerMask, List<Collider2D> results) =>
        world.OverlapCollider(collider, layerMask, results);

    /// <summary>The first collider overlapping the box, or null.</summary>
    public static Collider2D? OverlapBox(Vec2 center, Vec2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        First(world.OverlapBox(center, size, angle, layerMask, Scratch));

    public static Collider2D? OverlapCircle(Vec2 center, float radius, int layerMask = DefaultRaycastLayers) =>
        First(world.OverlapCircle(center, radius, layerMask, Scratch));

    public static Collider2D? OverlapPoint(Vec2 point, int layerMask = DefaultRaycastLayers) =>
        First(world.OverlapPoint(point, layerMask, Scratch));

    /// <summary>
    /// Created on first use in Scratch, because an initializer on a thread-static field would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic] private static List<Collider2D>? t_scratch;
    private static List<Collider2D> Scratch => t_scratch ??= new List<Collider2D>(16);

    /// <summary>
    /// The query has already filled this thread's Scratch when its count arrives here. Index 0
    /// follows the world's collider order, not distance.
    /// </summary>
    private static Collider2D? First(int count)
    {
        var list = Scratch;
        var found = count > 0 ? list[0] : null;
        // Emptied so that the static list does not keep colliders reachable between queries.
        list.Clear();
        return found;
    }
}
