namespace Engine;

/// <summary>
/// One posable instance of a <see cref="SkeletonData"/>: bones and slots preallocated once, so posing and
/// drawing allocate nothing. Bones are in skeleton space (feet at y = 0, facing right); the owning
/// <see cref="SkeletonAnimation"/> places it in the world.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(bd, bd.Parent is null ? null : Bones[bd.Parent.Index]);
        }
        Slots = new Slot[data.Slots.Length];
        for (int i = 0; i < Slots.Length; i++)
            Slots[i] = new Slot(data.Slots[i], Bones[data.Slots[i].Bone.Index], this);
        skin = data.DefaultSkin;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public Bone[] Bones { get; }
    /// <summary>In draw order, back to front.</summary>
    public Slot[] Slots { get; }
    public Skin skin { get; private set; }
    /// <summary>Tint of the whole skeleton (multiplies each slot's colour).</summary>
    public Color color = Color.white;

    /// <summary>Switches to the named skin; an unknown name is logged and the current skin is kept.</summary>
    public bool SetSkin(string name)
    {
        var s = Data.FindSkin(name);
        if (s is null)
        {
            EngineContext.CurrentOrNull?.Log.Warning($"Skeleton '{Data.Name}' has no skin '{name}'; keeping '{skin.Name}'.");
            return false;
        }
        skin = s;
        for (int i = 0; i < Slots.Length; i++) Slots[i].RefreshAttachment();
        return true;
    }

    public void SetToSetupPose()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].SetToSetupPose();
        for (int i = 0; i < Slots.Length; i++) Slots[i].SetToSetupPose();
    }

    /// <summary>Recomputes every bone's skeleton-space matrix; parents precede children in the list.</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].UpdateWorld();
    }

    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : Bones[i];
    }

    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i < 0 ? null : Slots[i];
    }

    internal VectorAttachment? ResolveAttachment(int slotIndex, string? name)
    {
        if (name is null) return null;
        return skin.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);
    }
}
