using Engine;

namespace vexmoor;

/// <summary>The bosses' calls into the save data, the screen and the sound manager, kept in one place.</summary>
internal static class BossLink
{
    /// <summary>The challenge grade, or -1 in a normal battle.</summary>
    public static int BossMode() => ScreenLink.BossMode();

    public static int StageNo() => MNBattle.instance?._stageNo ?? 1;

    /// <summary>Puts a gem into the bag; false when it does not fit (or there is no save data).</summary>
    public static bool AddGem(int rate, int color) => false;

    /// <summary>The gem popping out of the boss.</summary>
    public static void ShowGem(Vec3 at, int rate, int color)
    {
        var pool = MNObjectPool.instance;
        if (pool is null || pool.GetPoolItem("GetItem") is null) return;
        var go = pool.PopFromPool("GetItem");
        if (go is null) return;
        go.transform.localScale = new Vec3(1.5f, 1.5f, 1.5f);
        go.transform.position = at;
        go.SetActive(true);
    }

    public static void GoLobby() { }

    public static void PlaySingleEff(string name, float volume) => ScreenLink.PlaySingleEff(name, volume, false);
}
