/*
 * Runs the server assembly as a separate dotnet process and checks its exit code and console text.
 * Both tests choose input that should make the program end by itself, because RunAsync waits for
 * the exit and throws once 60 seconds have passed.
 */
using System.Diagnostics;

namespace Vexmoor.Server.Tests;

/// <summary>The standalone program's command line and start-up failures.</summary>
public sealed class ProgramTests
{
    private static async Task<(int Code, string Out, string Err)> RunAsync(IDictionary<string, string>? env, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(GameServerHost).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // Both reads start before the wait. A child that fills the buffer of an unread pipe blocks
        // on its next write and would never exit.
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var error = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await error);
    }

    [Fact]
    public async Task An_unreachable_database_stops_the_start_without_showing_the_connection_string()
    {
        // The password is a marker to search for in both output streams. Timeout=3 keeps the
        // failed connection attempt well inside RunAsync's limit.
        var env = new Dictionary<string, string>
        {
            [Program.PostgresVariable] = "Host=127.0.0.1;Port=1;Username=u;Password=SECRET-PW-8841;Timeout=3",
        };
        var (code, output, error) = await RunAsync(env, "--urls", "http://127.0.0.1:0");
        Assert.Equal(1, code);
        Assert.StartsWith("Vexmoor server could not start: ", error, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET-PW-8841", output + error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row passes an option the program does not take, the second ends before the
    /// option's value. Both must exit with 2, whereas a failed start exits with 1.
    /// </summary>
    [Theory]
    [InlineData("--port", "5080")]
    [InlineData("--db")]
    public async Task Unknown_or_incomplete_arguments_print_the_usage(params string[] args)
    {
        var (code, _, error) = await RunAsync(null, args);
        Assert.Equal(2, code);
        Assert.Contains("usage: Vexmoor.Server", error, StringComparison.Ordinal);
    }
}
