namespace vexmoor;

/// <summary>Crowd control carried by a hit.</summary>
public enum eCCType
{
    None = 0,
    Stun = 1,
}
