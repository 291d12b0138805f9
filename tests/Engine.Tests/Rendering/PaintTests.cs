/*
 * Checks how a renderer's colour reaches the vertices: the tint multiplies the picture's colour,
 * then a property block's fill mixes the result towards a flat colour. The first test works on
 * PaintStyle alone, and the others go through a stepped host and read the draw list, the tween
 * interfaces or the log.
 */
namespace Engine.Tests.Rendering;

public class PaintTests
{

    [Fact]
    public void Tint_multiplies_and_the_fill_mixes_towards_a_flat_colour_keeping_alpha()
    {
        var body = new Color(0.8f, 0.2f, 0.4f, 1f);
        var tint = new Color(0.5f, 1f, 1f, 0.5f);
        Assert.Equal(new Color(0.4f, 0.2f, 0.4f, 0.5f), new PaintStyle(tint).Apply(body));
        var half = new PaintStyle(tint, Color.white, 0.5f).Apply(body);
        // The tint first gives (0.4, 0.2, 0.4, 0.5). Mixing half way to white takes red to 0.4 +
        // 0.6 * 0.5 = 0.7 and green to 0.6, while alpha keeps the tinted 0.5.
        Assert.Equal(0.7f, half.r, 5);
        Assert.Equal(0.6f, half.g, 5);
        Assert.Equal(0.5f, half.a, 5);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), new PaintStyle(tint, Color.white, 1f).Apply(body));
    }

    [Fact]
    public void A_renderer_draws_with_its_colour_and_its_property_block_fill()
    {
        using var kit = new RenderTestKit();
        kit.List.antiAlias = false;
        var r = kit.AddShape("body");
        r.picture = RenderTestKit.Square(0.5f, Color.red);
        r.alpha = 0.5f;
        var block = new MaterialPropertyBlock();
        block.SetColor("_FillColor", Color.blue);
        block.SetFloat("_FillAlpha", 1f);
        r.SetPropertyBlock(block);
        block.SetFloat("_FillAlpha", 0f); // the renderer keeps its own copy
        kit.Host.Step();
        // The full fill replaces the red, but the alpha of 0.5 still comes from the renderer.
        foreach (var v in kit.List.Vertices) Assert.Equal(new Color(0f, 0f, 1f, 0.5f), v.color);

        var read = new MaterialPropertyBlock();
        r.GetPropertyBlock(read);
        Assert.Equal(1f, read.GetFloat("_FillAlpha"));
        // Null takes the block off again, so the picture's own red returns.
        r.SetPropertyBlock(null);
        kit.Host.Step();
        foreach (var v in kit.List.Vertices) Assert.Equal(new Color(1f, 0f, 0f, 0.5f), v.color);
    }

    [Fact]
    public void Renderers_are_colour_and_alpha_tween_targets()
    {
        using var kit = new RenderTestKit();
        IColorTarget c = kit.AddShape("a");
        // Both interfaces are views of one renderer, so setting alpha must change just the fourth
        // component of the colour set before.
        IAlphaTarget a = (IAlphaTarget)c;
        c.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        a.alpha = 0.25f;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), c.color);
    }

    [Fact]
    public void A_throwing_renderer_is_logged_once_and_the_others_still_draw()
    {
        using var kit = new RenderTestKit();
        new GameObject("bad").AddComponent<Broken>();
        kit.AddShape("good");
        // Three frames give the broken renderer repeated chances to throw. It must stay in the
        // draw order, yet leave a single log entry.
        kit.Host.Step(3);
        Assert.Equal(new[] { "bad", "good" }, kit.DrawOrderNames());
        Assert.True(kit.List.VertexCount > 0);
        Assert.Single(kit.Host.Log.Entries, e => e.Message.Contains("Broken.Draw"));
    }

    private sealed class Broken : Renderer
    {
        protected override void Draw(RenderContext rc) => throw new InvalidOperationException("no art");
    }
}
