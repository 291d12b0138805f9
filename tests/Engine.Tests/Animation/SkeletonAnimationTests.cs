/*
 * Exercises the skeleton component on the small arm fixture: skins, view culling, tinting, bone
 * positions, playback and update order. Each test starts its own host and spawns its own arm, so
 * no state passes between them. Drawing tests build a frame through DrawScene and compare the set
 * of vertex colours, while pose tests compare bone positions worked out by hand from the fixture.
 * Changing the fixture's bones, colours or event times therefore changes the numbers expected
 * here.
 */
namespace Engine.Tests.Animation;

public class SkeletonAnimationTests
{
    private static SkeletonAnimation Spawn(string name = "arm")
    {
        var anim = new GameObject(name).AddComponent<SkeletonAnimation>();
        anim.SetSkeletonData(SkeletonFixtures.ArmData());
        return anim;
    }

    [Fact]
    public void Skins_recolour_or_swap_and_an_unknown_skin_keeps_the_current_one()
    {
        using var host = HeadlessHost.Start();
        var scene = DrawScene.Create(host);
        var anim = Spawn();
        // The hand's alpha of 80 comes from its slot colour in the fixture, not from the circle's
        // own opaque green.
        const string red = "#FF0000FF", blue = "#0000FFFF", yellow = "#FFFF00FF", outline = "#15121CFF", hand = "#00FF0080";

        scene.Build();
        Assert.Equal(new HashSet<string> { red, outline, hand }, scene.Colours());

        Assert.True(anim.skeleton!.SetSkin("02"));
        scene.Build();
        Assert.Equal(new HashSet<string> { blue, outline, hand }, scene.Colours()); // only the mapped colour changed

        // A failed switch returns false and logs a warning, and skin 02 stays active.
        Assert.False(anim.skeleton.SetSkin("99"));
        Assert.True(host.Log.Contains("no skin '99'", LogLevel.Warning));
        Assert.Equal("02", anim.skeleton.skin.Name);

        anim.skeleton.SetSkin("03");
        scene.Build();
        // The outline colour disappears as well, because the replacement rectangle has none.
        Assert.Equal(new HashSet<string> { yellow, hand }, scene.Colours()); // swapped torso; the hand falls back to default

        anim.skeleton.SetSkin("01");
        scene.Build();
        Assert.Contains(red, scene.Colours());
    }

    [Fact]
    public void Parts_outside_the_view_are_not_drawn()
    {
        using var host = HeadlessHost.Start();
        var scene = DrawScene.Create(host); // the view spans x -5..5
        var anim = Spawn();
        const string red = "#FF0000FF", outline = "#15121CFF", hand = "#00FF0080";
        // The torso spans x ±0.25 about the object, the fist sits 0.5 to its right.
        foreach (var (x, colours) in new[] { (0f, new[] { red, outline, hand }), (4.7f, new[] { red, outline }), (-5.6f, new[] { hand }), (20f, Array.Empty<string>()) })
        {
            // At 4.7 the torso ends at 4.95, inside the view, while the fist starts at 5.1,
            // outside. At -5.6 the torso ends at -5.35, outside, and the fist reaches to the
            // view's edge at -5.
            anim.transform.position = new Vec3(x, 0f, 0f);
            scene.Build();
            Assert.Equal(new HashSet<string>(colours), scene.Colours());
        }
    }

    [Fact]
    public void Tint_slot_colour_and_the_fill_block_combine()
    {
        using var host = HeadlessHost.Start();
        var scene = DrawScene.Create(host);
        var anim = Spawn();
        anim.color = new Color(1f, 1f, 1f, 0.5f);
        anim.skeleton!.color = new Color(0f, 1f, 1f, 1f);
        scene.Build();
        // The colours multiply per channel. Cyan removes the red, so the torso turns black and the
        // outline 15121C becomes 00121C; the component's half alpha gives 80, and 40 on the hand,
        // whose slot is already half transparent.
        Assert.Equal(new HashSet<string> { "#00000080", "#00121C80", "#00FF0040" }, scene.Colours());

        var block = new MaterialPropertyBlock();
        block.SetColor(MaterialPropertyBlock.FillColor, Color.white);
        block.SetFloat(MaterialPropertyBlock.FillAlpha, 1f);
        anim.SetPropertyBlock(block);
        scene.Build();
        // Torso and outline now share one colour, which leaves two entries in the set.
        Assert.Equal(new HashSet<string> { "#FFFFFF80", "#FFFFFF40" }, scene.Colours()); // flat white over every attachment, alpha kept
    }

