namespace Engine;

/// <summary>Keys of one bone property; <see cref="Values"/> holds one (rotate) or two (translate, scale) floats per key.</summary>
public sealed class BoneTimeline
{
    public BoneTimeline(int boneIndex, TimelineKind kind, float[] times, float[] values, CurveType[] curves)
    {
        BoneIndex = boneIndex;
        Kind = kind;
        Times = times;
        Values = values;
        Curves = curves;
    }

    public int BoneIndex { get; }
    public TimelineKind Kind { get; }
    public float[] Times { get; }
    public float[] Values { get; }
    public CurveType[] Curves { get; }

    internal int Stride => Kind == TimelineKind.Rotate ? 1 : 2;

    /// <summary>Value number <paramref name="channel"/> at <paramref name="time"/>.</summary>
    public float Evaluate(float time, int channel)
    {
        int stride = Stride;
        int k = Keys.Find(Times, time);
        if (k < 0) return Values[channel];
        if (k >= Times.Length - 1) return Values[k * stride + channel];
        float a = Values[k * stride + channel];
        float b = Values[(k + 1) * stride + channel];
        return a + (b - a) * Keys.Blend(Times, Curves, k, time);
    }
}
