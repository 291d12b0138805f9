/*
 * Runs two headless hosts in turn to check the startup trace. The first never calls Begin, so its
 * mark must leave no record. The second begins a trace to a temporary file, takes marks from two
 * threads and one with an earlier timestamp, and is then disposed, which writes the file that the
 * assertions read back.
 */
using System.Diagnostics;
using Engine;

namespace Engine.Tests.Core;

public class StartupTraceTests
{
    [Fact]
    public void Off_it_keeps_nothing_and_on_it_writes_the_phases_in_time_order_at_shutdown()
    {
        string file = Path.Combine(Path.GetTempPath(), "startup-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1 }))
            {
                var off = host.Context.GetSystem<StartupTrace>();
                off.Mark("ignored");
                Assert.False(off.Enabled);
                Assert.Empty(off.Marks);
            }

            long early = Stopwatch.GetTimestamp();
            using (var host = HeadlessHost.Start(new HostOptions { Seed = 1 }))
            {
                var trace = host.Context.GetSystem<StartupTrace>();
                trace.Begin(file);
                trace.Mark("window");
                var worker = new Thread(() => trace.Mark("worker done"));
                worker.Start();
                worker.Join();
                trace.Mark("entered", early); // taken before the trace began: it goes first
                host.Step();
            }
            // Read only after the using block has disposed the host, because the marks reach the
            // file at shutdown.
            var lines = File.ReadAllLines(file);
            Assert.StartsWith("#", lines[0]);
            // "name ms_since_start ms_since_previous resident_mb collections"; a name may hold spaces.
            var rows = lines.Skip(1).Select(l => l.Split(' ')).ToArray();
            // The last four fields are numbers, so dropping them and joining the rest restores the
            // name: "worker done" plus four fields splits into six parts, and the first two are
            // rejoined.
            Assert.Equal(["entered", "window", "worker done"], rows.Select(r => string.Join(' ', r[..^4])));
            var ms = rows.Select(r => double.Parse(r[^4], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(ms.Order(), ms);
            Assert.All(ms, m => Assert.InRange(m, 0, Environment.TickCount64));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
