/*
 * Checks durability by killing a server process under load. The test starts the server through
 * ChildServer, signs in several clients and lets each write in a loop, noting a write only once
 * its 200 has arrived. When enough rounds are done it kills the process, waits for the loops to
 * end, starts a second process on the same database and compares the stored rows with the notes.
 * The notes are complete only after the loops have ended, so that wait must come before the
 * comparison.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using Vexmoor.Server.Store;

namespace Vexmoor.Server.Tests;

/// <summary>
/// The server as a child process, killed outright in the middle of a stream of writes and started again
/// on the same database: every write it acknowledged must still be there.
/// </summary>
public sealed partial class CrashTests(ITestOutputHelper output)
{
    private const int Clients = 8;
    /// <summary>
    /// Each loop round adds 2, so the kill comes due after 150 rounds in all, about 19 for each of
    /// the eight clients.
    /// </summary>
    private const int KillAfterAcks = 300;

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task A_killed_server_loses_no_acknowledged_write(string store)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexmoor-crash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "game.db");
        // Null for SQLite, which await using accepts. The database is disposed of when the method
        // ends, so it outlives both server processes.
        await using var pg = store == "postgres" ? await PostgresTestDatabase.CreateAsync() : null;
        // One limit for the whole test: it is passed to the waits and also ends the client loops
        // if the kill never comes due.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            var server = await ChildServer.StartAsync(db, pg?.ConnectionString, deadline.Token);
            var users = new List<(int Uid, string Token)>();
            for (int i = 0; i < Clients; i++)
            {
                var body = new StringContent(ServerRun.SignInBody("crash-" + i), Encoding.UTF8, "application/json");
                using var signIn = await http.PostAsync(server.Address + "/auth/login", body, deadline.Token);
                using var doc = JsonDocument.Parse(await signIn.Content.ReadAsStringAsync(deadline.Token));
                users.Add((doc.RootElement.GetProperty("uid").GetInt32(), doc.RootElement.GetProperty("token").GetString()!));
            }

            // Keyed by uid and concurrent, because all client tasks write to these while the load
            // runs.
            var ackedEvents = new ConcurrentDictionary<int, ConcurrentBag<string>>();
            var ackedCoin = new ConcurrentDictionary<int, int>();
            int acks = 0;
            // Completed when the kill is due, not when it has happened. Several clients can pass
            // the threshold, so they use TrySetResult, which tolerates repeated calls.
            var killed = new TaskCompletionSource();
            var load = users.Select(u => Task.Run(async () =>
            {
                var events = ackedEvents.GetOrAdd(u.Uid, _ => []);
                // Counting starts at 1, which leaves 0 to mean that no coin write was
                // acknowledged.
                for (int seq = 1; !deadline.IsCancellationRequested; seq++)
                {
                    try
                    {
                        var name = $"E-{u.Uid}-{seq}";
                        if (await PutAsync(http, $"{server.Address}/users/set_ad_tracking/{u.Uid}", u.Token,
                                $$"""{"type":"reward","event_name":"{{name}}","event_value":"{}"}""", deadline.Token))
                            events.Add(name);
                        // Each client awaits one write before sending the next, so at most one of
                        // its writes is open at the kill and its coin rises in steps of 1.
                        if (await PutAsync(http, $"{server.Address}/users/{u.Uid}", u.Token, $$"""{"coin":{{seq}}}""", deadline.Token))
                            ackedCoin[u.Uid] = seq;
                        if (Interlocked.Add(ref acks, 2) >= KillAfterAcks)
                            killed.TrySetResult();
                    }
                    catch (HttpRequestException)
                    {
                        return; // the server is gone
                    }
                    catch (TaskCanceledException)
                    {
                        // Reached when a request times out or the deadline passes; either ends
                        // this client's loop without failing the task.
                        return;
                    }
                }
            })).ToArray();

            await killed.Task.WaitAsync(deadline.Token);
            // Read before the kill and used only for the log line. Clients keep writing until the
            // process is gone, so the final count can be higher.
            int acksAtKill = Volatile.Read(ref acks);
            server.Kill();
            // Requests to the dead server throw and end the loops; after this the notes no longer
            // change.
            await Task.WhenAll(load);
            Assert.True(acks >= KillAfterAcks);
            output.WriteLine($"{store}: killed after {acksAtKill} acknowledged writes; {ackedEvents.Values.Sum(b => b.Count)} tracking records acknowledged in all");

            var restarted = await ChildServer.StartAsync(db, pg?.ConnectionString, deadline.Token);
            try
            {
                // Reads the database directly, beside the running server, so the check does not
                // depend on what the server reports.
                await using SqlGameStore check = pg is null ? new SqliteGameStore(db) : new PostgresGameStore(pg.ConnectionString);
                foreach (var (uid, token) in users)
                {
                    var stored = (await check.ListAdTrackingAsync(uid, deadline.Token)).Select(r => r.EventName).ToHashSet();
                    // The first argument is the superset: stored records may exceed the
                    // acknowledged ones, but none of those may be missing.
                    Assert.Subset(stored, ackedEvents[uid].ToHashSet());
                    // A write in flight at the kill may or may not have landed; an acknowledged one must have.
                    var coin = (await check.GetUserAsync(uid, deadline.Token))!.Coin;
                    // With 37 as the last acknowledged value, 37 or 38 may be stored, 38 being the
                    // write cut off by the kill; 36 would mean a lost write.
                    var last = ackedCoin.GetValueOrDefault(uid);
                    Assert.True(coin == last || coin == last + 1, $"uid {uid}: stored coin {coin}, last acknowledged {last}");
                    // The restarted server takes the old tokens.
                    Assert.True(await PutAsync(http, $"{restarted.Address}/users/{uid}", token, """{"play_count":1}""", deadline.Token));
                }
            }
            finally
            {
                restarted.Kill();
            }
        }
        finally
        {
            // Files may still be held just after the kill; a failed clean-up must not replace the
            // test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Another status gives false, so that write is not noted. A broken connection throws instead,
    /// and that is what ends a client's loop.
    /// </summary>
    private static async Task<bool> PutAsync(HttpClient http, string url, string token, string body, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request, ct);
        return response.StatusCode == HttpStatusCode.OK;
    }

    /// <summary>
    /// Group 1 is the whole base address including the port. The pattern depends on the server's
    /// start-up line: if that wording changes, StartAsync reads on until the process ends or the
    /// deadline passes.
    /// </summary>
    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    /// <summary>The standalone server (the same Program a studio runs), on a free loopback port.</summary>
    private sealed class ChildServer
    {
        private readonly Process _process;
        public string Address { get; }

        private ChildServer(Process process, string address)
        {
            _process = process;
            Address = address;
        }

        public static async Task<ChildServer> StartAsync(string db, string? postgres, CancellationToken ct)
        {
            // The server assembly is started through the dotnet command, so the child runs the
            // same build the tests reference.
            var dll = typeof(GameServerHost).Assembly.Location;
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system pick a free port, so the restarted server can have a
            // different address from the first.
            foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--db", db })
                start.ArgumentList.Add(arg);
            // The connection string travels in the environment, never on a command line.
            if (postgres is not null)
                start.Environment[Program.PostgresVariable] = postgres;
            var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
            // Drained without using the text, since a full error pipe would block the child.
            _ = process.StandardError.ReadToEndAsync(ct);
            while (true)
            {
                // A null line means that the output was closed, so the process ended before it was
                // ready.
                var line = await process.StandardOutput.ReadLineAsync(ct)
                    ?? throw new InvalidOperationException("The server process ended before it listened.");
                var match = ListeningLine().Match(line);
                if (match.Success)
                {
                    // Keep draining its request log so the pipe never fills.
                    _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync(CancellationToken.None) is not null) { } }, CancellationToken.None);
                    return new ChildServer(process, match.Groups[1].Value);
                }
            }
        }

        /// <summary>
        /// Waits up to ten seconds after the kill, so that the process can let go of the database
        /// before a restart or the folder's removal. Call it once per server: the process object is
        /// disposed of at the end.
        /// </summary>
        public void Kill()
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
            _process.Dispose();
        }
    }
}
