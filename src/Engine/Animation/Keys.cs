namespace Engine;

/// <summary>Key lookup and blending shared by the timelines.</summary>
internal static class Keys
{
    /// <summary>The last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    public static int Find(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        if (hi < 0 || time < times[0]) return -1;
        if (time >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Blend factor 0..1 from key <paramref name="k"/> towards key k + 1.</summary>
    public static float Blend(float[] times, CurveType[] curves, int k, float time)
    {
        var curve = curves[k];
        if (curve == CurveType.Stepped) return 0f;
        float span = times[k + 1] - times[k];
        float t = span <= 0f ? 1f : Math.Clamp((time - times[k]) / span, 0f, 1f);
        return curve == CurveType.Smooth ? t * t * (3f - 2f * t) : t;
    }
}
