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
            host.Step(2);
            int count = motes.moteCount;
            Assert.True(count > 0);
            // The camera goes far off; the motes come along and none leaves its band.
            var cam = Camera.main!.transform;
            cam.position = new Vec3(25f, cam.position.Y, cam.position.Z);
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
            cam.position = new Vec3(0f, cam.position.Y, cam.position.Z);
        }
        Assert.Equal(new[] { eMoteKind.Fireflies, eMoteKind.Dust, eMoteKind.Mist, eMoteKind.Ash }, kinds);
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
                Assert.Contains(ground.picture!.shapes, s => s.kind == VectorShapeKind.RoundedRect && s.cornerRadius == 0f && s.fillColor.a >= 1f
                    && s.rect.xMin <= box.xMin && s.rect.xMax >= box.xMax && s.rect.yMin <= box.yMin && s.rect.yMax >= box.yMax);
                Assert.Equal(Util.GROUND_POS_Y, box.yMax, 3);
            }
        }

        // In a drawn frame the back layers stop two rows below the ground line's screen row.
        par.SetBackground(BattleBackdrops.Forest);
        host.Step(2);
        var render = host.Context.GetSystem<RenderSystem>();
        render.DrawingEnabled = true;
        render.BuildFrame();
        var forestGround = par._backgrounds[BattleBackdrops.Forest].transform.Find("Ground")!;
        float row = System.Numerics.Vector2.Transform(new Vec2(0f, Util.GROUND_POS_Y), forestGround.localToWorldMatrix * Camera.main!.worldToScreenMatrix).Y;
        Assert.InRange(row, 1f, host.Context.Screen.height - 1f);
        Assert.Contains(render.DrawList.Commands.ToArray(), c => c.kind == DrawCommandKind.Scissor && c.clip
            && c.scissor == new RectI(0, 0, host.Context.Screen.width, (int)MathF.Ceiling(row) + 2));
    }
}
