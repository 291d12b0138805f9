namespace vexmoor;

/// <summary>
/// The gems a boss drops: by stage in a normal run (-1 challenge grade), by grade in a boss challenge.
/// </summary>
public static class GemDrop
{
    /// <summary>Number of gems: stage / 10 (at least 1) below stage 50 and 4 from 50 on; 3 in a challenge below grade 13, else 6.</summary>
    public static int Count(int stageNo, int bossMode)
    {
        if (bossMode != -1) return bossMode < Util.MAX_GEM_RATE ? 3 : 6;
        if (stageNo >= Stages.Campaign) return 4;
        return Math.Max(stageNo / Stages.Decade, 1);
    }

    /// <summary>Draws one gem's grade and stat kind (the kind first, then the grade's chance).</summary>
    public static (int rate, int color) Roll(int stageNo, int bossMode)
    {
        int color = GemData.Current.RandomKind();
        if (bossMode != -1) return (Math.Min(bossMode + 1, Util.MAX_GEM_RATE), color);
        int rate = 1;
        if (stageNo > Stages.Campaign) rate++;
        if (Random.Range(0, 5) == 0) rate++;
        return (rate, color);
    }
}
