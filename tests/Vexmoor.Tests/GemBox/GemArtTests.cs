/*
 * Checks the gem pictures as GemArt draws them, as the running game's registry hands them out, and
 * on a gem that hops out of a pick-up. The drawing test calls GemArt directly, while the other two
 * start a GemBoxHost, since MNRes.Live, the popup's slots and the hero come from a running game.
 * GemArt.Sprite takes colour before grade, but the registry's GetGem takes grade before colour.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class GemArtTests
{
    [Fact]
    public void Every_colour_and_grade_has_its_own_picture_inside_one_frame_and_finer_grades_carry_more_detail()
    {
        for (int color = 1; color <= 4; color++)
        {
            // Starts again for each colour, so grades are compared only within one colour. An
            // equal count passes; only a drop from one grade to the next fails.
            int previous = 0;
            var names = new HashSet<string>();
            for (int rate = 1; rate <= Util.MAX_GEM_RATE; rate++)
            {
                var sprite = GemArt.Sprite(color, rate);
                Assert.True(names.Add(sprite.name));
                Assert.Equal(new Rect(0f, 0f, 1f, 1f), sprite.rect);
                var b = sprite.picture.bounds;
                Assert.True(b.xMin >= -0.01f && b.yMin >= -0.01f && b.xMax <= 1.01f && b.yMax <= 1.01f, $"grade {rate} spills out: {b}");
                int shapes = sprite.picture.shapes.Count;
                Assert.True(shapes >= previous, $"colour {color} grade {rate} has fewer shapes ({shapes}) than grade {rate - 1} ({previous})");
                previous = shapes;
            }
        }
        Assert.True(GemArt.Picture(Color.white, 13).shapes.Count > 3 * GemArt.Picture(Color.white, 1).shapes.Count);
    }

    [Fact]
    public void The_registry_of_a_running_game_serves_these_pictures()
    {
        using var h = new GemBoxHost();
        var res = MNRes.Live!;
        // The name carries colour then grade, the reverse of GetGem's arguments: GetGem(13, 4)
        // must give a name that begins with the prefix and 4_13.
        Assert.StartsWith(GemArt.NamePrefix + "1_1", res.GetGem(1, 1)!.name);
        Assert.StartsWith(GemArt.NamePrefix + "4_13", res.GetGem(13, 4)!.name);
        Assert.Null(res.GetGem(5, 0));
        var view = h.Slot(Group.Bag, 0)._uiItem!;
        view.Init(new Item { _rate = 7, _color = 2 });
        Assert.Same(res.GetGem(7, 2), view._imgGem!.sprite);
        Assert.Equal(new Vec2(GemArt.PixelsPerUnit, GemArt.PixelsPerUnit), view._imgGem.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void A_picked_up_gem_hops_from_above_the_hero_and_is_put_away_when_it_lands()
    {
        using var h = new GemBoxHost();
        h.Close();
        var go = new GameObject("GetItem");
        GemBoxContent.BuildGetItem(go);
        var pick = go.GetComponent<GetItem>()!;
        var hero = h.Battle._myUnit!.transform.position;
        pick.Init(new Item { _rate = 4, _color = 3 });
        Assert.Equal(hero.X, go.transform.position.X, 3);
        Assert.Equal(hero.Y + 1.5f, go.transform.position.Y, 3);
        Assert.Same(MNRes.Live!.GetGem(4, 3), pick._sprGem!.sprite);

        // Stops 0.05 s short of the landing; the later step of 0.1 s ends 0.05 s past it.
        h.Host.StepSeconds(GetItem.JumpTime - 0.05f);
        Assert.True(go.activeSelf);
        Assert.InRange(go.transform.position.X, hero.X - 1.01f, hero.X + 1.01f);
        h.Host.StepSeconds(0.1f);
        Assert.False(go.activeSelf);
    }
}
