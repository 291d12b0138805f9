/*
 * Checks how a feathered polyline is thinned: points that bend the line by less than a quarter
 * pixel are left out, while corners, tips and larger bends stay. The table gives the number of
 * segments expected, and the test then measures that each input point still lies near the drawn
 * centre line. A second list without feathering shows that thinning belongs to the feathered path.
 */
namespace Engine.Tests.Rendering;

public class FlatStrokePointTests
{
    /// <summary>
    /// Spaces the points evenly from angle 0 up to and including the last angle, so it needs at
    /// least two points: the step divides by points - 1.
    /// </summary>
    private static Vec2[] Arc(float radius, int points, float degrees)
    {
        var p = new Vec2[points];
        for (int i = 0; i < points; i++)
        {
            float a = i * degrees / (points - 1) * MathF.PI / 180f;
            p[i] = new Vec2(300f + MathF.Cos(a) * radius, 300f + MathF.Sin(a) * radius);
        }
        return p;
    }

    /// <summary>
    /// For the arc, 200 points over 90 degrees are about 0.45 degrees apart. Twelve steps stay
    /// within a quarter pixel at radius 200 and thirteen bulge by about 0.26, so 199 steps need 17
    /// chords.
    /// </summary>
    public static TheoryData<string, Vec2[], bool, int> Lines => new()
    {
        // name, points, closed, segments drawn (a thin feathered stroke is 12 vertices a segment)
        { "straight run with midpoints", new[] { new Vec2(0, 0), new Vec2(10, 0.1f), new Vec2(20, 0), new Vec2(30, -0.1f), new Vec2(40, 0) }, false, 1 },
        { "a real corner stays", new[] { new Vec2(0, 0), new Vec2(20, 0), new Vec2(20, 20) }, false, 2 },
        { "a point half a pixel off stays", new[] { new Vec2(0, 0), new Vec2(20, 0.5f), new Vec2(40, 0) }, false, 2 },
        { "square with a midpoint on every side", new[] { new Vec2(0, 0), new Vec2(5, 0), new Vec2(10, 0), new Vec2(10, 5), new Vec2(10, 10), new Vec2(5, 10), new Vec2(0, 10), new Vec2(0, 5) }, true, 4 },
        { "a line that turns back keeps its tip", new[] { new Vec2(0, 0), new Vec2(20, 0), new Vec2(10, 0.1f) }, false, 2 },
        { "a large arc finely cut", Arc(200f, 200, 90f), false, 17 }, // chords of about 5.7 degrees: a quarter-pixel sagitta
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_feathered_stroke_leaves_out_points_that_bend_it_by_under_a_quarter_pixel(string name, Vec2[] points, bool closed, int segments)
    {
        var list = new DrawList { antiAlias = true };
        list.AddPolyline(points, 1f, Color.white, closed);
        Assert.True(segments * 12 == list.VertexCount, $"{name}: {list.VertexCount / 12} segments");

        // Every point dropped lies within the tolerance of the stroke's centre (the midline of its solid vertices).
        var solid = list.Vertices.ToArray().Where(v => v.color.a >= 1f).Select(v => v.position).ToArray();
        foreach (var p in points)
        {
            float nearest = float.MaxValue;
            // Joins neighbouring solid vertices in the order they were emitted, which is enough to
            // cover the centre line; the small addition to the limit below absorbs float rounding.
            for (int i = 0; i + 1 < solid.Length; i++) nearest = MathF.Min(nearest, Distance(p, solid[i], solid[i + 1]));
            Assert.True(nearest <= 0.25f + 1e-3f, $"{name}: {p} is {nearest} px from the stroke");
        }

        var headless = new DrawList();
        headless.AddPolyline(points, 1f, Color.white, closed);
        // An unfeathered segment is one quad of 6 vertices. A closed line has one more segment
        // than an open one, from the last point back to the first.
        Assert.Equal((closed ? points.Length : points.Length - 1) * 6, headless.VertexCount); // every point kept
    }

    private static float Distance(Vec2 q, Vec2 a, Vec2 b)
    {
        var d = b - a;
        // Clamping keeps the nearest point within the segment: from (0, 0) to (10, 0), the point
        // (12, 0) gives 1.2, cut to 1, so the distance is 2. Coinciding ends, which repeated
        // triangle corners can produce, use t = 0 and avoid dividing by zero.
        float t = d.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vec2.Dot(q - a, d) / d.LengthSquared(), 0f, 1f);
        return Vec2.Distance(q, a + d * t);
    }
}
