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
        // The quad neither fades nor fills a plain part.
        Assert.Equal((1f, 0f), (cmd.color.a, cmd.fill.a));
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
        // A fade or a flash is not a look: the plain image, faded and filled by its quad.
        var faded = new PaintStyle(Color.white.WithAlpha(0.4f), Color.white, 0.7f);
        Assert.Same(first, Drawn(images, list, picture, Screen(20f, 72f, 300f, 200f), faded));
        var quad = Bitmaps(list).Single();
        Assert.Equal((0.4f, Color.white.WithAlpha(0.7f)), (quad.color.a, quad.fill));
        Assert.Contains(others[0].content.Vertices.ToArray(), v => v.color == Color.Hex("#AA7744") * new Color(1f, 0.2f, 0.2f));
        Assert.Equal(CarriedImages.Looks, images.CountFor(picture));

        // A further look while all the picture's records are in use is drawn as shapes, and makes no record.
        list.Clear();
        Assert.False(images.Draw(list, picture, Screen(20f, 72f, 300f, 200f), new PaintStyle(Color.white, grey: true), settled: true));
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

    private static MaterialPropertyBlock Flash(SkeletonAnimation unit, float amount)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialPropertyBlock.FillColor, Color.white);
        block.SetFloat(MaterialPropertyBlock.FillAlpha, amount);
        unit.SetPropertyBlock(block);
        return block;
    }

    [Fact]
    public void A_fading_flashing_unit_keeps_its_images_and_its_quads_carry_the_fade_and_the_flash()
    {
        using var host = HeadlessHost.Start();
        var (scene, data) = Window(host);
        var unit = Unit(data, 0f, degrees: 30f);
        scene.Build();
        scene.Build();
        var held = Bitmaps(scene.List).Select(c => scene.List.GetBitmap(c)).ToArray();
        var versions = held.Select(b => b.version).ToArray();
        Assert.Equal(2, held.Length);

        var block = Flash(unit, 0.9f);
        for (int frame = 0; frame < 30; frame++)
        {
            float alpha = 1f - frame / 30f, flash = Math.Max(0f, 0.9f - frame * 0.1f);
            unit.skeleton!.color = Color.white.WithAlpha(alpha);
            block.SetFloat(MaterialPropertyBlock.FillAlpha, flash);
            unit.SetPropertyBlock(block); // (it takes a copy)
            scene.Build();
            var drawn = Bitmaps(scene.List);
            Assert.Equal(held, drawn.Select(c => scene.List.GetBitmap(c)));
            Assert.Equal(2 * 2, scene.List.TriangleCount); // two quads, no shapes
            // The hand's slot has an alpha of its own (#80).
            Assert.Equal(new[] { alpha, alpha * (128f / 255f) }, drawn.Select(c => c.color.a), new ToleranceComparer(1e-6f));
            Assert.All(drawn, c => Assert.Equal(flash, c.fill.a, 1e-6f));
        }
        Assert.Equal(versions, held.Select(b => b.version)); // never drawn again
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// The first frame a look is seen it is drawn as shapes (a translucent part opaque in a layer of its own, faded
    /// once), the next as its image faded and filled on its quad: the two must give the same pixels.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.6f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.6f, 0.5f)]
    public void A_faded_part_looks_the_same_as_its_image_as_drawn_directly(float alpha, float flash)
    {
        using var host = HeadlessHost.Start();
        var (scene, data) = Window(host);
        var unit = Unit(data, 0f); // upright on whole pixels: the image's texels fall on the screen's pixels
        unit.skeleton!.color = Color.white.WithAlpha(alpha);
        if (flash > 0f) Flash(unit, flash);
        var background = Color.Hex("#3A6F4C");

        scene.Build();
        Assert.Empty(Bitmaps(scene.List));
        var direct = new CompositeRaster(1000, 1000, background);
        direct.Draw(scene.List);
        scene.Build();
        Assert.Equal(2, Bitmaps(scene.List).Count);
        var image = new CompositeRaster(1000, 1000, background);
        image.Draw(scene.List);

        var (max, over) = image.Compare(direct, 1f / 255f);
        Assert.True(over == 0, $"{over} pixels differ by more than 1/255 (at most {max * 255f:0.0}/255)");

        // Each shape faded by itself shows the torso's fill through its outline: what a fade looked like before.
        if (alpha >= 1f) return;
        var list = new DrawList { antiAlias = true };
        foreach (var cmd in Bitmaps(scene.List))
        {
            var cache = scene.List.GetBitmap(cmd);
            var style = new PaintStyle(Color.white.WithAlpha(cmd.color.a), Color.white, flash);
            list.AddPicture(cache.carriedPicture!, cache.pictureToImage * scene.List.GetBitmapPlacement(cmd), style);
        }
        var shapes = new CompositeRaster(1000, 1000, background);
        shapes.Draw(list);
        Assert.True(image.Compare(shapes, 8f / 255f).over > 50);
    }

}
