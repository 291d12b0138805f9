using System.Globalization;
using Engine;

namespace vexmoor;

/// <summary>What one battle came to, recorded from its start to its end (kept across the scene reload).</summary>
public sealed class RunRecord
{
    public float startedAt;
    public int bestBefore;
    public int bossMode = -1;
    public int stage, best, level, gems;
    public float seconds;
    public bool NewBest => bossMode == -1 && best > bestBefore;
}

/// <summary>
/// The end of a run: the stage reached, the best stage and whether it is new, the time, the level and the gems
/// gained, with a button back to the lobby. Shown over the fresh lobby after the battle's scene reload.
/// </summary>
public sealed class PopupRunSummary : Component
{
    public Text? _txtTitle, _txtLabels, _txtValues, _txtLobby;

    /// <summary>The run shown last (for tests and the screenshot demo).</summary>
    public RunRecord? Shown { get; private set; }

    public void Show(RunRecord run)
    {
        Shown = run;
        gameObject.SetActive(true);
        bool ko = Lang.IsKorean;
        Set(_txtTitle, Texts.SummaryTitle.In(ko));
        Set(_txtLobby, Texts.SummaryLobby.In(ko));
        Set(_txtLabels, Labels(run, ko));
        Set(_txtValues, Values(run, ko));
    }

    public static string Labels(RunRecord run, bool ko) => string.Join("\n",
        run.bossMode != -1 ? Texts.SummaryBossChallenge.In(ko) : Texts.SummaryStageReached.In(ko),
        Texts.SummaryBestStage.In(ko),
        Texts.SummaryTime.In(ko),
        Texts.SummaryLevel.In(ko),
        Texts.SummaryGemsGained.In(ko));

    public static string Values(RunRecord run, bool ko)
    {
        var c = CultureInfo.InvariantCulture;
        string stage = run.bossMode != -1 ? run.bossMode.ToString(c) + Texts.SummaryGradeSuffix.In(ko) : run.stage.ToString(c);
        string best = "<color=#FDA91A>" + run.best.ToString(c) + "</color>" + (run.NewBest ? Texts.SummaryNewBest.In(ko) : "");
        int secs = Math.Max(0, (int)run.seconds);
        string time = (secs / 60).ToString(c) + ":" + (secs % 60).ToString("00", c);
        return string.Join("\n", stage, best, time, run.level.ToString(c), run.gems.ToString(c));
    }

    public void OnClickLobby()
    {
        MGSound.instance?.PlaySingleEff("click", 1f, false);
        gameObject.SetActive(false);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
