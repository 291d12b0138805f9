/*
 * Checks triangulation by geometry instead of by expected index lists: a result passes when it has
 * n-2 triangles, each centred inside the polygon, whose areas add up to the polygon's own. The
 * theory runs the named polygons in both windings and relies on the even-odd point test at the
 * end. The other tests measure a filled draw list by area and pin down input that has no proper
 * triangulation.
 */
namespace Engine.Tests.Rendering;

public class TriangulatorTests
{
    private static Vec2[] Star(int tips, float outer, float inner)
    {
        var p = new Vec2[tips * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // With 5 tips the 10 points stand 36 degrees apart, even ones on the outer radius and
            // odd ones on the inner.
            float a = i * MathF.PI / tips;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    public static TheoryData<string, Vec2[]> Polygons => new()
    {
        { "square", new[] { new Vec2(0, 0), new Vec2(2, 0), new Vec2(2, 2), new Vec2(0, 2) } },
        { "L", new[] { new Vec2(0, 0), new Vec2(3, 0), new Vec2(3, 1), new Vec2(1, 1), new Vec2(1, 3), new Vec2(0, 3) } },
        { "U", new[] { new Vec2(0, 0), new Vec2(3, 0), new Vec2(3, 3), new Vec2(2, 3), new Vec2(2, 1), new Vec2(1, 1), new Vec2(1, 3), new Vec2(0, 3) } },
        { "star", Star(5, 2f, 0.7f) },
        { "comb", new[] { new Vec2(0, 0), new Vec2(5, 0), new Vec2(5, 2), new Vec2(4, 1), new Vec2(3, 2), new Vec2(2, 1), new Vec2(1, 2), new Vec2(0, 1) } },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Ear_clipping_covers_the_polygon_exactly_in_either_winding(string name, Vec2[] polygon)
    {
        foreach (var points in new[] { polygon, polygon.Reverse().ToArray() })
        {
            var indices = Triangulator.Triangulate(points);
            Assert.Equal(3 * (points.Length - 2), indices.Length);

            float area = 0f;
            for (int t = 0; t < indices.Length; t += 3)
            {
                Vec2 a = points[indices[t]], b = points[indices[t + 1]], c = points[indices[t + 2]];
                // The absolute value ignores each triangle's winding, so overlapping triangles
                // raise the sum instead of cancelling out.
                area += MathF.Abs(RenderTestKit.Cross(b - a, c - a)) * 0.5f;
                // Every triangle lies inside: a triangle bridging a notch would have its centre outside.
                Assert.True(Inside(points, (a + b + c) / 3f), $"{name}: triangle {t / 3} leaves the polygon");
            }
            Assert.Equal(MathF.Abs(Triangulator.SignedArea(points)), area, 3);
        }
    }

    [Fact]
    public void Draw_list_fills_a_concave_polygon_with_its_own_area_when_not_feathered()
    {
        var list = new DrawList { antiAlias = false };
        var l = new[] { new Vec2(0, 0), new Vec2(30, 0), new Vec2(30, 10), new Vec2(10, 10), new Vec2(10, 30), new Vec2(0, 30) };
        list.AddPolygon(l, Color.white);
        float area = 0f;
        var v = list.Vertices;
        // The vertices are read without indices: three in a row make one triangle.
        for (int i = 0; i < v.Length; i += 3)
            area += MathF.Abs(RenderTestKit.Cross(v[i + 1].position - v[i].position, v[i + 2].position - v[i].position)) * 0.5f;
        // 30 x 10 for the foot plus 10 x 20 for the upright gives 500.
        Assert.Equal(500f, area, 2);
    }

    [Fact]
    public void Degenerate_input_gives_no_triangles_or_a_fallback_fan()
    {
        Assert.Empty(Triangulator.Triangulate(new[] { new Vec2(0, 0), new Vec2(1, 1) }));
        // A bow tie has no valid ears everywhere; it must still terminate with n-2 triangles.
        var bowTie = new[] { new Vec2(0, 0), new Vec2(2, 2), new Vec2(2, 0), new Vec2(0, 2) };
        // This bow tie's signed area is 0, so it has no winding to go by; only the count, 3 * (4 -
        // 2) = 6, is checked.
        Assert.Equal(6, Triangulator.Triangulate(bowTie).Length);
    }

    private static bool Inside(Vec2[] poly, Vec2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last point, which closes the outline.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Comparing both ends with the same strict test skips horizontal edges, so the
            // division never meets zero, and counts a corner shared by two edges once.
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) &&
                p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }
}
