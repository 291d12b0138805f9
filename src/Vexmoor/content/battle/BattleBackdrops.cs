/*
 * Builds the battle stage scenery as vector pictures, one set for each palette in BattleArt, and
 * hands them to a parallax component that follows the camera. Build is the entry point: it makes
 * the sky, far, near and ground pictures of each background, wraps them in renderers, adds the
 * drifting motes and leaves only the first background active. Pictures are painted back to front,
 * so the order of the Add calls decides what hides or tints what. Random placement comes from
 * seeded Noise streams, so adding, removing or reordering a draw shifts whatever follows in that
 * stream. Heights are mostly measured from the ground line G.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// The four stage backgrounds, each a paper theatre of four parallax layers: a sky with a soft gradient and
/// its light, far silhouettes veiled in haze, near silhouettes, and the ground strip whose top edge is the
/// ground line of every stage. A moving atmosphere (fireflies, dust, mist, ash) floats in front.
/// </summary>
public static class BattleBackdrops
{
    /// <summary>
    /// These numbers index BattleArt.Palettes and the background array that Build makes, and they
    /// also feed the noise seeds. Their order must therefore match the palette table, and
    /// renumbering one changes both its colours and its scenery.
    /// </summary>
    public const int Forest = 0, Canyon = 1, Graveyard = 2, Keep = 3;

    /// <summary>How far each layer follows the camera: the sky nearly sticks to it, the ground not at all.</summary>
    public static readonly float[] LayerSpeeds = { 0.95f, 0.7f, 0.4f, 0f };

    /// <summary>Half the width every layer covers, enough for the widest screen at the lobby's zoom.</summary>
    private const float Half = 34f;

    /// <summary>
    /// Read as the ground line throughout; the finished pictures keep the value it had when Build
    /// ran.
    /// </summary>
    private static float G => Util.GROUND_POS_Y;

    /// <summary>The ground strip's solid body, from its top edge far down: every pixel of it is opaque.</summary>
    private static Engine.Rect GroundBody => new(-Half, G - 8f, 2f * Half, 8f);
    /// <summary>
    /// Serves both as the outline colour and as the darkening colour that many fills are mixed
    /// towards.
    /// </summary>
    private static readonly Color Ink = BattleArt.Outline;

    /// <summary>
    /// Looks up one hex colour of a background's palette and parses it on each call. Indexes 0 to 3
    /// are used here, so each palette needs at least four entries; an index past the end throws.
    /// </summary>
    public static Color Pal(int bg, int i) => Color.Hex(BattleArt.Palettes[bg][i]);

    /// <summary>
    /// A weight of 0 gives a and 1 gives b, so Mix(fill, Ink, 0.3f) is the fill moved 30% of the
    /// way towards the ink.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>
    /// Creates the whole hierarchy and draws the pictures of all backgrounds up front, so showing
    /// another one later needs no rebuilding. The caller receives the parallax component, which
    /// holds both the background roots and the layers grouped by speed.
    /// </summary>
    public static OrthoParallax Build(Transform cam)
    {
        var root = new GameObject("Backgrounds");
        var parallax = root.AddComponent<OrthoParallax>();
        parallax.cam = cam;
        // Grouped by depth rather than by background, because a ParallaxLayer carries one speed
        // for its whole array. Slot b of each list belongs to background b, since the loop below
        // adds one object per list in order.
        var layers = new List<GameObject>[LayerSpeeds.Length];
        for (int l = 0; l < layers.Length; l++) layers[l] = new List<GameObject>();
        var bgs = new GameObject[BattleArt.Palettes.Length];
        for (int b = 0; b < bgs.Length; b++)
        {
            var bg = new GameObject("Bg_" + b);
            bg.transform.SetParent(root.transform, false);
            bgs[b] = bg;
            // The four sorting orders rise from -100 to -70, so each layer is drawn over the one
            // before it. The motes use -60 and come in front of them.
            var sky = Layer(bg, "Sky", -100, Sky(b));
            // Tells the renderer which part of the sky needs no blending. This holds only while
            // the first bands of Sky fill SkyBody with opaque colours.
            sky.GetComponent<ShapeRenderer>()!.opaqueBox = SkyBody;
            var far = Layer(bg, "Far", -90, Far(b));
            var near = Layer(bg, "Near", -80, Near(b));
            var ground = Layer(bg, "Ground", -70, Ground(b));
            // The ground's body is opaque: what lies behind it below its top edge is never seen.
            var cover = ground.GetComponent<ShapeRenderer>()!;
            cover.opaqueBox = GroundBody; // drawn without blending below its top edge
            // The three layers behind are told that the ground hides them inside GroundBody, so
            // their hidden part can be left out. If the ground's fill became translucent or
            // smaller than GroundBody, holes would show here.
            foreach (var back in new[] { sky, far, near })
            {
                var r = back.GetComponent<ShapeRenderer>()!;
                r.coveredBy = cover;
                r.coverOpaque = GroundBody;
            }
            // The list positions match LayerSpeeds by index: sky 0.95, far 0.7, near 0.4, ground
            // 0. Reordering that array or making it shorter than four breaks this pairing.
            layers[0].Add(sky);
            layers[1].Add(far);
            layers[2].Add(near);
            layers[3].Add(ground);
            Atmosphere(bg, b);
            // Leaves Forest showing and the others built but inactive. The motes are children of
            // the background, so they are switched on and off with it.
            bg.SetActive(b == 0);
        }
        parallax._backgrounds = bgs;
        parallax.BGLayers = new ParallaxLayer[layers.Length];
        for (int l = 0; l < layers.Length; l++)
            parallax.BGLayers[l] = new ParallaxLayer { bgs = layers[l].ToArray(), speedOverCam = LayerSpeeds[l] };
        return parallax;
    }

    /// <summary>
    /// Wraps a finished picture in a renderer on the "Bg" sorting layer. The opaque and covered
    /// areas are set afterwards by Build, since they differ between the layers.
    /// </summary>
    private static GameObject Layer(GameObject bg, string name, int order, VectorPicture picture)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bg.transform, false);
        var r = go.AddComponent<ShapeRenderer>();
        r.picture = picture;
        r.cacheAsBitmap = true; // still scenery: drawn once, then only moved with the camera
        r.sortingLayerName = "Bg";
        r.sortingOrder = order;
        return go;
    }

    // --- tools ---------------------------------------------------------------------------------------

    /// <summary>A small deterministic stream: every build of a background draws the same scenery.</summary>
    private struct Noise
    {
        /// <summary>
        /// The whole state of the stream. Noise is a struct, so helpers that draw from a caller's
        /// stream take it by ref; passed by value, the caller's copy would not advance and the same
        /// numbers would come again.
        /// </summary>
        private uint _s;
        public Noise(int seed) => _s = (uint)seed * 2654435761u + 0x9E3779B9u;
        public float Next()
        {
            // A linear congruential step that relies on uint overflow wrapping around. The low 8
            // bits are the least random and are dropped; the remaining 24 fit a float exactly, so
            // the result runs from 0 up to 16777215/16777216 and never reaches 1.
            _s = _s * 1664525u + 1013904223u;
            return (_s >> 8) / 16777216f;
        }
        /// <summary>
        /// Uses exactly one draw. C# evaluates arguments from left to right, so in a call with
        /// several Range arguments the leftmost one gets the earlier number.
        /// </summary>
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    /// <summary>
    /// Fills the full layer width between two heights with a vertical gradient. Bands that meet
    /// should share the colour at the seam, or a hard line shows.
    /// </summary>
    private static void Band(VectorPicture p, float y0, float y1, Color bottom, Color top) =>
        p.Add(VectorShape.GradientQuad(new Engine.Rect(-Half, y0, 2f * Half, y1 - y0), bottom, top));

    /// <summary>A rolling ridge from one side to the other, closed far below the ground line.</summary>
    private static void Ridge(VectorPicture p, Color fill, float baseY, float height, float jag, float step, int seed, float outline, bool peaked = false)
    {
        // The ridge has its own stream from a fixed seed, so editing the other scenery of a layer
        // leaves its shape alone.
        var n = new Noise(seed);
        var pts = new List<Vec2> { new(-Half, G - 4f) };
        float phase = n.Range(0f, 6f);
        // The 0.01 margin keeps the last point at Half from being lost to rounding when the steps
        // add up to the full width.
        for (float x = -Half; x <= Half + 0.01f; x += step)
        {
            // The two sines add up to at most 0.75 either way, so the next line places the ridge
            // between 0.15 and 1.05 of height above baseY, plus or minus jag. With height 1.3 and
            // jag 0.15 that is 0.045 to 1.515 above baseY.
            float wave = MathF.Sin(x * 0.23f + phase) * 0.5f + MathF.Sin(x * 0.61f + phase * 2f) * 0.25f;
            float y = baseY + height * (0.6f + wave * 0.6f) + n.Range(-jag, jag);
            // About a third of the points are pushed up into peaks. The draw happens only when
            // peaked is set, so switching the flag also changes the jitter of the points after it.
            if (peaked && n.Next() < 0.35f) y += jag * 2.5f;
            pts.Add(new Vec2(x, y));
        }
        pts.Add(new Vec2(Half, G - 4f));
        p.Add(VectorShape.Polygon(pts.ToArray(), fill, outline > 0f ? Ink : default, outline));
    }

    /// <summary>Haze that thickens towards the ground: what stands behind it fades into the air.</summary>
    private static void Haze(VectorPicture p, Color c, float alpha, float height)
    {
        // An even base below the ground line, then a fade to nothing at G + height; both use the
        // same alpha at the seam. Haze veils only what was added to the picture before it, so a
        // shape added afterwards stays clear.
        Band(p, G - 1f, G + 0.1f, c.WithAlpha(alpha), c.WithAlpha(alpha));
        Band(p, G + 0.1f, G + height, c.WithAlpha(alpha), c.WithAlpha(0f));
    }

    /// <summary>
    /// Reads the numbers as x, y pairs and allocates a new array on each call. The count must be
    /// even, as an unpaired last value is dropped by the integer division.
    /// </summary>
    private static Vec2[] Pts(params float[] xy)
    {
        var a = new Vec2[xy.Length / 2];
        for (int i = 0; i < a.Length; i++) a[i] = new Vec2(xy[2 * i], xy[2 * i + 1]);
        return a;
    }

    /// <summary>
    /// Scales points by k around the origin, then moves them to x, y. It overwrites the array it is
    /// given and returns that same array, so pass a fresh one from Pts. For the chapel at -4.5, G +
    /// 1.3 with k 1.1, the gable tip (0, 1.25) lands at (-4.5, G + 2.675).
    /// </summary>
    private static Vec2[] At(Vec2[] pts, float x, float y, float k)
    {
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vec2(x + pts[i].X * k, y + pts[i].Y * k);
        return pts;
    }

    /// <summary>
    /// A width of 0 means no outline at all, which the lit faces use so that no ink line cuts
    /// through the body under them.
    /// </summary>
    private static void Poly(VectorPicture p, Vec2[] pts, Color fill, float ow) =>
        p.Add(VectorShape.Polygon(pts, fill, ow > 0f ? Ink : default, ow));

    /// <summary>A pine of stacked tiers, with a moonlit edge on its right.</summary>
    private static void Pine(VectorPicture p, float x, float y, float h, Color fill, Color rim, float ow)
    {
        // Width follows height, so callers scale a pine with h alone.
        float w = h * 0.36f;
        Poly(p, Pts(x - w * 0.12f, y, x + w * 0.12f, y, x + w * 0.1f, y + h * 0.25f, x - w * 0.1f, y + h * 0.25f), Mix(fill, Ink, 0.3f), ow);
        for (int t = 0; t < 3; t++)
        {
            // Each tier starts below the top of the last one, which closes the gaps: the tiers
            // span 0.15h to 0.55h, 0.39h to 0.70h and 0.63h to 0.85h. The tip adds 0.06h, so the
            // tree ends at 0.91h. The widths shrink to 78% and 56% of the lowest tier.
            float b = y + h * (0.15f + t * 0.24f), top = y + h * (0.55f + t * 0.15f);
            float tw = w * (1f - t * 0.22f);
            Poly(p, Pts(x - tw, b, x + tw, b, x + tw * 0.15f, top, x, top + h * 0.06f, x - tw * 0.15f, top), fill, ow);
            // Far pines pass the default colour, whose alpha is 0, and so get no lit edge.
            if (rim.a > 0f) Poly(p, Pts(x + tw * 0.35f, b + h * 0.02f, x + tw * 0.9f, b + h * 0.01f, x + tw * 0.12f, top - h * 0.02f), rim, 0f);
        }
    }

    // --- skies ---------------------------------------------------------------------------------------

    /// <summary>The sky's opaque bands (its first shapes): what the screen clear would have painted lies under them.</summary>
    internal static Engine.Rect SkyBody => new(-Half, G - 6f, 2f * Half, 20f);

    /// <summary>
    /// Picks three colours, glow at the horizon, mid above it and top overhead, then paints the
    /// opaque bands and adds the lights and clouds of the background over them. The default branch
    /// of the first switch is Forest, while in the second it is Keep.
    /// </summary>
    private static VectorPicture Sky(int b)
    {
        var p = new VectorPicture("Sky_" + b);
        Color top = Mix(Pal(b, 0), Ink, 0.45f), mid = Pal(b, 0), glow;
        switch (b)
        {
            case Canyon: mid = Pal(b, 1); glow = Pal(b, 2); top = Pal(b, 0); break;
            case Graveyard: glow = Mix(Pal(b, 2), Pal(b, 1), 0.35f); break;
            case Keep: mid = Mix(Pal(b, 0), Pal(b, 1), 0.6f); glow = Pal(b, 2); break;
            default: top = Mix(Pal(b, 0), Ink, 0.6f); glow = Mix(Pal(b, 2), Pal(b, 3), 0.12f); break;
        }
        // Four opaque bands from G - 6 to G + 14 (SkyBody).
        Band(p, G - 6f, G - 0.5f, glow, glow);
        // Neighbouring bands repeat the colour at their shared edge, so the sky runs smoothly from
        // glow to mid at G + 2.6 and on to top at G + 6.5.
        Band(p, G - 0.5f, G + 2.6f, glow, mid);
        Band(p, G + 2.6f, G + 6.5f, mid, top);
        Band(p, G + 6.5f, G + 14f, top, top);
        var n = new Noise(b * 17 + 5);
        switch (b)
        {
            case Forest:
            {
                Stars(p, ref n, 46, Pal(b, 3), G + 2.2f);
                // This height is absolute, as are those of the forest clouds and the graveyard
                // moon, while the stars and the canyon sun are placed from G. Moving the ground
                // line therefore changes the distance between them.
                var moon = new Vec2(2.6f, 2.55f);
                Halo(p, moon, 0.5f, Pal(b, 3), 5);
                p.Add(VectorShape.Circle(moon, 0.5f, Pal(b, 3)));
                var crater = Mix(Pal(b, 3), Pal(b, 2), 0.3f);
                p.Add(VectorShape.Circle(moon + new Vec2(-0.16f, 0.1f), 0.12f, crater));
                p.Add(VectorShape.Circle(moon + new Vec2(0.18f, -0.14f), 0.08f, crater));
                p.Add(VectorShape.Circle(moon + new Vec2(0.1f, 0.22f), 0.05f, crater));
                Cloud(p, -4f, 2.4f, 3.2f, Mix(Pal(b, 1), Pal(b, 0), 0.3f).WithAlpha(0.6f));
                Cloud(p, 4.6f, 1.9f, 2.4f, Mix(Pal(b, 1), Pal(b, 3), 0.12f).WithAlpha(0.55f));
                Cloud(p, 11f, 2.8f, 2.8f, Mix(Pal(b, 1), Pal(b, 0), 0.3f).WithAlpha(0.6f));
                break;
            }
            case Canyon:
                // A low sun, half sunk behind the far mesas.
                Halo(p, new Vec2(-2.6f, G + 1.5f), 0.85f, Pal(b, 3), 5);
                p.Add(VectorShape.Circle(new Vec2(-2.6f, G + 1.5f), 0.85f, Mix(Pal(b, 3), Color.white, 0.2f)));
                for (int i = 0; i < 6; i++)
                {
                    // Streaks are 0.55 apart and shift up by at most 0.3, so at least 0.25
                    // separates their lower edges. At 0.13 thick they cannot touch.
                    float y = G + 2.6f + i * 0.55f + n.Range(0f, 0.3f);
                    float x = n.Range(-12f, 12f);
                    float w = n.Range(2.5f, 5.5f);
                    // The two lowest streaks take most of the sun's colour and the higher ones
                    // little of it. Alpha falls from 0.55 for the first to 0.25 for the sixth.
                    p.Add(VectorShape.RoundedRect(new Engine.Rect(x - w / 2, y, w, 0.13f), 0.065f, Mix(Pal(b, 2), Pal(b, 3), i < 2 ? 0.6f : 0.1f).WithAlpha(0.55f - i * 0.06f)));
                }
                break;
            case Graveyard:
                Stars(p, ref n, 34, Pal(b, 3), G + 2.4f);
                // A sickly crescent: the full disc with the sky biting into it.
                Halo(p, new Vec2(3.1f, 2.45f), 0.52f, Pal(b, 3), 5);
                p.Add(VectorShape.Circle(new Vec2(3.1f, 2.45f), 0.52f, Pal(b, 3)));
                // This disc must look like empty sky, so it mixes the gradient's two colours and
                // adds 0.16 of the moon colour for the halo already painted there: five rings of
                // alpha 0.035 cover 1 - 0.965^5, about 0.16. Moving the moon or changing its halo
                // means matching this colour again.
                p.Add(VectorShape.Circle(new Vec2(3.33f, 2.58f), 0.45f, Mix(Mix(mid, top, 0.37f), Pal(b, 3), 0.16f)));
                for (int i = 0; i < 3; i++)
                    Band(p, G + 0.3f + i * 0.45f, G + 0.6f + i * 0.45f, Pal(b, 3).WithAlpha(0.0f), Pal(b, 3).WithAlpha(0.05f));
                break;
            default:
                // Smoke rolling over an ember sky, lit from below.
                for (int i = 0; i < 7; i++)
                    Cloud(p, -13f + i * 4.2f + n.Range(-1f, 1f), G + 3.4f + n.Range(0f, 2.2f), n.Range(2.6f, 4.2f), Mix(Pal(b, 0), Pal(b, 1), 0.5f).WithAlpha(0.85f));
                // Added after the smoke, so these few stars show in front of it.
                Stars(p, ref n, 14, Pal(b, 3), G + 3f);
                break;
        }
        return p;
    }

    /// <summary>
    /// Scatters dots between the given height and G + 9, about one in seven nearly twice as large
    /// as the rest. They span only 14 to each side, which is enough for a layer that moves almost
    /// along with the camera.
    /// </summary>
    private static void Stars(VectorPicture p, ref Noise n, int count, Color c, float above)
    {
        for (int i = 0; i < count; i++)
        {
            var at = new Vec2(n.Range(-14f, 14f), n.Range(above, G + 9f));
            float r = n.Next() < 0.15f ? 0.035f : 0.018f;
            p.Add(VectorShape.Circle(at, r, c.WithAlpha(n.Range(0.35f, 0.85f))));
        }
    }

    /// <summary>
    /// Stacks faint discs of equal alpha, so the glow grows denser inwards where more of them
    /// overlap. With radius 0.5 and 5 rings the outermost reaches 1.15 and the innermost 0.63, just
    /// outside the body drawn afterwards.
    /// </summary>
    private static void Halo(VectorPicture p, Vec2 at, float r, Color c, int rings)
    {
        for (int i = rings; i >= 1; i--)
            p.Add(VectorShape.Circle(at, r * (1f + i * 0.26f), c.WithAlpha(0.035f)));
    }

    /// <summary>
    /// A flat bar with two puffs, all sized from w. The colour is usually translucent, so the
    /// overlaps come out denser than the rest.
    /// </summary>
    private static void Cloud(VectorPicture p, float x, float y, float w, Color c)
    {
        p.Add(VectorShape.RoundedRect(new Engine.Rect(x - w / 2, y, w, w * 0.12f), w * 0.06f, c));
        p.Add(VectorShape.Ellipse(new Vec2(x - w * 0.12f, y + w * 0.11f), new Vec2(w * 0.22f, w * 0.1f), c));
        p.Add(VectorShape.Ellipse(new Vec2(x + w * 0.15f, y + w * 0.09f), new Vec2(w * 0.18f, w * 0.08f), c));
    }

    // --- far silhouettes -----------------------------------------------------------------------------

    private static VectorPicture Far(int b)
    {
        var p = new VectorPicture("Far_" + b);
        // This stream sets the spacing and sizes below, and the loop step draws from it too. The
        // ridges do not use it, as they carry their own seeds.
        var n = new Noise(b * 31 + 7);
        switch (b)
        {
            case Forest:
            {
                var back = Mix(Pal(b, 1), Pal(b, 2), 0.45f);
                Ridge(p, Mix(back, Pal(b, 3), 0.08f), G + 1.5f, 1.3f, 0.15f, 1.1f, 3, 0f);
                // Veils the back ridge only. The pines come after it and get just the lighter haze
                // below, so the ridge is tinted twice and looks farther away.
                Haze(p, Mix(Pal(b, 2), Pal(b, 3), 0.2f), 0.4f, 2.8f);
                var pines = Pal(b, 1);
                Ridge(p, pines, G + 0.4f, 0.6f, 0.05f, 1.6f, 4, 0f);
                for (float x = -Half + 0.3f; x < Half; x += n.Range(0.35f, 0.7f))
                    Pine(p, x, G + 0.55f + MathF.Sin(x * 0.3f) * 0.25f, n.Range(0.8f, 1.5f), pines, default, 0f);
                Haze(p, Pal(b, 2), 0.22f, 1.4f);
                break;
            }
            case Canyon:
            {
                var far = Mix(Pal(b, 2), Pal(b, 3), 0.15f);
                var nearer = Mix(Pal(b, 1), Pal(b, 2), 0.35f);
                // Body arguments are drawn before the step, and height before width. The gap is at
                // least 3 and the width at most 3.4, so neighbours overlap slightly at most.
                for (float x = -Half; x < Half; x += n.Range(3f, 5.5f))
                    Mesa(p, x, G + 0.3f, n.Range(0.9f, 1.7f), n.Range(1.6f, 3.4f), far, Mix(far, Pal(b, 3), 0.4f), 0f);
                Haze(p, Pal(b, 2), 0.45f, 2.0f);
                for (float x = -Half + 1.5f; x < Half; x += n.Range(4f, 7f))
                    Mesa(p, x, G - 0.1f, n.Range(0.6f, 1.1f), n.Range(2f, 4f), nearer, Mix(nearer, Pal(b, 3), 0.35f), 0.02f);
                Haze(p, Pal(b, 2), 0.25f, 1.0f);
                break;
            }
            case Graveyard:
            {
                var far = Mix(Pal(b, 1), Pal(b, 2), 0.3f);
                Ridge(p, Mix(far, Pal(b, 0), 0.25f), G + 0.9f, 1.1f, 0.1f, 1.4f, 8, 0f);
                // A ruined chapel on the hill, its window still lit.
                Chapel(p, -4.5f, G + 1.3f, 1.1f, Mix(far, Pal(b, 0), 0.25f), Pal(b, 3));
                Chapel(p, 13.5f, G + 1.1f, 0.9f, Mix(far, Pal(b, 0), 0.25f), Pal(b, 3));
                Haze(p, Pal(b, 2), 0.32f, 2.4f);
                Ridge(p, far, G + 0.2f, 0.5f, 0.05f, 2f, 9, 0.02f);
                for (float x = -Half + 2f; x < Half; x += n.Range(3f, 6f))
                    DeadTree(p, x, G + 0.5f, n.Range(0.9f, 1.4f), far, 0f, ref n);
                break;
            }
            default:
            {
                var rock = Mix(Pal(b, 1), Pal(b, 0), 0.2f);
                Ridge(p, Mix(rock, Pal(b, 2), 0.15f), G + 1.0f, 1.3f, 0.35f, 0.9f, 12, 0f, peaked: true);
                Volcano(p, 2.5f, G + 0.6f, rock, Pal(b, 3), Pal(b, 2));
                Volcano(p, -17f, G + 0.4f, rock, Pal(b, 3), Pal(b, 2), 0.7f);
                Haze(p, Pal(b, 2), 0.3f, 2.2f);
                // Painted last, so it stands in front of the volcanoes and is not dimmed by the
                // haze.
                Ridge(p, Mix(rock, Pal(b, 0), 0.4f), G + 0.1f, 0.6f, 0.2f, 1.3f, 13, 0.02f, peaked: true);
                break;
            }
        }
        return p;
    }

    private static void Mesa(VectorPicture p, float x, float y, float h, float w, Color fill, Color lit, float ow)
    {
        // The lit cap below covers the top tenth of this outline and the strata band lies between
        // 0.48h and 0.55h. Their ends follow these slopes, so change the three shapes together.
        Poly(p, Pts(x - w * 0.5f, y, x - w * 0.38f, y + h * 0.7f, x - w * 0.3f, y + h, x + w * 0.32f, y + h, x + w * 0.42f, y + h * 0.65f, x + w * 0.5f, y), fill, ow);
        // Sunlit cap and a band of strata.
        Poly(p, Pts(x - w * 0.3f, y + h, x + w * 0.32f, y + h, x + w * 0.35f, y + h * 0.9f, x - w * 0.33f, y + h * 0.9f), lit, 0f);
        Poly(p, Pts(x - w * 0.4f, y + h * 0.55f, x + w * 0.44f, y + h * 0.55f, x + w * 0.45f, y + h * 0.48f, x - w * 0.42f, y + h * 0.48f), Mix(fill, lit, 0.45f), 0f);
    }

    private static void Chapel(VectorPicture p, float x, float y, float k, Color fill, Color light)
    {
        Poly(p, At(Pts(-0.6f, 0f, -0.6f, 0.8f, 0f, 1.25f, 0.6f, 0.8f, 0.6f, 0f), x, y, k), fill, 0f);
        Poly(p, At(Pts(0.35f, 0f, 0.35f, 1.5f, 0.5f, 1.9f, 0.65f, 1.5f, 0.65f, 0f), x, y, k), fill, 0f);
        p.Add(VectorShape.RoundedRect(new Engine.Rect(x - 0.12f * k, y + 0.35f * k, 0.24f * k, 0.35f * k), 0.1f * k, light.WithAlpha(0.75f)));
        p.Add(VectorShape.Circle(new Vec2(x, y + 0.53f * k), 0.45f * k, light.WithAlpha(0.08f)));
    }

    private static void Volcano(VectorPicture p, float x, float y, Color rock, Color lava, Color ember, float k = 1f)
    {
        // Points are given around the foot of the mountain at scale 1 and moved by At. The smaller
        // volcano with k 0.7 peaks about 2.3 above its base instead of 3.25.
        Poly(p, At(Pts(-5f, 0f, -1.1f, 3.1f, -0.55f, 3.25f, 0.55f, 3.2f, 1.2f, 3.0f, 5.5f, 0f), x, y, k), rock, 0f);
        // A glowing crater and the streams running from it.
        Halo(p, new Vec2(x, y + 3.3f * k), 0.6f * k, lava, 4);
        p.Add(VectorShape.Ellipse(new Vec2(x, y + 3.2f * k), new Vec2(0.6f * k, 0.1f * k), lava));
        // Streams that widen and cool as they run down the slope.
        Poly(p, At(Pts(-0.25f, 3.15f, -0.1f, 3.15f, -0.3f, 2.5f, -0.5f, 1.9f, -0.6f, 1.2f, -0.95f, 0.6f, -1.15f, 0.62f, -0.85f, 1.25f, -0.7f, 1.9f, -0.45f, 2.55f), x, y, k), ember.WithAlpha(0.8f), 0f);
        // The bright core goes over the wider ember stream, which stays visible as a cooler
        // border.
        Poly(p, At(Pts(-0.2f, 3.15f, -0.14f, 3.15f, -0.36f, 2.5f, -0.58f, 1.9f, -0.7f, 1.3f, -0.64f, 1.3f, -0.5f, 1.9f, -0.3f, 2.5f), x, y, k), lava.WithAlpha(0.9f), 0f);
        Poly(p, At(Pts(0.25f, 3.12f, 0.4f, 3.1f, 0.65f, 2.4f, 0.95f, 1.7f, 1.35f, 1.0f, 1.2f, 0.95f, 0.78f, 1.65f, 0.5f, 2.35f), x, y, k), ember.WithAlpha(0.65f), 0f);
    }

    private static void DeadTree(VectorPicture p, float x, float y, float h, Color c, float ow, ref Noise n)
    {
        float w = h * 0.07f;
        // The foot starts 0.5 below y. For the near trees, placed at G, it lies behind the ground
        // strip, so the trunk seems to grow out of the soil.
        var trunk = Pts(x, y - 0.5f, x + w, y + h * 0.5f, x - w, y + h);
        var right = Pts(x + w * 0.5f, y + h * 0.45f, x + h * 0.35f, y + h * 0.75f, x + h * 0.45f, y + h * 0.95f);
        var left = Pts(x - w * 0.3f, y + h * 0.65f, x - h * 0.3f, y + h * 0.85f, x - h * (0.3f + n.Range(0.05f, 0.2f)), y + h * 1.05f);
        var top = Pts(x - w, y + h, x - w * 0.5f, y + h * 1.25f);
        // The outline of every stroke goes behind all of them, so the branches join the trunk cleanly.
        if (ow > 0f)
        {
            // Each ink stroke is 2 * ow wider than its fill, which leaves a border of ow on both
            // sides.
            p.Add(VectorShape.Line(trunk, w * 2f + ow * 2f, Ink));
            p.Add(VectorShape.Line(right, w * 1.2f + ow * 2f, Ink));
            p.Add(VectorShape.Line(left, w * 1.1f + ow * 2f, Ink));
            p.Add(VectorShape.Line(top, w + ow * 2f, Ink));
        }
        p.Add(VectorShape.Line(trunk, w * 2f, c));
        p.Add(VectorShape.Line(right, w * 1.2f, c));
        p.Add(VectorShape.Line(left, w * 1.1f, c));
        p.Add(VectorShape.Line(top, w, c));
    }

    // --- near silhouettes ----------------------------------------------------------------------------

    private static VectorPicture Near(int b)
    {
        var p = new VectorPicture("Near_" + b);
        var n = new Noise(b * 43 + 11);
        const float ow = 0.03f;
        switch (b)
        {
            case Forest:
            {
                var dark = Mix(Pal(b, 0), Ink, 0.5f);
                var rim = Mix(Pal(b, 1), Pal(b, 2), 0.25f);
                // The near shapes start slightly below G, so the ground strip hides their feet and
                // the bottom line of their outlines.
                Ridge(p, Mix(Pal(b, 0), Ink, 0.2f), G - 0.3f, 0.45f, 0.05f, 2.2f, 21, ow);
                for (float x = -Half + 1f; x < Half; x += n.Range(1.8f, 3.6f))
                {
                    Pine(p, x, G - 0.05f, n.Range(2.4f, 3.6f), dark, rim, ow);
                    if (n.Next() < 0.5f) Pine(p, x + n.Range(0.7f, 1.1f), G - 0.05f, n.Range(1.4f, 2f), Mix(dark, Pal(b, 1), 0.2f), rim, ow);
                }
                Haze(p, Pal(b, 2), 0.12f, 1.0f);
                break;
            }
            case Canyon:
            {
                var dark = Mix(Pal(b, 0), Pal(b, 1), 0.35f);
                var lit = Mix(Pal(b, 1), Pal(b, 2), 0.4f);
                for (float x = -Half + 2f; x < Half; x += n.Range(3.5f, 6f))
                {
                    // One draw chooses an arch a quarter of the time. Only the hoodoo takes
                    // further numbers, so changing this chance rearranges the rest of the row.
                    if (n.Next() < 0.25f) Arch(p, x, G - 0.05f, dark, lit, ow);
                    else Hoodoo(p, x, G - 0.05f, n.Range(1.6f, 2.8f), dark, lit, ow, ref n);
                    Boulder(p, x + n.Range(1.2f, 2.2f), G - 0.05f, n.Range(0.25f, 0.5f), dark, lit, ow);
                }
                Haze(p, Pal(b, 2), 0.12f, 1.0f);
                break;
            }
            case Graveyard:
            {
                var dark = Mix(Pal(b, 0), Pal(b, 1), 0.4f);
                var lit = Mix(Pal(b, 1), Pal(b, 2), 0.45f);
                Ridge(p, Mix(Pal(b, 0), Pal(b, 1), 0.5f), G - 0.3f, 0.4f, 0.05f, 2.4f, 31, ow);
                // Added before the stones and trees, so they stand in front of the fence.
                Fence(p, dark, ow);
                for (float x = -Half + 1f; x < Half; x += n.Range(1.3f, 2.4f))
                {
                    float r = n.Next();
                    // One draw is split by thresholds: below 0.1 a tree, up to 0.4 a cross,
                    // otherwise a grave, giving shares of 10%, 30% and 60%.
                    if (r < 0.1f) DeadTree(p, x, G, n.Range(1.6f, 2.1f), dark, ow, ref n);
                    else if (r < 0.4f) Cross(p, x, G - 0.05f, n.Range(0.8f, 1.2f), dark, lit, ow, n.Range(-8f, 8f));
                    else Grave(p, x, G - 0.05f, n.Range(0.55f, 0.85f), dark, lit, ow, n.Range(-6f, 6f));
                }
                Haze(p, Pal(b, 3), 0.08f, 0.9f);
                break;
            }
            default:
            {
                var stone = Mix(Pal(b, 0), Pal(b, 1), 0.5f);
                var lit = Mix(Pal(b, 1), Pal(b, 2), 0.45f);
                // The step equals the width of one wall section, 4.5 to each side of x, so the
                // sections join into one wall. Centres run from -32 to 31, which covers -36.5 to
                // 35.5 and thus the whole layer.
                for (float x = -Half + 2f; x < Half; x += 9f)
                    KeepWall(p, x, stone, lit, Pal(b, 3), ow, ref n);
                Haze(p, Pal(b, 2), 0.14f, 1.1f);
                break;
            }
        }
        return p;
    }

    private static void Hoodoo(VectorPicture p, float x, float y, float h, Color dark, Color lit, float ow, ref Noise n)
    {
        float w = n.Range(0.35f, 0.55f);
        Poly(p, Pts(x - w, y, x - w * 0.6f, y + h * 0.4f, x - w * 0.8f, y + h * 0.7f, x - w * 0.45f, y + h, x + w * 0.5f, y + h, x + w * 0.75f, y + h * 0.65f, x + w * 0.55f, y + h * 0.35f, x + w, y), dark, ow);
        Poly(p, Pts(x - w * 0.45f, y + h, x + w * 0.5f, y + h, x + w * 0.62f, y + h * 0.85f, x - w * 0.55f, y + h * 0.85f), lit, 0f);
        // A cap stone balanced on top.
        p.Add(VectorShape.Ellipse(new Vec2(x, y + h + 0.12f), new Vec2(w * 1.1f, 0.16f), dark, Ink, ow));
        p.Add(VectorShape.Ellipse(new Vec2(x + w * 0.1f, y + h + 0.18f), new Vec2(w * 0.8f, 0.06f), lit));
    }

    private static void Arch(VectorPicture p, float x, float y, Color dark, Color lit, float ow)
    {
        // One concave outline: over the outer side from the left foot to the right, then back
        // under the opening. The order of the points matters, as swapping the two halves would
        // make the edges cross.
        Poly(p, Pts(x - 1.5f, y, x - 1.3f, y + 1.6f, x - 1.0f, y + 2.2f, x + 1.0f, y + 2.3f, x + 1.4f, y + 1.7f, x + 1.5f, y,
            x + 0.8f, y, x + 0.75f, y + 1.1f, x + 0.4f, y + 1.5f, x - 0.4f, y + 1.5f, x - 0.75f, y + 1.1f, x - 0.8f, y), dark, ow);
        Poly(p, Pts(x - 1.0f, y + 2.2f, x + 1.0f, y + 2.3f, x + 1.1f, y + 2.1f, x - 1.05f, y + 2.05f), lit, 0f);
    }

    private static void Boulder(VectorPicture p, float x, float y, float r, Color dark, Color lit, float ow)
    {
        p.Add(VectorShape.Ellipse(new Vec2(x, y + r * 0.5f), new Vec2(r * 1.3f, r * 0.75f), dark, Ink, ow));
        p.Add(VectorShape.Ellipse(new Vec2(x + r * 0.3f, y + r * 0.85f), new Vec2(r * 0.6f, r * 0.2f), lit));
    }

    private static void Grave(VectorPicture p, float x, float y, float h, Color dark, Color lit, float ow, float tilt)
    {
        var s = VectorShape.RoundedRect(new Engine.Rect(x - h * 0.32f, y, h * 0.64f, h), h * 0.3f, dark, Ink, ow);
        p.Add(s);
        p.Add(VectorShape.RoundedRect(new Engine.Rect(x - h * 0.2f, y + h * 0.55f, h * 0.4f, h * 0.07f), 0f, lit));
        p.Add(VectorShape.RoundedRect(new Engine.Rect(x - h * 0.15f, y + h * 0.4f, h * 0.3f, h * 0.05f), 0f, lit));
        _ = tilt;
    }

    private static void Cross(VectorPicture p, float x, float y, float h, Color dark, Color lit, float ow, float tilt)
    {
        // Turns tilt into a sideways shift per unit of height, so 8 moves the top by 0.08h. The
        // cross is sheared, not rotated: the arm stays level and only moves along with the post.
        float t = tilt * 0.01f;
        float w = h * 0.09f;
        Poly(p, Pts(x - w, y, x + w, y, x + w + t * h, y + h, x - w + t * h, y + h), dark, ow);
        float cy = y + h * 0.68f;
        Poly(p, Pts(x - h * 0.32f + t * h * 0.7f, cy - w, x + h * 0.32f + t * h * 0.7f, cy - w, x + h * 0.32f + t * h * 0.7f, cy + w, x - h * 0.32f + t * h * 0.7f, cy + w), dark, ow);
        p.Add(VectorShape.Line(Pts(x + w * 0.4f, y + h * 0.1f, x + w * 0.4f + t * h, y + h * 0.95f), w * 0.5f, lit));
    }

    private static void Fence(VectorPicture p, Color c, float ow)
    {
        // Sections 3.2 long start every 7 units, leaving gaps of 3.8. The pickets are added after
        // the two rails and cover them.
        for (float x = -Half; x < Half; x += 7f)
        {
            p.Add(VectorShape.Line(Pts(x, G + 0.55f, x + 3.2f, G + 0.6f), 0.05f, c));
            p.Add(VectorShape.Line(Pts(x, G + 0.25f, x + 3.2f, G + 0.28f), 0.05f, c));
            for (float s = 0f; s <= 3.2f; s += 0.4f)
                Poly(p, Pts(x + s - 0.035f, G - 0.05f, x + s + 0.035f, G - 0.05f, x + s + 0.035f, G + 0.7f, x + s, G + 0.82f, x + s - 0.035f, G + 0.7f), c, ow * 0.6f);
        }
    }

    private static void KeepWall(VectorPicture p, float x, Color stone, Color lit, Color fire, float ow, ref Noise n)
    {
        float wallTop = G + 1.2f;
        // Curtain wall with merlons.
        var wall = new List<Vec2> { new(x - 4.5f, G - 0.1f) };
        // Each pass adds one tooth and one gap, 0.3 wide each, so 9 units hold 15 of them. The
        // 0.01 margin stops a rounding error from adding one more beyond the end of the wall.
        for (float s = -4.5f; s < 4.5f - 0.01f; s += 0.6f)
        {
            wall.Add(new Vec2(x + s, wallTop + 0.25f));
            wall.Add(new Vec2(x + s + 0.3f, wallTop + 0.25f));
            wall.Add(new Vec2(x + s + 0.3f, wallTop));
            wall.Add(new Vec2(x + s + 0.6f, wallTop));
        }
        wall.Add(new Vec2(x + 4.5f, G - 0.1f));
        Poly(p, wall.ToArray(), stone, ow);
        for (int row = 0; row < 3; row++)
            p.Add(VectorShape.Line(Pts(x - 4.4f, G + 0.3f + row * 0.35f, x + 4.4f, G + 0.3f + row * 0.35f), 0.025f, Mix(stone, Ink, 0.4f)));
        // A tall tower with a lit window and a torn banner.
        float tx = x + n.Range(-2f, 2f), th = n.Range(2.6f, 3.4f);
        Poly(p, Pts(tx - 0.7f, G - 0.1f, tx - 0.7f, G + th, tx - 0.85f, G + th + 0.1f, tx - 0.85f, G + th + 0.45f, tx - 0.5f, G + th + 0.45f, tx - 0.5f, G + th + 0.25f,
            tx - 0.17f, G + th + 0.25f, tx - 0.17f, G + th + 0.45f, tx + 0.17f, G + th + 0.45f, tx + 0.17f, G + th + 0.25f, tx + 0.5f, G + th + 0.25f, tx + 0.5f, G + th + 0.45f,
            tx + 0.85f, G + th + 0.45f, tx + 0.85f, G + th + 0.1f, tx + 0.7f, G + th, tx + 0.7f, G - 0.1f), stone, ow);
        Poly(p, Pts(tx + 0.4f, G - 0.1f, tx + 0.7f, G - 0.1f, tx + 0.7f, G + th, tx + 0.4f, G + th), Mix(stone, lit, 0.35f), 0f);
        for (int wdw = 0; wdw < 2; wdw++)
        {
            // The windows sit at 45% and 75% of the tower's height, so with th 3 they start at G +
            // 1.35 and G + 2.25.
            float wy = G + th * (0.45f + wdw * 0.3f);
            p.Add(VectorShape.Circle(new Vec2(tx, wy + 0.15f), 0.45f, fire.WithAlpha(0.07f)));
            p.Add(VectorShape.RoundedRect(new Engine.Rect(tx - 0.11f, wy, 0.22f, 0.34f), 0.1f, fire, Ink, ow * 0.7f));
        }
        Poly(p, Pts(tx - 0.6f, G + th * 0.95f, tx - 0.25f, G + th * 0.95f, tx - 0.28f, G + th * 0.55f, tx - 0.43f, G + th * 0.62f, tx - 0.58f, G + th * 0.5f), Mix(Pal(Keep, 2), Ink, 0.3f), ow * 0.7f);
        // Wall windows glowing along the curtain.
        for (float s = -3.8f; s < 4f; s += 1.9f)
        {
            // Skips windows that the tower would stand on. With tx at x + 0.5, the window at s = 0
            // is 0.5 away and left out, while the one at 1.9 is 1.4 away and kept.
            if (MathF.Abs(x + s - tx) < 1f) continue;
            p.Add(VectorShape.RoundedRect(new Engine.Rect(x + s - 0.07f, G + 0.55f, 0.14f, 0.22f), 0.06f, fire.WithAlpha(0.85f)));
        }
    }

    // --- ground strips -------------------------------------------------------------------------------

    private static VectorPicture Ground(int b)
    {
        var p = new VectorPicture("Ground_" + b);
        var n = new Noise(b * 59 + 13);
        Color top, body, deep, detail;
        switch (b)
        {
            case Canyon: top = Pal(b, 2); body = Mix(Pal(b, 1), Pal(b, 0), 0.35f); deep = Pal(b, 0); detail = Pal(b, 1); break;
            case Graveyard: top = Pal(b, 2); body = Pal(b, 1); deep = Pal(b, 0); detail = Mix(Pal(b, 1), Pal(b, 2), 0.4f); break;
            case Keep: top = Mix(Pal(b, 1), Pal(b, 2), 0.5f); body = Pal(b, 1); deep = Pal(b, 0); detail = Pal(b, 2); break;
            default: top = Pal(b, 2); body = Mix(Pal(b, 1), Pal(b, 0), 0.5f); deep = Mix(Pal(b, 0), Ink, 0.4f); detail = Pal(b, 1); break;
        }
        float g = G;
        // Must fill GroundBody completely with an opaque colour, because the layers behind are not
        // expected to show through there. The shading and details that follow only paint over it.
        p.Add(VectorShape.RoundedRect(GroundBody, 0f, deep));
        // Ends at g - 0.12, slightly inside the top strip that begins at g - 0.14, so no seam of
        // the deep colour shows between them.
        Band(p, g - 1.9f, g - 0.12f, deep, body);
        // The lit top edge is the ground line; a dark rule above it lifts it off the scenery behind.
        p.Add(VectorShape.RoundedRect(new Engine.Rect(-Half, g - 0.14f, 2f * Half, 0.14f), 0f, top));
        p.Add(VectorShape.Line(Pts(-Half, g, Half, g), 0.04f, Ink));
        p.Add(VectorShape.RoundedRect(new Engine.Rect(-Half, g - 0.2f, 2f * Half, 0.06f), 0f, Mix(top, body, 0.6f)));
        for (float x = -Half; x < Half; x += n.Range(0.5f, 1.4f))
        {
            // Drawn for each column, whether or not its detail uses it. The depth of at least 0.35
            // keeps buried details clear of the lit edge, which ends 0.2 below the line.
            float y = g - n.Range(0.35f, 1.7f);
            switch (b)
            {
                case Forest:
                    // Grass tufts on the edge and pale stones in the soil.
                    Tuft(p, x, g, n.Range(0.12f, 0.24f), top);
                    if (n.Next() < 0.35f) p.Add(VectorShape.Ellipse(new Vec2(x + 0.3f, y), new Vec2(n.Range(0.08f, 0.16f), 0.05f), detail));
                    break;
                case Canyon:
                    if (n.Next() < 0.5f) p.Add(VectorShape.Ellipse(new Vec2(x, y), new Vec2(n.Range(0.1f, 0.25f), 0.05f), detail));
                    else p.Add(VectorShape.Line(Pts(x, y, x + n.Range(0.3f, 0.8f), y - n.Range(-0.05f, 0.1f)), 0.025f, Mix(body, Ink, 0.4f)));
                    if (n.Next() < 0.3f) p.Add(VectorShape.Ellipse(new Vec2(x + 0.2f, g + 0.03f), new Vec2(0.12f, 0.06f), Mix(top, Pal(b, 1), 0.4f), Ink, 0.02f));
                    break;
                case Graveyard:
                    Tuft(p, x, g, n.Range(0.1f, 0.2f), Mix(top, Pal(b, 1), 0.3f));
                    // The second draw happens only when the first fails: 15% of the columns get a
                    // bone, 40% of the remaining 85%, or 34%, a stone, and about half stay empty.
                    if (n.Next() < 0.15f) Bone(p, x + 0.3f, y, Mix(Pal(b, 3), Pal(b, 1), 0.55f));
                    else if (n.Next() < 0.4f) p.Add(VectorShape.Ellipse(new Vec2(x, y), new Vec2(n.Range(0.08f, 0.15f), 0.04f), detail));
                    break;
                default:
                    if (n.Next() < 0.45f) LavaCrack(p, x, y, n.Range(0.4f, 0.9f), Pal(b, 3), ref n);
                    else p.Add(VectorShape.Ellipse(new Vec2(x, y), new Vec2(n.Range(0.08f, 0.16f), 0.04f), Mix(body, Ink, 0.35f)));
                    break;
            }
        }
        return p;
    }

    /// <summary>
    /// Three blades in one zigzag polygon, with tips at 0.8h, h and 0.7h. The feet reach 0.02 below
    /// the ground line, so the tuft sits on it without a gap.
    /// </summary>
    private static void Tuft(VectorPicture p, float x, float g, float h, Color c) =>
        p.Add(VectorShape.Polygon(Pts(x - h * 0.5f, g - 0.02f, x - h * 0.35f, g + h * 0.8f, x - h * 0.1f, g + 0.02f, x, g + h, x + h * 0.12f, g + 0.02f,
            x + h * 0.4f, g + h * 0.7f, x + h * 0.5f, g - 0.02f), c, Ink, 0.015f));

    private static void Bone(VectorPicture p, float x, float y, Color c)
    {
        // The shaft rises by 0.02 to the right, and the pair of knobs at that end is raised by the
        // same amount.
        p.Add(VectorShape.Line(Pts(x - 0.12f, y, x + 0.12f, y + 0.02f), 0.035f, c));
        p.Add(VectorShape.Circle(new Vec2(x - 0.13f, y + 0.02f), 0.03f, c));
        p.Add(VectorShape.Circle(new Vec2(x - 0.13f, y - 0.02f), 0.03f, c));
        p.Add(VectorShape.Circle(new Vec2(x + 0.13f, y + 0.04f), 0.03f, c));
        p.Add(VectorShape.Circle(new Vec2(x + 0.13f, y), 0.03f, c));
    }

    private static void LavaCrack(VectorPicture p, float x, float y, float len, Color lava, ref Noise n)
    {
        // The left end stays at y and the other points wander a little. The wide faint glow and
        // the thin core use the same points, so they stay aligned.
        var pts = Pts(x, y, x + len * 0.35f, y + n.Range(-0.06f, 0.06f), x + len * 0.6f, y + n.Range(-0.08f, 0.08f), x + len, y + n.Range(-0.05f, 0.05f));
        p.Add(VectorShape.Line(pts, 0.09f, lava.WithAlpha(0.18f)));
        p.Add(VectorShape.Line(pts, 0.035f, lava));
    }

    // --- atmosphere ----------------------------------------------------------------------------------

    private static void Atmosphere(GameObject bg, int b)
    {
        var go = new GameObject("Atmosphere");
        go.transform.SetParent(bg.transform, false);
        var m = go.AddComponent<AmbientMotes>();
        m.sortingLayerName = "Bg";
        m.sortingOrder = -60;
        // Gives each background its own seed: 3, 100, 197 and 294.
        m.seed = (uint)(b * 97 + 3);
        // The default lower limit, just above the ground. Graveyard and Keep replace it below, so
        // that mist and ash also drift in front of the ground strip.
        m.yMin = G + 0.05f;
        switch (b)
        {
            case Forest:
                m.kind = eMoteKind.Fireflies; m.count = 26; m.yMax = G + 3.2f;
                m.mainColor = Color.Hex("#C9F25C"); m.altColor = Color.Hex("#F2E36B");
                break;
            case Canyon:
                m.kind = eMoteKind.Dust; m.count = 48; m.yMax = G + 5f;
                m.mainColor = Pal(b, 3); m.altColor = Pal(b, 2);
                break;
            case Graveyard:
                m.kind = eMoteKind.Mist; m.count = 12; m.yMin = G - 0.2f; m.yMax = G + 1.3f;
                // The mist sets only its main colour; altColor keeps whatever the component starts
                // with.
                m.mainColor = Pal(b, 3);
                break;
            default:
                m.kind = eMoteKind.Ash; m.count = 56; m.yMin = G - 1.5f; m.yMax = G + 6f;
                m.mainColor = Color.Hex("#8A7A78"); m.altColor = Pal(b, 3);
                break;
        }
    }
}
