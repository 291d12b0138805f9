using Engine;

namespace vexmoor;

/// <summary>
/// Vector pictures of the bosses and their attacks: flat shapes with the dark outline, one highlight and one
/// shadow tone. Boss bodies stand on y = 0 and face right.
/// </summary>
public static class BossArt
{
    public static readonly Color Outline = Color.Hex("#15121C");
    public const float OW = 0.035f;

    private static Color C(string hex) => Color.Hex(hex);

    private static Vec2[] P(params float[] xy)
    {
        var pts = new Vec2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vec2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>Points scaled by <paramref name="k"/> about the origin.</summary>
    private static Vec2[] S(Vec2[] pts, float k)
    {
        for (int i = 0; i < pts.Length; i++) pts[i] *= k;
        return pts;
    }

    private static VectorShape Poly(Vec2[] pts, Color fill, bool outline = true) =>
        VectorShape.Polygon(pts, fill, outline ? Outline : default, outline ? OW : 0f);

    private static VectorShape Circ(float x, float y, float r, Color fill, bool outline = true) =>
        VectorShape.Circle(new Vec2(x, y), r, fill, outline ? Outline : default, outline ? OW : 0f);

    private static VectorShape Ell(float x, float y, float rx, float ry, Color fill, bool outline = true, float rot = 0f) =>
        VectorShape.Ellipse(new Vec2(x, y), new Vec2(rx, ry), fill, outline ? Outline : default, outline ? OW : 0f, rot);

    private static VectorShape Box(float x, float y, float w, float h, float r, Color fill, bool outline = true) =>
        VectorShape.RoundedRect(new Engine.Rect(x, y, w, h), r, fill, outline ? Outline : default, outline ? OW : 0f);

    /// <summary>The body picture of a boss of <paramref name="kind"/>, drawn <paramref name="height"/> units tall.</summary>
    public static VectorPicture Body(BossKind kind, string boss, float height) => kind switch
    {
        BossKind.Tauren => Minotauros(height / 3.2f),
        BossKind.OrcChampion => OrcChampion(height / 3.3f),
        BossKind.DeathHunter => HunterLord(height / 2.9f),
        BossKind.Dragon => DeathDragon(height / 3.8f),
        BossKind.Griffin => GriffinHunter(height / 3.4f),
        _ => new VectorPicture(boss).Add(Box(-0.5f, 0f, 1f, height, 0.3f, C("#666666"))),
    };

    /// <summary>A bull-headed brute with a great axe.</summary>
    private static VectorPicture Minotauros(float k)
    {
        var fur = C("#7A3B2E"); var furDark = C("#5A2A22"); var furLight = C("#9A5A3E");
        var horn = C("#E8DCC0"); var steel = C("#C9CED6"); var wood = C("#5A3A22"); var cloth = C("#3A1F2B");
        var p = new VectorPicture("Minotauros");
        p.Add(Poly(S(P(-0.55f, 0f, -0.2f, 0f, -0.15f, 1.1f, -0.5f, 1.1f), k), furDark));           // back leg
        p.Add(Poly(S(P(0.1f, 0f, 0.5f, 0f, 0.45f, 1.1f, 0.05f, 1.1f), k), fur));                    // front leg
        p.Add(Poly(S(P(-0.6f, 0f, -0.15f, 0f, -0.2f, 0.12f, -0.6f, 0.12f), k), Outline, false));     // hooves
        p.Add(Poly(S(P(0.05f, 0f, 0.55f, 0f, 0.5f, 0.12f, 0.05f, 0.12f), k), Outline, false));
        p.Add(Poly(S(P(-0.65f, 1.0f, 0.6f, 1.0f, 0.45f, 1.45f, -0.55f, 1.45f), k), cloth));          // loincloth
        p.Add(Poly(S(P(-0.7f, 1.3f, 0.65f, 1.3f, 0.85f, 2.35f, 0.45f, 2.6f, -0.6f, 2.55f, -0.85f, 2.2f), k), fur)); // torso
        p.Add(Poly(S(P(-0.2f, 1.6f, 0.55f, 1.6f, 0.7f, 2.3f, 0.1f, 2.4f), k), furLight, false));     // chest light
        p.Add(Poly(S(P(-0.75f, 2.3f, -0.45f, 2.35f, -0.5f, 1.5f, -0.75f, 1.45f), k), furDark));      // back arm
        p.Add(Poly(S(P(0.95f, 0.2f, 1.08f, 0.2f, 1.12f, 2.9f, 0.98f, 2.9f), k), wood));              // axe handle
        p.Add(Poly(S(P(1.05f, 2.2f, 1.65f, 1.95f, 1.75f, 2.55f, 1.6f, 3.05f, 1.05f, 2.8f), k), steel)); // blade
        p.Add(Poly(S(P(1.1f, 2.3f, 1.5f, 2.15f, 1.55f, 2.7f, 1.1f, 2.65f), k), C("#E8F1F2"), false));
        p.Add(Poly(S(P(0.35f, 2.4f, 0.6f, 2.35f, 1.05f, 1.9f, 0.95f, 1.7f), k), fur));               // front arm
        p.Add(Circ(1.0f * k, 1.85f * k, 0.14f * k, furDark));                                          // fist
        p.Add(Poly(S(P(0.0f, 2.45f, 0.55f, 2.5f, 0.85f, 2.75f, 0.8f, 2.95f, 0.45f, 3.05f, 0.05f, 2.9f), k), fur)); // head
        p.Add(Poly(S(P(0.6f, 2.55f, 0.95f, 2.65f, 0.92f, 2.85f, 0.7f, 2.9f), k), furLight));          // snout
        p.Add(Circ(0.88f * k, 2.72f * k, 0.06f * k, C("#15121C"), false));
        p.Add(Poly(S(P(0.1f, 2.9f, 0.3f, 2.95f, 0.05f, 3.2f, -0.35f, 3.15f, -0.45f, 2.95f, -0.15f, 3.02f), k), horn)); // horns
        p.Add(Poly(S(P(0.45f, 3.0f, 0.62f, 2.95f, 0.85f, 3.2f, 0.7f, 3.22f), k), horn));
        p.Add(Circ(0.55f * k, 2.82f * k, 0.05f * k, C("#FF3B2E"), false));                             // eye
        return p;
    }

    /// <summary>An armoured orc warlord with a war banner on his back.</summary>
    private static VectorPicture OrcChampion(float k)
    {
        var skin = C("#3F5A2E"); var skinLight = C("#5E7F44"); var armor = C("#5A5F6A"); var armorLight = C("#8A909C");
        var banner = C("#B03A48"); var wood = C("#5A3A22"); var gold = C("#D9733F");
        var p = new VectorPicture("OrcChampion");
        p.Add(Poly(S(P(-0.62f, 1.4f, -0.54f, 1.4f, -0.5f, 3.3f, -0.58f, 3.3f), k), wood));           // banner pole
        p.Add(Poly(S(P(-0.55f, 3.2f, -1.35f, 3.05f, -1.15f, 2.7f, -1.4f, 2.35f, -0.55f, 2.45f), k), banner));
        p.Add(Circ(-0.9f * k, 2.78f * k, 0.12f * k, gold));
        p.Add(Poly(S(P(-0.5f, 0f, -0.15f, 0f, -0.12f, 1.1f, -0.48f, 1.1f), k), skin));
        p.Add(Poly(S(P(0.1f, 0f, 0.45f, 0f, 0.42f, 1.1f, 0.08f, 1.1f), k), skin));
        p.Add(Box(-0.55f * k, 0f, 0.45f * k, 0.3f * k, 0.05f * k, armor));                           // greaves
        p.Add(Box(0.05f * k, 0f, 0.45f * k, 0.3f * k, 0.05f * k, armor));
        p.Add(Poly(S(P(-0.6f, 1.0f, 0.6f, 1.0f, 0.7f, 2.4f, -0.65f, 2.4f), k), armor));              // breastplate
        p.Add(Poly(S(P(-0.2f, 1.2f, 0.45f, 1.2f, 0.5f, 2.2f, -0.1f, 2.2f), k), armorLight, false));
        p.Add(Box(-0.65f * k, 1.0f * k, 1.3f * k, 0.18f * k, 0.05f * k, gold));                     // belt
        p.Add(Ell(-0.55f * k, 2.35f * k, 0.3f * k, 0.2f * k, armorLight));                          // pauldrons
        p.Add(Ell(0.55f * k, 2.35f * k, 0.3f * k, 0.2f * k, armorLight));
        p.Add(Poly(S(P(0.5f, 2.3f, 0.75f, 2.2f, 1.1f, 1.6f, 0.9f, 1.5f), k), skin));                 // arm
        p.Add(Poly(S(P(0.95f, 0.9f, 1.07f, 0.9f, 1.1f, 2.6f, 0.98f, 2.6f), k), wood));               // axe
        p.Add(Poly(S(P(1.05f, 2.0f, 1.55f, 1.8f, 1.6f, 2.45f, 1.05f, 2.35f), k), armorLight));
        p.Add(Circ(1.0f * k, 1.55f * k, 0.13f * k, skinLight));
        p.Add(Poly(S(P(-0.3f, 2.4f, 0.4f, 2.4f, 0.5f, 2.9f, 0.3f, 3.15f, -0.2f, 3.15f, -0.38f, 2.85f), k), skin)); // head
        p.Add(Poly(S(P(0.25f, 2.5f, 0.5f, 2.55f, 0.45f, 2.7f, 0.3f, 2.68f), k), skinLight, false));
        p.Add(Poly(S(P(0.32f, 2.52f, 0.38f, 2.75f, 0.28f, 2.55f), k), C("#E8DCC0")));                // tusk
        p.Add(Poly(S(P(-0.4f, 2.85f, 0.45f, 2.85f, 0.4f, 3.25f, 0.05f, 3.35f, -0.35f, 3.22f), k), armor)); // helmet
        p.Add(Circ(0.25f * k, 2.85f * k, 0.05f * k, C("#FF8A3D"), false));
        return p;
    }

    /// <summary>A cloaked archer lord with a bone mask and a heavy crossbow.</summary>
    private static VectorPicture HunterLord(float k)
    {
        var cloak = C("#2B2238"); var cloakLight = C("#4A3A5A"); var mask = C("#D9D4C7"); var red = C("#B03A48"); var wood = C("#4A3328");
        var p = new VectorPicture("HunterLord");
        p.Add(Poly(S(P(-0.8f, 0.05f, -0.35f, 0.25f, 0.1f, 0.05f, 0.6f, 0.2f, 0.45f, 1.9f, 0.2f, 2.45f, -0.45f, 2.45f, -0.7f, 1.6f), k), cloak)); // cloak
        p.Add(Poly(S(P(-0.2f, 0.3f, 0.35f, 0.25f, 0.3f, 1.8f, -0.1f, 2.1f), k), cloakLight, false));
        p.Add(Poly(S(P(-0.25f, 0f, 0.0f, 0f, 0.0f, 0.3f, -0.25f, 0.3f), k), Outline, false));
        p.Add(Poly(S(P(-0.2f, 1.05f, 0.45f, 1.05f, 0.45f, 1.2f, -0.2f, 1.2f), k), red));              // sash
        p.Add(Poly(S(P(0.15f, 1.75f, 1.3f, 1.7f, 1.32f, 1.82f, 0.15f, 1.88f), k), wood));             // crossbow stock
        p.Add(Poly(S(P(1.0f, 1.35f, 1.12f, 1.76f, 1.0f, 2.2f, 0.93f, 2.15f, 1.02f, 1.76f, 0.93f, 1.4f), k), C("#8A909C"))); // bow
        p.Add(VectorShape.Line(S(P(0.96f, 1.38f, 0.6f, 1.78f, 0.96f, 2.18f), k), 0.02f * k, C("#E8DCC0")));
        p.Add(Poly(S(P(0.1f, 1.6f, 0.45f, 1.65f, 0.6f, 1.9f, 0.2f, 1.95f), k), cloakLight));          // arm
        p.Add(Poly(S(P(-0.45f, 2.3f, 0.3f, 2.3f, 0.45f, 2.7f, 0.05f, 3.0f, -0.35f, 2.9f, -0.55f, 2.55f), k), cloak)); // hood
        p.Add(Poly(S(P(0.0f, 2.4f, 0.38f, 2.42f, 0.4f, 2.7f, 0.05f, 2.78f), k), mask));               // mask
        p.Add(Poly(S(P(0.18f, 2.6f, 0.32f, 2.62f, 0.3f, 2.66f, 0.18f, 2.66f), k), red, false));       // eye slit
        p.Add(Poly(S(P(-0.5f, 2.7f, -0.95f, 2.2f, -0.55f, 2.45f), k), cloak));                       // hood tail
        return p;
    }

    /// <summary>A bone-and-shadow dragon with tattered wings and a ghost-green glow.</summary>
    private static VectorPicture DeathDragon(float k)
    {
        var shadow = C("#23343A"); var shadowLight = C("#3F5A5E"); var bone = C("#D9D4C7"); var wing = C("#1B2B34"); var glow = C("#A6E3A1");
        var p = new VectorPicture("DeathDragon");
        p.Add(Poly(S(P(-0.3f, 2.0f, -0.9f, 3.7f, -1.5f, 3.3f, -1.9f, 2.6f, -1.5f, 2.55f, -1.6f, 2.0f, -1.2f, 2.05f, -1.1f, 1.6f), k), wing)); // wing
        p.Add(VectorShape.Line(S(P(-0.3f, 2.0f, -0.9f, 3.7f, -1.9f, 2.6f), k), 0.06f * k, bone));
        p.Add(Poly(S(P(-0.9f, 1.0f, -1.6f, 0.6f, -2.1f, 0.7f, -1.6f, 0.85f, -1.2f, 1.4f), k), shadow)); // tail
        p.Add(Poly(S(P(-0.7f, 0f, -0.35f, 0f, -0.3f, 0.9f, -0.75f, 0.95f), k), shadow));             // legs
        p.Add(Poly(S(P(0.3f, 0f, 0.65f, 0f, 0.6f, 0.9f, 0.25f, 0.9f), k), shadow));
        p.Add(Poly(S(P(-1.0f, 0.8f, 0.8f, 0.7f, 1.0f, 1.5f, 0.6f, 2.1f, -0.6f, 2.1f, -1.1f, 1.5f), k), shadow)); // body
        for (int i = 0; i < 4; i++)
        {
            float x = -0.5f + i * 0.3f;
            p.Add(VectorShape.Line(S(P(x, 2.0f, x + 0.12f, 1.35f, x + 0.02f, 0.95f), k), 0.07f * k, bone)); // ribs
        }
        p.Add(Poly(S(P(0.5f, 1.8f, 0.8f, 1.9f, 1.05f, 2.9f, 0.8f, 3.0f), k), shadowLight));         // neck
        p.Add(Poly(S(P(0.7f, 2.8f, 1.1f, 2.75f, 1.7f, 2.85f, 1.75f, 3.0f, 1.2f, 3.2f, 0.75f, 3.15f), k), bone)); // skull
        p.Add(Poly(S(P(1.2f, 2.78f, 1.65f, 2.7f, 1.6f, 2.82f), k), bone));                           // jaw
        p.Add(Poly(S(P(0.8f, 3.1f, 0.6f, 3.6f, 0.95f, 3.2f), k), bone));                             // horn
        p.Add(Circ(1.12f * k, 3.0f * k, 0.07f * k, glow, false));
        p.Add(Circ(1.12f * k, 3.0f * k, 0.14f * k, glow.WithAlpha(0.3f), false));
        p.Add(Poly(S(P(0.2f, 2.0f, 0.6f, 3.5f, 1.3f, 3.8f, 1.4f, 3.3f, 1.0f, 3.2f, 1.1f, 2.7f, 0.7f, 2.8f), k), wing.WithAlpha(0.85f))); // near wing
        return p;
    }

    /// <summary>A hunter riding a griffin: eagle head, lion body, wide wings, bow in hand.</summary>
    private static VectorPicture GriffinHunter(float k)
    {
        var tan = C("#8A6B3F"); var tanLight = C("#B08A52"); var white = C("#E8DCC0"); var beak = C("#FDA91A");
        var rider = C("#4A6A9A"); var blue = C("#8FD3FF"); var wood = C("#5A3A22");
        var p = new VectorPicture("GriffinHunter");
        p.Add(Poly(S(P(-0.4f, 1.6f, -1.5f, 2.9f, -1.8f, 2.5f, -1.55f, 2.3f, -1.75f, 2.0f, -1.4f, 1.9f, -1.5f, 1.6f, -0.8f, 1.3f), k), white)); // wing
        p.Add(Poly(S(P(-1.0f, 1.1f, -1.6f, 1.3f, -1.7f, 1.1f, -1.1f, 0.9f), k), tan));              // tail
        p.Add(Poly(S(P(-0.8f, 0f, -0.5f, 0f, -0.45f, 0.9f, -0.8f, 0.9f), k), tan));                 // hind legs
        p.Add(Poly(S(P(0.5f, 0f, 0.75f, 0f, 0.7f, 0.9f, 0.45f, 0.9f), k), white));                  // front legs (feathered)
        p.Add(Poly(S(P(0.5f, 0f, 0.85f, 0.0f, 0.82f, 0.08f, 0.5f, 0.08f), k), beak, false));         // talons
        p.Add(Ell(-0.05f * k, 1.1f * k, 1.0f * k, 0.45f * k, tan));                                  // body
        p.Add(Ell(0.1f * k, 1.0f * k, 0.6f * k, 0.25f * k, tanLight, false));
        p.Add(Poly(S(P(0.5f, 1.1f, 0.85f, 1.2f, 1.05f, 2.0f, 0.7f, 2.1f), k), white));              // neck
        p.Add(Ell(0.9f * k, 2.15f * k, 0.3f * k, 0.25f * k, white));                                // head
        p.Add(Poly(S(P(1.1f, 2.25f, 1.45f, 2.1f, 1.15f, 2.0f), k), beak));                           // beak
        p.Add(Circ(0.98f * k, 2.22f * k, 0.04f * k, Outline, false));
        p.Add(Poly(S(P(-0.35f, 1.4f, 0.15f, 1.4f, 0.2f, 2.3f, -0.3f, 2.35f), k), rider));          // rider
        p.Add(Box(-0.35f * k, 1.55f * k, 0.55f * k, 0.12f * k, 0.03f * k, blue, false));
        p.Add(Circ(-0.05f * k, 2.55f * k, 0.2f * k, C("#E8C8A0")));                                // rider head
        p.Add(Poly(S(P(-0.3f, 2.6f, 0.2f, 2.65f, 0.0f, 2.95f, -0.35f, 2.8f), k), rider));          // hood
        p.Add(VectorShape.Line(S(P(0.35f, 1.7f, 0.55f, 2.2f, 0.35f, 2.7f), k), 0.05f * k, wood));    // bow
        p.Add(VectorShape.Line(S(P(0.35f, 1.7f, 0.35f, 2.7f), k), 0.015f * k, white));
        p.Add(Poly(S(P(0.0f, 1.6f, 1.0f, 2.9f, 1.3f, 2.7f, 1.0f, 2.5f, 1.2f, 2.3f, 0.8f, 2.1f, 0.9f, 1.8f, 0.4f, 1.5f), k), white.WithAlpha(0.95f))); // near wing
        return p;
    }

    // --- attacks ---------------------------------------------------------------------------------------

    /// <summary>
    /// The stamp's shock running along the ground (to the right; mirrored for the left): rock shards breaking up
    /// through the earth, taller towards the front, with a pale shock front ahead of them. Low (0.6 high) and
    /// drawn behind the units, so it reads as an attack without hiding the hero.
    /// </summary>
    public static VectorPicture Wave()
    {
        var p = new VectorPicture("Wave");
        // Cracked, lifted earth under the shards.
        p.Add(Ell(-0.05f, 0.03f, 0.72f, 0.08f, C("#3B2418").WithAlpha(0.7f), false));
        p.Add(Poly(P(-0.62f, 0f, -0.48f, 0.2f, -0.38f, 0.1f, -0.3f, 0f), C("#6B4A33")));
        p.Add(Poly(P(-0.36f, 0f, -0.16f, 0.36f, -0.04f, 0.22f, 0.04f, 0f), C("#7A5638")));
        p.Add(Poly(P(-0.02f, 0f, 0.2f, 0.58f, 0.34f, 0.5f, 0.44f, 0f), C("#8A5A3A")));
        // One lit face per shard (the cut-out look's single highlight).
        p.Add(Poly(P(-0.48f, 0.17f, -0.41f, 0.09f, -0.35f, 0.02f, -0.45f, 0.03f), C("#C8A070"), false));
        p.Add(Poly(P(-0.16f, 0.31f, -0.07f, 0.2f, -0.02f, 0.03f, -0.14f, 0.05f), C("#C8A070"), false));
        p.Add(Poly(P(0.21f, 0.52f, 0.3f, 0.46f, 0.39f, 0.03f, 0.2f, 0.05f), C("#E0B880"), false));
        // The shock front: a bright crescent running ahead of the rock.
        p.Add(Poly(P(0.46f, 0f, 0.56f, 0.18f, 0.56f, 0.42f, 0.66f, 0.22f, 0.7f, 0f), C("#FFE3A0").WithAlpha(0.85f), false));
        p.Add(Poly(P(0.52f, 0f, 0.6f, 0.14f, 0.64f, 0f), C("#FFFFFF").WithAlpha(0.8f), false));
        // Chips thrown up by the front.
        p.Add(Circ(0.5f, 0.62f, 0.045f, C("#C8A070")));
        p.Add(Circ(0.05f, 0.52f, 0.035f, C("#8A5A3A")));
        p.Add(Circ(0.62f, 0.5f, 0.03f, C("#F2B662"), false));
        return p;
    }

    /// <summary>A burning stone with a short flame tail above it.</summary>
    public static VectorPicture FireStone()
    {
        var p = new VectorPicture("FireStone");
        p.Add(Poly(P(-0.15f, 0.1f, 0.15f, 0.1f, 0.05f, 0.9f, 0f, 1.1f, -0.05f, 0.9f), C("#FF8A3D").WithAlpha(0.7f), false));
        p.Add(Poly(P(-0.08f, 0.1f, 0.08f, 0.1f, 0.02f, 0.6f, -0.02f, 0.6f), C("#FFD647").WithAlpha(0.8f), false));
        p.Add(Poly(P(-0.26f, -0.05f, -0.1f, -0.25f, 0.18f, -0.22f, 0.27f, 0.02f, 0.12f, 0.24f, -0.16f, 0.2f), C("#3B1C1C")));
        p.Add(Poly(P(-0.1f, -0.08f, 0.1f, -0.12f, 0.14f, 0.05f, -0.02f, 0.12f), C("#8C2F1E"), false));
        return p;
    }

    /// <summary>A small bat, wings spread.</summary>
    public static VectorPicture Bat()
    {
        var p = new VectorPicture("Bat");
        var c = C("#3B2B4A");
        p.Add(Poly(P(0f, 0f, -0.2f, 0.15f, -0.45f, 0.1f, -0.35f, 0f, -0.42f, -0.08f, -0.15f, -0.05f), c));
        p.Add(Poly(P(0f, 0f, 0.2f, 0.15f, 0.45f, 0.1f, 0.35f, 0f, 0.42f, -0.08f, 0.15f, -0.05f), c));
        p.Add(Ell(0f, 0f, 0.1f, 0.13f, C("#5B4B7A")));
        p.Add(Circ(0.04f, 0.04f, 0.02f, C("#A6E3A1"), false));
        return p;
    }

    /// <summary>The black hole: a dark core in swirling arms (drawn 1.4 across; the swirl turns it).</summary>
    public static VectorPicture BlackHoleArms()
    {
        var p = new VectorPicture("BlackHoleArms");
        var arm = C("#5B4B7A");
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var pts = new Vec2[10];
            for (int j = 0; j < 5; j++)
            {
                float t = j / 4f;
                float r = 0.35f + t * 1.05f;
                float ang = a + t * 2.2f;
                pts[j] = new Vec2(MathF.Cos(ang) * r, MathF.Sin(ang) * r * 0.8f);
                float r2 = 0.35f + t * 0.85f;
                float ang2 = a + t * 2.2f + 0.5f - t * 0.35f;
                pts[9 - j] = new Vec2(MathF.Cos(ang2) * r2, MathF.Sin(ang2) * r2 * 0.8f);
            }
            p.Add(VectorShape.Polygon(pts, arm.WithAlpha(0.75f)));
        }
        return p;
    }

