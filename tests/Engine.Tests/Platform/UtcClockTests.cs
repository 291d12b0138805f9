/*
 * Checks that the clock can be frozen, moved by hand and handed back to the system time.
 * Clock.Current is static, so each test starts a host before touching it, and the second test
 * proves that a set time does not leak into the next host.
 */
namespace Engine.Tests.Platform;

public class UtcClockTests
{
    [Fact]
    public void A_set_clock_stands_still_advances_on_request_and_returns_to_the_system_time()
    {
        using var host = HeadlessHost.Start();
        var local = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Local);
        Clock.Current.Set(local);
        Assert.Equal(local.ToUniversalTime(), Clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
        host.Step(30);
        Assert.Equal(local.ToUniversalTime(), Clock.UtcNow);

        // An Unspecified kind is taken as UTC: one day after the epoch is 86,400 seconds in any
        // time zone.
        Clock.Current.Set(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Unspecified));
        Assert.Equal(86_400, Clock.UnixSeconds);
        Clock.Current.Advance(TimeSpan.FromHours(30));
        Assert.Equal(86_400 + 30 * 3600, Clock.UnixSeconds);

        Clock.Current.UseSystemTime();
        Assert.False(Clock.Current.IsSet);
        Assert.InRange(Clock.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void Each_host_starts_on_the_system_time()
    {
        using (HeadlessHost.Start()) Clock.Current.Set(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        using var second = HeadlessHost.Start();
        Assert.False(Clock.Current.IsSet);
    }
}
