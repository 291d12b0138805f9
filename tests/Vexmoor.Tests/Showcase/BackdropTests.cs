/*
 * Checks the stage backdrops: drifting motes that stay around the camera, layers that meet the
 * ground without gaps, and the opaque boxes that let the renderer skip hidden work. Most tests
 * start the whole game headless and go through the backgrounds of OrthoParallax; the mote culling
 * test builds a bare host with only a camera and one emitter. The picture tests compare shapes
 * with the boxes declared on their renderers, then two of them build a real frame and inspect its
 * draw commands or order. Those boxes must stay true to the pictures, since a box larger than its
 * opaque shape would leave unpainted pixels.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class BackdropTests
{
    [Fact]
    public void Atmosphere_follows_the_camera_and_keeps_its_motes()
    {
        using var dir = new TempDir();
        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 5, DataDir = dir.Path });
        var par = OrthoParallax.instance!;
        var kinds = new List<eMoteKind>();
        for (int bg = 0; bg < par._backgrounds.Length; bg++)
        {
            par.SetBackground(bg);
            var motes = par._backgrounds[bg].GetComponentInChildren<AmbientMotes>()!;
            kinds.Add(motes.kind);
            // The new background gets two frames before its motes are counted; that count must be
            // unchanged after the camera has moved.
            host.Step(2);
            int count = motes.moteCount;
            Assert.True(count > 0);
            // The camera goes far off; the motes come along and none leaves its band.
            var cam = Camera.main!.transform;
            cam.position = new Vec3(25f, cam.position.Y, cam.position.Z);
            // 120 frames give the motes time to drift, so the band is tested against movement and
            // not only against the camera's jump.
            host.Step(120);
            var (left, width) = motes.band;
            Assert.InRange(25f, left, left + width);
            for (int i = 0; i < count; i++)
            {
                var p = motes.MotePosition(i);
                Assert.InRange(p.X, left, left + width);
                Assert.InRange(p.Y, motes.yMin, motes.yMax);
            }
            Assert.Equal(count, motes.moteCount);
            // Puts the camera back so that the next background starts from the centre and sees the
            // same jump of 25 units.
            cam.position = new Vec3(0f, cam.position.Y, cam.position.Z);
        }
        // Ties each background index to its motes: 0 Fireflies, 1 Dust, 2 Mist, 3 Ash. It also
        // fixes the number of backgrounds at four.
        Assert.Equal(new[] { eMoteKind.Fireflies, eMoteKind.Dust, eMoteKind.Mist, eMoteKind.Ash }, kinds);
    }

    [Theory]
    [InlineData(eMoteKind.Fireflies, 0.085f * 2.6f)] // kind, the widest thing one draws (world units)
    [InlineData(eMoteKind.Mist, 3.2f)]
    [InlineData(eMoteKind.Ash, 0.045f * 1.8f)]
    public void Motes_beyond_the_screen_are_not_drawn(eMoteKind kind, float widest)
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 5, ScreenWidth = 1280, ScreenHeight = 720 });
        var render = host.Context.GetSystem<RenderSystem>();
        // Switched on before the steps so that the draw list holds vertices to examine.
        render.DrawingEnabled = true;
        render.DrawList.antiAlias = true;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var motes = new GameObject("Atmosphere").AddComponent<AmbientMotes>();
        motes.kind = kind;
        motes.count = 400;
        motes.yMin = -12f; // well above and below the view too
        motes.yMax = 12f;
        host.Step(3);

        // A mote just inside the cut reaches its own width past the edge, and as far again beyond its centre.
        float reach = 2f * widest * cam.pixelsPerUnit + 2f;
        int onScreen = 0;
        for (int i = 0; i < motes.moteCount; i++)
        {
            var s = render.WorldToScreen(motes.MotePosition(i));
            if (s.X > 0f && s.X < 1280f && s.Y > 0f && s.Y < 720f) onScreen++;
        }
        // At least one mote must be visible and at least half must lie outside, otherwise the
        // vertex check below could pass with nothing to cull.
        Assert.InRange(onScreen, 1, motes.moteCount / 2);
        Assert.True(render.DrawList.VertexCount > 0);
        foreach (var v in render.DrawList.Vertices)
        {
            // Vertices are in pixels. For Mist the allowance is 2 × 3.2 = 6.4 world units
            // converted to pixels, plus 2 pixels; a vertex further out belongs to a mote that
            // should have been skipped.
            Assert.InRange(v.position.X, -reach, 1280f + reach);
            Assert.InRange(v.position.Y, -reach, 720f + reach);
        }
    }

    [Fact]
    public void Every_layer_meets_the_ground_line_of_the_field()
    {
        using var dir = new TempDir();
        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 5, DataDir = dir.Path });
        var par = OrthoParallax.instance!;
        foreach (var bg in par._backgrounds)
        {
            var ground = bg.transform.Find("Ground")!.GetComponent<ShapeRenderer>()!.picture!;
            // The ground strip's top edge is the field's ground line on every stage.
            Assert.Contains(ground.shapes, s => s.kind == VectorShapeKind.RoundedRect && MathF.Abs(s.rect.yMax - Util.GROUND_POS_Y) < 0.01f && s.rect.width > 40f);
            foreach (var layer in new[] { "Sky", "Far", "Near" })
            {
                var b = bg.transform.Find(layer)!.GetComponent<ShapeRenderer>()!.picture!.bounds;
                // The layer has to reach below the ground line, so that the ground overlaps its
                // lower edge and no seam shows between them.
                Assert.True(b.yMin < Util.GROUND_POS_Y, layer + " leaves a gap above the ground");
                Assert.True(b.xMin < -20f && b.xMax > 20f, layer + " is too narrow for a wide screen");
            }
        }
    }
    [Fact]
    public void The_layers_behind_the_ground_are_cut_where_its_opaque_body_begins()
    {
        using var dir = new TempDir();
        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 5, DataDir = dir.Path });
        var par = OrthoParallax.instance!;
        foreach (var bg in par._backgrounds)
        {
            var ground = bg.transform.Find("Ground")!.GetComponent<ShapeRenderer>()!;
            foreach (var layer in new[] { "Sky", "Far", "Near" })
            {
                var r = bg.transform.Find(layer)!.GetComponent<ShapeRenderer>()!;
                Assert.Same(ground, r.coveredBy);
                // The box said to be opaque lies inside one opaque shape of the ground's own picture.
                var box = r.coverOpaque;
                // Square corners and full alpha are required because a rounded or translucent part
                // would let the cut-away area behind it show. The shape may be larger than the
                // box, but the box may not stick out on any side.
                Assert.Contains(ground.picture!.shapes, s => s.kind == VectorShapeKind.RoundedRect && s.cornerRadius == 0f && s.fillColor.a >= 1f
                    && s.rect.xMin <= box.xMin && s.rect.xMax >= box.xMax && s.rect.yMin <= box.yMin && s.rect.yMax >= box.yMax);
                // Compared to three decimals. The top of the box is where the layers behind get
                // cut, so it has to sit on the ground line.
                Assert.Equal(Util.GROUND_POS_Y, box.yMax, 3);
                // The ground draws that body as an opaque image (no blending) by the same box.
                Assert.Equal(box, ground.opaqueBox);
            }
        }

        // In a drawn frame the back layers stop two rows below the ground line's screen row.
        par.SetBackground(BattleBackdrops.Forest);
        host.Step(2);
        var render = host.Context.GetSystem<RenderSystem>();
        render.DrawingEnabled = true;
        // Built directly after drawing is switched on, so the commands examined below come from
        // this frame.
        render.BuildFrame();
        var forestGround = par._backgrounds[BattleBackdrops.Forest].transform.Find("Ground")!;
        // Carries the ground line from the ground's local space through world space to a pixel
        // row; the matrices apply from left to right.
        float row = System.Numerics.Vector2.Transform(new Vec2(0f, Util.GROUND_POS_Y), forestGround.localToWorldMatrix * Camera.main!.worldToScreenMatrix).Y;
        // The line must fall inside the screen, or the cut would not be visible in this frame and
        // the next check would prove little.
        Assert.InRange(row, 1f, host.Context.Screen.height - 1f);
        // The clip starts at the top of the screen and spans its width. A ground line at row
        // 500.3, for example, gives a height of 501 + 2 = 503.
        Assert.Contains(render.DrawList.Commands.ToArray(), c => c.kind == DrawCommandKind.Scissor && c.clip
            && c.scissor == new RectI(0, 0, host.Context.Screen.width, (int)MathF.Ceiling(row) + 2));
    }

    [Fact]
    public void Every_sky_paints_the_screen_with_opaque_bands_so_a_fight_frame_needs_no_clear()
    {
        using var dir = new TempDir();
        using var host = VexmoorGame.StartHeadless(new HostOptions { Seed = 5, DataDir = dir.Path });
        var par = OrthoParallax.instance!;
        foreach (var bg in par._backgrounds)
        {
            var sky = bg.transform.Find("Sky")!.GetComponent<ShapeRenderer>()!;
            var box = sky.opaqueBox;
            // Opaque bands without gaps reach from the box's bottom to its top, across its width.
            var bands = sky.picture!.shapes.Where(s => s.kind == VectorShapeKind.GradientQuad && s.cornerColors.All(c => c.a >= 1f)
                && s.rect.xMin <= box.xMin && s.rect.xMax >= box.xMax).OrderBy(s => s.rect.yMin).ToList();
            float reached = box.yMin;
            // Sweeps upwards through bands sorted by lower edge; a band counts only if it starts
            // at or below the height reached so far. With a box from 0 to 10 and bands 0–4, 4–7
            // and 8–10, the sweep stops at 7 and the test fails. Max keeps a short band inside a
            // taller one from lowering the result.
            foreach (var b in bands) if (b.rect.yMin <= reached + 1e-4f) reached = MathF.Max(reached, b.rect.yMax);
            Assert.True(reached >= box.yMax - 1e-4f, $"{bg.name}: opaque bands reach {reached}, the box {box.yMax}");
        }

        par.SetBackground(BattleBackdrops.Forest);
        host.Step(2);
        var render = host.Context.GetSystem<RenderSystem>();
        render.DrawingEnabled = true;
        render.BuildFrame();
        Assert.True(render.ScreenPainted);
        // The sky has to come first, because its opaque bands would cover anything drawn before
        // it.
        Assert.Equal("Sky", render.DrawOrder[0].name);
    }
}
