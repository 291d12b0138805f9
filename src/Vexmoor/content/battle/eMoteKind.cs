namespace vexmoor;

/// <summary>What a background's moving element looks like and how it moves.</summary>
public enum eMoteKind
{
    Fireflies,
    Dust,
    Mist,
    Ash,
}
