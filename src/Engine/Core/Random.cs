namespace Engine;

/// <summary>Facade over the running context's seeded generator.</summary>
public static class Random
{
    private static RandomSource S => EngineContext.Current.Random;

    /// <summary>An integer in [min, max): the maximum is excluded.</summary>
    public static int Range(int min, int max) => S.Range(min, max);

    /// <summary>A float in [min, max]: both ends are included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);

    public static float value => S.Value();

    public static void InitState(int seed) => S.Reseed(seed);

    public static Vec2 insideUnitCircle
    {
        get
        {
            float a = S.Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(S.Value());
            return new Vec2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
