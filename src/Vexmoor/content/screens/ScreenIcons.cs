/*
 * Builds the icons for skills, bonus cards and screen controls from points and colours in code. A
 * public method picks one of the private drawing methods, which creates a VectorPicture and adds
 * shapes to it from back to front, so the order of the Add calls decides what covers what. Frame
 * then wraps the finished picture as a named sprite. Parts that are turned, scaled or moved go
 * through Place and Rot first, and Dagger adds its shapes to a picture its caller already owns. No
 * built sprite is kept, so asking for the same icon twice draws it twice; a caller that shows one
 * often should hold on to it.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// The screens' icons as vector pictures in the game's cut-out style: flat fills, a dark outline, one
/// highlight. Every icon is drawn in a frame from -1 to 1 each way (y up) and framed as a sprite of that box.
/// </summary>
public static class ScreenIcons
{
    /// <summary>
    /// Serves both as the stroke colour of Poly and Disc and as a plain fill for small dark details
    /// such as the skull's nose and the goblin's pupils, so changing it alters more than borders.
    /// </summary>
    public static readonly Color Outline = Color.Hex("#15121C");
    public static readonly Color Gold = Color.Hex("#FDA91A");
    public static readonly Color GoldLight = Color.Hex("#FFD647");
    public static readonly Color Steel = Color.Hex("#C9D3DE");
    public static readonly Color SteelDark = Color.Hex("#7D8A99");
    public static readonly Color Teal = Color.Hex("#2F8F8A");
    public static readonly Color TealLight = Color.Hex("#5CC7B9");
    public static readonly Color Red = Color.Hex("#D8433B");
    public static readonly Color RedDark = Color.Hex("#8E1F2A");
    public static readonly Color Violet = Color.Hex("#7C5CD6");
    public static readonly Color Green = Color.Hex("#6BCB5A");
    public static readonly Color Charcoal = Color.Hex("#2A2633");

    /// <summary>
    /// Stroke width in the drawing's own units: 0.09 of a box 2.2 wide, about 4% of the sprite.
    /// Small details pass a thinner 0.05 instead so the border does not swallow them.
    /// </summary>
    private const float Line = 0.09f;

    /// <summary>The pictures a skill's "icon" may name.</summary>
    public static readonly string[] SkillPictures =
        { "MultiShot", "Piercing", "ShadowPartner", "CircleOfBlade", "AttackSpeed", "AttackBoost", "HpBoost", "LifeDrain", "Homing" };

    /// <summary>The icon of the running game's skill of this index.</summary>
    public static Sprite Skill(int skillIdx) => Skill(SkillData.Current[skillIdx]);

    /// <summary>
    /// The cases must stay in step with SkillPictures: a name added to that list alone would still
    /// end in the throw, as does a null or differently cased icon. The skill's Index goes into the
    /// sprite's name, so two skills sharing one picture still get different names as long as their
    /// indices differ.
    /// </summary>
    public static Sprite Skill(SkillDef skill) => Frame(skill.icon switch
    {
        "MultiShot" => MultiShot(),
        "Piercing" => Piercing(),
        "ShadowPartner" => ShadowPartner(),
        "CircleOfBlade" => CircleOfBlade(),
        "AttackSpeed" => AttackSpeed(),
        "AttackBoost" => AttackBoost(),
        "HpBoost" => HpBoost(),
        "LifeDrain" => LifeDrain(),
        "Homing" => Homing(),
        _ => throw new ArgumentOutOfRangeException(nameof(skill), skill.icon, "No skill picture of this name."),
    }, "SkillIcon" + skill.Index);

    /// <summary>The pictures a goblin's bonus card's "icon" may name.</summary>
    public static readonly string[] BonusPictures = { "AttackSpeed", "Axe", "Potion" };

    /// <summary>The icon of a goblin's bonus card.</summary>
    public static Sprite Bonus(BonusDef bonus) => Frame(bonus.icon switch
    {
        "AttackSpeed" => AttackSpeed(),
        "Axe" => Axe(),
        "Potion" => Potion(),
        _ => throw new ArgumentOutOfRangeException(nameof(bonus), bonus.icon, "No bonus picture of this name."),
    }, "BonusIcon" + bonus.Index);

    /// <summary>
    /// The second argument names the sprite, separately from the name the drawing method gives its
    /// picture. Methods with a parameter put the variant in the sprite's name, since both variants
    /// share one picture name: ArrowPicture says "Arrow" for left and right alike.
    /// </summary>
    public static Sprite Gem() => Frame(GemPicture(), "GemIcon");
    public static Sprite Pause() => Frame(PausePicture(), "PauseIcon");
    public static Sprite Dash() => Frame(DashPicture(), "DashIcon");
    public static Sprite Arrow(int direction) => Frame(ArrowPicture(direction), direction < 0 ? "ArrowLeft" : "ArrowRight");
    public static Sprite Skull() => Frame(SkullPicture(), "BossIcon");
    public static Sprite Speaker(bool on) => Frame(SpeakerPicture(on), on ? "SoundOn" : "SoundOff");
    public static Sprite Note(bool on) => Frame(NotePicture(on), on ? "MusicOn" : "MusicOff");
    public static Sprite Shake(bool on) => Frame(ShakePicture(on), on ? "ShakeOn" : "ShakeOff");
    public static Sprite Goblin() => Frame(GoblinPicture(), "Goblin");
    public static Sprite Gear() => Frame(GearPicture(), "Settings");

    /// <summary>
    /// The box runs from -1.1 to 1.1, a margin of 0.1 around the drawing frame that gives outlines
    /// on its edge some room. One box for every icon keeps their relative sizes equal, and the
    /// half-and-half pivot matches the drawing's origin.
    /// </summary>
    private static Sprite Frame(VectorPicture p, string name) =>
        new(name, p, new Rect(-1.1f, -1.1f, 2.2f, 2.2f), new Vec2(0.5f, 0.5f));

    // ---- building blocks ------------------------------------------------------------------------

    private static Vec2 Rot(Vec2 p, float degrees)
    {
        // MathF works in radians, while the drawing methods give degrees. With y up, a positive
        // angle turns counter-clockwise: (0, 1) at 90 degrees becomes (-1, 0), so up turns to
        // left.
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vec2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>
    /// Scales first, then turns about the shape's own origin, then moves; moving earlier would make
    /// the shape swing around the picture's centre. The dagger tip (0, 0.95) at scale 1.05, -90
    /// degrees and position (-0.1, 0) becomes (0.9975, 0) and then (0.8975, 0). The result is a new
    /// array, so one set of points can be placed several times.
    /// </summary>
    private static Vec2[] Place(Vec2[] pts, Vec2 at, float degrees, float scale = 1f)
    {
        var o = new Vec2[pts.Length];
        for (int i = 0; i < pts.Length; i++) o[i] = at + Rot(pts[i] * scale, degrees);
        return o;
    }

    /// <summary>
    /// Scaling happens on the points beforehand, so the stroke keeps its full width however small
    /// the shape: a half-size dagger has as thick a border as a large one.
    /// </summary>
    private static VectorShape Poly(Vec2[] pts, Color fill) => VectorShape.Polygon(pts, fill, Outline, Line);

    /// <summary>A dagger pointing up (before rotation): blade, guard, grip.</summary>
    private static void Dagger(VectorPicture p, Vec2 at, float degrees, float scale, Color blade)
    {
        // The origin, about which the dagger turns and which lands on "at", lies inside the blade
        // just above the guard, not at mid-length: the tip is 0.95 away and the grip's end 0.7.
        // All four parts must be placed with the same values or the dagger comes apart.
        Vec2[] bladePts = { new(0f, 0.95f), new(0.16f, 0.2f), new(0.1f, -0.2f), new(-0.1f, -0.2f), new(-0.16f, 0.2f) };
        Vec2[] edge = { new(0f, 0.85f), new(0.07f, 0.2f), new(0.02f, -0.15f), new(0f, -0.15f) };
        Vec2[] guard = { new(-0.32f, -0.2f), new(0.32f, -0.2f), new(0.32f, -0.32f), new(-0.32f, -0.32f) };
        Vec2[] grip = { new(-0.07f, -0.32f), new(0.07f, -0.32f), new(0.07f, -0.7f), new(-0.07f, -0.7f) };
        p.Add(Poly(Place(bladePts, at, degrees, scale), blade));
        // Has no outline, as it is a sheen on the blade and not a part of its own; it must follow
        // the blade to be visible.
        p.Add(VectorShape.Polygon(Place(edge, at, degrees, scale), Color.white.WithAlpha(0.55f)));
        p.Add(Poly(Place(guard, at, degrees, scale), Gold));
        p.Add(Poly(Place(grip, at, degrees, scale), Charcoal));
    }

    private static VectorShape Disc(Vec2 c, float r, Color fill) => VectorShape.Circle(c, r, fill, Outline, Line);

    // ---- skill pictures -------------------------------------------------------------------------

    private static VectorPicture MultiShot()
    {
        var p = new VectorPicture("MultiShot");
        // The positive angle leans the left dagger's tip outwards to about (-0.83, 0.56), and the
        // right one mirrors it, giving a fan. The upright dagger comes last so it lies over both.
        Dagger(p, new Vec2(-0.45f, -0.15f), 28f, 0.85f, Steel);
        Dagger(p, new Vec2(0.45f, -0.15f), -28f, 0.85f, Steel);
        Dagger(p, new Vec2(0f, -0.05f), 0f, 1f, TealLight);
        return p;
    }

    private static VectorPicture Piercing()
    {
        var p = new VectorPicture("Piercing");
        // Three discs on one centre, largest first, so what stays visible of each is a ring. A
        // smaller disc added earlier would be hidden.
        p.Add(Disc(new Vec2(0.35f, 0f), 0.55f, Red));
        p.Add(Disc(new Vec2(0.35f, 0f), 0.33f, Color.white));
        p.Add(Disc(new Vec2(0.35f, 0f), 0.14f, Red));
        // Turned to point right and drawn over the target. Its tip ends at x 0.8975, level with
        // the target's far edge at 0.35 + 0.55 = 0.9, so it reads as going right through.
        Dagger(p, new Vec2(-0.1f, 0f), -90f, 1.05f, Steel);
        return p;
    }

    private static VectorPicture ShadowPartner()
    {
        var p = new VectorPicture("ShadowPartner");
        // Two hooded heads: the partner behind in black, the hero in teal.
        Vec2[] hood = { new(0f, 0.75f), new(0.45f, 0.35f), new(0.5f, -0.2f), new(0.3f, -0.7f), new(-0.3f, -0.7f), new(-0.5f, -0.2f), new(-0.45f, 0.35f) };
        // Slightly transparent and added first, so the second, opaque hood covers the part where
        // they overlap.
        p.Add(VectorShape.Polygon(Place(hood, new Vec2(-0.3f, 0.1f), 0f), new Color(0.05f, 0.04f, 0.08f, 0.8f), Outline, Line));
        p.Add(Poly(Place(hood, new Vec2(0.25f, -0.05f), 0f), Teal));
        // Face, eyes and scarf are given in final coordinates and not through Place, so they do
        // not follow the hood. Moving the hero's hood from x 0.25 means shifting these by the same
        // amount.
        p.Add(VectorShape.Ellipse(new Vec2(0.27f, -0.05f), new Vec2(0.28f, 0.22f), Charcoal));
        p.Add(VectorShape.Circle(new Vec2(0.17f, -0.03f), 0.06f, GoldLight));
        p.Add(VectorShape.Circle(new Vec2(0.37f, -0.03f), 0.06f, GoldLight));
        Vec2[] scarf = { new(-0.2f, -0.55f), new(0.7f, -0.55f), new(0.75f, -0.75f), new(-0.25f, -0.75f) };
        p.Add(Poly(scarf, Gold));
        return p;
    }

    private static VectorPicture CircleOfBlade()
    {
        var p = new VectorPicture("CircleOfBlade");
        // The clear fill leaves only the ring, whose radius matches the 0.62 at which the daggers
        // are set below; change both together.
        p.Add(VectorShape.Circle(Vec2.Zero, 0.62f, Color.clear, TealLight.WithAlpha(0.8f), 0.07f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 20f;
            var at = Rot(new Vec2(0f, 0.62f), a);
            // A dagger's place lies in direction a + 90 while its blade points in direction a, so
            // each one follows the ring clockwise. For i = 0, a is 20: the dagger sits near the
            // top at (-0.21, 0.58) and is turned by -70, pointing right and slightly up.
            Dagger(p, at, a - 90f, 0.5f, Steel);
        }
        p.Add(Disc(Vec2.Zero, 0.2f, Teal));
        return p;
    }

    /// <summary>
    /// Used by both Skill and Bonus, so a change here shows on the skill icon and on the goblin's
    /// card.
    /// </summary>
    private static VectorPicture AttackSpeed()
    {
        var p = new VectorPicture("AttackSpeed");
        Vec2[] bolt = { new(0.2f, 0.95f), new(-0.5f, 0f), new(-0.05f, 0f), new(-0.25f, -0.95f), new(0.5f, 0.15f), new(0.05f, 0.15f) };
        p.Add(Poly(bolt, GoldLight));
        Vec2[] shine = { new(0.12f, 0.75f), new(-0.3f, 0.08f), new(-0.18f, 0.08f) };
        p.Add(VectorShape.Polygon(shine, Color.white.WithAlpha(0.7f)));
        return p;
    }

    private static VectorPicture AttackBoost()
    {
        var p = new VectorPicture("AttackBoost");
        // A faint glow without an outline, added first so that it stays behind the dagger.
        p.Add(VectorShape.Circle(new Vec2(0f, 0.1f), 0.85f, Red.WithAlpha(0.25f)));
        Dagger(p, new Vec2(0f, 0f), 0f, 1.15f, Steel);
        Vec2[] up = { new(0.62f, 0.55f), new(0.9f, 0.2f), new(0.72f, 0.2f), new(0.72f, -0.2f), new(0.52f, -0.2f), new(0.52f, 0.2f), new(0.34f, 0.2f) };
        p.Add(Poly(up, Red));
        return p;
    }

    private static VectorPicture Heart(string name)
    {
        var p = new VectorPicture(name);
        var pts = new Vec2[24];
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by the full count stops one step short of the start, as the polygon closes
            // itself and a repeated point is not wanted. The even count matters too: i = 0 gives
            // the notch at the top and i = 12 gives exactly pi, the bottom tip; an odd count would
            // cut that tip off.
            float t = i / (float)pts.Length * MathF.PI * 2f;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            // The curve spans 16 to each side and reaches down to -17, so dividing by 18 brings it
            // inside the frame: the sides at about 0.89 and the tip at about -0.94.
            pts[i] = new Vec2(x, y) / 18f;
        }
        p.Add(Poly(pts, Red));
        p.Add(VectorShape.Ellipse(new Vec2(-0.38f, 0.3f), new Vec2(0.16f, 0.1f), Color.white.WithAlpha(0.5f), default, 0f, 30f));
        return p;
    }

    private static VectorPicture HpBoost()
    {
        var p = Heart("HpBoost");
        Vec2[] plus =
        {
            new(-0.1f, 0.35f), new(0.1f, 0.35f), new(0.1f, 0.1f), new(0.35f, 0.1f), new(0.35f, -0.1f), new(0.1f, -0.1f),
            new(0.1f, -0.35f), new(-0.1f, -0.35f), new(-0.1f, -0.1f), new(-0.35f, -0.1f), new(-0.35f, 0.1f), new(-0.1f, 0.1f),
        };
        // Goes on top of the finished heart, as Heart hands back a picture that can still take
        // shapes.
        p.Add(VectorShape.Polygon(plus, Color.white, Outline, 0.05f));
        return p;
    }

    private static VectorPicture LifeDrain()
    {
        var p = new VectorPicture("LifeDrain");
        var pts = new Vec2[20];
        for (int i = 0; i < pts.Length; i++)
        {
            // Divides by the count less one because this arc is open and both its ends are needed,
            // unlike the closed curve in Heart.
            float t = i / (float)(pts.Length - 1);
            float a = MathF.PI * (1.1f + 0.8f * t);
            // The angle runs from 1.1 to 1.9 pi, the lower part of a circle, and the negated
            // cosine makes it run right to left: from (0.52, -0.42) through the bottom near -0.8
            // to (-0.52, -0.42). Following the top point, this order goes once around the drop;
            // the reverse order of x would do so too, but mixing them would cross the sides.
            pts[i] = new Vec2(MathF.Cos(a) * -0.55f, -0.25f + MathF.Sin(a) * 0.55f);
        }
        var drop = new Vec2[pts.Length + 1];
        drop[0] = new Vec2(0f, 0.95f);
        for (int i = 0; i < pts.Length; i++) drop[i + 1] = pts[i];
        p.Add(Poly(drop, RedDark));
        p.Add(VectorShape.Ellipse(new Vec2(-0.2f, -0.2f), new Vec2(0.12f, 0.2f), Red));
        p.Add(VectorShape.Polygon(new[] { new Vec2(0.35f, -0.7f), new Vec2(0.85f, -0.4f), new Vec2(0.6f, -0.35f) }, Green, Outline, 0.05f));
        return p;
    }

    private static VectorPicture Homing()
    {
        var p = new VectorPicture("Homing");
        p.Add(Disc(new Vec2(0.55f, 0.5f), 0.35f, Red));
        p.Add(Disc(new Vec2(0.55f, 0.5f), 0.16f, Color.white));
        var path = new Vec2[10];
        for (int i = 0; i < path.Length; i++)
        {
            float t = i / (float)(path.Length - 1);
            path[i] = new Vec2(-0.85f + t * 1.1f, -0.7f + MathF.Sin(t * MathF.PI * 0.9f) * 0.9f - t * 0.1f);
        }
        // The same path is drawn twice, dark and wide and then light and narrow, which leaves a
        // dark border of 0.03 on each side. Swapping the two would hide the light line.
        p.Add(VectorShape.Line(path, 0.12f, Outline));
        p.Add(VectorShape.Line(path, 0.06f, TealLight));
        // Turned to point up and right, so the tip lands at about (0.58, 0.45), inside the white
        // centre of the target.
        Dagger(p, new Vec2(0.15f, 0.15f), -55f, 0.55f, TealLight);
        return p;
    }

    // ---- bonus pictures -------------------------------------------------------------------------

    private static VectorPicture Axe()
    {
        var p = new VectorPicture("Axe");
        Vec2[] haft = { new(-0.08f, 0.8f), new(0.08f, 0.8f), new(0.08f, -0.9f), new(-0.08f, -0.9f) };
        // Haft, head and highlight are drawn upright and turned by the same -20 degrees about the
        // picture's centre, so they stay joined while the axe leans right. A new angle has to go
        // into all three.
        p.Add(Poly(Place(haft, Vec2.Zero, -20f), Color.Hex("#8A5A3B")));
        Vec2[] head = { new(0.05f, 0.75f), new(0.75f, 0.95f), new(0.9f, 0.35f), new(0.05f, 0.35f) };
        p.Add(Poly(Place(head, Vec2.Zero, -20f), Steel));
        p.Add(VectorShape.Polygon(Place(new[] { new Vec2(0.7f, 0.88f), new Vec2(0.82f, 0.4f), new Vec2(0.7f, 0.42f) }, Vec2.Zero, -20f), Color.white.WithAlpha(0.6f)));
        return p;
    }

    private static VectorPicture Potion()
    {
        var p = new VectorPicture("Potion");
        p.Add(VectorShape.RoundedRect(new Rect(-0.18f, 0.35f, 0.36f, 0.4f), 0.06f, Color.Hex("#C9B79C"), Outline, Line));
        p.Add(VectorShape.RoundedRect(new Rect(-0.24f, 0.7f, 0.48f, 0.18f), 0.05f, Color.Hex("#8A5A3B"), Outline, Line));
        // Comes after the neck and covers its foot: the disc's top is at 0.42, the neck starts at
        // 0.35. The green ellipse must follow, as it would be hidden under the opaque disc.
        p.Add(Disc(new Vec2(0f, -0.2f), 0.62f, Color.Hex("#B9E6F0")));
        p.Add(VectorShape.Ellipse(new Vec2(0f, -0.32f), new Vec2(0.5f, 0.4f), Green));
        p.Add(VectorShape.Ellipse(new Vec2(-0.25f, 0.05f), new Vec2(0.1f, 0.16f), Color.white.WithAlpha(0.7f)));
        return p;
    }

    // ---- screen pictures ------------------------------------------------------------------------

    private static VectorPicture GemPicture()
    {
        var p = new VectorPicture("Gem");
        Vec2[] gem = { new(-0.55f, 0.45f), new(0.55f, 0.45f), new(0.85f, 0.1f), new(0f, -0.85f), new(-0.85f, 0.1f) };
        p.Add(Poly(gem, Violet));
        // The two facets reuse corners of the gem's outline and meet along the edge at y 0.1, so
        // moving a corner of the gem means moving it here as well.
        p.Add(VectorShape.Polygon(new[] { new Vec2(-0.55f, 0.45f), new Vec2(0.55f, 0.45f), new Vec2(0.3f, 0.1f), new Vec2(-0.3f, 0.1f) }, Color.Hex("#B7A2F5")));
        p.Add(VectorShape.Polygon(new[] { new Vec2(-0.3f, 0.1f), new Vec2(0.3f, 0.1f), new Vec2(0f, -0.85f) }, Color.Hex("#5B3FB5")));
        return p;
    }

    private static VectorPicture PausePicture()
    {
        var p = new VectorPicture("Pause");
        p.Add(VectorShape.RoundedRect(new Rect(-0.5f, -0.6f, 0.34f, 1.2f), 0.08f, Color.white, Outline, Line));
        p.Add(VectorShape.RoundedRect(new Rect(0.16f, -0.6f, 0.34f, 1.2f), 0.08f, Color.white, Outline, Line));
        return p;
    }

    private static VectorPicture DashPicture()
    {
        var p = new VectorPicture("Dash");
        for (int i = 0; i < 3; i++)
        {
            float y = 0.45f - i * 0.45f;
            // Each streak starts 0.15 further right than the one above, at x -0.95, -0.8 and
            // -0.65. Subtracting half the height centres it on y, and a corner radius of that same
            // half rounds its ends fully. The lowest ends at 0.05, under the arrow added next.
            p.Add(VectorShape.RoundedRect(new Rect(-0.95f + i * 0.15f, y - 0.06f, 0.7f, 0.12f), 0.06f, Color.white.WithAlpha(0.6f)));
        }
        Vec2[] arrow = { new(-0.1f, 0.45f), new(0.35f, 0.45f), new(0.35f, 0.75f), new(0.95f, 0f), new(0.35f, -0.75f), new(0.35f, -0.45f), new(-0.1f, -0.45f) };
        p.Add(Poly(arrow, Color.white));
        return p;
    }

    private static VectorPicture ArrowPicture(int direction)
    {
        var p = new VectorPicture("Arrow");
        // Only the sign counts, and zero means right, the same test Arrow uses for the sprite's
        // name. For -5 the factor is -1 and the tip moves from x 0.75 to -0.75.
        float d = direction < 0 ? -1f : 1f;
        Vec2[] arrow = { new(-0.6f * d, 0.3f), new(0.05f * d, 0.3f), new(0.05f * d, 0.7f), new(0.75f * d, 0f), new(0.05f * d, -0.7f), new(0.05f * d, -0.3f), new(-0.6f * d, -0.3f) };
        p.Add(Poly(arrow, Color.white));
        return p;
    }

    private static VectorPicture SkullPicture()
    {
        var p = new VectorPicture("Skull");
        p.Add(Disc(new Vec2(0f, 0.15f), 0.7f, Color.Hex("#EDE6D6")));
        // Overlaps the lower part of the head, which ends at -0.55, and is added after it so that
        // the jaw's upper edge shows as a line across the face.
        p.Add(VectorShape.RoundedRect(new Rect(-0.35f, -0.75f, 0.7f, 0.45f), 0.1f, Color.Hex("#EDE6D6"), Outline, Line));
        p.Add(VectorShape.Ellipse(new Vec2(-0.27f, 0.1f), new Vec2(0.18f, 0.2f), Red));
        p.Add(VectorShape.Ellipse(new Vec2(0.27f, 0.1f), new Vec2(0.18f, 0.2f), Red));
        p.Add(VectorShape.Polygon(new[] { new Vec2(0f, -0.1f), new Vec2(0.1f, -0.3f), new Vec2(-0.1f, -0.3f) }, Outline));
        return p;
    }

    private static VectorPicture SpeakerPicture(bool on)
    {
        var p = new VectorPicture("Speaker");
        Vec2[] body = { new(-0.75f, 0.25f), new(-0.35f, 0.25f), new(0.1f, 0.7f), new(0.1f, -0.7f), new(-0.35f, -0.25f), new(-0.75f, -0.25f) };
        p.Add(Poly(body, Color.white));
        if (on)
        {
            for (int r = 0; r < 2; r++)
            {
                var arc = new Vec2[8];
                float rad = 0.35f + r * 0.3f;
                for (int i = 0; i < arc.Length; i++)
                {
                    // Spreads eight points from -0.8 to 0.8 radians, about 46 degrees either side
                    // of straight right. Multiplying by the float first keeps the division from
                    // being done in whole numbers. The arcs have radii 0.35 and 0.65.
                    float a = -0.8f + 1.6f * i / (arc.Length - 1);
                    arc[i] = new Vec2(0.15f + MathF.Cos(a) * rad, MathF.Sin(a) * rad);
                }
                p.Add(VectorShape.Line(arc, 0.1f, Color.white));
            }
        }
        else
        {
            p.Add(VectorShape.Line(new[] { new Vec2(0.3f, 0.35f), new Vec2(0.9f, -0.35f) }, 0.14f, Red));
            p.Add(VectorShape.Line(new[] { new Vec2(0.3f, -0.35f), new Vec2(0.9f, 0.35f) }, 0.14f, Red));
        }
        return p;
    }

    /// <summary>A little screen with a mountain on it; shaking lines beside it when on, a red cross when off.</summary>
    private static VectorPicture ShakePicture(bool on)
    {
        var p = new VectorPicture("Shake");
        // Applied to both the screen and the hill so the hill stays inside its frame; the
        // switched-off picture stands straight.
        float tilt = on ? -8f : 0f;
        Vec2[] frame = { new(-0.5f, 0.4f), new(0.5f, 0.4f), new(0.5f, -0.4f), new(-0.5f, -0.4f) };
        p.Add(Poly(Place(frame, Vec2.Zero, tilt), Color.white));
        Vec2[] hill = { new(-0.38f, -0.28f), new(-0.1f, 0.12f), new(0.06f, -0.06f), new(0.18f, 0.08f), new(0.38f, -0.28f) };
        p.Add(VectorShape.Polygon(Place(hill, Vec2.Zero, tilt), Color.Hex("#5CC7B9")));
        if (on)
        {
            // Steps by two to visit -1 and 1 only, the left and right sides.
            for (int side = -1; side <= 1; side += 2)
                for (int r = 0; r < 2; r++)
                {
                    float x = side * (0.68f + r * 0.2f);
                    // The middle point is pulled 0.06 towards the screen, so the lines bend
                    // inwards on both sides. The outer line is shorter, ending at 0.22 above and
                    // below instead of 0.3.
                    p.Add(VectorShape.Line(new[] { new Vec2(x, 0.3f - r * 0.08f), new Vec2(x - side * 0.06f, 0f), new Vec2(x, -0.3f + r * 0.08f) }, 0.09f, Color.white));
                }
        }
        else
        {
            p.Add(VectorShape.Line(new[] { new Vec2(0.35f, 0.75f), new Vec2(0.95f, 0.05f) }, 0.14f, Red));
            p.Add(VectorShape.Line(new[] { new Vec2(0.35f, 0.05f), new Vec2(0.95f, 0.75f) }, 0.14f, Red));
        }
        return p;
    }

    private static VectorPicture NotePicture(bool on)
    {
        var p = new VectorPicture("Note");
        p.Add(VectorShape.Ellipse(new Vec2(-0.35f, -0.5f), new Vec2(0.25f, 0.18f), Color.white, Outline, Line, 20f));
        p.Add(VectorShape.Ellipse(new Vec2(0.45f, -0.35f), new Vec2(0.25f, 0.18f), Color.white, Outline, Line, 20f));
        // Both stems and the beam form one closed shape of eight corners, so no outline cuts
        // across where they meet. It follows the note heads and covers them at the joints.
        Vec2[] bar = { new(-0.15f, -0.45f), new(-0.15f, 0.7f), new(0.65f, 0.85f), new(0.65f, -0.3f), new(0.55f, -0.3f), new(0.55f, 0.55f), new(-0.05f, 0.45f), new(-0.05f, -0.45f) };
        p.Add(Poly(bar, Color.white));
        if (!on) p.Add(VectorShape.Line(new[] { new Vec2(-0.8f, -0.8f), new Vec2(0.85f, 0.85f) }, 0.14f, Red));
        return p;
    }

    private static VectorPicture GearPicture()
    {
        var p = new VectorPicture("Gear");
        const int teeth = 8;
        // Four points per tooth: foot, tip, tip, foot.
        var pts = new Vec2[teeth * 4];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.PI * 2f / teeth;
            // Half a tooth's width, tied to the tooth count so that the feet never meet: a foot
            // lies 1.25 * 0.55 = 0.69 of the way to the middle of the gap. With eight teeth that
            // is about 15.5 degrees from the tooth's centre out of 22.5. The angles keep growing
            // from point to point, so the outline does not cross itself.
            float w = MathF.PI / teeth * 0.55f;
            pts[i * 4 + 0] = new Vec2(MathF.Cos(a - w * 1.25f), MathF.Sin(a - w * 1.25f)) * 0.62f;
            pts[i * 4 + 1] = new Vec2(MathF.Cos(a - w * 0.7f), MathF.Sin(a - w * 0.7f)) * 0.9f;
            pts[i * 4 + 2] = new Vec2(MathF.Cos(a + w * 0.7f), MathF.Sin(a + w * 0.7f)) * 0.9f;
            pts[i * 4 + 3] = new Vec2(MathF.Cos(a + w * 1.25f), MathF.Sin(a + w * 1.25f)) * 0.62f;
        }
        p.Add(Poly(pts, Color.white));
        // A dark disc painted on top, not a hole: the background does not show through.
        p.Add(Disc(Vec2.Zero, 0.28f, Charcoal));
        return p;
    }

    private static VectorPicture GoblinPicture()
    {
        var p = new VectorPicture("Goblin");
        // The ears come before the head, whose disc covers their inner ends; the cap comes last
        // and hides the top of the head.
        p.Add(Poly(new[] { new Vec2(-0.45f, 0.25f), new Vec2(-1f, 0.55f), new Vec2(-0.5f, -0.05f) }, Color.Hex("#7FB35A")));
        p.Add(Poly(new[] { new Vec2(0.45f, 0.25f), new Vec2(1f, 0.55f), new Vec2(0.5f, -0.05f) }, Color.Hex("#7FB35A")));
        p.Add(Disc(new Vec2(0f, 0.05f), 0.58f, Color.Hex("#7FB35A")));
        p.Add(VectorShape.Circle(new Vec2(-0.2f, 0.15f), 0.12f, GoldLight));
        p.Add(VectorShape.Circle(new Vec2(0.2f, 0.15f), 0.12f, GoldLight));
        // Pupils share the centres of the eyes above and must come after them to be seen.
        p.Add(VectorShape.Circle(new Vec2(-0.2f, 0.15f), 0.05f, Outline));
        p.Add(VectorShape.Circle(new Vec2(0.2f, 0.15f), 0.05f, Outline));
        p.Add(VectorShape.Line(new[] { new Vec2(-0.25f, -0.22f), new Vec2(0f, -0.32f), new Vec2(0.25f, -0.22f) }, 0.07f, Outline));
        p.Add(Poly(new[] { new Vec2(-0.5f, 0.4f), new Vec2(0f, 0.95f), new Vec2(0.5f, 0.4f) }, Red));
        return p;
    }
}
