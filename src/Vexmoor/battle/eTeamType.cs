namespace vexmoor;

/// <summary>Side of a unit; attack areas only take units of another team than their owner's.</summary>
public enum eTeamType
{
    None = 0,
    My = 1,
    Enemy = 2,
    Death = 3,
}
