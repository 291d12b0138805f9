using System.Diagnostics;

namespace vexmoor.Tests;

/// <summary>
/// Machines where the window cannot open: the game says why in one line and exits with 1, never a crash
/// of the window library (a segmentation fault, exit 139).
/// </summary>
[Collection(Sequential.Name)]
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
        // A server of its own, on a display number the server itself found free, stopped also when the test fails.
        using var xvfb = PrivateXServer.Start("-extension GLX");
        var (code, output) = Run(null, xvfb.Display, null);
        Assert.True(code == 1 && output.Contains("has no GLX", StringComparison.Ordinal), $"exit {code}:\n{output}");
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
