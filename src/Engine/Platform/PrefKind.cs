namespace Engine;

/// <summary>What a preference key holds.</summary>
public enum PrefKind
{
    None,
    Int,
    String,
}
