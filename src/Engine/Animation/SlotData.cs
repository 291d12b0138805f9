namespace Engine;

/// <summary>A drawing slot: which bone carries it, what it shows in the setup pose and its colour.
/// Slots draw in the order of the skeleton's slot list, back to front.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>The attachment shown in the setup pose; null shows nothing.</summary>
    public string? AttachmentName { get; init; }
    public Color Color { get; init; } = Color.white;
}
