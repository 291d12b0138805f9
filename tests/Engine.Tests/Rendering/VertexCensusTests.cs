/*
 * Runs one scene with two shapes and a text through the headless kit and compares the census with
 * the draw list's own vertex count. The census is attached before the first step, lets its skipped
 * frames pass, then averages the frames after them.
 */
using Engine.Tests.UI;

namespace Engine.Tests.Rendering;

public class VertexCensusTests
{
    [Fact]
    public void Every_world_renderer_and_ui_graphic_is_counted_under_its_parent_and_name_and_the_rows_add_up()
    {
        using var kit = new RenderTestKit();
        kit.List.antiAlias = true;
        var census = new VertexCensus { Skip = 2 };
        kit.System.Census = census;
        var root = new GameObject("Unit").transform;
        var disc = kit.AddShape("Shadow", parent: root);
        disc.picture = new VectorPicture().Add(VectorShape.Circle(Vec2.Zero, 1f, Color.white));
        // Its row key has nothing before the slash, which keeps it apart from Unit/Shadow.
        kit.AddShape("Shadow", order: 1); // same name, no parent: a row of its own
        var label = UiKit.Rect(UiKit.Canvas().transform, "Title", Vec2.Zero, new Vec2(400, 60)).gameObject.AddComponent<Text>();
        label.text = "Stage 12";

        for (int i = 0; i < 2; i++) kit.Host.Step(); // left out
        Assert.Empty(census.Report());
        int perFrame = 0;
        for (int i = 0; i < 3; i++)
        {
            kit.Host.Step();
            // The last frame stands for all three: the scene does not change, so the average must
            // equal it.
            perFrame = kit.List.VertexCount;
        }

        // A drawer listed twice would throw here, so this also checks that rows are merged per
        // drawer.
        var rows = census.Report().ToDictionary(r => r.drawer);
        Assert.Equal(3, census.Frames);
        Assert.True(rows["ShapeRenderer Unit/Shadow"].verticesPerFrame > rows["ShapeRenderer /Shadow"].verticesPerFrame);
        Assert.Equal(1.0, rows["ShapeRenderer /Shadow"].drawsPerFrame);
        // The space counts too: 8 characters.
        Assert.Equal("Stage 12".Length, rows["Text Canvas/Title"].charsPerFrame);
        Assert.Equal(perFrame, census.VerticesPerFrame);
        Assert.Equal(perFrame, rows.Values.Sum(r => r.verticesPerFrame));
    }
}
