using Engine;

namespace vexmoor;

/// <summary>
/// The maker's logo in the game's cut-out style: a teal crest with a gold rim, a dagger standing in a gold
/// ring whose crossbar makes the maker's "T", one highlight; drawn in a frame from -1 to 1 each way (y up).
/// </summary>
public static class IntroArt
{
    private static readonly Color Outline = ScreenIcons.Outline;
    private const float Line = 0.045f;

    public static Sprite Logo() => new("TarnwickLogo", LogoPicture(), new Rect(-1.1f, -1.1f, 2.2f, 2.2f), new Vec2(0.5f, 0.5f));

    public static VectorPicture LogoPicture()
    {
        var p = new VectorPicture("TarnwickLogo");
        // The crest: a shield with a pointed foot.
        Vec2[] shield =
        {
            new(-0.78f, 0.86f), new(0f, 0.98f), new(0.78f, 0.86f), new(0.8f, 0.1f), new(0.6f, -0.45f),
            new(0.3f, -0.78f), new(0f, -1f), new(-0.3f, -0.78f), new(-0.6f, -0.45f), new(-0.8f, 0.1f),
        };
        p.Add(VectorShape.Polygon(shield, ScreenIcons.Gold, Outline, Line));
        p.Add(VectorShape.Polygon(Scale(shield, 0.86f, new Vec2(0f, 0.02f)), Color.Hex("#1F5E5B"), Outline, Line * 0.6f));
        // The highlight: a lighter band on the upper left of the field.
        Vec2[] band = { new(-0.64f, 0.74f), new(-0.1f, 0.82f), new(-0.52f, -0.1f), new(-0.66f, 0.05f) };
        p.Add(VectorShape.Polygon(band, ScreenIcons.TealLight.WithAlpha(0.35f)));
        // The ring behind the dagger.
        p.Add(VectorShape.Circle(new Vec2(0f, 0.08f), 0.5f, Color.clear, ScreenIcons.GoldLight, 0.09f));
        p.Add(VectorShape.Circle(new Vec2(0f, 0.08f), 0.5f, Color.clear, Outline, 0.02f));
        // The dagger, point down, its guard the bar of the "T".
        Vec2[] blade = { new(0f, -0.78f), new(0.13f, -0.1f), new(0.1f, 0.34f), new(-0.1f, 0.34f), new(-0.13f, -0.1f) };
        Vec2[] edge = { new(0f, -0.68f), new(0.06f, -0.1f), new(0.03f, 0.3f), new(0f, 0.3f) };
        Vec2[] guard = { new(-0.56f, 0.34f), new(0.56f, 0.34f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
        Vec2[] grip = { new(-0.07f, 0.5f), new(0.07f, 0.5f), new(0.07f, 0.74f), new(-0.07f, 0.74f) };
        p.Add(VectorShape.Polygon(blade, ScreenIcons.Steel, Outline, Line));
        p.Add(VectorShape.Polygon(edge, Color.white.WithAlpha(0.6f)));
        p.Add(VectorShape.Polygon(guard, ScreenIcons.Gold, Outline, Line));
        p.Add(VectorShape.Polygon(grip, ScreenIcons.Charcoal, Outline, Line));
        p.Add(VectorShape.Circle(new Vec2(0f, 0.8f), 0.09f, ScreenIcons.GoldLight, Outline, Line));
        // Two gems on the guard's ends.
        p.Add(VectorShape.Circle(new Vec2(-0.44f, 0.42f), 0.06f, ScreenIcons.Red, Outline, Line * 0.6f));
        p.Add(VectorShape.Circle(new Vec2(0.44f, 0.42f), 0.06f, ScreenIcons.Red, Outline, Line * 0.6f));
        return p;
    }

    private static Vec2[] Scale(Vec2[] pts, float k, Vec2 offset)
    {
        var o = new Vec2[pts.Length];
        for (int i = 0; i < pts.Length; i++) o[i] = pts[i] * k + offset;
        return o;
    }
}
