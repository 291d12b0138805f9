using Engine;

namespace vexmoor;

/// <summary>
/// The battle's calls into the screen, the save data and the sound manager, kept in one place. While one of
/// them is missing from the scene (or <see cref="Detached"/> is set) the battle still runs: the fallbacks
/// below keep the stage flow going on their own.
/// </summary>
internal static class ScreenLink
{
    /// <summary>How often each screen request was made; read by tests and bot runs.</summary>
    public static ScreenRequests Requests => GameRefs.Current.screenRequests;

    /// <summary>Runs the battle without its screen (tests of the battle alone; bot runs).</summary>
    public static bool Detached
    {
        get => GameRefs.CurrentOrNull?.detached ?? false;
        set => GameRefs.Current.detached = value;
    }

    private static CvsBattle? Screen => Detached ? null : CvsBattle.instance is { IsAlive: true } s ? s : null;

    public static GemTotals GemTotals()
    {
        var d = MNData.instance;
        if (d is null) return default;
        return new GemTotals(d.GetItemDamage(), d.GetItemHp(), d.GetItemAtkSpeed(), d.GetItemMoveSpd());
    }

    /// <summary>Whether a screen makes the hero's input call each frame.</summary>
    public static bool ScreenDrivesInput() => Screen is { isActiveAndEnabled: true, _unitEntity: not null };

    /// <summary>
    /// Whether the battle switches its screen on: once the save data's first load is done, or when the save
    /// data holds no screen of its own to switch on (so the screen never stays dark).
    /// </summary>
    public static bool CvsBattleLoaded() => MNData.instance is not { } d || d._cvsBattleLoaded || d._cvsBattle is null;

    /// <summary>The challenge grade, or -1 in a normal battle.</summary>
    /// <summary>Whether the screen shows the lobby and no battle has begun.</summary>
    public static bool InLobby() => !Detached && Screen is { InBattle: false, _cgLobby.gameObject.activeInHierarchy: true };

    public static int BossMode() => Detached ? -1 : MNData.instance?._bossMode ?? -1;

    public static void PlayEff(string name, float volume) => MGSound.instance?.playEff(name, volume, false, -1f);

    public static void PlaySingleEff(string name, float volume, bool loop) => MGSound.instance?.PlaySingleEff(name, volume, loop);

    public static void ShowSkill()
    {
        Requests.showSkill++;
        if (Screen is { } s) { s.ShowSkill(); return; }
        // Without a screen nobody picks: carry on with the next stage.
        var battle = MNBattle.instance;
        if (battle != null && BossMode() == -1) battle.CreateEnemy();
    }

    public static void RemoveBtnSkill(GameObject? button)
    {
        Requests.removeBtnSkill++;
        if (button != null) Screen?.RemoveBtnSkill(button);
    }

    public static void ShowGoblin(Action action)
    {
        Requests.showGoblin++;
        if (Screen is { } s) { s.ShowGoblin(action); return; }
        action();
    }

    public static void RefreshExp()
    {
        Requests.refreshExp++;
        Screen?.RefreshExp();
    }

    public static void RefreshStage()
    {
        Requests.refreshStage++;
        if (Screen is { } s) { s.RefreshStage(); return; }
        var battle = MNBattle.instance;
        if (battle != null) battle.HealForBossStage();
    }

    public static void ShowBgChange(Action endCallBack)
    {
        Requests.showBgChange++;
        if (Screen is { } s) { s.ShowBgChange(endCallBack); return; }
        var parallax = OrthoParallax.instance;
        var battle = MNBattle.instance;
        if (parallax != null && battle != null)
        {
            int idx = BackgroundOfStage(battle._stageNo, parallax._backgrounds.Length);
            if (idx >= 0) Requests.bgIdx = idx;
            parallax.SetBackground(idx);
        }
        endCallBack();
    }

    /// <summary>The background of a decade's first stage; a random one from stage 50 on; -1 for none.</summary>
    public static int BackgroundOfStage(int n, int count)
    {
        if (n >= Stages.Campaign) return count > 0 ? Random.Range(0, count) : -1;
        return n switch { 11 => 1, 21 => 2, 31 => 0, 41 => 3, _ => -1 };
    }

    public static void ShowBossUiFx(Action endCallBack, string name)
    {
        Requests.showBossUiFx++;
        if (Screen is { } s) { s.ShowBossUiFx(endCallBack, name); return; }
        Tweens.DelayedCall(3f, endCallBack, s_invoke).SetUpdate(true).SetTarget(MNBattle.instance);
    }

    // Made with the type, not at the first boss's arrival (a lambda is cached when it first runs).
    private static readonly Action<object> s_invoke = static a => ((Action)a)();

    public static void HideBossIcon() => Screen?._goBossIcon?.SetActive(false);

    /// <summary>The background the screen shows (chosen at random after stage 50).</summary>
    public static int BgIndex() => Screen?._bgIdx ?? Requests.bgIdx;

    public static void ShowContinuePopup()
    {
        Requests.showContinuePopup++;
        Screen?.ShowContinuePopup();
    }
}
