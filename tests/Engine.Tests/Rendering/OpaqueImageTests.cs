namespace Engine.Tests.Rendering;

/// <summary>Which rows of a cached picture's image are drawn as opaque (no blending) and which blended.</summary>
public class OpaqueImageTests
{
    // Camera: 72 px a unit, world (0, 0) at screen (640, 360), y up. The cover's body hides the back from row 434 down.
    private static readonly Rect Body = new(-20f, -12f, 40f, 11f);

    public static TheoryData<string, string> Cases => new()
    {
        // change to the scene, the back's image draws: "opaque" / "blended" with the rows of the scissor each is drawn under
        { "box over all it shows", "opaque 0-434" },
        { "box from the middle down", "blended 0-362 opaque 362-434" },
        { "no cover, box from the middle down", "blended 0-362 opaque 362-720" },
        { "box top just above the cut", "blended 0-432 opaque 432-434" },
        { "box top below the cut", "blended 0-434" },
        { "box narrower than the screen", "blended 0-434" },
        { "box ends above the cut", "blended 0-434" },
        { "no box", "blended 0-434" },
        { "back tinted see-through", "blended 0-434" },
        { "back flashing", "blended 0-434" },
        { "back rotated", "blended 0-434" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rows_inside_the_pictures_opaque_box_are_drawn_opaque_and_the_rest_blended(string change, string expected)
    {
        using var kit = new RenderTestKit();
        kit.List.bitmapCaching = true;
        var back = kit.AddShape("Back", order: 0);
        back.picture = RenderTestKit.Square(30f, Color.red);
        back.cacheAsBitmap = true;
        var cover = kit.AddShape("Cover", order: 1);
        cover.picture = new VectorPicture("body").Add(VectorShape.RoundedRect(Body, 0f, Color.blue));
        back.coveredBy = cover;
        back.coverOpaque = Body;
        back.opaqueBox = new Rect(-30f, -30f, 60f, 60f);
        switch (change)
        {
            case "box from the middle down": back.opaqueBox = new Rect(-30f, -30f, 60f, 30f); break; // top edge at row 360
            case "no cover, box from the middle down": back.coveredBy = null; back.opaqueBox = new Rect(-30f, -30f, 60f, 30f); break;
            case "box top just above the cut": back.opaqueBox = new Rect(-30f, -30f, 60f, 29.04f); break; // top at row 429.1, +2 spare
            case "box top below the cut": back.opaqueBox = new Rect(-30f, -30f, 60f, 28.98f); break; // top at row 433.4, +2 spare past the cut
            case "box narrower than the screen": back.opaqueBox = new Rect(-8f, -30f, 16f, 60f); break;
            case "box ends above the cut": back.opaqueBox = new Rect(-30f, -0.99f, 60f, 40f); break;
            case "no box": back.opaqueBox = default; break;
            case "back tinted see-through": back.color = new Color(1f, 1f, 1f, 0.99f); break;
            case "back flashing":
                var block = new MaterialPropertyBlock();
                block.SetFloat(MaterialPropertyBlock.FillAlpha, 0.5f);
                back.SetPropertyBlock(block);
                break;
            case "back rotated": back.transform.localEulerAngles = new Vec3(0f, 0f, 1f); break;
        }
        kit.System.BuildFrame();
        kit.System.BuildFrame(); // an image is drawn once its look held for a frame
        Assert.Equal(expected, Images(kit.List));
    }

    [Fact]
    public void The_opaque_part_is_the_same_image_in_the_same_place()
    {
        using var kit = new RenderTestKit();
        kit.List.bitmapCaching = true;
        var back = kit.AddShape("Back", order: 0);
        back.picture = RenderTestKit.Square(30f, Color.red);
        back.cacheAsBitmap = true;
        back.opaqueBox = new Rect(-30f, -30f, 60f, 30f);
        kit.System.BuildFrame();
        kit.System.BuildFrame();
        var images = kit.List.Commands.ToArray().Where(c => c.kind == DrawCommandKind.Bitmap).ToArray();
        Assert.Equal(2, images.Length);
        Assert.Same(kit.List.GetBitmap(images[0]), kit.List.GetBitmap(images[1]));
        Assert.Equal(kit.List.GetBitmapPlacement(images[0]), kit.List.GetBitmapPlacement(images[1]));
        // Off screen: nothing at all, and no stray scissor left behind.
        kit.Camera.transform.position = new Vec3(0f, 80f, kit.Camera.transform.position.Z);
        kit.System.BuildFrame();
        Assert.DoesNotContain(kit.List.Commands.ToArray(), c => c.kind == DrawCommandKind.Bitmap);
        Assert.Equal(0, kit.List.ScissorDepth);
    }

    private static string Images(DrawList list)
    {
        var parts = new List<string>();
        RectI? clip = null;
        foreach (var c in list.Commands)
        {
            if (c.kind == DrawCommandKind.Scissor) clip = c.clip ? c.scissor : null;
            else if (c.kind == DrawCommandKind.Bitmap)
            {
                var r = clip ?? new RectI(0, 0, 1280, 720);
                parts.Add($"{(c.opaque ? "opaque" : "blended")} {r.y}-{r.yMax}");
            }
        }
        return string.Join(' ', parts);
    }
}
