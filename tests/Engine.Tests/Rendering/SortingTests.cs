/*
 * Checks which renderers are drawn and in what order, by adding shapes to a headless scene,
 * stepping it and comparing names in the render system's draw order. Sorting goes by layer, then
 * by order, then by creation, and a SortingGroup makes its subtree compete as one entry. Other
 * tests cover what is left out of the order or the vertex list, such as disabled, destroyed or
 * off-screen shapes, and the overlays drawn after the world. Changes to the scene show only after
 * the next step.
 */
namespace Engine.Tests.Rendering;

public class SortingTests
{
    [Fact]
    public void Layers_then_orders_then_creation_decide_the_draw_order()
    {
        using var kit = new RenderTestKit();
        // A layer added at run time goes behind the existing ones, so its shape must come last.
        SortingLayers.Add("Overlay");
        kit.AddShape("fx", "Fx");
        kit.AddShape("overlay", "Overlay");
        kit.AddShape("unit-5", "Unit", 5);
        // Order 100 in the rearmost layer still draws before everything else, and -50 in \"Top\"
        // still draws after \"Unit\": the order counts only within a layer.
        kit.AddShape("bg", "Bg", 100);
        kit.AddShape("unit-1", "Unit", -1);
        kit.AddShape("default-a");
        kit.AddShape("top", "Top", -50);
        // It ties with default-a on layer and order, so the earlier creation of default-a decides.
        kit.AddShape("default-b");
        kit.Host.Step();

        Assert.Equal(new[] { "bg", "default-a", "default-b", "unit-1", "unit-5", "top", "fx", "overlay" }, kit.DrawOrderNames());
    }

    [Fact]
    public void A_sorting_group_keeps_its_subtree_together_and_sorts_it_inside()
    {
        using var kit = new RenderTestKit();
        kit.AddShape("before", "Unit", 4);
        kit.AddShape("after", "Unit", 6);
        var hero = new GameObject("hero");
        var group = hero.AddComponent<SortingGroup>();
        group.sortingLayerName = "Unit";
        // Order 5 places the group between \"before\" at 4 and \"after\" at 6.
        group.sortingOrder = 5;
        // Children far outside the group's place still draw between "before" and "after", ordered among themselves.
        kit.AddShape("hero-front", "Fx", 10, hero.transform);
        kit.AddShape("hero-back", "Bg", -10, hero.transform);
        var arm = new GameObject("arm");
        arm.transform.SetParent(hero.transform, false);
        // The arm has no group of its own. The shape must find the hero's group further up the
        // transform chain.
        kit.AddShape("hero-arm", "Default", 0, arm.transform);
        kit.Host.Step();

        Assert.Equal(new[] { "before", "hero-back", "hero-arm", "hero-front", "after" }, kit.DrawOrderNames());

        // Two groups at the same place keep creation order; a disabled group stops grouping.
        group.enabled = false;
        kit.Host.Step();
        // Without the group each child is placed by its own layer: Bg first, Default next, then
        // the two Unit shapes, and Fx at the end.
        Assert.Equal(new[] { "hero-back", "hero-arm", "before", "after", "hero-front" }, kit.DrawOrderNames());
    }

    [Fact]
    public void Nested_groups_sort_within_their_parent_group()
    {
        using var kit = new RenderTestKit();
        var outer = new GameObject("outer");
        outer.AddComponent<SortingGroup>().sortingOrder = 1;
        var innerA = new GameObject("innerA");
        innerA.transform.SetParent(outer.transform, false);
        innerA.AddComponent<SortingGroup>().sortingOrder = 2;
        var innerB = new GameObject("innerB");
        innerB.transform.SetParent(outer.transform, false);
        // innerB was created after innerA but has the lower order, so both its shapes draw before
        // a-high. The layers of the shapes are compared only inside their own group.
        innerB.AddComponent<SortingGroup>().sortingOrder = 1;
        kit.AddShape("a-high", "Fx", 0, innerA.transform);
        kit.AddShape("b-low", "Bg", 0, innerB.transform);
        kit.AddShape("b-high", "Fx", 0, innerB.transform);
        // The outer group has order 1 in the same layer, so this shape follows all of its
        // contents.
        kit.AddShape("outside", "Default", 2);
        kit.Host.Step();

        Assert.Equal(new[] { "b-low", "b-high", "a-high", "outside" }, kit.DrawOrderNames());
    }

