using Engine;

namespace vexmoor.Tests;

public sealed class DamageNumberDrawTests
{
    public static TheoryData<bool, float> Looks => new()
    {
        // outline all round (damage numbers) or a drop shadow (bars), the number's alpha
        { true, 1f },
        { true, 0.4f },  // fading: the outline fades with it
        { false, 0.4f },
        { false, 1f },
    };

    /// <summary>
    /// A world text keeps its place between a shape drawn under it and one drawn over it, and its colours: an
    /// outlined number is one entry carrying the outline (its colour faded with the number, offset
    /// max(1.5, 6 % of the size) on both axes, at the number's own top-left), a shadowed one its two runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void A_world_text_keeps_its_place_between_shapes_and_its_colours(bool outlineAround, float alpha)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 5, ScreenWidth = 1280, ScreenHeight = 720 });
        var render = host.Context.GetSystem<RenderSystem>();
        render.DrawingEnabled = true;
        new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>().orthographicSize = 5f;
        ShapeRenderer Shape(string name, int order)
        {
            var r = new GameObject(name).AddComponent<ShapeRenderer>();
            r.picture = new VectorPicture(name).Add(VectorShape.Polygon(new[] { new Vec2(-1, -1), new Vec2(1, -1), new Vec2(1, 1), new Vec2(-1, 1) }, Color.white));
            r.sortingOrder = order;
            return r;
        }
        Shape("under", 19);
        Shape("over", 21);
        var text = new GameObject("Number").AddComponent<WorldText>();
        text.sortingOrder = 20;
        text.outlineAround = outlineAround;
        text.size = 0.5f;
        text.color = Color.Hex("#FFD84A").WithAlpha(alpha);
        text.SetNumber(40, " -");
        host.Step();

        var commands = render.DrawList.Commands.ToArray();
        var kinds = string.Concat(commands.Select(c => c.kind == DrawCommandKind.Triangles ? "T" : c.kind == DrawCommandKind.Text ? "X" : "?"));
        Assert.Equal(outlineAround ? "TXT" : "TXXT", kinds);
        var runs = commands.Where(c => c.kind == DrawCommandKind.Text).ToArray();
        var run = runs[^1];
        Assert.Equal(" -40", render.DrawList.GetText(run).ToString());
        // The number is drawn in the renderer's colour, once (not tinted by it again), and the outline in its own
        // colour, fading with the number.
        Assert.Equal(text.color, run.color);
        var ink = text.outline.WithAlpha(text.outline.a * alpha);
        if (outlineAround)
        {
            Assert.Equal(ink, run.outline);
            float px = run.fontSize;
            Assert.Equal(MathF.Max(1.5f, px * 0.06f), run.outlineOffset);
        }
        else
        {
            Assert.Equal(0f, run.outlineOffset);
            Assert.Equal(ink, runs[0].color);
            Assert.Equal(run.position + new Vec2(1.5f, 1.5f), runs[0].position);
        }
    }
}
