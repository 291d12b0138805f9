/*
 * Draws one small flag sprite through the headless render kit and checks where its vertices land
 * when the flag is mirrored, turned, scaled or parented. DrawFlag builds a fresh scene, lets the
 * caller change it, steps one frame and returns the screen bounds, so results from separate scenes
 * can be compared number by number. The sprite bounds and particle tests build their own kit
 * because they also need the camera, the renderer or several steps. Expected values are in pixels
 * with y running down, while world y runs up.
 */
namespace Engine.Tests.Rendering;

public class MirroringTests
{
    /// <summary>A flag pointing right: its pole at x 0..0.2, its cloth reaching x 2.</summary>
    private static Sprite Flag()
    {
        var pic = new VectorPicture("flag")
            .Add(VectorShape.Polygon(new[] { new Vec2(0, 0), new Vec2(0.2f, 0), new Vec2(0.2f, 3), new Vec2(0, 3) }, Color.black))
            .Add(VectorShape.Polygon(new[] { new Vec2(0.2f, 2), new Vec2(2f, 2.5f), new Vec2(0.2f, 3) }, Color.red));
        // The pivot is a fraction of the 2-unit frame width: 0.1 / 2 = 0.05 puts it at x 0.1, the
        // middle of the pole. The flag therefore reaches 0.1 units to one side of the pivot and
        // 1.9 to the other, so a mirrored drawing can't be mistaken for a plain one.
        return new Sprite("flag", pic, new Rect(0, 0, 2, 3), new Vec2(0.1f / 2f, 0f));
    }

    /// <summary>
    /// The change is applied after the sprite is set and before the only step, so the returned
    /// bounds already show it. Each call has its own kit, disposed on return, and nothing carries
    /// over between two drawings.
    /// </summary>
    private static Rect DrawFlag(Action<GameObject, SpriteRenderer> arrange)
    {
        using var kit = new RenderTestKit();
        kit.List.antiAlias = false;
        var go = new GameObject("flag");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Flag();
        arrange(go, sr);
        kit.Host.Step();
        return kit.VertexBounds();
    }

