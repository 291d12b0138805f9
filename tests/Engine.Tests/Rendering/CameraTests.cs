/*
 * Checks the camera's conversions between world units and screen pixels, the choice of
 * Camera.main, and the refusal of a zero size. The conversion tests set size and position on a
 * RenderTestKit's camera and compare points through AssertNear. The Camera.main test uses a bare
 * host instead, because it must begin with no camera at all.
 */
namespace Engine.Tests.Rendering;

public class CameraTests
{
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // width, height, orthographic size, camera x, camera y
        { 1280, 720, 5f, 0f, 0f },
        { 800, 600, 2.5f, 3f, -2f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Conversions_map_the_view_onto_the_screen_and_round_trip(int width, int height, float size, float cx, float cy)
    {
        using var kit = new RenderTestKit(width, height);
        var cam = kit.Camera;
        cam.orthographicSize = size;
        cam.transform.position = new Vec3(cx, cy, -10f);

        // The camera centre is the screen centre; half the height above it is the top edge (y down on screen).
        AssertNear(new Vec3(width / 2f, height / 2f, 10f), cam.WorldToScreenPoint(new Vec3(cx, cy, 0f)));
        AssertNear(new Vec3(width / 2f, 0f, 10f), cam.WorldToScreenPoint(new Vec3(cx, cy + size, 0f)));
        // Half the width follows from half the height and the aspect: 5 × 1280 / 720 is about 8.89
        // units.
        float halfWidth = size * width / height;
        AssertNear(new Vec3(width, height, 10f), cam.WorldToScreenPoint(new Vec3(cx + halfWidth, cy - size, 0f)));
        Assert.Equal((float)width / height, cam.aspect, 5);

        foreach (var p in new[] { new Vec3(cx + 1.25f, cy - 0.5f, 0f), new Vec3(cx - 7f, cy + 3.3f, 0f) })
            AssertNear(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
        // The z of 10 is the distance from the camera at z = -10 to the plane z = 0, so the point
        // in between lies on that plane.
        var screenPoint = new Vec3(17f, height - 3f, 10f);
        AssertNear(screenPoint, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screenPoint)));
    }

    [Fact]
    public void Conversions_follow_a_window_resize()
    {
        using var kit = new RenderTestKit(1280, 720);
        var world = new Vec3(2f, 1f, 0f);
        var before = kit.Camera.WorldToScreenPoint(world);
        kit.Host.Context.Screen.width = 640;
        kit.Host.Context.Screen.height = 360;
        var after = kit.Camera.WorldToScreenPoint(world);
        // With the camera over the origin at size 5, the point goes from (784, 288) at 72 px per
        // unit to (392, 144) at 36. The depth does not depend on the window.
        AssertNear(new Vec3(before.X / 2f, before.Y / 2f, before.Z), after);
    }

    [Fact]
    public void Main_is_the_first_usable_tagged_camera_else_the_first_camera()
    {
        using var host = HeadlessHost.Start();
        Assert.Null(Camera.main);
        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);
        var tagged = new GameObject("tagged") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.main);
        // An inactive object and, below, a disabled component both make a camera unusable; the tag
        // does not outweigh that.
        tagged.gameObject.SetActive(false);
        Assert.Same(plain, Camera.main);
        plain.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void A_non_positive_size_is_refused()
    {
        using var kit = new RenderTestKit();
        Assert.Throws<ArgumentOutOfRangeException>(() => kit.Camera.orthographicSize = 0f);
        // The setter has to throw before it stores anything, so the kit's starting size of 5
        // survives.
        Assert.Equal(5f, kit.Camera.orthographicSize);
    }

    /// <summary>
    /// The distance includes z, so a wrong depth fails as well as a wrong position.
    /// </summary>
    private static void AssertNear(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
