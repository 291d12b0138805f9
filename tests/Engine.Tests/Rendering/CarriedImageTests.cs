using System.Numerics;
using Engine.Tests.Animation;

namespace Engine.Tests.Rendering;

/// <summary>Skeleton parts kept as shared images and carried (moved, turned, mirrored) by their bones.</summary>
public class CarriedImageTests
{
    private static VectorPicture Part(string colour = "#AA7744")
    {
        var p = new VectorPicture("arm");
        p.Add(VectorShape.Polygon(new[] { new Vec2(0, -0.2f), new Vec2(1.2f, -0.15f), new Vec2(1.2f, 0.15f), new Vec2(0, 0.2f) }, Color.Hex(colour), Color.Hex("#221100"), 0.03f));
        p.Add(VectorShape.Circle(new Vec2(1.2f, 0f), 0.25f, Color.Hex("#DDBB99")));
        return p;
    }

    private static Matrix3x2 Screen(float degrees, float scale, float x, float y, bool mirror = false) =>
        Matrix3x2.CreateScale(mirror ? -scale : scale, -scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);

    private static DrawList List() => new() { antiAlias = true, bitmapCaching = true };

    private static List<DrawCommand> Bitmaps(DrawList list)
    {
        var found = new List<DrawCommand>();
        foreach (var c in list.Commands) if (c.kind == DrawCommandKind.Bitmap) found.Add(c);
        return found;
    }

    private static BitmapCache Drawn(CarriedImages images, DrawList list, VectorPicture picture, in Matrix3x2 m, in PaintStyle style)
    {
        list.Clear();
        Assert.True(images.Draw(list, picture, m, style, settled: true));
        return list.GetBitmap(Bitmaps(list).Single());
    }

