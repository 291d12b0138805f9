/*
 * Checks that StaticWarmup.Run on the test assembly runs WarmupProbe's static constructor ahead of
 * any use, so that a later read of its delegate field allocates nothing.
 */
namespace Engine.Tests.Core;

public sealed class WarmupProbe
{
    static WarmupProbe() { StaticWarmupTests.Ran = true; }
    public static readonly Action<object> Callback = static _ => { };
}

public sealed class StaticWarmupTests
{
    /// <summary>
    /// Kept outside WarmupProbe, because reading a static there would itself trigger the
    /// constructor under test.
    /// </summary>
    public static volatile bool Ran;

    [Fact]
    public void Run_makes_the_statics_of_every_type_before_their_first_use()
    {
        Assert.False(Ran); // nothing touched the probe type yet
        StaticWarmup.Run(typeof(StaticWarmupTests).Assembly);
        Assert.True(Ran);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var callback = WarmupProbe.Callback;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(callback);
        Assert.Equal(0, allocated);
    }
}
