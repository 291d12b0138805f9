/*
 * Checks that the order of children and the index each child reports stay in step while children
 * move, are reordered or are destroyed. The test changes two parents in turn, and after each group
 * of changes Names reads the order back and compares every child's index with its place.
 */
using Engine;

namespace Engine.Tests.Core;

public class HierarchyOrderTests
{
    private static string Names(Transform parent)
    {
        var names = new List<string>();
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            Assert.Equal(i, c.GetSiblingIndex()); // every child knows where it sits
            names.Add(c.name);
        }
        return string.Join(",", names);
    }

    [Fact]
    public void Children_keep_their_order_and_indices_through_moves_reorders_and_destruction()
    {
        using var host = HeadlessHost.Start();
        var pool = new GameObject("pool").transform;
        var live = new GameObject("live").transform;
        var items = new List<Transform>();
        for (int i = 0; i < 8; i++)
        {
            var t = new GameObject("c" + i).transform;
            // Each new child goes to the end, so the pool starts as c0 to c7. The list items stays
            // in that order, and items[3] is c3 wherever it has moved.
            t.SetParent(pool, false);
            items.Add(t);
        }

        // Taken from the middle and the ends, the way a pool hands out copies, then returned.
        items[3].SetParent(live, false);
        items[0].SetParent(live, false);
        items[7].SetParent(live, false);
        Assert.Equal("c1,c2,c4,c5,c6", Names(pool));
        Assert.Equal("c3,c0,c7", Names(live));
        // A returned child joins at the end and does not get its old place at the front back.
        items[0].SetParent(pool, false);
        Assert.Equal("c1,c2,c4,c5,c6,c0", Names(pool));

        // Moving c6 to the front gives c6,c1,c2,c4,c5,c0; sending c1 to the end then gives the
        // order below.
        items[6].SetSiblingIndex(0);
        items[1].SetAsLastSibling();
        Assert.Equal("c6,c2,c4,c5,c0,c1", Names(pool));

        // DestroyImmediate takes effect at once, so the gap is closed without a frame being run.
        EngineObject.DestroyImmediate(items[4].gameObject);
        Assert.Equal("c6,c2,c5,c0,c1", Names(pool));
        items[7].parent = null;
        Assert.Equal("c3", Names(live));
    }
}
