namespace Engine;

/// <summary>Facade over the running context's <see cref="UtcClock"/>.</summary>
public static class Clock
{
    public static UtcClock Current => EngineContext.Current.GetSystem<UtcClock>();

    public static DateTime UtcNow => Current.UtcNow;

    public static long UnixSeconds => Current.UnixSeconds;
}
