namespace Engine;

/// <summary>
/// The wall-clock time of one context, in UTC. It follows the system clock until a test or the developer
/// panel sets it; a set clock stands still until it is advanced or set again. Safe to read from any thread.
/// </summary>
public sealed class UtcClock : EngineSystem
{
    private readonly object _gate = new();
    private DateTime? _fixed;

    public DateTime UtcNow
    {
        get
        {
            lock (_gate) return _fixed ?? DateTime.UtcNow;
        }
    }

    /// <summary>Seconds since 1970-01-01 00:00 UTC.</summary>
    public long UnixSeconds => new DateTimeOffset(UtcNow).ToUnixTimeSeconds();

    public bool IsSet
    {
        get { lock (_gate) return _fixed.HasValue; }
    }

    /// <summary>Holds the clock at <paramref name="utc"/> (a local or unspecified time is taken as UTC).</summary>
    public void Set(DateTime utc)
    {
        var value = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        lock (_gate) _fixed = value;
    }

    /// <summary>Moves the clock on; a clock that follows the system is held at the system time plus the step.</summary>
    public void Advance(TimeSpan step)
    {
        lock (_gate) _fixed = (_fixed ?? DateTime.UtcNow) + step;
    }

    public void UseSystemTime()
    {
        lock (_gate) _fixed = null;
    }
}
