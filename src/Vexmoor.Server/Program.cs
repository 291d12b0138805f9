/*
 * Turns command-line arguments and one environment variable into GameServerOptions, starts the
 * host, and waits for a stop signal. Both signal handlers only cancel a shared token; the wait
 * then ends and the host is disposed in order. Exit codes are 0 for a normal stop or help, 1 for a
 * failed start and 2 for bad arguments.
 */
namespace Vexmoor.Server;

/// <summary>Runs the server alone until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    /// <summary>Environment variable holding the PostgreSQL connection string (kept off the command line).</summary>
    public const string PostgresVariable = "VEXMOOR_POSTGRES";

    private const string Usage =
        "usage: Vexmoor.Server [--urls URLS] [--db FILE | --postgres CONNSTRING] [--content DIR] [--settings FILE]\n" +
        "  --urls      addresses to listen on, ';' between them (default http://127.0.0.1:5080)\n" +
        "  --db        SQLite database file (default vexmoor.db)\n" +
        "  --postgres  PostgreSQL connection string; better kept in " + PostgresVariable + " or the settings file\n" +
        "  --content   folder served under /cdn/<project>/<file>\n" +
        "  --settings  JSON settings file (versions, ad records, limits)";

    public static async Task<int> Main(string[] args)
    {
        var options = new GameServerOptions { Urls = "http://127.0.0.1:5080", Log = Console.Out.WriteLine };
        for (int i = 0; i < args.Length; i++)
        {
            // Advances i, so the loop does not read the value as an option. With "--db" as the
            // last argument i stays put, and the message reads "--db needs a value."
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            try
            {
                switch (args[i])
                {
                    case "--urls": options.Urls = Value(); break;
                    case "--db": options.DatabasePath = Value(); break;
                    case "--postgres": options.PostgresConnectionString = Value(); break;
                    case "--content": options.ContentRoot = Value(); break;
                    case "--settings": options.SettingsPath = Value(); break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"Unknown argument {args[i]}.");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        // The command line wins over the variable. An empty variable counts as unset and leaves
        // null, so StartAsync can still take the connection string from the settings.
        options.PostgresConnectionString ??= Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } pg ? pg : null;
        options.DatabasePath ??= "vexmoor.db";

        using var stop = new CancellationTokenSource();
        // Cancelling the default action keeps the process alive long enough to dispose the host.
        // The handlers are in place before the start, so a signal during start-up ends the wait
        // below immediately.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; stop.Cancel(); });

        GameServerHost host;
        try
        {
            // The exception types listed below end in a short message and exit code 1; others
            // leave Main unhandled.
            host = await GameServerHost.StartAsync(options).ConfigureAwait(false);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or IOException
                                      or System.Data.Common.DbException)
        {
            // The message names the problem; a connection string is never part of it.
            Console.Error.WriteLine("Vexmoor server could not start: " + e.Message);
            return 1;
        }
        await using (host)
        {
            // The infinite delay can end only through the token, so this exception is the normal
            // way out.
            try { await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { }
            Console.Out.WriteLine("Vexmoor server stopping");
        }
        return 0;
    }
}
