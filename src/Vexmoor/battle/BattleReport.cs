using Tarnwick;

namespace vexmoor;

/// <summary>
/// Reports a battle as app events: "GAME_STARTED" when its first stage begins and "GAME_ENDED" when it
/// returns to the lobby, with the start stage, the final stage, whether the continue was used and the best
/// stage. Lives on the battle manager's object, so each battle (a fresh scene) reports once each way.
/// </summary>
public sealed class BattleReport : Engine.Component
{
    public const string START_STAGE = "START_STAGE";
    public const string FINAL_STAGE = "FINAL_STAGE";
    public const string CONTINUE_USED = "CONTINUE_USED";
    public const string BEST_STAGE = "BEST_STAGE";

    private bool _started;
    private bool _ended;
    private int _startStage;

    /// <summary>Called as a stage begins; only the battle's first one is reported.</summary>
    public static void StageBegins(MNBattle battle)
    {
        var report = battle.GetComponent<BattleReport>() ?? battle.gameObject.AddComponent<BattleReport>();
        if (report._started) return;
        report._started = true;
        report._startStage = battle._stageNo;
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.GAME_STARTED, 0f)
            .Append(START_STAGE, battle._stageNo)
            .Append(BEST_STAGE, MNData.instance?._bestStage ?? 0));
    }

    /// <summary>Called as the battle goes back to the lobby; a battle that never began reports nothing.</summary>
    public static void BattleEnds()
    {
        bool continueUsed = CvsBattle.instance?._continuePopup?.GetComponent<PopupContinue>() is { cnt: > 0 };
        var battle = MNBattle.instance;
        var report = battle?.GetComponent<BattleReport>();
        if (battle is null || report is null || !report._started || report._ended) return;
        report._ended = true;
        AppEventManager.Instance.SendAppEvent(new AppEventData(AppEventName.GAME_ENDED, 0f)
            .Append(START_STAGE, report._startStage)
            .Append(FINAL_STAGE, battle._stageNo)
            .Append(CONTINUE_USED, continueUsed ? 1 : 0)
            .Append(BEST_STAGE, MNData.instance?._bestStage ?? 0));
    }
}
