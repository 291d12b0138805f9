namespace vexmoor;

/// <summary>Counts of the battle's requests to the screen.</summary>
public sealed class ScreenRequests
{
    public int showSkill, removeBtnSkill, showGoblin, refreshExp, refreshStage, showBgChange, showBossUiFx, showContinuePopup;

    public void Reset() => showSkill = removeBtnSkill = showGoblin = refreshExp = refreshStage = showBgChange = showBossUiFx = showContinuePopup = 0;
}
