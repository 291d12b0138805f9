namespace Engine;

/// <summary>
/// Fluent settings of a tween. They return the tween's own type, so a chain on a <see cref="Sequence"/> stays
/// a sequence. Each may only be called before the tween first plays (see <see cref="Tween"/>).
/// </summary>
public static class TweenSettings
{
    /// <summary>The shape of progress over time; the default is <see cref="TweenManager.DefaultEase"/> (sequences: Linear).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.SetEaseCore(ease); return tween; }

    /// <summary>A custom progress curve: 0..1 in, eased progress out (0 = start value, 1 = end value).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween { tween.SetEaseCore(curve); return tween; }

    /// <summary>Seconds to wait before starting; start values are read when the delay is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween { tween.SetDelayCore(seconds); return tween; }

    /// <summary>How many times to play (-1: endless). Endless tweens never complete on their own.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>An id for <see cref="Tweens.Kill(string, bool)"/> and <see cref="Tweens.IsTweening"/>.</summary>
    public static T SetId<T>(this T tween, string? id) where T : Tween { tween.SetIdCore(id); return tween; }

    /// <summary>True: runs on unscaled (real) time, so it keeps going while the time scale is 0. Ignored inside a sequence.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : Tween { tween.SetUpdateCore(realTime); return tween; }

    /// <summary>Links the tween to an object: it is killed silently once the object is destroyed.</summary>
    public static T SetTarget<T>(this T tween, EngineObject? target) where T : Tween { tween.SetTargetCore(target); return tween; }

    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.SetOnStart(action); return tween; }

    /// <summary>Allocation-free form: pass a static lambda and its state.</summary>
    public static T OnStart<T>(this T tween, object state, Action<object> action) where T : Tween { tween.SetOnStart(state, action); return tween; }

    /// <summary>Runs each frame after the value was applied.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.SetOnUpdate(action); return tween; }

    public static T OnUpdate<T>(this T tween, object state, Action<object> action) where T : Tween { tween.SetOnUpdate(state, action); return tween; }

    /// <summary>Runs once when the tween reaches its end (also on <c>Kill(true)</c>), never after a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.SetOnComplete(action); return tween; }

    public static T OnComplete<T>(this T tween, object state, Action<object> action) where T : Tween { tween.SetOnComplete(state, action); return tween; }
}
