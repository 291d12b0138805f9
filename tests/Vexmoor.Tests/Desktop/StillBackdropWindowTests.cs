/*
 * Runs the game twice as a process of its own, once with the still backdrop copy and once without,
 * and compares the two screenshots byte for byte. Shoot starts a private X server, runs the game
 * on it and returns the PNG with the census text. The census shows that each run really took its
 * own way of drawing, without which equal pictures would prove nothing.
 */
using System.Diagnostics;

namespace vexmoor.Tests;

/// <summary>The window's still backdrop copy shows the very pixels its layers drew.</summary>
[Collection(Sequential.Name)]
public sealed class StillBackdropWindowTests
{
    [Fact]
    public async Task A_fight_shown_over_the_kept_backdrop_copy_is_pixel_for_pixel_the_fight_drawn_layer_by_layer()
    {
        // Fails, rather than skips, where Xvfb is missing.
        Assert.True(File.Exists("/usr/bin/Xvfb"), "this test needs Xvfb (.ci/run installs it)");
        string root = Path.Combine(Path.GetTempPath(), "vexmoor-still-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            // A held fight on the forest: the camera stands, units move in front of the backdrop.
            var kept = Task.Run(() => Shoot(root, "kept", still: true));
            // Both games run at the same time; each has its own display, data folder and output
            // names.
            var drawn = Task.Run(() => Shoot(root, "drawn", still: false));
            var (keptPng, keptCensus) = await kept;
            var (drawnPng, drawnCensus) = await drawn;
            // At least one frame must have used the copy; "0 frames" does not match.
            Assert.Matches(@"still copy in [1-9]\d* frames", keptCensus);
            Assert.Contains("still copy in 0 frames", drawnCensus);
            // The PNG writer is deterministic: the same pixels give the same bytes.
            Assert.True(keptPng.AsSpan().SequenceEqual(drawnPng), "the screenshots differ");
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result of the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static (byte[] png, string census) Shoot(string root, string name, bool still)
    {
        using var xvfb = PrivateXServer.Start("", 200, endWithLastClient: false);
        string png = Path.Combine(root, name + ".png"), census = Path.Combine(root, name + ".census");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Scene, frame count and seed are the same for both runs, so the backdrop switch is the
        // only difference meant to reach the picture.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vexmoor.dll"), "--showcase", "bg0", "--frames", "150", "--seed", "3",
                     "--screenshot", png, "--data-dir", Path.Combine(root, name + "-data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Display;
        psi.Environment["VEXMOOR_VERTEX_CENSUS"] = census;
        psi.Environment["VEXMOOR_STILL_BACKDROP"] = still ? "1" : "0";
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. Left unread, a full pipe would block the game
        // and it would never exit.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        // Waits up to 150 seconds, then ends the game with any process it started, so none
        // outlives the test.
        if (!p.WaitForExit(150_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the {name} run did not exit");
        }
        // An exit code of 0 is not enough: both files must exist too. The process has ended by
        // now, so its output can be read to the end for the message.
        Assert.True(p.ExitCode == 0 && File.Exists(png) && File.Exists(census), $"{name}: exit {p.ExitCode}\n{outp.Result}{err.Result}");
        return (File.ReadAllBytes(png), File.ReadAllText(census));
    }
}
