using System.Diagnostics;

namespace vexmoor.Tests;

/// <summary>
/// An X server (Xvfb) of one test's own. The server picks a free display number itself and reports it
/// (<c>-displayfd</c>), so there is no check-then-start race with other servers on the machine (xvfb-run -a,
/// parallel runs). It runs under <c>timeout</c> and with <c>-terminate</c>, so it goes by itself even when the
/// test process dies before it can stop it; <see cref="Dispose"/> stops it at once.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process _process;

    private PrivateXServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Display { get; }

    /// <param name="options">Server options, such as "-extension GLX".</param>
    /// <param name="lifetimeSeconds">The longest the server may live, whatever happens to the test.</param>
    /// <param name="endWithLastClient">Off for a game run: its display probe connects and leaves before the window opens.</param>
    public static PrivateXServer Start(string options, int lifetimeSeconds = 300, bool endWithLastClient = true)
    {
        var psi = new ProcessStartInfo("timeout") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--kill-after=5", lifetimeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "/usr/bin/Xvfb",
                     "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24" })
            psi.ArgumentList.Add(a);
        if (endWithLastClient) psi.ArgumentList.Add("-terminate");
        foreach (var a in options.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        var errors = process.StandardError.ReadToEndAsync();
        var number = process.StandardOutput.ReadLineAsync();
        // A loaded machine can take a while to start it; a server that never reports is stopped, not left behind.
        string? line = number.Wait(60_000) ? number.Result : null;
        if (line is null || !int.TryParse(line.Trim(), out int display))
        {
            Stop(process);
            string why = errors.Wait(5000) ? errors.Result : "";
            process.Dispose();
            throw new InvalidOperationException($"Xvfb did not report a display ({(line is null ? "none in time" : $"'{line}'")}):\n{why}");
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return new PrivateXServer(process, ":" + display);
    }

    public void Dispose()
    {
        Stop(_process);
        _process.Dispose();
    }

    // Asked to stop (timeout hands the signal on), so that the server removes its socket and lock file;
    // killed, with everything under it, only if it will not.
    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        try
        {
            using (var stop = Process.Start("kill", $"-TERM {process.Id}")) stop.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }
        if (!process.WaitForExit(10_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit(5000);
    }
}
