using Engine;

namespace vexmoor;

/// <summary>
/// The battle's calls into the screen, the save data and the sound manager, kept in one place. While one of
/// them is missing from the scene the battle still runs: the fallbacks below keep the stage flow going.
/// </summary>
internal static class ScreenLink
{
    /// <summary>How often each screen request was made; read by tests and bot runs.</summary>
    public static readonly ScreenRequests Requests = new();

    public static GemTotals GemTotals() => default;

    /// <summary>Whether a screen makes the hero's input call each frame.</summary>
    public static bool ScreenDrivesInput() => false;

    public static bool CvsBattleLoaded() => true;

    /// <summary>The challenge grade, or -1 in a normal battle.</summary>
    public static int BossMode() => -1;

    public static void PlayEff(string name, float volume) { }

    public static void PlaySingleEff(string name, float volume, bool loop) { }

    public static Transform? UiRoot() => null;

    /// <summary>A world point of the battle as a point of the screen layer.</summary>
    public static Vec3 WorldToUi(Vec3 world) => world;

    public static void ShowSkill()
    {
        Requests.showSkill++;
        // Without a screen nobody picks: carry on with the next stage.
        var battle = MNBattle.instance;
        if (battle != null && BossMode() == -1) battle.CreateEnemy();
    }

    public static void RemoveBtnSkill(GameObject? button) => Requests.removeBtnSkill++;

    public static void ShowGoblin(Action action)
    {
        Requests.showGoblin++;
        action();
    }

    public static void RefreshExp() => Requests.refreshExp++;

    public static void RefreshStage()
    {
        Requests.refreshStage++;
        var battle = MNBattle.instance;
        if (battle != null && battle._stageNo % 10 == 0) battle.FullHp(0.4f);
    }

    public static void ShowBgChange(Action endCallBack)
    {
        Requests.showBgChange++;
        var parallax = OrthoParallax.instance;
        var battle = MNBattle.instance;
        if (parallax != null && battle != null)
        {
            int n = battle._stageNo;
            int idx = BackgroundOfStage(n, parallax._backgrounds.Length);
            if (idx >= 0) Requests.bgIdx = idx;
            parallax.SetBackground(idx);
        }
        endCallBack();
    }

    /// <summary>The background of a decade's first stage; a random one from stage 50 on; -1 for none.</summary>
    public static int BackgroundOfStage(int n, int count)
    {
        if (n >= 50) return count > 0 ? Random.Range(0, count) : -1;
        return n switch { 11 => 1, 21 => 2, 31 => 0, 41 => 3, _ => -1 };
    }

    public static void ShowBossUiFx(Action endCallBack, string name)
    {
        Requests.showBossUiFx++;
        GameTimers.After(3f, endCallBack, null, static (a, _) => ((Action)a!)(), realTime: true);
    }

    public static void HideBossIcon() { }

    /// <summary>The background the screen shows (chosen at random after stage 50).</summary>
    public static int BgIndex() => Requests.bgIdx;

    public static void ShowContinuePopup() => Requests.showContinuePopup++;
}
