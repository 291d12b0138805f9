namespace vexmoor;

/// <summary>Bosses are never stunned, keep their own skin, heal the hero when they die and give no life drain.</summary>
public enum eUnitType
{
    None = 0,
    Unit = 1,
    Boss = 2,
}
