using Engine;
using vexmoor;

namespace Vexmoor.Tests.Bosses;

[Collection(vexmoor.Tests.Sequential.Name)]
public class GemPopupTests
{
    [Fact]
    public void The_gems_of_kill_after_kill_hop_from_the_pool_and_back_without_allocating()
    {
        using var a = new BossArena();
        var entry = MNObjectPool.instance!.GetPoolItem(BossLink.GEM_POPUP)!;
        int copies = entry.poolList.Count;
        var gems = new[]
        {
            new Item { _rate = 1, _color = 1 }, new Item { _rate = 2, _color = 2 },
            new Item { _rate = 1, _color = 3 }, new Item { _rate = 3, _color = 4 },
        };
        // As a run's bosses drop them, one more each time: the pool's six copies are used up by the fourth kill
        // unless they come back, and each kill has more gems in the air at once than the one before.
        int[] perKill = { 1, 2, 3, 4, 4 };
        var bytes = new long[perKill.Length];
        for (int kill = 0; kill < perKill.Length; kill++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < perKill[kill]; i++) BossLink.ShowGem(Vec3.Zero, gems[i]);
            bytes[kill] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(perKill[kill], a.Active(BossLink.GEM_POPUP));
            a.StepSeconds(GetItem.JumpTime + 0.1f);
            Assert.Equal(0, a.Active(BossLink.GEM_POPUP));
            Assert.Equal(copies, entry.poolList.Count);
        }
        Assert.True(bytes.Skip(1).All(b => b == 0), "bytes per kill: " + string.Join(", ", bytes));
        Assert.Empty(a.Errors);
    }
}
