namespace vexmoor;

/// <summary>What one autoplayed battle reached, written while it runs and closed when the scene goes.</summary>
public sealed class BattleRecord
{
    public int Seed;
    public int Stage;
    public int Level = 1;
    public readonly List<string> Skills = new(16);
    public readonly List<string> Bonuses = new(16);
    /// <summary>Game seconds (unscaled, since the battle button) at which each stage began; index 0 is stage 1.</summary>
    public readonly List<float> StageStarts = new(64);
    public float Seconds;
    public int Frames;
    public bool Continued;
    /// <summary>"lobby" when the battle went back to the lobby, "timeout" when the runner cut it short.</summary>
    public string Outcome = "";

    /// <summary>Seconds spent in stage <paramref name="stage"/> (1-based), or -1 when it was not finished.</summary>
    public float StageSeconds(int stage)
    {
        if (stage < 1 || stage >= StageStarts.Count) return -1f;
        return StageStarts[stage] - StageStarts[stage - 1];
    }
}
