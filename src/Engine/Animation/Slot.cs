namespace Engine;

/// <summary>The posed state of one slot: its colour and the attachment it shows under the current skin.</summary>
public sealed class Slot
{
    private readonly Skeleton _skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        _skeleton = skeleton;
        color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Color color;

    public string? attachmentName { get; private set; }
    /// <summary>The picture resolved through the skeleton's skin; null shows nothing.</summary>
    public VectorAttachment? attachment { get; private set; }

    public void SetToSetupPose()
    {
        color = Data.Color;
        SetAttachmentName(Data.AttachmentName);
    }

    /// <summary>Shows the named attachment; resolves it only when the name changes (per-frame keys stay cheap).</summary>
    public void SetAttachmentName(string? name)
    {
        if (ReferenceEquals(name, attachmentName) || string.Equals(name, attachmentName, StringComparison.Ordinal)) return;
        attachmentName = name;
        attachment = _skeleton.ResolveAttachment(Data.Index, name);
    }

    internal void RefreshAttachment() => attachment = _skeleton.ResolveAttachment(Data.Index, attachmentName);
}
