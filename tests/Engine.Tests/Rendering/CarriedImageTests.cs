using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A skeleton part's picture kept as an image and carried (moved, turned, mirrored) by its bone.</summary>
public class CarriedImageTests
{
    private static VectorPicture Part()
    {
        var p = new VectorPicture("arm");
        p.Add(VectorShape.Polygon(new[] { new Vec2(0, -0.2f), new Vec2(1.2f, -0.15f), new Vec2(1.2f, 0.15f), new Vec2(0, 0.2f) }, Color.Hex("#AA7744"), Color.Hex("#221100"), 0.03f));
        p.Add(VectorShape.Circle(new Vec2(1.2f, 0f), 0.25f, Color.Hex("#DDBB99")));
        return p;
    }

    private static Matrix3x2 Screen(float degrees, float scale, float x, float y, bool mirror = false) =>
        Matrix3x2.CreateScale(mirror ? -scale : scale, -scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);

    private static DrawList List() => new() { antiAlias = true, bitmapCaching = true };

    private static DrawCommand? Bitmap(DrawList list)
    {
        foreach (var c in list.Commands) if (c.kind == DrawCommandKind.Bitmap) return c;
        return null;
    }

    private static bool Draw(BitmapCache cache, DrawList list, VectorPicture picture, in Matrix3x2 m, in PaintStyle style)
    {
        list.Clear();
        return cache.DrawCarried(list, picture, m, style);
    }

    [Theory]
    [InlineData(35f, false)]
    [InlineData(-120f, false)]
    [InlineData(10f, true)]
    public void A_turned_or_mirrored_part_is_its_image_carried_onto_where_its_shapes_would_be(float degrees, bool mirror)
    {
        var cache = new BitmapCache();
        var list = List();
        var picture = Part();
        var start = Screen(0f, 72f, 300f, 200f);
        Assert.False(cache.DrawCarried(list, picture, start, PaintStyle.Plain)); // a new look is drawn directly first
        list.Clear();
        Assert.True(cache.DrawCarried(list, picture, start, PaintStyle.Plain));
        int version = cache.version;

        var moved = Screen(degrees, 72f, 412.3f, 151.7f, mirror);
        list.Clear();
        Assert.True(cache.DrawCarried(list, picture, moved, PaintStyle.Plain));
        Assert.Equal(version, cache.version); // carried, not drawn again
        var cmd = Bitmap(list)!.Value;
        Assert.Equal(1, list.CommandCount);
        var placement = list.GetBitmapPlacement(cmd);

        // The image's triangles carried by the quad's placement land on the shapes drawn at the new place.
        var direct = new DrawList { antiAlias = true };
        direct.AddPicture(picture, moved, PaintStyle.Plain);
        var image = cache.content.Vertices;
        Assert.Equal(direct.VertexCount, image.Length);
        // (A mirror flips the winding, so the shapes' vertices may come in another order: match each to its nearest.)
        for (int i = 0; i < image.Length; i++)
        {
            var p = Vector2.Transform(image[i].position, placement);
            float nearest = float.MaxValue;
            foreach (var d in direct.Vertices) nearest = MathF.Min(nearest, Vector2.Distance(p, d.position));
            Assert.True(nearest < 0.02f, $"vertex {i} at {p} is {nearest} px from the nearest direct one");
        }
        // The quad's corners carry their place in the image, the host's texture coordinates.
        var q = list.Vertices.Slice(cmd.start, 6);
        Assert.Equal((0f, 0f), (q[0].color.r, q[0].color.g));
        Assert.Equal((1f, 1f), (q[2].color.r, q[2].color.g));
        Assert.Equal((0f, 1f), (q[5].color.r, q[5].color.g));
    }

    [Fact]
    public void A_part_whose_scale_or_colour_changes_is_drawn_directly_and_its_image_drawn_again_once_it_holds()
    {
        var cache = new BitmapCache();
        var list = List();
        var picture = Part();
        var plain = PaintStyle.Plain;
        var m = Screen(20f, 72f, 300f, 200f);
        Draw(cache, list, picture, m, plain);
        Assert.True(Draw(cache, list, picture, m, plain));
        int version = cache.version;

        Assert.True(Draw(cache, list, picture, Screen(20f, 72f * 1.04f, 300f, 200f), plain)); // within the stretch allowed
        Assert.Equal(version, cache.version);

        var squashed = Matrix3x2.CreateScale(1f, 0.7f) * m;
        Assert.False(Draw(cache, list, picture, squashed, plain));
        Assert.Equal(0, list.CommandCount); // the caller draws the shapes
        Assert.True(Draw(cache, list, picture, squashed, plain));
        Assert.Equal(version + 1, cache.version);

        var flash = plain.WithTint(new Color(1f, 0.2f, 0.2f));
        Assert.False(Draw(cache, list, picture, squashed, flash));
        Assert.True(Draw(cache, list, picture, squashed, flash));
        Assert.Equal(version + 2, cache.version);
    }
}
