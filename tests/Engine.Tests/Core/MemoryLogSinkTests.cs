using Engine;

namespace Engine.Tests.Core;

public class MemoryLogSinkTests
{
    private static string Lines(MemoryLogSink sink) => string.Join(",", sink.Entries.Select(e => e.Message));

    [Fact]
    public void A_full_sink_drops_the_oldest_lines_and_keeps_the_rest_in_order()
    {
        var sink = new MemoryLogSink { Capacity = 3 };
        for (int i = 1; i <= 7; i++) sink.Write(LogLevel.Info, "l" + i, i);
        Assert.Equal("l5,l6,l7", Lines(sink));
        Assert.Equal(7, sink.Entries[^1].Frame);

        // Past the first block it grows, and once full it wraps around many times.
        var big = new MemoryLogSink { Capacity = 100 };
        for (int i = 1; i <= 1000; i++) big.Write(LogLevel.Info, "l" + i, i);
        Assert.Equal(Enumerable.Range(901, 100).Select(i => "l" + i), big.Entries.Select(e => e.Message));

        // A smaller capacity keeps the newest lines; a larger one keeps them all and takes more.
        big.Capacity = 2;
        Assert.Equal("l999,l1000", Lines(big));
        big.Capacity = 4;
        big.Write(LogLevel.Error, "e", 0);
        Assert.Equal("l999,l1000,e", Lines(big));
        Assert.Single(big.Errors);

        big.Clear();
        Assert.Empty(big.Entries);
        Assert.Throws<ArgumentOutOfRangeException>(() => big.Capacity = 0);
    }
}
