namespace Engine;

/// <summary>Tweens of a transform. Each reads the transform's value when it starts and is killed silently once the transform's object is destroyed.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vec3 to, float duration) => Make(transform, TransformProperty.Position, to, duration);

    public static Tween TweenMoveX(this Transform transform, float x, float duration) => Make(transform, TransformProperty.PositionX, new Vec3(x, 0, 0), duration);

    public static Tween TweenMoveY(this Transform transform, float y, float duration) => Make(transform, TransformProperty.PositionY, new Vec3(0, y, 0), duration);

    public static Tween TweenLocalMove(this Transform transform, Vec3 to, float duration) => Make(transform, TransformProperty.LocalPosition, to, duration);

    public static Tween TweenLocalMoveX(this Transform transform, float x, float duration) => Make(transform, TransformProperty.LocalPositionX, new Vec3(x, 0, 0), duration);

    public static Tween TweenLocalMoveY(this Transform transform, float y, float duration) => Make(transform, TransformProperty.LocalPositionY, new Vec3(0, y, 0), duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vec3 to, float duration) => Make(transform, TransformProperty.LocalScale, to, duration);

    /// <summary>Tweens the local scale to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) => Make(transform, TransformProperty.LocalScale, new Vec3(to, to, to), duration);

    /// <summary>Tweens the world rotation to <paramref name="zDegrees"/>, counting degrees (no shortest way: 0 → 720 turns twice).</summary>
    public static Tween TweenRotate(this Transform transform, float zDegrees, float duration) => Make(transform, TransformProperty.Rotation, new Vec3(0, 0, zDegrees), duration);

    public static Tween TweenLocalRotate(this Transform transform, float zDegrees, float duration) => Make(transform, TransformProperty.LocalRotation, new Vec3(0, 0, zDegrees), duration);

    /// <summary>Moves to <paramref name="to"/> (world) in <paramref name="count"/> hops that rise <paramref name="height"/> above the straight line.</summary>
    public static Tween TweenJump(this Transform transform, Vec3 to, float height, int count, float duration) => Jump(transform, false, to, height, count, duration);

    public static Tween TweenLocalJump(this Transform transform, Vec3 to, float height, int count, float duration) => Jump(transform, true, to, height, count, duration);

    /// <summary>
    /// Moves (world) along a Catmull-Rom curve from the position at start through <paramref name="points"/>, at constant
    /// speed along <paramref name="resolution"/> samples per segment. The points are copied, so the array may be reused.
    /// </summary>
    public static Tween TweenPath(this Transform transform, Vec3[] points, float duration, int resolution = 7) => Path(transform, false, points, duration, resolution);

    public static Tween TweenLocalPath(this Transform transform, Vec3[] points, float duration, int resolution = 7) => Path(transform, true, points, duration, resolution);

    /// <summary>Kills the tweens made on this transform (not those of sequences that contain them).</summary>
    public static void KillTweens(this Transform transform, bool complete = false) => Tweens.KillTweensOf(transform, complete);

    private static Tween Make(Transform transform, TransformProperty property, Vec3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Tweens.Make<TransformTween>(duration);
        t.Init(transform, property, to);
        return t;
    }

    private static Tween Jump(Transform transform, bool local, Vec3 to, float height, int count, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "A jump needs at least one hop.");
        if (!float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height), height, "A jump's height must be a finite number.");
        var t = Tweens.Make<JumpTween>(duration);
        t.Init(transform, local, to, height, count);
        return t;
    }

    private static Tween Path(Transform transform, bool local, Vec3[] points, float duration, int resolution)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(points);
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path needs at least one sample per segment.");
        var t = Tweens.Make<PathTween>(duration);
        t.Init(transform, local, points, resolution);
        return t;
    }
}
