namespace Engine;

/// <summary>
/// Creates and controls tweens of the current context (its <see cref="TweenManager"/>). A tween starts playing in
/// the frame it is created; see <see cref="Tween"/> for how long a reference to one stays valid.
/// </summary>
public static class Tweens
{
    private static TweenManager M => EngineContext.Current.GetSystem<TweenManager>();

    /// <summary>The ease new tweens start with, OutQuad unless changed (per context).</summary>
    public static Ease DefaultEase
    {
        get => M.DefaultEase;
        set => M.DefaultEase = value;
    }

    public static Sequence Sequence() => M.RentSequence();

    /// <summary>Tweens from the value <paramref name="get"/> reads when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float end, float duration) => To<float>(get, set, end, duration);

    /// <summary>Generic form for float, double, Vec2, Vec3 and Color (a camera's size, a volume, a shader value …).</summary>
    public static Tween To<T>(Func<T> get, Action<T> set, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var t = Make<ValueTween<T>>(duration);
        t.Init(get, default!, end, set, null, null);
        return t;
    }

    public static Tween Float(float from, float to, float duration, Action<float> set) => Value(from, to, duration, set);

    /// <summary>Allocation-free form: a static lambda receives <paramref name="state"/> and the value.</summary>
    public static Tween Float(float from, float to, float duration, object state, Action<object, float> set) =>
        Value(from, to, duration, state, set);

    /// <summary>Tweens from a fixed start value, e.g. a colour flash that always begins at white.</summary>
    public static Tween Value<T>(T from, T to, float duration, Action<T> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        var t = Make<ValueTween<T>>(duration);
        t.Init(null, from, to, set, null, null);
        return t;
    }

    public static Tween Value<T>(T from, T to, float duration, object state, Action<object, T> set)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(set);
        var t = Make<ValueTween<T>>(duration);
        t.Init(null, from, to, null, state, set);
        return t;
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of game time (or real time with SetUpdate(true)).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Make<IntervalTween>(delay).OnComplete(callback);
    }

    public static Tween DelayedCall(float delay, object state, Action<object> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Make<IntervalTween>(delay).OnComplete(state, callback);
    }

    /// <summary>Kills the tweens with this id; with <paramref name="complete"/> they jump to their end and run OnComplete.</summary>
    public static void Kill(string id, bool complete = false) => M.Kill(id, complete);

    public static void KillAll(bool complete = false) => M.KillAll(complete);

    /// <summary>Kills the tweens made on <paramref name="target"/> (its transform tweens, colour tweens, …).</summary>
    public static void KillTweensOf(object target, bool complete = false) => M.KillTweensOf(target, complete);

    public static bool IsTweening(string id) => M.IsTweening(id);

    /// <summary>Teaches value tweens to interpolate another type.</summary>
    public static void SetLerp<T>(Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(lerp);
        TweenLerp<T>.Function = lerp;
    }

    internal static T Make<T>(float duration) where T : Tween, new()
    {
        Tween.CheckSeconds(duration, nameof(duration));
        var t = M.Rent<T>();
        t._duration = duration;
        return t;
    }
}