    [Fact]
    public void Bone_world_position_follows_the_parent_chain_the_pose_and_the_mirror()
    {
        using var host = HeadlessHost.Start();
        var parent = new GameObject("pivot");
        parent.transform.position = new Vec3(3f, 1f, 0f);
        var anim = Spawn();
        // Passing false keeps the local offset at zero, so the arm sits exactly on the pivot.
        anim.transform.SetParent(parent.transform, false);
        parent.transform.localScale = new Vec3(2f, 2f, 1f);

        // setup: upper at (0, 1) turned 90°, lower 1 along it at (0, 2) turned back, tip 0.5 further right
        Assert.Equal(new Vec3(4f, 5f, 0f), Round(anim.GetBoneWorldPosition("tip")));
        // The tip is at (0.5, 2) locally; doubled and moved by (3, 1) it lands on (4, 5). The
        // upper bone at (0, 1) lands on (3, 3) in the same way.
        Assert.Equal(new Vec3(3f, 3f, 0f), Round(anim.GetBoneWorldPosition("upper")));

        anim.flipX = true;
        // Mirroring turns the tip's offset of +1 from the pivot into -1, so x goes from 4 to 2. A
        // negative parent scale must give the same result below.
        Assert.Equal(new Vec3(2f, 5f, 0f), Round(anim.GetBoneWorldPosition("tip")));
        anim.flipX = false;
        parent.transform.localScale = new Vec3(-2f, 2f, 1f);
        Assert.Equal(new Vec3(2f, 5f, 0f), Round(anim.GetBoneWorldPosition("tip")));

        // a clip turning the upper bone back by 90°: lower at (1, 1), tip 0.5 below it
        parent.transform.localScale = new Vec3(2f, 2f, 1f);
        anim.SetAnimation("Bend", true);
        // No frame is stepped after SetAnimation, so the query itself must see the new pose: (1,
        // 0.5) doubled and moved by (3, 1).
        Assert.Equal(new Vec3(5f, 2f, 0f), Round(anim.GetBoneWorldPosition("tip")));

        // An unknown bone gives the object's own position, which here equals the pivot's.
        Assert.Equal(parent.transform.position, anim.GetBoneWorldPosition("nope"));
        Assert.True(host.Log.Contains("no bone 'nope'", LogLevel.Warning));
    }

    [Fact]
    public void Playback_follows_scaled_game_time_and_the_component_speed()
    {
        using var host = HeadlessHost.Start();
        var anim = Spawn();
        var events = new List<string>();
        // Subscribed before the first step, otherwise the event at time 0 would be missed.
        anim.state.Event += (_, n) => events.Add(n);
        anim.state.SetAnimation("Walk", true);
        host.Step(); // Start runs; the first update fires the time-0 event

        host.Context.Time.timeScale = 0f; // the game's pause
        host.Step(120);
        Assert.Equal(["e0"], events);
        Assert.True(anim.state.current!.trackTime < 0.05f);

        host.Context.Time.timeScale = 1f;
        anim.timeScale = 2f;
        host.Step(16); // 16 frames × 2 ≈ 0.53 s of clip
        // 0.53 s is past "mid" at 0.5 but short of "end" at 1, so a missing speed factor or a
        // doubled one would show here.
        Assert.Equal(["e0", "mid"], events);
        Assert.Equal("Walk", anim.currentAnimationName);
        Assert.True(anim.HasAnimation("Shot"));
        // Clip names are case-sensitive.
        Assert.False(anim.HasAnimation("shot"));
        Assert.Equal(1f, anim.GetAnimationDuration("Walk"));
    }

    /// <summary>
    /// Changes the clip from another component's Update, as a unit reacting to the game would.
    /// </summary>
    private sealed class SwitchLater : Component
    {
        public SkeletonAnimation? target;
        protected internal override void Update() => target?.state.SetAnimation("Bend", true);
    }

    [Fact]
    public void A_clip_started_after_the_skeleton_updated_is_posed_before_drawing()
    {
        using var host = HeadlessHost.Start();
        var anim = Spawn();
        anim.state.SetAnimation("Walk", true);
        host.Step(10);
        var switcher = new GameObject("unit").AddComponent<SwitchLater>(); // updates after the skeleton
        switcher.target = anim;
        host.Step();
        // This is the Bend pose; a tip still posed by Walk after these few frames would be
        // elsewhere.
        Assert.Equal(new Vec3(1f, 0.5f, 0f), Round(anim.GetBoneWorldPosition("tip")));
    }

    /// <summary>
    /// Rotations by 90° leave tiny float errors, which exact comparison would reject.
    /// </summary>
    private static Vec3 Round(Vec3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
