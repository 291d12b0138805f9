using Engine;

namespace vexmoor;

/// <summary>The bosses' calls into the save data, the screen and the sound manager, kept in one place.</summary>
internal static class BossLink
{
    public const string GEM_POPUP = "GetItem";

    /// <summary>The challenge grade, or -1 in a normal battle (also without save data).</summary>
    public static int BossMode() => ScreenLink.BossMode();

    public static int StageNo() => MNBattle.instance?._stageNo ?? 1;

    /// <summary>Puts a new gem into the bag; false when the bag is full or there is no save data.</summary>
    public static bool AddGem(Item gem) => MNData.instance?.AddItem(gem) ?? false;

    /// <summary>A boss has fallen at <paramref name="at"/> (its middle): the screen's kill moment begins.</summary>
    public static void BossFell(Vec3 at)
    {
        // Only a battle the player started has the moment (a boss staged in the lobby has no battle display).
        if (CvsBattle.instance is { InBattle: true } screen) screen._bossKill?.Fell(at);
    }

    /// <summary>The gem popping out of the boss.</summary>
    public static void ShowGem(Vec3 at, Item gem)
    {
        CvsBattle.instance?.NoteGemGained(gem);
        var pool = MNObjectPool.instance;
        if (pool is null || pool.GetPoolItem(GEM_POPUP) is null) return;
        var go = pool.PopFromPool(GEM_POPUP);
        if (go is null) return;
        go.transform.localScale = new Vec3(1.5f, 1.5f, 1.5f);
        go.transform.position = at;
        var popup = go.GetComponent<GetItem>();
        if (popup != null) popup.Init(gem);
        else go.SetActive(true);
    }

    public static void GoLobby() => CvsBattle.instance?.GoLobby();

    public static void PlaySingleEff(string name, float volume) => ScreenLink.PlaySingleEff(name, volume, false);
}
