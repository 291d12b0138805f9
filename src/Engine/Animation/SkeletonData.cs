/*
 * Keeps the parts of a loaded skeleton together and finds them by name. Skins and clips are looked
 * up in dictionaries and give null when absent; bones and slots are searched in their arrays and
 * give -1.
 */
namespace Engine;

/// <summary>
/// A loaded skeleton: bones, slots, skins and clips. Shared, read-only data; each
/// <see cref="SkeletonAnimation"/> poses its own <see cref="Skeleton"/> from it.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, Skin> _skins;
    private readonly Dictionary<string, SkeletonClip> _clips;

    public SkeletonData(string name, BoneData[] bones, SlotData[] slots, Dictionary<string, Skin> skins,
        Dictionary<string, SkeletonClip> clips)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        _skins = skins;
        _clips = clips;
        // Without a "default" entry an empty skin stands in, so DefaultSkin is not null. It is not
        // added to the dictionary, so Skins and FindSkin do not show it.
        DefaultSkin = skins.TryGetValue(DefaultSkinName, out var d) ? d : new Skin(DefaultSkinName);
    }

    public string Name { get; }
    public BoneData[] Bones { get; }
    public SlotData[] Slots { get; }
    public Skin DefaultSkin { get; }
    public IReadOnlyDictionary<string, Skin> Skins => _skins;
    public IReadOnlyDictionary<string, SkeletonClip> Clips => _clips;

    public Skin? FindSkin(string name) => _skins.TryGetValue(name, out var s) ? s : null;

    public SkeletonClip? FindClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// The result is the position in Bones, the same number a BoneTimeline uses to pick its bone.
    /// </summary>
    public int FindBoneIndex(string name)
    {
        for (int i = 0; i < Bones.Length; i++)
            if (string.Equals(Bones[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int FindSlotIndex(string name)
    {
        for (int i = 0; i < Slots.Length; i++)
            if (string.Equals(Slots[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
