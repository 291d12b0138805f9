/*
 * Forwards to the TimeState of EngineContext.Current, looked up on every access, so nothing is
 * cached here when the current context changes. Only timeScale can be written; the other values
 * are read-only.
 */
namespace Engine;

/// <summary>Facade over the running context's <see cref="TimeState"/>.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.Time;

    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float time => S.time;
    public static float unscaledTime => S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;

    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value;
    }
}
