namespace Engine;

/// <summary>Keys that switch a slot's attachment (always stepped); a null name hides the slot.</summary>
public sealed class SlotAttachmentTimeline
{
    public SlotAttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        SlotIndex = slotIndex;
        Times = times;
        Names = names;
    }

    public int SlotIndex { get; }
    public float[] Times { get; }
    public string?[] Names { get; }

    /// <summary>False before the first key: the slot keeps its setup attachment.</summary>
    public bool TryEvaluate(float time, out string? name)
    {
        int k = Keys.Find(Times, time);
        name = k < 0 ? null : Names[k];
        return k >= 0;
    }
}
