/*
 * Poses a skeleton from one clip's keys. Apply evaluates each timeline at the given time and
 * writes the result into the skeleton's live bones and slots, bones first, then slot colours, then
 * attachments. Bone keys are relative to the setup values in bone.Data, while slot colours are
 * absolute. A bone or slot without a timeline keeps whatever it held before the call. Events are
 * only stored here; Apply does not raise them.
 */
namespace Engine;

/// <summary>One named animation of a skeleton: bone and slot timelines plus named events, sorted by time.</summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, float duration, BoneTimeline[] bones, SlotColorTimeline[] colors,
        SlotAttachmentTimeline[] attachments, float[] eventTimes, string[] eventNames)
    {
        Name = name;
        Duration = duration;
        BoneTimelines = bones;
        ColorTimelines = colors;
        AttachmentTimelines = attachments;
        EventTimes = eventTimes;
        EventNames = eventNames;
    }

    public string Name { get; }
    public float Duration { get; }
    public BoneTimeline[] BoneTimelines { get; }
    public SlotColorTimeline[] ColorTimelines { get; }
    public SlotAttachmentTimeline[] AttachmentTimelines { get; }
    public float[] EventTimes { get; }
    public string[] EventNames { get; }

    /// <summary>Poses the skeleton at <paramref name="time"/> on top of its setup pose.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        var bones = skeleton.Bones;
        for (int i = 0; i < BoneTimelines.Length; i++)
        {
            var tl = BoneTimelines[i];
            var bone = bones[tl.BoneIndex];
            var d = bone.Data;
            switch (tl.Kind)
            {
                // The key is an offset from setup: 30 with a key of 15 gives 45. Assigning rather
                // than adding to the live value keeps repeated calls from drifting.
                case TimelineKind.Rotate:
                    bone.rotation = d.Rotation + tl.Evaluate(time, 0);
                    break;
                case TimelineKind.Translate:
                    bone.x = d.X + tl.Evaluate(time, 0);
                    bone.y = d.Y + tl.Evaluate(time, 1);
                    break;
                default:
                    bone.scaleX = d.ScaleX * tl.Evaluate(time, 0);
                    bone.scaleY = d.ScaleY * tl.Evaluate(time, 1);
                    break;
            }
        }
        var slots = skeleton.Slots;
        for (int i = 0; i < ColorTimelines.Length; i++)
            slots[ColorTimelines[i].SlotIndex].color = ColorTimelines[i].Evaluate(time);
        for (int i = 0; i < AttachmentTimelines.Length; i++)
        {
            var tl = AttachmentTimelines[i];
            // On false the slot keeps its attachment; on true the name may be null, the file's way
            // to hide the slot.
            if (tl.TryEvaluate(time, out var name)) slots[tl.SlotIndex].SetAttachmentName(name);
        }
    }
}
