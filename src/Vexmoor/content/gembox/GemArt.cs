using Engine;

namespace vexmoor;

/// <summary>
/// The gem pictures: four stat colours, thirteen grades that look ever more precious. Grade 1 is a plain
/// cabochon; 2 a square cut; 3 a hexagon with a table and crown facets lit from the upper left; 4 a tall
/// emerald cut; 5 split facets in a silver bezel; 6 claws; 7 a soft glow; 8 a gold bezel; 9 and up one
/// sparkle more per grade; 10 an outer gold ring; 11 studs on the bezel; 12 four gold points; 13 eight
/// points, light rays and a white-hot table (the crown goes with the record's top grade and the one below it). Every picture fills the same unit frame, so slots never jump.
/// </summary>
public static class GemArt
{
    /// <summary>UI pixels per picture unit: a gem at native size is this many canvas units wide.</summary>
    public const float PixelsPerUnit = 60f;

    public const string NamePrefix = "GemArt";

    private static readonly Color Ink = Color.Hex("#15121C");
    private static readonly Color Silver = Color.Hex("#C9CED6");
    private static readonly Color SilverDark = Color.Hex("#7D8491");
    private static readonly Color GoldRim = Color.Hex("#E8B23A");
    private static readonly Color GoldLight = Color.Hex("#FFE08A");
    private static readonly Color GoldDark = Color.Hex("#9A6A16");

    /// <summary>The sprite of a gem of kind 1 to 4 and grade 1 to the top grade.</summary>
    public static Sprite Sprite(int color, int rate)
    {
        var gems = GemData.Current;
        var c = Color.Hex(gems.Kind(Math.Clamp(color, 1, gems.Count))!.colour);
        return new Sprite(NamePrefix + color + "_" + rate, Picture(c, rate), new Rect(0f, 0f, 1f, 1f), new Vec2(0.5f, 0.5f), PixelsPerUnit);
    }

    /// <summary>Puts these pictures into the registry's four lists (once; the registry lives across scene loads).</summary>
    public static void Install(MNRes res)
    {
        var lists = new[] { res._sprGemList1, res._sprGemList2, res._sprGemList3, res._sprGemList4 };
        if (lists[0].Count == Util.MAX_GEM_RATE && lists[0][0].name.StartsWith(NamePrefix, StringComparison.Ordinal)) return;
        for (int c = 0; c < lists.Length; c++)
        {
            lists[c].Clear();
            for (int rate = 1; rate <= Util.MAX_GEM_RATE; rate++) lists[c].Add(Sprite(c + 1, rate));
        }
    }

    /// <summary>A gem of <paramref name="color"/> at <paramref name="rate"/>, in the unit square (y up).</summary>
    public static VectorPicture Picture(Color color, int rate)
    {
        int top = Util.MAX_GEM_RATE;
        int g = Math.Clamp(rate, 1, top);
        var p = new VectorPicture("Gem" + g);
        var center = new Vec2(0.5f, 0.5f);
        // The stone grows with the first grades; from then on the setting around it says the grade, and the
        // two top grades give the stone's room to a crown of gold points and rays.
        float r = g == top ? 0.29f : g == top - 1 ? 0.315f : MathF.Min(0.3f + 0.01f * g, 0.355f);
        var light = Color.Lerp(color, Color.white, 0.55f);
        var dark = Scale(color, 0.5f);
        var deep = Scale(color, 0.3f);
        // The emerald cut of grade 4 stands taller than it is wide.
        var stretch = g == 4 ? new Vec2(0.86f, 1.14f) : Vec2.One;
        int sides = Sides(g);
        float bezelR = r * 1.17f;

        if (g >= 7) Glow(p, center, light, g);
        if (g >= top) Rays(p, center, light, bezelR);
        if (g >= top - 1) Points(p, center, bezelR, g >= top ? 8 : 4);
        if (g >= 10) p.Add(VectorShape.Line(Ring(center, 0.47f, 48, 0f, Vec2.One), 0.008f, GoldLight.WithAlpha(0.8f), closed: true));

        if (g >= 8) Bezel(p, center, bezelR, sides, GoldDark, GoldRim, GoldLight, g >= 11, true);
        else if (g >= 5) Bezel(p, center, bezelR, sides, SilverDark, Silver, Color.white, false, g >= 6);

        if (sides == 0)
        {
            // The cabochon: a smooth dome with one glint.
            p.Add(VectorShape.Ellipse(center, new Vec2(r, r * 0.86f), dark, Ink, 0.035f));
            p.Add(VectorShape.Ellipse(center + new Vec2(0f, 0.02f), new Vec2(r * 0.8f, r * 0.66f), color));
            p.Add(VectorShape.Ellipse(center + new Vec2(-r * 0.3f, r * 0.32f), new Vec2(r * 0.28f, r * 0.14f), light.WithAlpha(0.9f), default, 0f, 20f));
            return p;
        }

        var outer = Ring(center, r, sides, 0f, stretch);
        p.Add(VectorShape.Polygon(outer, deep, Ink, 0.035f));
        float tableR = g >= 3 ? r * 0.56f : r * 0.5f;
        var table = Ring(center, tableR, sides, 0f, stretch);

        // Crown facets between the rim and the table, lit from the upper left.
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (g >= 5)
            {
                var mid = (outer[i] + outer[j]) * 0.5f;
                p.Add(VectorShape.Polygon(new[] { outer[i], mid, table[i] }, Facet(color, dark, light, center, outer[i], mid, table[i])));
                p.Add(VectorShape.Polygon(new[] { mid, table[j], table[i] }, Facet(color, dark, light, center, mid, table[j], table[i])));
                p.Add(VectorShape.Polygon(new[] { mid, outer[j], table[j] }, Facet(color, dark, light, center, mid, outer[j], table[j])));
            }
            else
            {
                p.Add(VectorShape.Polygon(new[] { outer[i], outer[j], table[j], table[i] }, Facet(color, dark, light, center, outer[i], outer[j], table[j])));
            }
        }

