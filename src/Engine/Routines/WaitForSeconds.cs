namespace Engine;

/// <summary>Waits the given seconds of scaled game time. Holds no state, so one instance may be cached and reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
