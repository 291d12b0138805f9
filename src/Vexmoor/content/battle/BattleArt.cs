using Engine;

namespace vexmoor;

/// <summary>Flat outlined vector pictures of the battle: stand-in bodies, effects, markers, bars, backgrounds.</summary>
public static class BattleArt
{
    /// <summary>A ribbon that fades from <paramref name="start"/> to <paramref name="end"/> behind a moving object.</summary>
    public static TrailRenderer Trail(GameObject go, float time, float startWidth, float endWidth, Color start, Color end, string layer = "Fx")
    {
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.startWidth = startWidth;
        trail.endWidth = endWidth;
        trail.startColor = start;
        trail.endColor = end;
        trail.sortingLayerName = layer;
        return trail;
    }

    public static readonly Color Outline = Color.Hex("#15121C");
    public const float OutlineWidth = 0.04f;

    /// <summary>The four stage backgrounds' palettes (sky, far, near, accent).</summary>
    public static readonly string[][] Palettes =
    {
        new[] { "#1B2B34", "#24434A", "#3F6B5E", "#E8F1D8" },
        new[] { "#3A1F2B", "#7A3B2E", "#D9733F", "#F2B662" },
        new[] { "#121A1F", "#23343A", "#4E7A63", "#A6E3A1" },
        new[] { "#160F12", "#3B1C1C", "#8C2F1E", "#FF8A3D" },
    };

    public static VectorPicture Ellipse(Vec2 radii, Color fill, Vec2 center = default, bool outlined = true) =>
        new VectorPicture().Add(VectorShape.Ellipse(center, radii, fill, outlined ? Outline : default, outlined ? OutlineWidth : 0f));

    public static VectorPicture Rect(float x, float y, float w, float h, Color fill, bool outlined = false) =>
        new VectorPicture().Add(VectorShape.RoundedRect(new Engine.Rect(x, y, w, h), Math.Min(w, h) * 0.2f, fill, outlined ? Outline : default, outlined ? OutlineWidth : 0f));

    /// <summary>A simple silhouette for a unit whose skeleton file is missing: body, head and an accent.</summary>
    public static VectorPicture UnitStandIn(float height, Color main, Color accent)
    {
        float w = height * 0.42f;
        var p = new VectorPicture();
        p.Add(VectorShape.RoundedRect(new Engine.Rect(-w / 2, 0f, w, height * 0.7f), w * 0.3f, main, Outline, OutlineWidth));
        p.Add(VectorShape.Circle(new Vec2(0f, height * 0.82f), height * 0.17f, main, Outline, OutlineWidth));
        p.Add(VectorShape.Ellipse(new Vec2(height * 0.08f, height * 0.84f), new Vec2(height * 0.06f, height * 0.03f), accent));
        p.Add(VectorShape.Polygon(new[] { new Vec2(w * 0.4f, height * 0.45f), new Vec2(w * 1.2f, height * 0.5f), new Vec2(w * 0.4f, height * 0.55f) }, accent, Outline, OutlineWidth));
        return p;
    }

    /// <summary>A burst: a ring of small petals around a core, in one colour.</summary>
    public static VectorPicture Burst(Color color, float radius, int petals = 8)
    {
        var p = new VectorPicture();
        p.Add(VectorShape.Circle(Vec2.Zero, radius * 0.45f, color.WithAlpha(0.8f), Outline, OutlineWidth * 0.5f));
        for (int i = 0; i < petals; i++)
        {
            float a = i * MathF.PI * 2f / petals;
            var c = new Vec2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.8f;
            p.Add(VectorShape.Circle(c, radius * 0.16f, color));
        }
        return p;
    }

    /// <summary>An impact: a hot core, a star of sparks and a thin ring, all in one colour.</summary>
    public static VectorPicture Impact(Color color, float radius, int points = 8)
    {
        var p = new VectorPicture("Impact");
        p.Add(VectorShape.Circle(Vec2.Zero, radius * 0.8f, color.WithAlpha(0.1f)));
        var star = new Vec2[points * 2];
        for (int i = 0; i < star.Length; i++)
        {
            float a = i * MathF.PI / points + 0.2f;
            float r = i % 2 == 0 ? radius * (i % 4 == 0 ? 0.95f : 0.7f) : radius * 0.22f;
            star[i] = new Vec2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        p.Add(VectorShape.Polygon(star, color, Outline, OutlineWidth * 0.5f));
        p.Add(VectorShape.Circle(Vec2.Zero, radius * 0.3f, Color.Lerp(color, Color.white, 0.75f)));
        var ring = new Vec2[20];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = new Vec2(MathF.Cos(a), MathF.Sin(a)) * radius * 1.05f;
        }
        p.Add(VectorShape.Line(ring, radius * 0.05f, Color.Lerp(color, Color.white, 0.4f).WithAlpha(0.55f), closed: true));
        return p;
    }

