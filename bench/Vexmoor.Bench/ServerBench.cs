/*
 * Measures a game server's throughput and latency, and checks that what it acknowledged was
 * stored. Run starts with SQLite in a temporary folder and goes on to PostgreSQL in a schema of
 * its own when a connection string is set. For each, Measure starts a host, warms it up, times the
 * load and then reads the store directly. RunClientsAsync drives the simulated clients and merges
 * their tallies into one LoadResult, which holds the acknowledged writes that the store is
 * compared with.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Npgsql;
using Vexmoor.Server;

namespace Vexmoor.Bench;

/// <summary>
/// Load on the reference server over loopback: simulated clients each sign in and then send a stream of
/// user saves, history saves and ad-tracking records, one request at a time per client. Bounded by a
/// request count and a time cap; afterwards the rows are counted against what the server acknowledged.
/// PostgreSQL runs when VEXMOOR_BENCH_POSTGRES (or VEXMOOR_TEST_POSTGRES) names a database.
/// </summary>
public static class ServerBench
{
    /// <summary>
    /// Also the connection limit of the HTTP client. The full load is 32 × 300 = 9,600 requests,
    /// unless the time cap ends it sooner.
    /// </summary>
    private const int Clients = 32;
    private const int RequestsPerClient = 300;
    private static readonly TimeSpan TimeCap = TimeSpan.FromSeconds(30);

    public static IEnumerable<BenchResult> Run()
    {
        var rows = new List<BenchResult>();
        var folder = Path.Combine(Path.GetTempPath(), "vexmoor-server-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            rows.AddRange(Measure("server sqlite", new GameServerOptions { DatabasePath = Path.Combine(folder, "bench.db") }));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }

        // A variable set to an empty string counts as unset: the first falls through to the
        // second, and if that is empty too the suite reports "skipped".
        var pg = Environment.GetEnvironmentVariable("VEXMOOR_BENCH_POSTGRES") is { Length: > 0 } b ? b
            : Environment.GetEnvironmentVariable("VEXMOOR_TEST_POSTGRES");
        if (string.IsNullOrEmpty(pg))
        {
            rows.Add(new BenchResult("server postgres", "skipped", double.NaN, "", "set VEXMOOR_BENCH_POSTGRES"));
            return rows;
        }
        // A new schema for each run keeps the bench's tables apart from what the database already
        // holds. The name is only lower-case letters, digits and an underscore, so it needs no
        // quoting in the SQL.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        Execute(pg, $"CREATE SCHEMA {schema}");
        try
        {
            // The search path makes unqualified table names resolve to the bench schema.
            var conn = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 64 }.ToString();
            rows.AddRange(Measure("server postgres", new GameServerOptions { PostgresConnectionString = conn }));
        }
        finally
        {
            // Closes the pooled connections that still point at the schema before it is dropped;
            // CASCADE then removes the tables with it.
            NpgsqlConnection.ClearAllPools();
            Execute(pg, $"DROP SCHEMA {schema} CASCADE");
        }
        return rows;
    }

    private static void Execute(string connectionString, string sql)
    {
        using var conn = new NpgsqlConnection(connectionString);
        conn.Open();
        using var cmd = new NpgsqlCommand(sql, conn);
        cmd.ExecuteNonQuery();
    }

    private static IEnumerable<BenchResult> Measure(string name, GameServerOptions options)
    {
        // Far above the 36 sign-ins made here (4 to warm up, 32 under load). It has to be set
        // before the host starts with these options.
        options.Settings.SignInPermits = 100_000;
        using var host = GameServerHost.Start(options);
        // One connection per client: with fewer, requests would queue inside the handler and that
        // wait would count as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseProxy = false })
        {
            BaseAddress = new Uri(host.BaseAddress + "/"),
        };
        // Warms up the server and the HTTP client before the clock starts. Its latencies are
        // dropped, but its tracking rows stay in the store and are added to the expected count
        // below.
        var warm = RunClientsAsync(http, 4, 50, TimeSpan.FromSeconds(10), "warm").GetAwaiter().GetResult();

        var sw = Stopwatch.StartNew();
        var result = RunClientsAsync(http, Clients, RequestsPerClient, TimeCap, "load").GetAwaiter().GetResult();
        sw.Stop();

        var store = host.Store;
        long trackingRows = store.CountAsync("ad_tracking", default).GetAwaiter().GetResult();
        long lostUsers = 0;
        // Each client's last acknowledged coin must be what the store now holds. After a full run
        // that is 297, the last index below 300 that is divisible by 3. A missing user gives null,
        // which also counts as lost.
        foreach (var (uid, coin) in result.LastCoin)
            if (store.GetUserAsync(uid, default).GetAwaiter().GetResult()?.Coin != coin)
                lostUsers++;
        long expectedTracking = result.TrackingAcked + warm.TrackingAcked;
        var latencies = result.Latencies;
        latencies.Sort();
        // Nearest-rank pick from the sorted list: with 9,600 latencies p50 is index 4800 and p99
        // index 9504. The Min keeps q = 1 inside the list.
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        string note = $"{Clients} clients, {latencies.Count} requests in {sw.Elapsed.TotalSeconds:0.0} s, {result.Errors} errors";
        return
        [
            new(name, "requests/s", latencies.Count / sw.Elapsed.TotalSeconds, "req/s", note),
            new(name, "latency p50", P(0.50), "ms"),
            new(name, "latency p99", P(0.99), "ms"),
            new(name, "lost tracking rows", Math.Max(0, expectedTracking - trackingRows), "rows", $"{trackingRows} stored"),
            new(name, "users with a lost save", lostUsers, "users"),
        ];
    }

    /// <summary>
    /// Totals of one run. Clients write to it only under a lock on the instance, and it is read
    /// once all of them have finished.
    /// </summary>
    private sealed class LoadResult
    {
        public List<double> Latencies { get; } = [];
        public Dictionary<int, int> LastCoin { get; } = [];
        public long TrackingAcked;
        public long Errors;
    }

    /// <summary>
    /// Runs the clients in parallel, each sending its next request only after the last was
    /// answered, until its count or the shared time cap is reached. Sign-in lies outside the loop's
    /// try, so a failed sign-in fails the whole run instead of counting as an error.
    /// </summary>
    private static async Task<LoadResult> RunClientsAsync(HttpClient http, int clients, int requests, TimeSpan cap, string tag)
    {
        var result = new LoadResult();
        using var stop = new CancellationTokenSource(cap);
        // Put into every auth_id, so the warm-up and load clients sign in as different users.
        var runId = Guid.NewGuid().ToString("N")[..8];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            // Kept per client and merged once at the end, so no lock is taken between timed
            // requests.
            var latencies = new List<double>(requests);
            long tracking = 0, errors = 0;
            int lastCoin = 0;
            var signIn = new StringContent(JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["auth_id"] = $"{tag}-{runId}-{c}", ["auth_type"] = "guest", ["device"] = "android", ["device_id"] = "bench",
                ["version"] = "21", ["email"] = "bench@example.invalid", ["name"] = "unknown", ["is_new"] = 1, ["adid"] = null,
            }), Encoding.UTF8, "application/json");
            using var answer = await http.PostAsync("auth/login", signIn, stop.Token);
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(stop.Token));
            int uid = doc.RootElement.GetProperty("uid").GetInt32();
            var token = new AuthenticationHeaderValue("Bearer", doc.RootElement.GetProperty("token").GetString());
            for (int i = 0; i < requests && !stop.IsCancellationRequested; i++)
            {
                string path, body;
                // Rotates three writes: a save with coin, a save without it, and a tracking
                // record. The second goes to the same user, so a partial save that wiped coin
                // would show up as a lost save.
                switch (i % 3)
                {
                    case 0:
                        path = $"users/{uid}";
                        body = $$"""{"coin":{{i}},"play_count":{{i}},"item1":"{\"slots\":[{{i}},1,2,3]}"}""";
                        break;
                    case 1:
                        path = $"users/{uid}";
                        body = $$"""{"pay_count":{{i}},"ad_reward":"{\"start_count\":{{i}},\"complete_count\":{{i}},\"rewarded_count\":0}"}""";
                        break;
                    default:
                        path = $"users/set_ad_tracking/{uid}";
                        body = """{"type":"reward","event_name":"REWARD_AD_ENDED","event_value":"{\"APP_VERSION\":\"21\",\"AD_TYPE\":2}"}""";
                        break;
                }
                using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                request.Headers.Authorization = token;
                long t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request, stop.Token);
                    // The body is read before the clock is stopped, so latency covers the whole
                    // answer.
                    await response.Content.ReadAsByteArrayAsync(stop.Token);
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    // An error status keeps its latency but is not an acknowledgement, so it must
                    // not reach lastCoin or tracking.
                    if (!response.IsSuccessStatusCode) { errors++; continue; }
                    if (i % 3 == 0) lastCoin = i;
                    if (i % 3 == 2) tracking++;
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
            lock (result)
            {
                result.Latencies.AddRange(latencies);
                result.LastCoin[uid] = lastCoin;
                result.TrackingAcked += tracking;
                result.Errors += errors;
            }
        }))).ConfigureAwait(false);
        return result;
    }
}
