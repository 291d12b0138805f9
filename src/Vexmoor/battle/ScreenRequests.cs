namespace vexmoor;

/// <summary>Counts of the battle's requests to the screen.</summary>
public sealed class ScreenRequests
{
    public int showSkill, removeBtnSkill, showGoblin, refreshExp, refreshStage, showBgChange, showBossUiFx, showContinuePopup;

    /// <summary>The background shown while no screen keeps it.</summary>
    public int bgIdx;

    public void Reset() => showSkill = removeBtnSkill = showGoblin = refreshExp = refreshStage = showBgChange = showBossUiFx = showContinuePopup = bgIdx = 0;
}
