namespace Engine;

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are still drawn.</summary>
    Overflow,
    /// <summary>Lines that do not fully fit are left out.</summary>
    Truncate,
}
