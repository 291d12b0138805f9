namespace Engine;

/// <summary>
/// Colour, fade and fill tweens of anything that implements <see cref="IColorTarget"/>, <see cref="IAlphaTarget"/> or
/// <see cref="IFillTarget"/>. A target that is a component or object is watched: once destroyed, its tweens stop silently.
/// </summary>
public static class TargetTweenExtensions
{
    public static Tween TweenColor(this IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Tweens.Make<ColorTween>(duration);
        t.Init(target, to);
        return t;
    }

    public static Tween TweenFade(this IAlphaTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Tweens.Make<FadeTween>(duration);
        t.Init(target, to);
        return t;
    }

    public static Tween TweenFillAmount(this IFillTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Tweens.Make<FillTween>(duration);
        t.Init(target, to);
        return t;
    }
}
