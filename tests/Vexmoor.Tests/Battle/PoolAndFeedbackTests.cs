/*
 * Covers the shared object pool and the feedback built around it: effects, damage numbers, hp
 * bars, the camera, parallax layers and gem pictures. A pool entry keeps its free copies in
 * poolList. PopFromPool takes one out, and PushToPool puts it back switched off under the pool's
 * transform. Effects return by themselves after the delay held in their PushObject. Tests that
 * place the camera by hand first clear the follower's playerObject, so that it does not pull the
 * camera back to the hero.
 */
using Engine;
using vexmoor;

namespace Vexmoor.Tests.Battle;

public class PoolAndFeedbackTests
{
    [Fact]
    public void An_empty_entry_makes_a_new_copy_and_a_copy_returned_twice_is_listed_once()
    {
        using var b = new BattleHost();
        var entry = b.Pool.GetPoolItem("EndPos")!;
        int n = entry.poolList.Count;
        var taken = new List<GameObject>();
        // Two more than the entry holds: the first n come from the list and the last two have to
        // be made on demand, all different and under the plain entry name.
        for (int i = 0; i < n + 2; i++) taken.Add(b.Pool.PopFromPool("EndPos")!);
        Assert.Empty(entry.poolList);
        Assert.Equal(n + 2, taken.Distinct().Count());
        Assert.All(taken, go => Assert.Equal("EndPos", go.name));
        var one = taken[0];
        Assert.True(b.Pool.PushToPool("EndPos", one));
        // The second push is accepted but must not list the copy again. A double entry would hand
        // the same object to two users, which the two pops at the end check for.
        Assert.True(b.Pool.PushToPool("EndPos", one));
        Assert.Single(entry.poolList);
        Assert.False(one.activeSelf);
        Assert.Same(b.Pool.transform, one.transform.parent);
        var a = b.Pool.PopFromPool("EndPos");
        var c = b.Pool.PopFromPool("EndPos");
        Assert.NotSame(a, c);
    }

    [Fact]
    public void Unknown_names_give_nothing_and_the_first_of_two_equal_entries_wins()
    {
        using var b = new BattleHost();
        Assert.Null(b.Pool.PopFromPool("Nope"));
        Assert.False(b.Pool.PushToPool("Nope", new GameObject("x")));
        var first = b.Pool.GetPoolItem("FX_Heal")!;
        var template = b.Host.Context.Prefabs.Get("FX_Heal").Instantiate();
        template.SetActive(false);
        var dup = new PooledObject(template, 2);
        // The second entry has the same name and its own copies. Its unchanged count after the pop
        // shows that the lookup stopped at the first entry.
        dup.Initialize(b.Pool.transform);
        b.Pool.ObjectPool.Add(dup);
        Assert.Same(first, b.Pool.GetPoolItem("FX_Heal"));
        int n = dup.poolList.Count;
        b.Pool.PopFromPool("FX_Heal");
        Assert.Equal(n, dup.poolList.Count);
    }

    [Fact]
    public void Effects_play_mirrored_by_direction_and_go_back_after_their_delay()
    {
        using var b = new BattleHost();
        Assert.Null(Util.StartFX(Vec3.Zero, "", 1f, 1));
        var fx = Util.StartFX(new Vec3(1f, 2f, 0f), "FX_Reaper", 1.5f, -1)!;
        Assert.True(fx.activeSelf);
        // The size goes to all three axes and the direction only to x: 1.5 times -1 gives -1.5,
        // which mirrors the picture.
        Assert.Equal(new Vec3(-1.5f, 1.5f, 1.5f), fx.transform.localScale);
        Assert.Equal(new Vec3(1f, 2f, 0f), fx.transform.position);
        var push = fx.GetComponent<PushObject>()!;
        // Two stretches of 0.6 add up to 1.2 delays, so the effect is still active only if
        // switching it on restarted the count. The last 0.5 brings the new count to 1.1, and the
        // effect goes back.
        b.Seconds(push._destroyDelay * 0.6f);
        // Switched off and on again: the full delay starts over.
        fx.SetActive(false);
        fx.SetActive(true);
        b.Seconds(push._destroyDelay * 0.6f);
        Assert.True(fx.activeSelf);
        b.Seconds(push._destroyDelay * 0.5f);
        Assert.False(fx.activeSelf);
        Assert.Contains(fx, b.Pool.GetPoolItem("FX_Reaper")!.poolList);
    }

    [Fact]
    public void Damage_numbers_use_their_own_colour_for_a_clear_colour_and_jump_to_random_sides()
    {
        using var b = new BattleHost();
        var sides = new HashSet<int>();
        for (int i = 0; i < 12; i++)
        {
            var go = b.Pool.PopFromPool("DamageText")!;
            var t = go.GetComponent<DamageText>()!;
            go.transform.localPosition = Vec3.Zero;
            // Only the first number is given a colour. The others pass the default, fully clear
            // one, which must be replaced by the text's own txtColor, or the number could not be
            // seen.
            t.ActDamage(42, i == 0 ? Color.red : default, "", 30);
            Assert.Equal(" -42", t.text);
            Assert.Equal(i == 0 ? Color.red : t.txtColor, t.textColor);
            // The text starts at x 0, so the sign of the target is the side. If both sides are
            // equally likely, twelve numbers all on one side come up about once in 2048 runs.
            sides.Add(Math.Sign(t.JumpTarget.X));
        }
        Assert.Equal(new HashSet<int> { -1, 1 }, sides);
    }

