/*
 * Starts whole servers through ServerRun and checks what surrounds the protocol: answers when a
 * table is gone, two servers on one database, what reaches the log, how a settings file is read,
 * and what survives a restart. The tests drive the servers over HTTP, then look at the answers,
 * ServerRun.Log or the store. StartAsync gives a run its own database, so tests that need shared
 * or lasting data point it elsewhere through the configure callback. Theories repeat per Store
 * row, while the Fact tests use SQLite alone.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vexmoor.Server.Tests;

/// <summary>The host around the protocol: failures, logs, settings files.</summary>
public sealed class HostTests
{
    [Theory, Store("sqlite"), Store("postgres")]
    public async Task A_database_failure_answers_500_without_its_details_and_logs_it(string store)
    {
        await using var run = await ServerRun.StartAsync(store);
        var me = await run.SignInAsync("broken");
        // The table goes away over a separate connection while the server is running, so the
        // server only notices when the next request needs it. The PostgreSQL connection string
        // carries the run's schema as its search path, which keeps the unqualified DROP inside
        // that schema.
        await using (System.Data.Common.DbConnection conn = store == "postgres"
            ? new NpgsqlConnection(run.Postgres!.ConnectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(run.Folder, "game.db") }.ToString()))
        {
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = "DROP TABLE ad_tracking";
            await cmd.ExecuteNonQueryAsync();
        }
        var answer = await run.PutAsync($"users/set_ad_tracking/{me.Uid}", """{"type":"","event_name":"E","event_value":""}""", me.Token);
        Assert.Equal(HttpStatusCode.InternalServerError, answer.Status);
        Assert.Equal("The server failed to answer this request.", answer.Json.RootElement.GetProperty("error").GetProperty("message").GetString());
        // The text is not interpolated: the log is expected to hold the route template with a
        // literal {uid}, not the number.
        Assert.Contains(run.Log, l => l.StartsWith("error on PUT /users/set_ad_tracking/{uid}", StringComparison.Ordinal));
        // The rest of the server goes on.
        Assert.Equal(HttpStatusCode.OK, (await run.PutAsync($"users/{me.Uid}", """{"coin":3}""", me.Token)).Status);
        // Looks for the key rather than a value, in any casing, so a logged connection string that
        // has a password would be caught.
        Assert.DoesNotContain(run.Log, l => l.Contains("Password", StringComparison.OrdinalIgnoreCase));
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Two_server_processes_on_one_database_serve_the_same_players(string store)
    {
        await using var a = await ServerRun.StartAsync(store);
        var shared = a.Kind == "postgres" ? a.Postgres!.ConnectionString : null;
        // The callback runs after StartAsync has filled in b's own database, so these values win.
        // On PostgreSQL b still creates a schema of its own, which is dropped with b. Being
        // declared later, b is also disposed first, before a removes the database they share.
        await using var b = await ServerRun.StartAsync(store, o =>
        {
            o.DatabasePath = Path.Combine(a.Folder, "game.db");
            o.PostgresConnectionString = shared;
        });
        var me = await a.SignInAsync("roaming");
        // A token issued by one process is honoured by the other: nothing lives in a process's memory.
        Assert.Equal(HttpStatusCode.OK, (await b.PutAsync($"users/{me.Uid}", """{"coin":9}""", me.Token)).Status);
        // Select is lazy: the requests start when Task.WhenAll enumerates the sequence, 20 to each
        // server. Enumerating it a second time would send them all again. The numbered event names
        // keep the records distinct.
        var writes = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).PutAsync(
            $"users/set_ad_tracking/{me.Uid}", $$"""{"type":"","event_name":"E{{i}}","event_value":""}""", me.Token));
        Assert.All(await Task.WhenAll(writes), w => Assert.Equal(HttpStatusCode.OK, w.Status));
        Assert.Equal(40, (await b.Host.Store.ListAdTrackingAsync(me.Uid, default)).Count);
        var again = await b.SignInAsync("roaming");
        // isNew 0 with the same uid shows that b found the user whom a created, and did not add a
        // second one.
        Assert.Equal((me.Uid, 0), (again.Uid, again.IsNew));
        Assert.Equal(9, again.Answer.Json.RootElement.GetProperty("user").GetProperty("coin").GetInt32());
    }

    [Fact]
    public async Task Request_logs_name_route_uid_and_status_but_never_a_token_or_a_body()
    {
        await using var run = await ServerRun.StartAsync("sqlite");
        var me = await run.SignInAsync("logged-device-7731");
        // The four bodies carry markers down different paths: an accepted save, a save to a uid
        // the token does not own, a string where coin holds a number, and text that is not JSON.
        // The checks below can then search the whole log for them.
        await run.PutAsync($"users/{me.Uid}", """{"name":"NAME-MARKER-5521","item1":"ITEM-MARKER"}""", me.Token);
        await run.PutAsync($"users/{me.Uid + 1}", """{"name":"NAME-MARKER-5521"}""", me.Token);
        await run.PutAsync($"users/{me.Uid}", """{"coin":"COIN-MARKER"}""", me.Token);
        await run.SendAsync(HttpMethod.Post, "auth/login", "not json NAME-MARKER-5521");

        var log = run.Log.ToArray();
        // In an interpolated string {{uid}} yields a literal {uid}, so for uid 5 the expected text
        // is "PUT /users/{uid} uid=5 200". A request without a known user logs "uid=-" instead.
        Assert.Contains($"PUT /users/{{uid}} uid={me.Uid} 200", string.Join("\n", log), StringComparison.Ordinal);
        Assert.Contains(log, l => l.StartsWith($"PUT /users/{{uid}} uid={me.Uid} 403", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("POST /auth/login uid=- 400", StringComparison.Ordinal));
        // The first 12 characters also catch a token that was logged in shortened form. MARKER
        // covers the bodies above, and the device name was sent as auth_id in the sign-in body.
        foreach (var secret in new[] { me.Token, me.Token[..12], "MARKER", "logged-device-7731" })
            Assert.DoesNotContain(log, l => l.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_settings_file_sets_versions_ads_and_limits_and_bad_files_are_refused_by_name()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexmoor-settings-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "settings.json");
            // The comment and the trailing comma are not strict JSON. The start below succeeds
            // only if the settings reader accepts both.
            await File.WriteAllTextAsync(file, """
                {
                  // versions per device
                  "versions": { "android": { "spec_version": 4, "status": 2, "max_version": 30 } },
                  "interstitial": [ { "seq": 9, "apply": 1, "timing_apply": 1, "timing_value": 30, "condition": 3, "condition_value": 2 } ],
                  "sign_in_permits": 2,
                }
                """);
            await using (var run = await ServerRun.StartAsync("sqlite", o => o.SettingsPath = file))
            {
                Assert.Equal("""{"spec_version":4,"status":2,"max_version":30}""",
                    (await run.SendAsync(HttpMethod.Get, "version?device=android&version=1")).Body);
                var signIn = await run.SignInAsync("s");
                var rule = signIn.Answer.Json.RootElement.GetProperty("interstitial")[0];
                Assert.Equal((9, 1, 30, 3, 2), (rule.GetProperty("seq").GetInt32(), rule.GetProperty("timing_apply").GetInt32(),
                    rule.GetProperty("timing_value").GetInt32(), rule.GetProperty("condition").GetInt32(), rule.GetProperty("condition_value").GetInt32()));
                Assert.Equal(1, signIn.Answer.Json.RootElement.GetProperty("banner").GetArrayLength()); // left out: the default
                // With sign_in_permits at 2, this sign-in and the one above use up the permits, so
                // the third is answered 429. That one goes through SendAsync because SignInAsync
                // itself asserts a 200.
                await run.SignInAsync("s");
                Assert.Equal(HttpStatusCode.TooManyRequests, (await run.SendAsync(HttpMethod.Post, "auth/login", ServerRun.SignInBody("s"))).Status);
            }

            // Each row pairs a settings text with a fragment the exception message must contain:
            // the member, the refused value or the kind of mistake.
            foreach (var (text, names) in new[]
            {
                ("""{"max_body_byts": 10}""", "max_body_byts"),
                ("""{"max_body_bytes": 10}""", "max_body_bytes"),
                ("""{"auth_types": ["guest", "root"]}""", "root"),
                ("""{"trusted_proxies": ["lb.local"]}""", "lb.local"),
                ("""{"versions": """, "not valid"),
                ("""{"banner": [null]}""", "null entries"),
            })
            {
                await File.WriteAllTextAsync(file, text);
                var e = await Assert.ThrowsAsync<InvalidDataException>(() => ServerRun.StartAsync("sqlite", o => o.SettingsPath = file));
                Assert.Contains(names, e.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Data_outlives_the_server_process_and_a_uid_is_never_reused()
    {
        // The database lies outside the folder ServerRun makes for itself, since that one is
        // deleted when the first server is disposed. Nothing here creates this folder; the first
        // start has to.
        var folder = Path.Combine(Path.GetTempPath(), "vexmoor-restart-tests", Guid.NewGuid().ToString("N"));
        var db = Path.Combine(folder, "game.db");
        try
        {
            int uid;
            string token;
            // The block ends the first server before the second opens the same file, so only what
            // was written to disk can carry over.
            await using (var first = await ServerRun.StartAsync("sqlite", o => o.DatabasePath = db))
            {
                var me = await first.SignInAsync("stays");
                (uid, token) = (me.Uid, me.Token);
                await first.PutAsync($"users/{uid}", """{"coin":41}""", token);
            }
            await using var second = await ServerRun.StartAsync("sqlite", o => o.DatabasePath = db);
            Assert.Equal(HttpStatusCode.OK, (await second.PutAsync($"users/{uid}", """{"play_count":2}""", token)).Status);
            var user = await second.UserOfAsync("stays");
            // coin 41 was saved through the first server and play_count 2 through the second, so
            // the later save must have kept the earlier value.
            Assert.Equal((41, 2), (user.GetProperty("coin").GetInt32(), user.GetProperty("play_count").GetInt32()));
            Assert.True((await second.SignInAsync("newcomer")).Uid > uid);
        }
        finally
        {
            // The second server is scoped to the try block and is already disposed here. A file
            // that is still held leaves the folder behind instead of replacing the test's own
            // result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