    [Theory]
    [InlineData(35f, false)]
    [InlineData(-120f, false)]
    [InlineData(10f, true)]
    [InlineData(180f, true)]
    public void A_turned_or_mirrored_part_is_its_image_carried_onto_where_its_shapes_would_be(float degrees, bool mirror)
    {
        using var host = HeadlessHost.Start();
        var images = host.Context.GetSystem<CarriedImages>();
        var list = List();
        var picture = Part();
        var cache = Drawn(images, list, picture, Screen(0f, 72f, 300f, 200f), PaintStyle.Plain);
        int version = cache.version;

        var moved = Screen(degrees, 72f, 412.3f, 151.7f, mirror);
        Assert.Same(cache, Drawn(images, list, picture, moved, PaintStyle.Plain));
        Assert.Equal(version, cache.version); // carried, not drawn again
        var cmd = Bitmaps(list).Single();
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
    public void Only_the_picture_its_look_and_its_scale_key_an_image()
    {
        using var host = HeadlessHost.Start();
        var images = host.Context.GetSystem<CarriedImages>();
        var list = List();
        var picture = Part();
        var plain = PaintStyle.Plain;
        var first = Drawn(images, list, picture, Screen(20f, 72f, 300f, 200f), plain);

        // Another place, turn, mirror or a scale within the stretch allowed: the same image.
        foreach (var m in new[] { Screen(-70f, 72f, 10f, 500f), Screen(0f, 72f, 300f, 200f, mirror: true), Screen(20f, 72f * 1.04f, 300f, 200f) })
            Assert.Same(first, Drawn(images, list, picture, m, plain));

        var red = plain.WithTint(new Color(1f, 0.2f, 0.2f));
        var others = new[]
        {
            Drawn(images, list, picture, Screen(20f, 72f, 300f, 200f), red),
            Drawn(images, list, picture, Screen(20f, 50f, 300f, 200f), plain),
            Drawn(images, list, Part("#3366FF"), Screen(20f, 72f, 300f, 200f), plain), // a recoloured skin's copy
        };
        Assert.Equal(4, others.Append(first).Distinct().Count());
        Assert.Contains(others[0].content.Vertices.ToArray(), v => v.color == Color.Hex("#AA7744") * new Color(1f, 0.2f, 0.2f));
        Assert.Equal(CarriedImages.Looks, images.CountFor(picture));

        // A further look while all the picture's records are in use is drawn as shapes, and makes no record.
        list.Clear();
        Assert.False(images.Draw(list, picture, Screen(20f, 72f, 300f, 200f), new PaintStyle(Color.white, Color.white, 0.5f), settled: true));
        Assert.Equal(CarriedImages.Looks, images.CountFor(picture));
        // A look without an image that has not held since the last frame is drawn directly; so is a skewed part.
        list.Clear();
        Assert.False(images.Draw(list, picture, Screen(20f, 30f, 300f, 200f), plain, settled: false));
        Assert.False(images.Draw(list, picture, Matrix3x2.CreateSkew(0.4f, 0f) * Screen(0f, 72f, 300f, 200f), plain, settled: true));
        Assert.Equal(0, list.CommandCount); // the caller draws the shapes
    }

    [Fact]
    public void A_stale_image_is_drawn_again_for_the_next_look_of_its_picture_and_never_shown_for_another()
    {
        using var host = HeadlessHost.Start();
        var images = host.Context.GetSystem<CarriedImages>();
        var list = List();
        var arm = Part();
        var leg = Part("#118833");
        var m = Screen(0f, 72f, 300f, 200f);
        var old = Drawn(images, list, arm, m, PaintStyle.Plain);
        var legImage = Drawn(images, list, leg, m, PaintStyle.Plain);

        host.Step(CarriedImages.KeepFrames + 1);
        Assert.Same(legImage, Drawn(images, list, leg, m, PaintStyle.Plain)); // used again before it was taken
        var grey = new PaintStyle(Color.white, grey: true);
        int version = old.version;
        var reused = Drawn(images, list, arm, m, grey);
        Assert.Same(old, reused); // the arm's stale record, not a new one, and not the leg's
        Assert.True(reused.version > version); // the host draws the image again
        Assert.Equal(1, images.CountFor(arm));
        Assert.Equal(1, images.CountFor(leg));

        // The old look now has no image: it gets one of its own and the grey one keeps its grey.
        var plainAgain = Drawn(images, list, arm, m, PaintStyle.Plain);
        Assert.NotSame(reused, plainAgain);
        Assert.Contains(plainAgain.content.Vertices.ToArray(), v => v.color == Color.Hex("#AA7744"));
        Assert.DoesNotContain(reused.content.Vertices.ToArray(), v => v.color == Color.Hex("#AA7744"));
        Assert.Same(reused, Drawn(images, list, arm, m, grey));
    }

    private static (DrawScene scene, SkeletonData data) Window(HeadlessHost host)
    {
        var scene = DrawScene.Create(host);
        scene.List.antiAlias = true;
        scene.List.bitmapCaching = true; // as the window host sets it before anything loads
        return (scene, SkeletonFixtures.ArmData());
    }

    private static SkeletonAnimation Unit(SkeletonData data, float x, float degrees = 0f, bool flip = false, string skin = "")
    {
        var anim = new GameObject("unit").AddComponent<SkeletonAnimation>();
        anim.initialSkinName = skin;
        anim.SetSkeletonData(data);
        anim.flipX = flip;
        anim.transform.position = new Vec3(x, 0f, 0f);
        anim.transform.localEulerAngles = new Vec3(0f, 0f, degrees);
        return anim;
    }

    [Fact]
    public void Units_showing_the_same_parts_share_one_set_of_images()
    {
        using var host = HeadlessHost.Start();
        var (scene, data) = Window(host);
        for (int i = 0; i < 5; i++) Unit(data, -4f + 2f * i, degrees: 15f * i, flip: i % 2 == 1);
        var tinted = Unit(data, 0f, skin: "01");
        tinted.skeleton!.color = new Color(1f, 0.5f, 0.5f);
        var swapped = Unit(data, 1f, skin: "03"); // its own torso; the fist falls back to the default one
        var images = host.Context.GetSystem<CarriedImages>();
        int reserved = images.Count;
        Assert.Equal(5 * CarriedImages.Looks, reserved); // torso and fist, their recoloured copies, the swapped torso
        scene.Build(); // new looks are drawn directly for a frame
        scene.Build();

        var bitmaps = Bitmaps(scene.List);
        Assert.Equal(14, bitmaps.Count); // every part of every unit is an image
        Assert.Equal(14 * 2, scene.List.TriangleCount); // their quads, no shapes
        // Plain torso and fist, tinted torso and fist, the swapped torso: five images, in the records made at load.
        Assert.Equal(5, bitmaps.Select(c => scene.List.GetBitmap(c)).Distinct().Count());
        Assert.Equal(reserved, images.Count);

        // A unit squashed for a moment is drawn as shapes until the squash holds.
        swapped.transform.localScale = new Vec3(1f, 0.7f, 1f);
        scene.Build();
        Assert.Equal(12, Bitmaps(scene.List).Count);
        scene.Build();
        Assert.Equal(14, Bitmaps(scene.List).Count);
    }

    [Fact]
    public void A_unit_loaded_ahead_allocates_nothing_in_the_frames_it_is_first_seen()
    {
        using var host = HeadlessHost.Start();
        var (scene, data) = Window(host);
        var first = Unit(data, -2f);
        var second = Unit(data, 2f, degrees: 40f, flip: true);
        second.gameObject.SetActive(false);
        first.gameObject.SetActive(false);
        scene.Build();
        scene.Build();

        long Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Build();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        first.gameObject.SetActive(true);
        Assert.Equal(0, Frame()); // drawn directly
        Assert.Equal(0, Frame()); // its images made in the records kept for them
        Assert.Equal(2, Bitmaps(scene.List).Count);
        second.gameObject.SetActive(true);
        Assert.Equal(0, Frame());
        Assert.Equal(0, Frame());
        Assert.Equal(4, Bitmaps(scene.List).Count);
    }
}
