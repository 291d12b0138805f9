namespace vexmoor;

/// <summary>The code a wave enemy kind runs: a plain fighter or one of the enemies with moves of their own.</summary>
public enum WaveComponent
{
    Plain,
    TrollArcher,
    DeathHunter,
    BeastHunter,
    Reaper,
}
