using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Where the anti-aliasing fringe is left out because nothing would show it.</summary>
public class FringeTests
{
    private static readonly Vec2[] Square = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
    // Shares the square's bottom edge and half of its right edge; its third edge crosses the inside.
    private static readonly Vec2[] Shade = { new(0.5f, 0), new(1, 0), new(1, 0.5f) };

    private static readonly Color Body = Color.Hex("#3A7D44"), Ink = Color.Hex("#15121C");

    private static int Clear(DrawList list)
    {
        int n = 0;
        foreach (var v in list.Vertices) if (v.color.a == 0f) n++;
        return n;
    }

    private static DrawList Draw(VectorPicture picture, float pixelsPerUnit, Color tint)
    {
        var list = new DrawList { antiAlias = true };
        list.AddPicture(picture, Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit), new PaintStyle(tint));
        return list;
    }

    private static VectorPicture Outlined(Color ink, float width)
    {
        var p = new VectorPicture();
        p.Add(VectorShape.Polygon(Square, Body));
        p.Add(VectorShape.Polygon(Shade, Color.Hex("#2A5D34")));
        p.Add(VectorShape.Polygon(Square, Color.clear, ink, width));
        p.FindCoveredEdges();
        return p;
    }

    private static int StrokeClear(float pixelsPerUnit, float width)
    {
        var p = new VectorPicture().Add(VectorShape.Polygon(Square, Color.clear, Ink, width));
        return Clear(Draw(p, pixelsPerUnit, Color.white));
    }

    public static TheoryData<string, float, float, float, int> Cases => new()
    {
        // case, outline alpha, outline width (units), tint alpha, fringe quads on the two fills
        { "opaque outline hides the shared edges", 1f, 0.05f, 1f, 1 },        // body 0 of 4, shade 1 of 3
        { "translucent outline hides nothing", 0.6f, 0.05f, 1f, 4 + 3 },
        { "outline thinner than a pixel hides nothing", 1f, 0.005f, 1f, 4 + 3 },
        { "a fading body shows its edges through the outline", 1f, 0.05f, 0.5f, 4 + 3 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fill_edges_under_an_opaque_outline_get_no_fringe(string name, float inkAlpha, float width, float tintAlpha, int fringeQuads)
    {
        const float Ppu = 100f;
        var list = Draw(Outlined(Ink.WithAlpha(inkAlpha), width), Ppu, Color.white.WithAlpha(tintAlpha));
        // Each fringe quad is two triangles with three clear corners between them; the stroke's own fringes come on top.
        int strokeClear = StrokeClear(Ppu, width);
        Assert.True(Clear(list) - strokeClear == fringeQuads * 3, $"{name}: {Clear(list) - strokeClear} clear fill vertices");
    }

    [Fact]
    public void A_skin_that_makes_the_outline_translucent_brings_the_fringes_back()
    {
        var skinned = new VectorAttachment("body", Outlined(Ink, 0.05f)).Recoloured(new Dictionary<uint, Color> { [VectorAttachment.RgbKey(Ink)] = Ink.WithAlpha(0.5f) });
        var list = Draw(skinned.Picture, 100f, Color.white);
        Assert.Equal((4 + 3) * 3, Clear(list) - StrokeClear(100f, 0.05f));
    }

    [Fact]
    public void A_glow_is_a_plain_fan()
    {
        var list = new DrawList { antiAlias = true };
        list.AddGlow(new Vec2(100, 100), new Vec2(20, 20), Color.white.WithAlpha(0.2f));
        Assert.Equal(0, Clear(list));
        Assert.Equal(0, list.VertexCount % 3);
        int n = list.VertexCount / 3 + 2; // a fan of n points has n - 2 triangles
        Assert.InRange(n, 8, 24);
        var both = new DrawList { antiAlias = true };
        both.AddEllipse(new Vec2(100, 100), new Vec2(20, 20), Color.white.WithAlpha(0.2f));
        Assert.True(both.VertexCount >= 3 * list.VertexCount - 6);
    }
}
