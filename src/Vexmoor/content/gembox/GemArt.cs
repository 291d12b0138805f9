using Engine;

namespace vexmoor;

/// <summary>
/// The gem pictures: four stat colours, thirteen grades that look ever more precious. A grade 1 gem is a
/// plain cabochon; cut facets come at grade 2, a table and shaded crown facets at 3, a silver bezel at 5,
/// split facets at 6, a soft glow at 7, a gold bezel at 8, sparkles from 9, studs on the bezel from 11 and
/// a crown of light rays at 13. Every picture fills the same unit frame, so slots never jump in size.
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

    /// <summary>The sprite of a gem of stat colour 1 to 4 and grade 1 to 13.</summary>
    public static Sprite Sprite(int color, int rate)
    {
        var c = Color.Hex(MNRes.GemColors[Math.Clamp(color, 1, 4) - 1]);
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
        int g = Math.Clamp(rate, 1, Util.MAX_GEM_RATE);
        var p = new VectorPicture("Gem" + g);
        var center = new Vec2(0.5f, 0.5f);
        float r = 0.31f + 0.008f * g;
        var light = Color.Lerp(color, Color.white, 0.55f);
        var dark = Scale(color, 0.5f);
        var deep = Scale(color, 0.3f);

        if (g >= 13) Rays(p, center, light);
        if (g >= 7) Glow(p, center, r, light, g);

        int sides = Sides(g);
        if (g >= 8) Bezel(p, center, r * 1.16f, sides, GoldDark, GoldRim, GoldLight, g >= 11);
        else if (g >= 5) Bezel(p, center, r * 1.14f, sides, SilverDark, Silver, Color.white, false);

        if (sides == 0)
        {
            // The cabochon: a smooth dome with one glint.
            p.Add(VectorShape.Ellipse(center, new Vec2(r, r * 0.86f), dark, Ink, 0.035f));
            p.Add(VectorShape.Ellipse(center + new Vec2(0f, 0.02f), new Vec2(r * 0.8f, r * 0.66f), color));
            p.Add(VectorShape.Ellipse(center + new Vec2(-r * 0.3f, r * 0.32f), new Vec2(r * 0.28f, r * 0.14f), light.WithAlpha(0.9f), default, 0f, 20f));
            return p;
        }

        var outer = Ring(center, r, sides, 0f);
        p.Add(VectorShape.Polygon(outer, deep, Ink, 0.035f));
        float tableR = g >= 3 ? r * 0.56f : r * 0.5f;
        var table = Ring(center, tableR, sides, 0f);

        // Crown facets between the rim and the table, lit from the upper left.
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (g >= 6)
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

        // The table: the gem's own colour, brighter with grade.
        var tableColor = g >= 3 ? Color.Lerp(color, light, 0.15f + 0.02f * g) : color;
        p.Add(VectorShape.Polygon(table, tableColor, g >= 3 ? Scale(color, 0.75f) : default, g >= 3 ? 0.01f : 0f));
        if (g >= 4)
        {
            // A second, inner table catches the light on the finer cuts.
            var inner = Ring(center + new Vec2(-0.01f, 0.012f), tableR * 0.5f, sides, MathF.PI / sides);
            p.Add(VectorShape.Polygon(inner, Color.Lerp(tableColor, Color.white, 0.25f)));
        }

        // Glints: a bright streak on the upper left, a small one lower right.
        p.Add(VectorShape.Ellipse(center + new Vec2(-r * 0.32f, r * 0.36f), new Vec2(r * 0.22f, r * 0.08f), Color.white.WithAlpha(0.85f), default, 0f, 35f));
        if (g >= 3) p.Add(VectorShape.Circle(center + new Vec2(r * 0.3f, -r * 0.28f), r * 0.05f, Color.white.WithAlpha(0.6f)));
        p.Add(VectorShape.Line(new[] { outer[sides / 4 > 0 ? 1 : 0], outer[0] }, 0.012f, Color.white.WithAlpha(0.35f)));

        if (g >= 9) Sparkles(p, center, r, g);
        return p;
    }

    /// <summary>Facet count of a cut: none for the cabochon, then 4, 6, 8, 10 and 12.</summary>
    public static int Sides(int rate) => rate switch
    {
        1 => 0,
        2 => 4,
        3 or 4 => 6,
        5 or 6 or 7 => 8,
        8 or 9 or 10 => 10,
        _ => 12,
    };

    private static Vec2[] Ring(Vec2 center, float radius, int sides, float turn)
    {
        var pts = new Vec2[sides];
        // Flat top for even counts: the cut reads as a gem, not a stop sign.
        float start = MathF.PI / 2f + MathF.PI / sides + turn;
        for (int i = 0; i < sides; i++)
        {
            float a = start + i * MathF.PI * 2f / sides;
            pts[i] = center + new Vec2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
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

    private static void Bezel(VectorPicture p, Vec2 center, float radius, int sides, Color shade, Color rim, Color shine, bool studs)
    {
        int n = Math.Max(sides, 8);
        p.Add(VectorShape.Polygon(Ring(center, radius, n, 0f), rim, Ink, 0.03f));
        p.Add(VectorShape.Polygon(Ring(center + new Vec2(0.006f, -0.008f), radius * 0.93f, n, 0f), shade));
        p.Add(VectorShape.Line(Ring(center, radius * 0.965f, n, 0f), 0.01f, shine.WithAlpha(0.7f), closed: true));
        if (!studs) return;
        var at = Ring(center, radius * 0.965f, n, 0f);
        for (int i = 0; i < at.Length; i += 2) p.Add(VectorShape.Circle(at[i], 0.018f, GoldLight, Ink, 0.008f));
    }

    private static void Glow(VectorPicture p, Vec2 center, float r, Color light, int g)
    {
        int layers = 1 + (g - 7) / 2;
        for (int i = layers; i >= 1; i--)
        {
            float radius = MathF.Min(0.49f, r * (1.25f + 0.12f * i));
            p.Add(VectorShape.Circle(center, radius, light.WithAlpha(0.10f + 0.03f * (layers - i))));
        }
    }

    private static void Rays(VectorPicture p, Vec2 center, Color light)
    {
        const int count = 12;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2f / count + MathF.PI / count;
            float w = 0.07f;
            var tip = center + new Vec2(MathF.Cos(a), MathF.Sin(a)) * 0.49f;
            var l = center + new Vec2(MathF.Cos(a - w), MathF.Sin(a - w)) * 0.2f;
            var rr = center + new Vec2(MathF.Cos(a + w), MathF.Sin(a + w)) * 0.2f;
            p.Add(VectorShape.Polygon(new[] { l, tip, rr }, Color.Lerp(light, GoldLight, 0.5f).WithAlpha(i % 2 == 0 ? 0.55f : 0.3f)));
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
            var at = center + new Vec2(MathF.Cos(a), MathF.Sin(a)) * MathF.Min(0.42f, r * 1.12f);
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