    public static VectorPicture BlackHoleCore()
    {
        var p = new VectorPicture("BlackHoleCore");
        p.Add(Ell(0f, 0f, 0.7f, 0.56f, C("#A6E3A1").WithAlpha(0.35f), false));
        p.Add(Ell(0f, 0f, 0.55f, 0.44f, C("#1B1028")));
        p.Add(Ell(0f, 0f, 0.3f, 0.24f, C("#06040A"), false));
        return p;
    }

    /// <summary>A fireball of green ghost-fire, pointing right.</summary>
    public static VectorPicture DragonFire()
    {
        var p = new VectorPicture("DragonFire");
        p.Add(Poly(P(-0.8f, 0f, -0.2f, 0.3f, 0.3f, 0.25f, 0.45f, 0f, 0.3f, -0.25f, -0.2f, -0.3f), C("#A6E3A1").WithAlpha(0.5f), false));
        p.Add(Circ(0.15f, 0f, 0.28f, C("#4E7A63")));
        p.Add(Circ(0.2f, 0.03f, 0.15f, C("#E8F1D8"), false));
        return p;
    }

    /// <summary>An arrow drawn at twice its shown length (the shots are scaled by half).</summary>
    public static VectorPicture BigArrow(Color shaft, Color head, Color fletch)
    {
        var p = new VectorPicture("Arrow");
        p.Add(VectorShape.Line(P(-0.7f, 0f, 0.55f, 0f), 0.09f, shaft));
        p.Add(Poly(P(0.5f, -0.15f, 0.85f, 0f, 0.5f, 0.15f), head));
        p.Add(Poly(P(-0.75f, 0f, -0.55f, 0.16f, -0.4f, 0.16f, -0.55f, 0f, -0.4f, -0.16f, -0.55f, -0.16f), fletch));
        return p;
    }

