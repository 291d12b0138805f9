namespace Engine;

/// <summary>One bone of a skeleton in its setup pose, relative to its parent (degrees, world units).</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    /// <summary>Null for the root; a parent always comes earlier in the bone list.</summary>
    public BoneData? Parent { get; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;
    /// <summary>Length along the bone's x axis; informational (debug drawing, tools).</summary>
    public float Length { get; init; }
}
