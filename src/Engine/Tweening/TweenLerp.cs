namespace Engine;

/// <summary>
/// The interpolation a value tween of <typeparamref name="T"/> uses. float, Vec2, Vec3 and Color are built in;
/// other types can register one with <see cref="Tweens.SetLerp{T}"/>. Lerps are unclamped (Back and Elastic overshoot).
/// </summary>
internal static class TweenLerp<T>
{
    internal static Func<T, T, float, T>? Function = Builtin();

    private static Func<T, T, float, T>? Builtin()
    {
        if (typeof(T) == typeof(float)) return (Func<T, T, float, T>)(object)(Func<float, float, float, float>)Mathf.LerpUnclamped;
        if (typeof(T) == typeof(Vec2)) return (Func<T, T, float, T>)(object)(Func<Vec2, Vec2, float, Vec2>)Vec2.Lerp;
        if (typeof(T) == typeof(Vec3)) return (Func<T, T, float, T>)(object)(Func<Vec3, Vec3, float, Vec3>)Vec3.Lerp;
        if (typeof(T) == typeof(Color)) return (Func<T, T, float, T>)(object)(Func<Color, Color, float, Color>)Color.LerpUnclamped;
        if (typeof(T) == typeof(double)) return (Func<T, T, float, T>)(object)(Func<double, double, float, double>)LerpDouble;
        return null;
    }

    private static double LerpDouble(double a, double b, float t) => a + (b - a) * t;

    internal static Func<T, T, float, T> Get() =>
        Function ?? throw new NotSupportedException(
            $"No interpolation for {typeof(T).Name}: value tweens support float, double, Vec2, Vec3 and Color, or register one with {nameof(Tweens)}.{nameof(Tweens.SetLerp)}.");
}
