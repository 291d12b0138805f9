/*
 * Checks that a sorting group with groupAlpha below 1 is drawn into one layer and blended once,
 * and that the draw list enforces the pairing of layers. The group tests build a small hierarchy,
 * run a frame and read the command sequence, which Kinds turns into a string. The last test calls
 * BeginLayer and EndLayer directly, without a scene.
 */
namespace Engine.Tests.Rendering;

public class LayeredGroupTests
{
    private static string Kinds(DrawList list)
    {
        var parts = new List<string>();
        // The group's alpha travels in the colour of the LayerEnd command, so it is written out
        // there and the other commands show just their kind.
        foreach (ref readonly var c in list.Commands)
            parts.Add(c.kind == DrawCommandKind.LayerEnd ? $"End@{c.color.a:0.00}" : c.kind.ToString());
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_translucent_group_is_drawn_as_one_layer_composited_once()
    {
        using var kit = new RenderTestKit();
        kit.AddShape("before", "Unit", 0);
        var partner = new GameObject("partner");
        var group = partner.AddComponent<SortingGroup>();
        group.sortingLayerName = "Unit";
        group.sortingOrder = 1;
        group.groupAlpha = 0.75f;
        var arm = new GameObject("arm");
        arm.transform.SetParent(partner.transform, false);
        var inner = arm.AddComponent<SortingGroup>();
        inner.groupAlpha = 0.5f; // an inner layered group folds into the outer one
        kit.AddShape("body", "Unit", 0, partner.transform);
        kit.AddShape("arm", "Unit", 1, arm.transform);
        kit.AddShape("after", "Unit", 2);
        kit.Host.Step();

        Assert.Equal(new[] { "before", "arm", "body", "after" }, kit.DrawOrderNames()); // the inner group sits in "Default", below "Unit"
        // Body and arm share one batch inside the layer, and the inner group's 0.5 opens no layer
        // of its own. The shapes before and after stay outside, so the layer splits them into
        // separate batches.
        Assert.Equal("Triangles LayerBegin Triangles End@0.75 Triangles", Kinds(kit.List));
        Assert.Equal(0, kit.List.LayerDepth);

        // Opaque again: no layer at all, the runs merge into one batch.
        group.groupAlpha = 1f;
        // The inner group must be opaque as well, since its own alpha below 1 would still call for
        // a layer.
        inner.groupAlpha = 1f;
        kit.Host.Step();
        Assert.Equal("Triangles", Kinds(kit.List));
    }

    [Fact]
    public void A_layered_group_allocates_nothing_per_frame()
    {
        using var kit = new RenderTestKit();
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("partner" + i);
            go.AddComponent<SortingGroup>().groupAlpha = 0.75f;
            kit.AddShape("part" + i, "Default", 0, go.transform);
        }
        kit.Host.Step();
        // One more build after the step, so that buffers have settled before the counter is read.
        kit.System.BuildFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) kit.System.BuildFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Layers_must_pair_and_do_not_nest()
    {
        var list = new DrawList();
        Assert.Throws<InvalidOperationException>(() => list.EndLayer(0.5f));
        list.BeginLayer();
        // The refused call leaves the first layer open, which is why the EndLayer that follows
        // succeeds.
        Assert.Throws<InvalidOperationException>(() => list.BeginLayer());
        list.EndLayer(2f);
        Assert.Equal(1f, list.Commands[^1].color.a); // clamped
    }
}