    [Fact]
    public void A_group_that_sorts_at_the_root_leaves_its_parent_group()
    {
        using var kit = new RenderTestKit();
        var unitA = new GameObject("unitA");
        unitA.AddComponent<SortingGroup>().sortingLayerName = "Unit";
        var unitB = new GameObject("unitB");
        var b = unitB.AddComponent<SortingGroup>();
        b.sortingLayerName = "Unit";
        b.sortingOrder = 1;
        kit.AddShape("a-body", "Unit", 0, unitA.transform);
        kit.AddShape("b-body", "Unit", 0, unitB.transform);
        var bar = new GameObject("barA");
        bar.transform.SetParent(unitA.transform, false);
        var g = bar.AddComponent<SortingGroup>();
        // While nested, the Top layer only lifts the bar above the body of unit A.
        g.sortingLayerName = "Top";
        kit.AddShape("a-bar", "Unit", 5, bar.transform);
        kit.Host.Step();
        Assert.Equal(new[] { "a-body", "a-bar", "b-body" }, kit.DrawOrderNames()); // inside unit A: under unit B

        // Now the bar's group is compared with the groups of both units, and its Top layer puts it
        // after them.
        g.sortAtRoot = true;
        kit.Host.Step();
        Assert.Equal(new[] { "a-body", "b-body", "a-bar" }, kit.DrawOrderNames());
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_renderers_are_not_drawn()
    {
        using var kit = new RenderTestKit();
        kit.AddShape("shown");
        kit.AddShape("disabled").enabled = false;
        kit.AddShape("inactive").gameObject.SetActive(false);
        var doomed = kit.AddShape("destroyed");
        EngineObject.Destroy(doomed.gameObject);
        kit.Host.Step(2);
        Assert.Equal(new[] { "shown" }, kit.DrawOrderNames());
        // The count still includes the disabled and the inactive renderer, while the destroyed one
        // is gone.
        Assert.Equal(3, kit.System.RendererCount);
    }

    [Fact]
    public void Pictures_off_screen_are_skipped_and_come_back_when_the_camera_reaches_them()
    {
        using var kit = new RenderTestKit();
        var far = kit.AddShape("far");
        // The view reaches 5 units up and down and about 8.9 to each side, so x 30 is well outside
        // it.
        far.transform.position = new Vec3(30f, 0f, 0f);
        var wide = kit.AddShape("wide");
        // Centred off screen, but scaled wide enough to reach into view.
        wide.transform.position = new Vec3(0f, 9f, 0f);
        // The half height becomes 0.5 * 9 = 4.5, so the lower edge lies at 9 - 4.5 = 4.5, just
        // inside the top edge at 5.
        wide.transform.localScale = new Vec3(1f, 9f, 1f);
        kit.Host.Step();
        int visible = kit.List.VertexCount;
        Assert.True(visible > 0);
        // The camera now sees x from about 21 to 39: the far shape comes into view and the wide
        // one drops out.
        kit.Camera.transform.position = new Vec3(30f, 0f, -10f);
        kit.Host.Step();
        Assert.True(kit.List.VertexCount > 0);
        far.enabled = false;
        kit.Host.Step();
        // Only the wide shape is still enabled, and it is out of view, so no vertices may remain.
        Assert.Equal(0, kit.List.VertexCount);
    }

    [Fact]
    public void An_unknown_layer_draws_as_default_with_one_warning()
    {
        using var kit = new RenderTestKit();
        kit.AddShape("bg", "Bg");
        kit.AddShape("typo", "Unti");
        kit.AddShape("unit", "Unit");
        kit.Host.Step(3);
        // The misspelt layer puts the shape between Bg and Unit, where Default sorts. Three steps
        // must still log one warning.
        Assert.Equal(new[] { "bg", "typo", "unit" }, kit.DrawOrderNames());
        Assert.Single(kit.Host.Log.Entries, e => e.Message.Contains("'Unti'"));
    }

    [Fact]
    public void Nothing_is_built_while_no_host_draws()
    {
        using var kit = new RenderTestKit();
        kit.AddShape("a");
        kit.System.DrawingEnabled = false;
        kit.Host.Step(2);
        Assert.Equal(0, kit.List.VertexCount);
        // Stepping alone must leave even the draw order empty, so the sorting is skipped along
        // with the vertices.
        Assert.Empty(kit.System.DrawOrder);
        kit.System.DrawingEnabled = true;
        kit.Host.Step();
        Assert.True(kit.List.VertexCount > 0);
    }

    /// <summary>
    /// Records its name and also draws it as text, so a test can check both the order of the calls
    /// and the place in the command list. The log is shared between the overlays of a test.
    /// </summary>
    private sealed class Overlay(List<string> log, string name) : IDrawOverlay
    {
        public void DrawOverlay(DrawList drawList)
        {
            log.Add(name);
            drawList.AddText(name, Vec2.Zero, 12f, Color.white);
        }
    }

    [Fact]
    public void Overlays_draw_after_the_world_by_order_then_by_adding()
    {
        using var kit = new RenderTestKit();
        kit.AddShape("world", "Fx", 1000);
        var log = new List<string>();
        // Added first but with the higher order, so it must come last. The two at order 0 keep the
        // order in which they were added.
        kit.System.AddOverlay(new Overlay(log, "late"), 10);
        kit.System.AddOverlay(new Overlay(log, "first"), 0);
        kit.System.AddOverlay(new Overlay(log, "second"), 0);
        kit.Host.Step();

        Assert.Equal(new[] { "first", "second", "late" }, log);
        var commands = kit.List.Commands;
        // The world's triangles come first despite the shape's order of 1000, since sorting orders
        // and overlay orders are not compared with each other.
        Assert.Equal(DrawCommandKind.Triangles, commands[0].kind);
        Assert.Equal("first", kit.List.GetText(commands[1]).ToString());
    }
}
