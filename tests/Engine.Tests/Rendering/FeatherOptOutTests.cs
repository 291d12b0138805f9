/*
 * Checks that a renderer can switch off its own anti-aliasing fringe without changing the draw
 * list's setting for others, and that particle bursts use this by default. Both tests compare
 * vertex counts of kit.List between frames, so the scene must stay the same except for the one
 * thing being changed.
 */
using Engine;

namespace Engine.Tests.Rendering;

public class FeatherOptOutTests
{
    [Fact]
    public void A_renderer_without_the_fringe_draws_only_its_fill_and_the_next_one_is_feathered_again()
    {
        using var kit = new RenderTestKit();
        kit.List.antiAlias = true;
        var plain = kit.AddShape("plain", order: 0);
        plain.picture = new VectorPicture("disc").Add(VectorShape.Circle(Vec2.Zero, 1f, Color.white));
        kit.Host.Step();
        int feathered = kit.List.VertexCount;

        plain.feathered = false;
        kit.Host.Step();
        int bare = kit.List.VertexCount;
        Assert.InRange(bare, 1, feathered / 2); // the fill alone; the fringe is two triangles per edge
        Assert.True(kit.List.antiAlias, "the host's setting stands after the renderer");

        var after = kit.AddShape("after", order: 1);
        // Sharing the picture makes the earlier counts comparable. The new shape is drawn second,
        // so if the first one's opt-out leaked, the sum below would fall short.
        after.picture = plain.picture;
        kit.Host.Step();
        Assert.Equal(bare + feathered, kit.List.VertexCount);
    }

    [Fact]
    public void Sparks_are_unfeathered_and_those_off_screen_draw_nothing()
    {
        using var kit = new RenderTestKit();
        kit.List.antiAlias = true;
        ParticleBurst Sparks(float x)
        {
            var burst = new GameObject("sparks").AddComponent<ParticleBurst>();
            burst.transform.position = new Vec3(x, 0f, 0f);
            burst.count = 20;
            // No speed, no gravity and a long life keep the near burst unchanged from frame to
            // frame, so its vertex count can serve as a baseline.
            burst.speedMin = burst.speedMax = 0f;
            burst.gravity = 0f;
            burst.lifetime = 5f;
            burst.Play();
            return burst;
        }

        var near = Sparks(0f);
        Assert.False(near.feathered);
        kit.Host.Step();
        int seen = kit.List.VertexCount;
        Assert.True(seen > 0);

        Sparks(100f); // far right of the camera's view
        kit.Host.Step();
        // The near burst is still drawn in this frame, so an equal count means that the far one
        // added nothing.
        Assert.Equal(seen, kit.List.VertexCount);
    }
}
