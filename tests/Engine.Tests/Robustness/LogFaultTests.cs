namespace Engine.Tests.Robustness;

/// <summary>A log file on a disk that fills up: its lines are dropped after one warning, the game goes on.</summary>
public sealed class LogFaultTests
{
    /// <summary>Takes <c>room</c> bytes, then fails every write and flush as a full disk does.</summary>
    private sealed class FullDisk(int room) : Stream
    {
        private long _written;
        private bool _full;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _written;
        public override long Position { get => _written; set => throw new NotSupportedException(); }
        public int Flushes;

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (_written + count > room) { _full = true; throw new IOException("No space left on device"); }
            _written += count;
        }

        public override void Flush()
        {
            Flushes++;
            // As a file stream still holding what the disk refused.
            if (_full) throw new IOException("No space left on device");
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(4000)]
    public void A_log_file_that_fills_up_is_dropped_after_one_warning(int room)
    {
        var log = new Logger(() => 7);
        var memory = new MemoryLogSink();
        var sink = new FileLogSink(new FullDisk(room));
        log.AddSink(memory);
        log.AddSink(sink);
        for (int i = 0; i < 500; i++) log.Info($"line {i} of a battle that goes on");

        Assert.Equal(500, memory.Entries.Count(e => e.Level == LogLevel.Info));
        var warning = Assert.Single(memory.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("No space left on device", warning.Message);
        sink.Dispose(); // the lines still held are dropped, never thrown at shutdown
    }
}
