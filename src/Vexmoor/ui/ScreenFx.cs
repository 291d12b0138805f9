using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// The screens' timed steps as routines of the component that owns them: fades of a panel group or an
/// image, value moves and delays, on game time (held by the time scale) or on real time.
/// </summary>
public static class ScreenFx
{
    private static float Delta(bool realTime) => realTime ? Time.unscaledDeltaTime : Time.deltaTime;

    public static IEnumerator Fade(CanvasGroup group, float to, float seconds, bool realTime, Action? done = null)
    {
        float from = group.alpha;
        for (float t = 0f; t < seconds;)
        {
            yield return null;
            t += Delta(realTime);
            group.alpha = Mathf.Lerp(from, to, Math.Clamp(t / seconds, 0f, 1f));
        }
        group.alpha = to;
        done?.Invoke();
    }

    public static IEnumerator FadeImage(Image image, float to, float seconds, bool realTime, Action? done = null)
    {
        var c = image.color;
        float from = c.a;
        for (float t = 0f; t < seconds;)
        {
            yield return null;
            t += Delta(realTime);
            c = image.color;
            c.a = Mathf.Lerp(from, to, Math.Clamp(t / seconds, 0f, 1f));
            image.color = c;
        }
        c = image.color;
        c.a = to;
        image.color = c;
        done?.Invoke();
    }

    /// <summary>Moves a value from <paramref name="from"/> to <paramref name="to"/>, linear.</summary>
    public static IEnumerator Value(float from, float to, float seconds, bool realTime, Action<float> set, Action? done = null)
    {
        set(from);
        for (float t = 0f; t < seconds;)
        {
            yield return null;
            t += Delta(realTime);
            set(Mathf.Lerp(from, to, Math.Clamp(t / seconds, 0f, 1f)));
        }
        set(to);
        done?.Invoke();
    }

    public static IEnumerator After(float seconds, bool realTime, Action done)
    {
        for (float t = 0f; t < seconds;)
        {
            yield return null;
            t += Delta(realTime);
        }
        done();
    }
}