    [Fact]
    public void Negative_x_scale_flipX_and_a_mirrored_parent_all_mirror_about_the_pivot()
    {
        var plain = DrawFlag((_, _) => { });
        // 72 px per unit; pivot (0.1, 0) sits on the screen centre.
        Assert.Equal(640f - 0.1f * 72f, plain.xMin, 2);
        // In numbers, the plain flag spans x 632.8 to 776.8, and its top lies at 360 - 216 = 144.
        Assert.Equal(640f + 1.9f * 72f, plain.xMax, 2);
        Assert.Equal(360f - 3f * 72f, plain.yMin, 2);

        var scaled = DrawFlag((go, _) => go.transform.localScale = new Vec3(-1f, 1f, 1f));
        var flipped = DrawFlag((_, sr) => sr.flipX = true);
        var viaParent = DrawFlag((go, _) =>
        {
            var parent = new GameObject("parent");
            parent.transform.localScale = new Vec3(-1f, 1f, 1f);
            // Passing false keeps the child's local transform, so the parent's negative scale
            // reaches the flag instead of being cancelled out.
            go.transform.SetParent(parent.transform, false);
        });
        foreach (var m in new[] { scaled, flipped, viaParent })
        {
            // Reflecting about the pivot column 640 swaps the two sides: the mirrored flag runs
            // from 640 - 136.8 = 503.2 to 640 + 7.2 = 647.2. The rows must stay as they were.
            Assert.Equal(640f - (plain.xMax - 640f), m.xMin, 2);
            Assert.Equal(640f + (640f - plain.xMin), m.xMax, 2);
            Assert.Equal(plain.yMin, m.yMin, 2);
            Assert.Equal(plain.yMax, m.yMax, 2);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Sprite_bounds_hold_what_is_drawn_when_mirrored_and_turned(float degrees)
    {
        using var kit = new RenderTestKit();
        kit.List.antiAlias = false;
        var go = new GameObject("flag");
        go.transform.position = new Vec3(1f, -1f, 0f);
        // Unturned, this puts the flag at world x from 1 - 1.5 * 1.9 = -1.85 to 1 + 1.5 * 0.1 =
        // 1.15, and y from -1 to 2.
        go.transform.localScale = new Vec3(-1.5f, 1f, 1f);
        go.transform.localEulerAngles = new Vec3(0f, 0f, degrees);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Flag();
        kit.Host.Step();
        var drawn = kit.VertexBounds();
        var b = sr.bounds;
        // World y runs up and screen y down, so the top left corner takes yMax and the bottom
        // right one yMin.
        var topLeft = kit.Camera.WorldToScreenPoint(new Vec3(b.xMin, b.yMax, 0f));
        var bottomRight = kit.Camera.WorldToScreenPoint(new Vec3(b.xMax, b.yMin, 0f));
        if (degrees == 0f)
        {
            // Unturned, the flag fills its frame exactly.
            Assert.Equal(topLeft.X, drawn.xMin, 1);
            Assert.Equal(topLeft.Y, drawn.yMin, 1);
            Assert.Equal(bottomRight.X, drawn.xMax, 1);
            Assert.Equal(bottomRight.Y, drawn.yMax, 1);
        }
        else
        {
            // Once turned, only containment can be asked for: the cloth leaves corners of the
            // frame empty, so a box around the turned frame may be larger than the one around the
            // drawn vertices. The 0.01 pixel slack absorbs float rounding.
            Assert.True(topLeft.X <= drawn.xMin + 0.01f && topLeft.Y <= drawn.yMin + 0.01f, $"{b} vs {drawn}");
            Assert.True(bottomRight.X >= drawn.xMax - 0.01f && bottomRight.Y >= drawn.yMax - 0.01f, $"{b} vs {drawn}");
        }
    }

    [Fact]
    public void Rotation_and_scale_come_from_the_whole_transform_chain()
    {
        // Turned a quarter left the flag points up: the cloth ends 1.9 units above the pivot at 2× scale.
        var turned = DrawFlag((go, _) =>
        {
            var parent = new GameObject("parent");
            parent.transform.localScale = new Vec3(2f, 2f, 1f);
            parent.transform.position = new Vec3(1f, 0f, 0f);
            go.transform.SetParent(parent.transform, false);
            go.transform.localEulerAngles = new Vec3(0f, 0f, 90f);
        });
        // A quarter turn takes a point (x, y) from the pivot to (-y, x). The cloth's 1.9 units
        // become height, giving 360 - 273.6 = 86.4, and the pole's 3 units run left from the
        // parent's x of 1, from column 712 to 280.
        Assert.Equal(360f - 2f * 1.9f * 72f, turned.yMin, 1);
        Assert.Equal(640f + 72f, turned.xMax, 1);
        Assert.Equal(640f + 72f - 2f * 3f * 72f, turned.xMin, 1);
    }

    [Fact]
    public void Particles_leave_towards_the_mirrored_side()
    {
        using var kit = new RenderTestKit();
        var go = new GameObject("sparks");
        go.transform.localScale = new Vec3(-1f, 1f, 1f);
        var burst = go.AddComponent<ParticleBurst>();
        burst.direction = 0f; // to the right, before mirroring
        burst.spreadAngle = 20f;
        // Equal minimum and maximum speeds leave the angle as the spread between particles, and 20
        // degrees keeps them close to the axis being mirrored.
        burst.speedMin = burst.speedMax = 5f;
        burst.lifetime = 10f;
        kit.Host.Step();
        burst.Emit(10);
        kit.Host.Step(10);
        var b = kit.VertexBounds();
        // Checking the right edge of the bounds covers every drawn vertex, not just the average
        // direction of the burst.
        Assert.True(b.xMax < 640f, $"mirrored particles should fly left, drawn at {b}");
    }
}