    /// <summary>A heal: a glow on the ground and three small crosses that rise with the sparks.</summary>
    public static VectorPicture Heal(Color color, float radius)
    {
        var p = new VectorPicture("Heal");
        p.Add(VectorShape.Ellipse(new Vec2(0f, 0.05f), new Vec2(radius * 0.9f, radius * 0.22f), color.WithAlpha(0.35f)));
        p.Add(VectorShape.Ellipse(new Vec2(0f, 0.05f), new Vec2(radius * 0.55f, radius * 0.13f), Color.Lerp(color, Color.white, 0.5f).WithAlpha(0.5f)));
        Cross(p, new Vec2(-radius * 0.45f, radius * 0.9f), radius * 0.16f, color);
        Cross(p, new Vec2(radius * 0.4f, radius * 1.3f), radius * 0.2f, color);
        Cross(p, new Vec2(0f, radius * 1.8f), radius * 0.13f, color);
        return p;
    }

    private static void Cross(VectorPicture p, Vec2 c, float s, Color color)
    {
        float t = s * 0.36f;
        p.Add(VectorShape.Polygon(new[]
        {
            new Vec2(c.X - t, c.Y - s), new Vec2(c.X + t, c.Y - s), new Vec2(c.X + t, c.Y - t), new Vec2(c.X + s, c.Y - t),
            new Vec2(c.X + s, c.Y + t), new Vec2(c.X + t, c.Y + t), new Vec2(c.X + t, c.Y + s), new Vec2(c.X - t, c.Y + s),
            new Vec2(c.X - t, c.Y + t), new Vec2(c.X - s, c.Y + t), new Vec2(c.X - s, c.Y - t), new Vec2(c.X - t, c.Y - t),
        }, Color.Lerp(color, Color.white, 0.3f), Outline, OutlineWidth * 0.5f));
    }

    /// <summary>A puff of smoke or dust: overlapping soft balls.</summary>
    public static VectorPicture Puff(Color color, float radius, float alpha = 0.55f)
    {
        var p = new VectorPicture("Puff");
        p.Add(VectorShape.Circle(new Vec2(-radius * 0.4f, radius * 0.2f), radius * 0.5f, color.WithAlpha(alpha)));
        p.Add(VectorShape.Circle(new Vec2(radius * 0.45f, radius * 0.25f), radius * 0.45f, color.WithAlpha(alpha)));
        p.Add(VectorShape.Circle(new Vec2(0f, radius * 0.5f), radius * 0.6f, color.WithAlpha(alpha * 1.1f)));
        p.Add(VectorShape.Circle(new Vec2(radius * 0.1f, radius * 0.62f), radius * 0.3f, Color.Lerp(color, Color.white, 0.25f).WithAlpha(alpha * 0.9f)));
        return p;
    }

    /// <summary>The ground marker's mark: a red pool with a bright rim and a centre dot.</summary>
    public static VectorPicture MarkerMark(Color red)
    {
        var p = new VectorPicture("Marker");
        // A dark bed and a pale rim: the red reads on the red canyon and the ember keep as well as on the forest.
        p.Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(0.64f, 0.18f), Outline.WithAlpha(0.55f)));
        p.Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(0.55f, 0.14f), red.WithAlpha(0.6f), Color.Lerp(red, Color.white, 0.7f), 0.04f));
        p.Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(0.3f, 0.075f), red.WithAlpha(0.6f)));
        p.Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(0.07f, 0.025f), Color.Lerp(red, Color.white, 0.6f)));
        return p;
    }

    /// <summary>The ground marker's pointer: a bold arrow with its tip on the origin.</summary>
    public static VectorPicture MarkerPointer(Color red)
    {
        var p = new VectorPicture("Pointer");
        p.Add(VectorShape.Polygon(new[]
        {
            new Vec2(0f, 0f), new Vec2(0.2f, 0.22f), new Vec2(0.08f, 0.22f), new Vec2(0.08f, 0.46f),
            new Vec2(-0.08f, 0.46f), new Vec2(-0.08f, 0.22f), new Vec2(-0.2f, 0.22f),
        }, red, Outline, 0.03f));
        p.Add(VectorShape.Polygon(new[] { new Vec2(0.02f, 0.06f), new Vec2(0.11f, 0.18f), new Vec2(0.02f, 0.18f) }, Color.Lerp(red, Color.white, 0.45f)));
        return p;
    }

    public static VectorPicture Dagger(Color glow)
    {
        var p = new VectorPicture();
        p.Add(VectorShape.Ellipse(Vec2.Zero, new Vec2(0.34f, 0.1f), glow.WithAlpha(0.45f)));
        p.Add(VectorShape.Polygon(new[] { new Vec2(-0.22f, -0.04f), new Vec2(0.22f, 0f), new Vec2(-0.22f, 0.04f) }, Color.Hex("#E8F1F2"), Outline, 0.02f));
        return p;
    }

    public static VectorPicture Arrow(Color shaft)
    {
        var p = new VectorPicture();
        p.Add(VectorShape.Line(new[] { new Vec2(-0.35f, 0f), new Vec2(0.3f, 0f) }, 0.05f, shaft));
        p.Add(VectorShape.Polygon(new[] { new Vec2(0.25f, -0.07f), new Vec2(0.42f, 0f), new Vec2(0.25f, 0.07f) }, Color.Hex("#C9CED6"), Outline, 0.02f));
        return p;
    }

    public static Color C(string hex) => Color.Hex(hex);
}
