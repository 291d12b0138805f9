/*
 * Samples a slot's colour at a given time from parallel key arrays, blending from the key found to
 * the next by that key's curve.
 */
namespace Engine;

/// <summary>Keys of a slot's colour (replaces the setup colour while the clip plays).</summary>
public sealed class SlotColorTimeline
{
    public SlotColorTimeline(int slotIndex, float[] times, Color[] colors, CurveType[] curves)
    {
        SlotIndex = slotIndex;
        Times = times;
        Colors = colors;
        Curves = curves;
    }

    public int SlotIndex { get; }
    public float[] Times { get; }
    public Color[] Colors { get; }
    public CurveType[] Curves { get; }

    public Color Evaluate(float time)
    {
        int k = Keys.Find(Times, time);
        // Before the first key its colour already applies, so at least one key is needed.
        if (k < 0) return Colors[0];
        // The last key has no successor to blend towards, so its colour holds.
        if (k >= Times.Length - 1) return Colors[k];
        return Color.LerpUnclamped(Colors[k], Colors[k + 1], Keys.Blend(Times, Curves, k, time));
    }
}
