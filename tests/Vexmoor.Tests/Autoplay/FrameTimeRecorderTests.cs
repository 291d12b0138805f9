using System.Globalization;
using Engine;

namespace vexmoor.Tests;

/// <summary>The frame-time file the window benchmark reads: written at shutdown, one line per frame (time, work, vertices drawn, bytes allocated), tagged by phase.</summary>
public sealed class FrameTimeRecorderTests
{
    [Fact]
    public void Shutdown_writes_the_first_lobby_time_and_one_tagged_line_per_frame()
    {
        using var dir = new TempDir();
        string file = Path.Combine(dir.Path, "times.txt");
        var options = new HostOptions { Seed = 1, DataDir = Path.Combine(dir.Path, "data") };
        options.Args[AutoPlay.FrameTimesSwitch] = file;
        using (var host = HeadlessHost.Start(options))
        {
            host.Setup(AutoPlay.Install);
            host.Setup(VexmoorGame.Setup);
            host.Context.GetSystem<RenderSystem>().DrawingEnabled = true; // the lobby's vertices are counted
            host.LoadScene(VexmoorGame.FirstScene);
            host.Step(120);
            Assert.Null(EngineObject.FindObjectOfType<AutoPlayer>()); // frame times alone do not play
        }

        var lines = File.ReadAllLines(file);
        var values = new Dictionary<string, double>();
        int lobby = 0, frames = 0, drawn = 0;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            double v = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] is "lobby" or "fight" or "other")
            {
                // The frame time, then its work without the cap's wait: never more than the frame took.
                Assert.Equal(5, parts.Length);
                double work = double.Parse(parts[2], CultureInfo.InvariantCulture);
                int vertices = int.Parse(parts[3], CultureInfo.InvariantCulture);
                long bytes = long.Parse(parts[4], CultureInfo.InvariantCulture);
                Assert.True(vertices >= 0 && bytes >= 0, $"a negative count in '{line}'");
                if (parts[0] == "lobby" && vertices > 0) drawn++;
                frames++;
                if (parts[0] == "lobby") lobby++;
                Assert.True(v >= 0, $"a negative frame time in '{line}'");
                Assert.InRange(work, 0, v + 1e-3);
            }
            else
            {
                Assert.Equal(2, parts.Length);
                values[parts[0]] = v;
            }
        }
        Assert.Equal(119, frames); // intervals between 120 frames
        Assert.True(lobby > 100, $"only {lobby} frames tagged lobby");
        Assert.Equal(lobby, drawn); // every lobby frame drew something
        Assert.True(values["first_lobby_ms"] > 0, "no first lobby frame recorded");
        Assert.True(values["peak_working_set_mb"] > 0);
    }
}
