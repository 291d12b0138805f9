using System.Diagnostics;

namespace vexmoor.Tests;

/// <summary>
/// Machines where the window cannot open: the game says why in one line and exits with 1, never a crash
/// of the window library (a segmentation fault, exit 139).
/// </summary>
public sealed class WindowStartFaultTests
{
    public static TheoryData<string, string, string> Displays => new()
    {
        { "", "wayland-0", "Only X11 is supported" },
        { "", "", "No display" },
        { ":4711", "", "Cannot open the display ':4711'" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_the_window_cannot_use_is_one_clear_line_and_exit_code_1(string display, string wayland, string message)
    {
        var (code, output) = Run(null, display, wayland);
        Assert.Equal(1, code);
        Assert.Contains(message, output);
    }

    [Fact]
    public void An_x_server_without_glx_is_one_clear_line_and_exit_code_1()
    {
        Assert.True(File.Exists("/usr/bin/Xvfb"), "this test needs Xvfb (.ci/run installs it)");
        // A display number of its own, so that parallel window runs never share it.
        int number = 0;
        Process? xvfb = null;
        for (int attempt = 0; attempt < 10 && xvfb is null; attempt++)
        {
            number = System.Random.Shared.Next(300, 900);
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var x = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{number} -extension GLX -nolisten tcp -screen 0 640x480x24")
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            _ = x.StandardError.ReadToEndAsync();
            _ = x.StandardOutput.ReadToEndAsync();
            if (SpinWait.SpinUntil(() => File.Exists($"/tmp/.X11-unix/X{number}") || x.HasExited, 10_000) && !x.HasExited) xvfb = x;
            else x.Dispose();
        }
        Assert.NotNull(xvfb);
        try
        {
            var (code, output) = Run(null, $":{number}", null);
            Assert.True(code == 1 && output.Contains("has no GLX", StringComparison.Ordinal), $"exit {code}:\n{output}");
        }
        finally
        {
            // Asked to stop, so that it removes its socket and lock file; killed only if it will not.
            using (var stop = Process.Start("kill", $"-TERM {xvfb!.Id}")) stop.WaitForExit(5000);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            xvfb.Dispose();
        }
    }

    private static (int code, string output) Run(string? wrapper, string? display, string? wayland)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (wrapper != null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vexmoor.dll"));
        string data = Path.Combine(Path.GetTempPath(), "vexmoor-display-" + Guid.NewGuid().ToString("N"));
        foreach (var a in new[] { "--frames", "5", "--data-dir", data }) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (wayland != null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(90_000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not exit");
            }
            return (p.ExitCode, outp.Result + err.Result);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
