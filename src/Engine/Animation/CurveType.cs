namespace Engine;

/// <summary>How a key blends towards the next one.</summary>
public enum CurveType : byte
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>Eases in and out (smoothstep): a cheap stand-in for a bezier curve.</summary>
    Smooth,
}
