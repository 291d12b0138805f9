using vexmoor;

namespace Vexmoor.Tests.Bosses;

[Collection(vexmoor.Tests.Sequential.Name)]
public class BossSteadyFrameTests
{
    /// <summary>
    /// The busy stage with an Orc Champion in endless fire-stone mode and a Dragon opening its black hole
    /// whenever it can allocates no more per frame, once warmed up, than the same stage without them.
    /// </summary>
    [Fact]
    public void Fire_stones_and_the_black_hole_add_no_allocation_once_warmed_up()
    {
        long without = Measure(bosses: false, out _);
        long with = Measure(bosses: true, out int stonesSeen);
        Assert.True(stonesSeen > 0, "no stone fell while measuring");
        Assert.True(with <= without, $"{with} bytes over 600 frames with the bosses, {without} without");
    }

    private static long Measure(bool bosses, out int stonesSeen)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexmoor-busy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = BusyStage.Start(3, dir);
        try
        {
            if (bosses) BossBusyStage.AddBosses(host.Context);
            host.Step(3000);
            long bytes = BusyStage.MeasureAllocations(host, warmUp: 600, frames: 600);
            stonesSeen = Count(host, FireStoneShower.POOL_NAME);
            return bytes;
        }
        finally
        {
            BusyStage.Stop(host);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Count(Engine.HeadlessHost host, string name)
    {
        int n = 0;
        foreach (var root in host.Context.RootObjects) n += Walk(root.transform, name);
        return n;
    }

    private static int Walk(Engine.Transform t, string name)
    {
        if (!t.gameObject.activeInHierarchy) return 0;
        int n = t.gameObject.name == name ? 1 : 0;
        for (int i = 0; i < t.childCount; i++) n += Walk(t.GetChild(i), name);
        return n;
    }
}
