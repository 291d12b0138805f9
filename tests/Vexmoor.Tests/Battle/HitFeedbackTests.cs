/*
 * Checks what the player sees of a hit: the white flash on the body, the damage numbers that climb
 * in rows, and the hp bars over the units. Flash and numbers are driven by calling BeHit and
 * stepping a few frames. DamageRowsTests calls the row bookkeeping directly, where Take proposes a
 * row and a side and Note records the number that went there. HpBarLayoutTests sets units down at
 * chosen places and reads the lift, alpha and shift of their bars after stepping.
 */
using Engine;
using Vexmoor.Tests.Battle;
using Vexmoor.Tests.Bosses;

namespace vexmoor.Tests;

public sealed class HitFeedbackTests
{
    [Fact]
    public void Under_a_hit_every_frame_the_flash_breathes_instead_of_staying_white()
    {
        using var a = new BossArena();
        var boss = a.Spawn<BossTauren>("Boss_Tauren", 6f);
        // Enough hp for 120 hits of 1, so the boss does not die during the count.
        boss._hp = boss._maxHp = 1_000_000;
        a.Step();
        int restarts = 0, dark = 0;
        float last = 0f;
        for (int f = 0; f < 120; f++)
        {
            boss.BeHit(new HitInfo { _damage = 1, _fontSize = 30, _fontColor = Color.white });
            a.Step();
            float fill = boss._block!.GetFloat("_FillAlpha");
            // A restart is a jump from nearly no fill to nearly full between two frames. Because
            // last begins at 0, the very first flash counts as well. At 0.35 s each, two seconds
            // hold 2 / 0.35, about 5.7 starts.
            if (fill > 0.9f && last < 0.1f) restarts++;
            if (fill < 0.5f) dark++;
            last = fill;
        }
        // Two seconds: about one start per 0.35 s, and the body shows between them.
        Assert.InRange(restarts, 4, 6);
        Assert.True(dark >= 30, $"the boss showed through in only {dark} of 120 frames");
    }

    [Fact]
    public void Numbers_of_a_stream_of_hits_climb_rows_and_alternate_sides()
    {
        using var b = new BattleHost();
        var e = b.Spawn("Guard", 6f);
        e._hp = e._maxHp = 100_000;
        b.Step(1);
        var shown = new List<DamageText>();
        for (int i = 0; i < 4; i++)
        {
            e.BeHit(new HitInfo { _damage = 40, _fontSize = 30, _fontColor = Color.white });
            b.Step(3);
            var all = new List<DamageText>();
            EngineObject.FindObjectsOfType(all);
            // Adds each number when it is first seen active, so the list is in the order of the
            // hits. Four hits take only 12 frames. A number returned to the pool and reused within
            // them would be missed, and the count of 4 below would fail.
            foreach (var t in all)
                if (t.gameObject.activeInHierarchy && !shown.Contains(t)) shown.Add(t);
        }
        Assert.Equal(4, shown.Count);
        for (int i = 1; i < shown.Count; i++)
        {
            var prev = shown[i - 1];
            var cur = shown[i];
            Assert.True(cur.JumpTarget.Y > prev.JumpTarget.Y, "each number of the stream starts a row higher");
            Assert.NotEqual(Math.Sign(cur.JumpTarget.X - cur.StartX), Math.Sign(prev.JumpTarget.X - prev.StartX));
        }
    }
}

public sealed class DamageRowsTests
{
    [Fact]
    public void Neighbours_share_the_rows_and_a_free_row_is_taken_again_once_its_number_has_landed()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        var rows = new GameObject("Rows").AddComponent<DamageRows>();
        int r0 = rows.Take(2f, 0f, out int s0);
        Assert.Equal((0, 0), (r0, s0));
        // Take gave side 0, meaning there is no neighbour to avoid, so the caller settles on side
        // 1 and records that. The next number nearby then gets the opposite side, -1.
        rows.Note(2f, 0f, r0, 1);
        int r1 = rows.Take(2.5f, 0.1f, out int s1); // another unit standing beside the first
        Assert.Equal((1, -1), (r1, s1));
        rows.Note(2.5f, 0.1f, r1, s1);
        Assert.Equal(0, rows.Take(6f, 0.1f, out int far)); // far away: its own stack
        Assert.Equal(0, far);
        Assert.Equal(0, rows.Take(2f, 0.55f, out _)); // the first has landed; the second is still up
        // The time goes back from 0.55 to 0.2, when both recorded numbers are still up, so row 2
        // is the first free one. This works only if asking at 0.55 did not drop the landed number
        // from the records.
        Assert.Equal(2, rows.Take(2.2f, 0.2f, out int s2));
        Assert.Equal(1, s2);
    }
}

public sealed class HpBarLayoutTests
{
    /// <summary>
    /// Without walking speed or dash the enemy stays where it is spawned, which the distances
    /// between bars depend on.
    /// </summary>
    private static UnitEnemy Still(BattleHost b, float x)
    {
        var e = b.Spawn("Guard", x);
        e._moveSpeed = 0f;
        e._isEnemyDash = false;
        return e;
    }

    [Fact]
    public void Bars_of_units_standing_together_stack_fade_over_the_heros_and_stay_on_screen()
    {
        using var b = new BattleHost();
        b.Hero.SetPosition(new Vec3(0f, Util.GROUND_POS_Y, 0f));
        var first = Still(b, 2f);
        var second = Still(b, 2.2f);
        // Spawned last but standing between the other two, so its two rows of lift show that the
        // stacking follows the order of arrival and not the position.
        var third = Still(b, 2.1f);
        var apart = Still(b, -2.5f);
        var onHero = Still(b, 0.1f);
        var cam = Camera.main!;
        // orthographicSize is half the height of the view, so multiplied by the aspect it gives
        // half the width.
        float edge = cam.transform.position.X + cam.orthographicSize * cam.aspect;
        var atEdge = Still(b, edge - 0.1f);
        b.Step(2);

        Assert.Equal(0f, first._hpBar!.Lift);
        Assert.Equal(HpBarLayout.RowStep, second._hpBar!.Lift, 3);
        Assert.Equal(2 * HpBarLayout.RowStep, third._hpBar!.Lift, 3);
        Assert.Equal(0f, apart._hpBar!.Lift);
        Assert.Equal(1f, first._hpBar.Alpha);

        Assert.Equal(HpBarLayout.FadedAlpha, onHero._hpBar!.Alpha);
        Assert.Equal(1f, b.Hero._hpBar!.Alpha);

        // The unit stands 0.1 inside the edge and its bar reaches 0.5 to the right, so unshifted
        // it would stick out by 0.4. The shift must make up for nearly all of that.
        Assert.True(atEdge._hpBar!.Shift < -0.3f, "a bar at the edge slides in");
        Assert.True(atEdge._hpBar.transform.position.X + 0.5f <= edge + 0.01f);

        // Walked apart, the bars come back to their places.
        second.SetPosition(new Vec3(5f, Util.GROUND_POS_Y, 0f));
        third.SetPosition(new Vec3(-5f, Util.GROUND_POS_Y, 0f));
        onHero.SetPosition(new Vec3(4f, Util.GROUND_POS_Y, 0f));
        b.Step(2);
        Assert.Equal(0f, second._hpBar.Lift);
        Assert.Equal(1f, onHero._hpBar.Alpha);
    }
}
