using Engine;

namespace vexmoor;

/// <summary>
/// The autoplay state that outlives scene loads: how many battles to play, the one being played and the
/// finished ones. Every load of the battle scene gets a fresh <see cref="AutoPlayer"/>.
/// </summary>
public sealed class AutoPlaySession : EngineSystem
{
    public bool Installed;
    /// <summary>Battles to play before the player stays in the lobby; 0 plays on without end.</summary>
    public int BattlesWanted;
    /// <summary>Quit the application once the wanted battles are played (the window game's <c>--runs</c>).</summary>
    public bool QuitWhenDone = true;
    public readonly List<BattleRecord> Results = new();
    public BattleRecord? Current;
    public int Seed;
    /// <summary>
    /// Per battle (cycled), the stage at which the player pauses and gives up; 0 plays until the hero falls.
    /// Empty: every battle is played out.
    /// </summary>
    public int[] LeaveAtStage = Array.Empty<int>();

    /// <summary>The give-up stage of the battle being played, 0 for none.</summary>
    public int LeaveStageNow => LeaveAtStage.Length == 0 ? 0 : LeaveAtStage[Results.Count % LeaveAtStage.Length];

    public bool Done => BattlesWanted > 0 && Results.Count >= BattlesWanted && Current is null;

    internal void OnSceneLoaded(string name)
    {
        if (name != Util.SCENE_BATTLE) return;
        new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    internal BattleRecord Begin()
    {
        Current = new BattleRecord { Seed = Seed, Stage = 1 };
        return Current;
    }

    /// <summary>Closes the battle being played with an outcome.</summary>
    public void Finish(string outcome)
    {
        var c = Current;
        if (c is null) return;
        c.Outcome = outcome;
        Results.Add(c);
        Current = null;
        if (Done && QuitWhenDone) Context.RequestQuit();
    }

    protected override void OnSceneUnloading() => Finish("lobby");
}