    /// <summary>The pulsing red aura of anger, around a body of the given size.</summary>
    public static VectorPicture AngerAura(float height, float width)
    {
        var p = new VectorPicture("AngerAura");
        var red = C("#E0463A");
        p.Add(Ell(0f, height * 0.5f, width * 0.95f, height * 0.62f, red.WithAlpha(0.18f), false));
        p.Add(Ell(0f, height * 0.5f, width * 0.75f, height * 0.54f, red.WithAlpha(0.22f), false));
        p.Add(Ell(0f, 0.05f, width * 0.9f, 0.16f, red.WithAlpha(0.45f), false));
        return p;
    }

    // --- effects -------------------------------------------------------------------------------------

    /// <summary>A burst of spikes and a core, radius 1.</summary>
    public static VectorPicture Star(Color outer, Color inner, int spikes)
    {
        var p = new VectorPicture("Star");
        var pts = new Vec2[spikes * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = i * MathF.PI / spikes;
            float r = i % 2 == 0 ? 1f : 0.45f;
            pts[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        p.Add(VectorShape.Polygon(pts, outer, Outline, OW));
        p.Add(Circ(0f, 0f, 0.35f, inner, false));
        return p;
    }

    /// <summary>A flat ring on the ground, radius 1.</summary>
    public static VectorPicture GroundRing(Color c)
    {
        var p = new VectorPicture("Ring");
        p.Add(Ell(0f, 0f, 1f, 0.25f, c.WithAlpha(0.55f), false));
        p.Add(Ell(0f, 0f, 0.7f, 0.16f, c.WithAlpha(0.35f), false));
        return p;
    }

    /// <summary>A puff of smoke, radius 1.</summary>
    public static VectorPicture Smoke(Color c)
    {
        var p = new VectorPicture("Smoke");
        p.Add(Circ(-0.4f, 0f, 0.5f, c.WithAlpha(0.8f), false));
        p.Add(Circ(0.35f, 0.1f, 0.55f, c.WithAlpha(0.8f), false));
        p.Add(Circ(0f, 0.4f, 0.5f, c.WithAlpha(0.85f), false));
        p.Add(Circ(0.05f, 0.1f, 0.4f, c.WithAlpha(0.6f), false));
        return p;
    }

    /// <summary>A lightning strike for an effect scaled 5 to 7: the bolt falls from above onto a flash of radius 0.4.</summary>
    public static VectorPicture Bolt()
    {
        var p = new VectorPicture("Bolt");
        // A faint field with a bright rim, not a flat disc: what stands inside stays readable.
        p.Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(0.42f, 0.42f), C("#8FD3FF").WithAlpha(0.06f), C("#E8F1F2").WithAlpha(0.75f), 0.02f));
        p.Add(Poly(P(-0.02f, 0.9f, 0.06f, 0.9f, 0.01f, 0.5f, 0.07f, 0.5f, -0.03f, -0.2f, -0.01f, 0.38f, -0.07f, 0.38f), C("#8FD3FF")));
        p.Add(Poly(P(0.0f, 0.85f, 0.03f, 0.85f, 0.0f, 0.52f, 0.04f, 0.52f, -0.02f, 0.05f, -0.01f, 0.42f, -0.04f, 0.42f), C("#E8F1F2"), false));
        p.Add(Ell(0f, -0.41f, 0.4f, 0.08f, C("#8FD3FF").WithAlpha(0.6f), false));
        return p;
    }
}