        // The table: the gem's own colour, brighter with grade; white-hot at the top grade.
        var tableColor = g >= 3 ? Color.Lerp(color, light, 0.15f + 0.025f * g) : color;
        p.Add(VectorShape.Polygon(table, tableColor, g >= 3 ? Scale(color, 0.75f) : default, g >= 3 ? 0.01f : 0f));
        if (g >= 4)
        {
            // A second, inner table catches the light on the finer cuts.
            var inner = Ring(center + new Vec2(-0.01f, 0.012f), tableR * 0.5f, sides, MathF.PI / sides, stretch);
            p.Add(VectorShape.Polygon(inner, Color.Lerp(tableColor, Color.white, g >= top ? 0.6f : 0.25f)));
        }

        // Glints: a bright streak on the upper left, a small one lower right.
        p.Add(VectorShape.Ellipse(center + new Vec2(-r * 0.32f, r * 0.36f), new Vec2(r * 0.22f, r * 0.08f), Color.white.WithAlpha(0.85f), default, 0f, 35f));
        if (g >= 3) p.Add(VectorShape.Circle(center + new Vec2(r * 0.3f, -r * 0.28f), r * 0.05f, Color.white.WithAlpha(0.6f)));

        if (g >= 9) Sparkles(p, center, bezelR, g);
        return p;
    }

    /// <summary>Facet count of a cut: none for the cabochon, then 4, 6, 8, 10 and 12.</summary>
    public static int Sides(int rate) => rate switch
    {
        1 => 0,
        2 => 4,
        3 => 6,
        4 or 5 => 8,
        6 or 7 or 8 or 9 => 10,
        _ => 12,
    };

    private static Vec2[] Ring(Vec2 center, float radius, int sides, float turn, Vec2 stretch)
    {
        var pts = new Vec2[sides];
        // Flat top for even counts: the cut reads as a gem, not a stop sign.
        float start = MathF.PI / 2f + MathF.PI / sides + turn;
        for (int i = 0; i < sides; i++)
        {
            float a = start + i * MathF.PI * 2f / sides;
            pts[i] = center + new Vec2(MathF.Cos(a) * radius * stretch.X, MathF.Sin(a) * radius * stretch.Y);
        }
        return pts;
    }

    private static Color Facet(Color mid, Color dark, Color light, Vec2 center, Vec2 a, Vec2 b, Vec2 c)
    {
        var m = (a + b + c) / 3f - center;
        float angle = MathF.Atan2(m.Y, m.X);
        // 1 facing the light at the upper left (135°), 0 facing away.
        float lit = 0.5f + 0.5f * MathF.Cos(angle - 3f * MathF.PI / 4f);
        return lit > 0.5f ? Color.Lerp(mid, light, (lit - 0.5f) * 1.3f) : Color.Lerp(dark, mid, lit * 2f);
    }

    private static void Bezel(VectorPicture p, Vec2 center, float radius, int sides, Color shade, Color rim, Color shine, bool studs, bool prongs)
    {
        int n = Math.Max(sides, 8);
        if (prongs)
        {
            // Four claws on the diagonals hold the stone.
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.PI / 4f + i * MathF.PI / 2f;
                var dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
                p.Add(VectorShape.Circle(center + dir * radius * 1.04f, 0.04f, rim, Ink, 0.012f));
            }
        }
        p.Add(VectorShape.Polygon(Ring(center, radius, n, 0f, Vec2.One), rim, Ink, 0.03f));
        p.Add(VectorShape.Polygon(Ring(center + new Vec2(0.006f, -0.008f), radius * 0.93f, n, 0f, Vec2.One), shade));
        p.Add(VectorShape.Line(Ring(center, radius * 0.965f, n, 0f, Vec2.One), 0.01f, shine.WithAlpha(0.7f), closed: true));
        if (!studs) return;
        var at = Ring(center, radius * 0.965f, n, 0f, Vec2.One);
        for (int i = 0; i < at.Length; i += 2) p.Add(VectorShape.Circle(at[i], 0.024f, GoldLight, Ink, 0.008f));
    }

    private static void Glow(VectorPicture p, Vec2 center, Color light, int g)
    {
        int layers = 1 + (g - 7) / 2;
        for (int i = layers; i >= 1; i--)
        {
            float radius = 0.49f - 0.035f * (layers - i);
            p.Add(VectorShape.Circle(center, radius, light.WithAlpha(0.16f + 0.05f * (layers - i))));
        }
    }

    /// <summary>Light rays fanning out behind the setting.</summary>
    private static void Rays(VectorPicture p, Vec2 center, Color light, float from)
    {
        const int count = 16;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2f / count + MathF.PI / count;
            float w = 0.09f;
            var tip = center + new Vec2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 0.5f : 0.45f);
            var l = center + new Vec2(MathF.Cos(a - w), MathF.Sin(a - w)) * from * 0.9f;
            var rr = center + new Vec2(MathF.Cos(a + w), MathF.Sin(a + w)) * from * 0.9f;
            p.Add(VectorShape.Polygon(new[] { l, tip, rr }, Color.Lerp(light, GoldLight, 0.6f).WithAlpha(i % 2 == 0 ? 0.9f : 0.55f)));
        }
    }

    /// <summary>Gold filigree points reaching out from the setting: four a grade below the top, eight at the top.</summary>
    private static void Points(VectorPicture p, Vec2 center, float from, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI * 2f / count;
            var dir = new Vec2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vec2(-dir.Y, dir.X);
            float len = i % 2 == 0 || count == 4 ? 0.49f : 0.44f;
            var pts = new[] { center + dir * from * 0.8f + side * 0.065f, center + dir * len, center + dir * from * 0.8f - side * 0.065f };
            p.Add(VectorShape.Polygon(pts, GoldRim, Ink, 0.012f));
            p.Add(VectorShape.Line(new[] { center + dir * from, center + dir * (len - 0.03f) }, 0.008f, GoldLight));
        }
    }

    /// <summary>Four-point stars round the upper edge: one at grade 9, five at 13.</summary>
    private static void Sparkles(VectorPicture p, Vec2 center, float r, int g)
    {
        ReadOnlySpan<float> angles = stackalloc float[] { 50f, 140f, 95f, 340f, 210f };
        int count = Math.Min(angles.Length, g - 8);
        for (int i = 0; i < count; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            float size = i == 0 ? 0.075f : 0.055f - 0.004f * i;
            var at = center + new Vec2(MathF.Cos(a), MathF.Sin(a)) * MathF.Min(0.43f, r * 1.05f);
            Star(p, at, size);
        }
    }

    private static void Star(VectorPicture p, Vec2 at, float size)
    {
        float thin = size * 0.22f;
        p.Add(VectorShape.Polygon(new[] { at + new Vec2(0f, size), at + new Vec2(thin, 0f), at + new Vec2(0f, -size), at + new Vec2(-thin, 0f) }, Color.white));
        p.Add(VectorShape.Polygon(new[] { at + new Vec2(size, 0f), at + new Vec2(0f, -thin), at + new Vec2(-size, 0f), at + new Vec2(0f, thin) }, Color.white));
        p.Add(VectorShape.Circle(at, thin * 1.2f, Color.white));
    }

    private static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k, 1f);
}
