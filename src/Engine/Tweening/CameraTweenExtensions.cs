namespace Engine;

public static class CameraTweenExtensions
{
    /// <summary>Tweens the camera's orthographic size (half the visible height) from its value at start.</summary>
    public static Tween TweenOrthoSize(this Camera camera, float size, float duration)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!(size > 0f) || !float.IsFinite(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "An orthographic size must be a finite number above 0.");
        var t = Tweens.Make<OrthoSizeTween>(duration);
        t.Init(camera, size);
        return t;
    }
}
