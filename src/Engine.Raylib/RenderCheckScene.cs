/*
 * Build assembles the whole scene in code: a camera, a row of static shapes over a gradient
 * ground, two heroes sharing one sprite, a circling comet, a spark emitter and a text overlay.
 * After that the private components drive everything that changes, each from its own Update: Orbit
 * moves the comet, Flash pulses the mirrored hero and Repeat restarts the sparks. Labels registers
 * itself with the RenderSystem while enabled; its Update refreshes the statistics text that its
 * DrawOverlay later draws.
 */
namespace Engine.RaylibHost;

/// <summary>
/// A scene of every kind of vector primitive, a mirrored sprite, a trail, particles, a hit flash and Hangul + Latin
/// text, registered by the window host under <see cref="Name"/> unless the game uses that name. It lets a person
/// or the CI smoke run check the drawing path without any game content.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheck";

    // Flat colours the smoke check looks for in the screenshot.
    public static readonly Color Background = Color.Hex("#20263A");
    public static readonly Color Star = Color.Hex("#F2C230");
    public static readonly Color Disc = Color.Hex("#E0483C");
    public static readonly Color Oval = Color.Hex("#3CC86E");
    public static readonly Color Panel = Color.Hex("#3C78E0");

    public static void Build(EngineContext ctx)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = Background;

        var outline = Color.Hex("#141824");
        // Shapes are modelled around their own origin and spaced by the position given here. The
        // star's points end before x = -4.3 and the disc begins at -3.7, outlines aside, so a
        // larger radius needs a new position too.
        Shape("Star", new Vec2(-5.6f, 2.4f), VectorShape.Polygon(StarPoints(1.3f, 0.55f, 5), Star, outline, 0.08f));
        Shape("Disc", new Vec2(-2.6f, 2.4f), VectorShape.Circle(Vec2.Zero, 1.1f, Disc, Color.white, 0.08f));
        Shape("Oval", new Vec2(0.2f, 2.4f), VectorShape.Ellipse(Vec2.Zero, new Vec2(1.3f, 0.7f), Oval, outline, 0.08f, rotation: 25f));
        Shape("Panel", new Vec2(3.0f, 2.4f), VectorShape.RoundedRect(new Rect(-1.1f, -0.9f, 2.2f, 1.8f), 0.35f, Panel, Color.white, 0.06f));
        Shape("Zigzag", new Vec2(5.9f, 2.4f), VectorShape.Line(new[] { new Vec2(-0.9f, -0.8f), new Vec2(-0.3f, 0.8f), new Vec2(0.3f, -0.8f), new Vec2(0.9f, 0.8f) }, 0.14f, Color.Hex("#F08CF0")));
        // With the position added, the quad covers x from -9 to 9 and y from -5.0 to -3.4.
        var ground = Shape("Ground", new Vec2(0f, -4.2f), VectorShape.GradientQuad(new Rect(-9f, -0.8f, 18f, 1.6f), Color.Hex("#1A1A50"), Color.Hex("#60C0F0")));
        ground.sortingLayerName = "Bg";

        // Both heroes use this one sprite, so any difference between them on screen comes from the
        // negative x scale and the flash.
        var hero = HeroSprite();
        var left = new GameObject("Hero");
        left.transform.position = new Vec3(-2.2f, -1.4f, 0f);
        left.AddComponent<SpriteRenderer>().sprite = hero;
        var right = new GameObject("Hero Mirrored");
        right.transform.position = new Vec3(2.2f, -1.4f, 0f);
        right.transform.localScale = new Vec3(-1f, 1f, 1f);
        var flashing = right.AddComponent<SpriteRenderer>();
        flashing.sprite = hero;
        right.AddComponent<Flash>();

        var comet = new GameObject("Comet");
        comet.AddComponent<Orbit>();
        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.35f;
        trail.startColor = Color.Hex("#FF9040");
        // Same red, green and blue as the start colour but with zero alpha, so the tail fades out
        // without shifting hue.
        trail.endColor = Color.Hex("#FF904000");
        trail.sortingLayerName = "Fx";
        var head = comet.AddComponent<ShapeRenderer>().SetShape(VectorShape.Circle(Vec2.Zero, 0.2f, Color.white));
        head.sortingLayerName = "Fx";

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vec3(6f, -1.4f, 0f);
        var burst = sparks.AddComponent<ParticleBurst>();
        burst.count = 24;
        burst.gravity = 4f;
        burst.speedMin = 1.5f;
        burst.speedMax = 3.5f;
        burst.startSize = 0.22f;
        burst.startColor = Color.Hex("#FFF4C0");
        burst.endColor = Color.Hex("#FF603000");
        burst.sortingLayerName = "Fx";
        // Repeat looks up the ParticleBurst on its own object, so the two must stay together.
        sparks.AddComponent<Repeat>();

        new GameObject("Labels").AddComponent<Labels>();
    }

    private static ShapeRenderer Shape(string name, Vec2 at, VectorShape shape)
    {
        var go = new GameObject(name);
        go.transform.position = new Vec3(at, 0f);
        return go.AddComponent<ShapeRenderer>().SetShape(shape);
    }

    /// <summary>
    /// Returns tips * 2 points, counter-clockwise from straight up, alternating outer and inner
    /// radius. With 5 tips the step is 36 degrees: point 0 is (0, 1.3) and point 1, at 126 degrees,
    /// is about (-0.32, 0.44).
    /// </summary>
    private static Vec2[] StarPoints(float outer, float inner, int tips)
    {
        var p = new Vec2[tips * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / tips;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>A figure facing right, with a sword: mirroring must turn it to face left.</summary>
    private static Sprite HeroSprite()
    {
        var pic = new VectorPicture("Hero");
        var dark = Color.Hex("#101018");
        pic.Add(VectorShape.RoundedRect(new Rect(-0.45f, 0f, 0.9f, 1.2f), 0.25f, Color.Hex("#8A5CF0"), dark, 0.05f));
        pic.Add(VectorShape.Circle(new Vec2(0.05f, 1.55f), 0.38f, Color.Hex("#F5D0B0"), dark, 0.05f));
        // The eye sits right of the head's centre and the sword reaches x = 1.5. These uneven
        // parts are what make mirroring visible, so keep the figure asymmetric.
        pic.Add(VectorShape.Circle(new Vec2(0.2f, 1.6f), 0.07f, dark));
        pic.Add(VectorShape.Polygon(new[] { new Vec2(0.4f, 0.55f), new Vec2(1.5f, 0.75f), new Vec2(1.5f, 0.85f), new Vec2(0.4f, 0.75f) }, Color.Hex("#D8E0F0"), dark, 0.04f));
        pic.Add(VectorShape.Line(new[] { new Vec2(-0.25f, 0f), new Vec2(-0.3f, -0.5f) }, 0.16f, dark));
        pic.Add(VectorShape.Line(new[] { new Vec2(0.25f, 0f), new Vec2(0.3f, -0.5f) }, 0.16f, dark));
        return Sprite.FromPicture(pic, new Vec2(0.5f, 0f));
    }

    private sealed class Orbit : Component
    {
        protected internal override void Update()
        {
            // Traces an ellipse around (0, -1) with radii 2.2 and 1.3, so y runs from -2.3 to 0.3.
            // One lap takes 2π / 1.6, about 3.9 seconds.
            float t = Time.time * 1.6f;
            transform.position = new Vec3(MathF.Cos(t) * 2.2f, -1.0f + MathF.Sin(t) * 1.3f, 0f);
        }
    }

    private sealed class Flash : Component
    {
        /// <summary>
        /// One block is kept and refilled on each Update instead of allocating a new one per frame.
        /// </summary>
        private readonly MaterialPropertyBlock _block = new();
        private SpriteRenderer? _renderer;

        /// <summary>
        /// Looks the renderer up once; Build adds it before Flash so that it is there to be found.
        /// If it were missing, Update would skip applying the block.
        /// </summary>
        protected internal override void Awake() => _renderer = GetComponent<SpriteRenderer>();

        protected internal override void Update()
        {
            _block.SetColor(MaterialPropertyBlock.FillColor, Color.white);
            // Maps the sine from -1..1 to an alpha of 0..1, so the white fill swings between
            // absent and complete about every 1.6 seconds.
            _block.SetFloat(MaterialPropertyBlock.FillAlpha, 0.5f + 0.5f * MathF.Sin(Time.time * 4f));
            _renderer?.SetPropertyBlock(_block);
        }
    }

    private sealed class Repeat : Component
    {
        private float _next;

        protected internal override void Update()
        {
            if (Time.time < _next) return;
            // Counts from the current time, not from the missed deadline, so a long frame delays
            // the next burst instead of causing several in a row. A burst at 0.81 puts the next at
            // 1.61 or later.
            _next = Time.time + 0.8f;
            GetComponent<ParticleBurst>()?.Play();
        }
    }

    private sealed class Labels : Component, IDrawOverlay
    {
        private string? _title;
        private string _stats = "";
        private float _nextStats;

        protected internal override void OnEnable() => _context.GetSystem<RenderSystem>().AddOverlay(this, 100);

        /// <summary>
        /// Pairs with the AddOverlay in OnEnable, so the overlay is registered only while this
        /// component is enabled.
        /// </summary>
        protected internal override void OnDisable() => _context.GetSystem<RenderSystem>().RemoveOverlay(this);

        // Before drawing starts the list still holds the previous, complete frame.
        protected internal override void Update()
        {
            // Unscaled time keeps the figures refreshing when game time is slowed or stopped, and
            // the half-second gap keeps them readable.
            if (Time.unscaledTime < _nextStats) return;
            _nextStats = Time.unscaledTime + 0.5f;
            var list = _context.GetSystem<RenderSystem>().DrawList;
            _stats = FormattableString.Invariant($"{Screen.width}x{Screen.height}  draw calls {list.DrawCallCount}  triangles {list.TriangleCount}");
        }

        public void DrawOverlay(DrawList drawList)
        {
            var rs = _context.GetSystem<RenderSystem>();
            // Built at the first draw and then reused, so a window title changed afterwards would
            // not show here.
            _title ??= _context.Options.Game.WindowTitle + " 렌더 점검 · RenderCheck — 한글과 Latin";
            var size = rs.Fonts.Measure(_title, 30f);
            // The extra 28 by 18 is twice the text's inset: the title is drawn at (30, 23), which
            // is 14 right of and 9 below the box corner. Change these numbers together.
            var box = new Rect(16f, 14f, size.X + 28f, size.Y + 18f);
            drawList.AddRoundedRect(box, 10f, new Color(0f, 0f, 0f, 0.55f), Color.white.WithAlpha(0.8f), 2f);
            drawList.AddText(_title, new Vec2(30f, 23f), 30f, Color.white);
            // Placed from the box's right edge, so both samples move along with the measured title
            // width.
            drawList.AddText("굵은 글씨 · Bold 0123", new Vec2(box.xMax + 20f, 27f), 24f, Color.Hex("#F2C230"), bold: true);
            drawList.AddText("작은 글씨 · small text 14 px", new Vec2(box.xMax + 20f, 56f), 14f, Color.Hex("#C8D0E0"));
            // Clips the statistics to a strip 520 wide; in a window 720 high it runs from y = 676
            // to 708. The matching PopScissor is needed, or the clip would stay in force for later
            // drawing.
            drawList.PushScissor(new RectI(16, Screen.height - 44, 520, 32));
            drawList.AddText(_stats, new Vec2(24f, Screen.height - 40f), 18f, Color.Hex("#C8D0E0"));
            drawList.PopScissor();
        }
    }
}
