using Engine;

namespace vexmoor;

/// <summary>Flat outlined vector pictures of the battle: stand-in bodies, effects, markers, bars, backgrounds.</summary>
public static class BattleArt
{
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