    [Fact]
    public void A_bar_refreshed_after_a_death_and_a_heal_shows_again()
    {
        using var b = new BattleHost();
        var h = b.Hero;
        h.BeHit(new HitInfo { _damage = h._hp });
        Assert.False(h._hpBar!.gameObject.activeSelf);
        // Writing _hp directly does not touch the bar, which the deadly hit has switched off.
        // RefreshHp has to switch it on again as well as set its text and width.
        h._hp = 10;
        h.RefreshHp();
        Assert.True(h._hpBar.gameObject.activeSelf);
        Assert.Equal("10", h._hpBar.ShownText);
        Assert.Equal(10f / h._maxHp, h._hpBar._tsHpBar!.localScale.X, 4);
    }

    [Fact]
    public void The_camera_follows_by_a_fifth_and_stops_dead_at_the_field_ends()
    {
        using var b = new BattleHost();
        var cam = b.Battle._camFollower!;
        var h = b.Hero;
        Camera.main!.orthographicSize = Util.MAX_CAM_SIZE; // the battle's zoom
        // Lets the camera settle first, so that the single step below measures one move towards
        // the hero. Starting at 0 with the hero at 1 it would go to 0.2.
        b.Step(30);
        float x0 = cam.transform.position.X;
        h.transform.position = new Vec3(1f, h.transform.position.Y, 0f);
        b.Step(1);
        Assert.Equal(x0 + (1f - x0) * 0.2f, cam.transform.position.X, 3);
        // Far to the right the view box would pass the bound: the camera holds.
        h.transform.position = new Vec3(b.Battle._endPosRight, h.transform.position.Y, 0f);
        b.Step(120);
        float held = cam.transform.position.X;
        float halfW = Camera.main!.orthographicSize * Screen.width / Screen.height;
        Assert.True(held + halfW <= b.Battle._endPosRight + 0.5f + 0.01f);
        b.Step(10);
        // Compared exactly: a camera that still crept towards the hero by a little each frame
        // would fail here.
        Assert.Equal(held, cam.transform.position.X);
        // During a boss introduction the ends do not hold it.
        b.Battle._stop = true;
        b.Step(60);
        Assert.True(cam.transform.position.X > held + 0.5f);
    }

    [Fact]
    public void Parallax_layers_follow_the_camera_by_their_factor()
    {
        using var b = new BattleHost();
        var par = OrthoParallax.instance!;
        var cam = Camera.main!.transform;
        cam.position = new Vec3(4f, cam.position.Y, cam.position.Z);
        b.Battle._camFollower!.playerObject = null;
        b.Step(1);
        foreach (var layer in par.BGLayers)
            foreach (var go in layer.bgs)
                Assert.Equal(4f * layer.speedOverCam, go.transform.position.X, 3);
        Assert.Equal(4, par._backgrounds.Length);
        Assert.All(par._backgrounds, bg => Assert.InRange(bg.transform.childCount, 4, 5));
    }

    [Fact]
    public void Gem_pictures_by_grade_and_colour()
    {
        using var b = new BattleHost();
        var res = MNRes.instance!;
        // Grades run from 1 to 13 and colours from 1 to 4, and anything outside gives null. The
        // grade is one above the index in its colour's list, so grade 13 of colour 4 is
        // _sprGemList4[12].
        Assert.Null(res.GetGem(5, 0));
        Assert.Null(res.GetGem(0, 1));
        Assert.Null(res.GetGem(14, 1));
        Assert.Same(res._sprGemList1[0], res.GetGem(1, 1));
        Assert.Same(res._sprGemList4[12], res.GetGem(13, 4));
        // It survives the reload of the scene, and the scene's new one gives way.
        b.Host.LoadScene(Util.SCENE_BATTLE);
        // The scene brings its own MNRes. One frame later the instance must still be the first
        // one.
        b.Step(1);
        Assert.Same(res, MNRes.instance);
    }

    [Fact]
    public void The_camera_shake_adds_up_and_returns_to_its_origin()
    {
        using var b = new BattleHost();
        b.Battle._camFollower!.playerObject = null;
        var cam = Camera.main!.transform;
        var origin = cam.position;
        b.Battle.StartCoroutine(Util.NewEarthQuake(0.1f, 0f, 0.1f));
        b.Step(1);
        Assert.NotEqual(origin, cam.position);
        b.Step(10);
        // Compared exactly, because any remainder of the offset would add up over many shakes and
        // move the camera away from its place.
        Assert.Equal(origin, cam.position);
    }
}

public class PoolEdgeTests
{
    [Fact]
    public void An_entry_without_a_template_stays_empty_and_gives_nothing()
    {
        // An entry with a name and a count but no template must neither throw nor fill its list:
        // Initialize logs an error, and a later pop gives null.
        using var b = new BattleHost();
        var entry = new PooledObject { poolItemName = "Ghost", poolCount = 3 };
        entry.Initialize(b.Pool.transform);
        Assert.Empty(entry.poolList);
        Assert.Null(entry.PopFromPool(null));
        Assert.Contains(b.Host.Log.Errors, e => e.Message.Contains("template"));
    }
}
