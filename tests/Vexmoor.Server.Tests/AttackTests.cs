/*
 * Sends hostile or malformed requests to a running server over HTTP and checks both the answer and
 * the database behind it. Each row of the case table is a delegate that receives a Scene, so
 * nothing is sent until RunCaseAsync has started a server, signed in two accounts and taken
 * snapshots of their rows. After the request it compares status, snapshots, tracking records and
 * user count. Raw and Chunked build the requests that the plain PutAsync helper does not. Separate
 * tests cover the sign-in limit and the paths of the content folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Vexmoor.Server.Store;

namespace Vexmoor.Server.Tests;

/// <summary>
/// The attack table: each row is one hostile request against a server holding a victim and an attacker.
/// Each must get its error answer (or, for SQL text in text members, be stored as plain text) and leave
/// every other row of the database as it was.
/// </summary>
public sealed class AttackTests
{
    /// <summary>
    /// Holds a quote, a second statement and a comment mark. Where it is accepted as text it has to
    /// come back character for character, and the users table must still answer the queries that
    /// follow.
    /// </summary>
    private const string Sql = "1'; DROP TABLE users; --";

    /// <summary>
    /// What a row may use to build its request. Time is the clock the server itself runs on, so
    /// advancing it ages the tokens already issued.
    /// </summary>
    private sealed record Scene(ServerRun Run, SignedIn Victim, SignedIn Attacker, ManualTime Time);

    /// <summary>
    /// Both flags loosen a check and default to the strict form. AttackerMayChange skips the
    /// comparison of the sending account's row and tracking records; AddsUser expects one user more
    /// than before.
    /// </summary>
    private sealed record Case(int Status, Func<Scene, Task<Answer>> Send, bool AttackerMayChange = false, bool AddsUser = false);

    /// <summary>
    /// Nested(2) gives {"a":{"a":1}}. The text is built by repetition, so a depth of 2000 costs no
    /// recursion here.
    /// </summary>
    private static string Nested(int depth) => new StringBuilder().Insert(0, "{\"a\":", depth).Append('1').Append('}', depth).ToString();

    /// <summary>
    /// The key is both the test's display name and the way the runner finds the row. Keys must be
    /// unique, since the index initialiser lets a later row silently replace an earlier one. A key
    /// containing "SQL" also puts the row into the PostgreSQL run.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["another user's uid"] = new(403, s => s.Run.PutAsync($"users/{s.Victim.Uid}", """{"coin":999999}""", s.Attacker.Token)),
        ["another user's uid, ad tracking"] = new(403, s => s.Run.PutAsync($"users/set_ad_tracking/{s.Victim.Uid}",
            """{"type":"banner","event_name":"X","event_value":"{}"}""", s.Attacker.Token)),
        ["the uid before sign-in"] = new(403, s => s.Run.PutAsync("users/-2147483648", """{"coin":1}""", s.Attacker.Token)),
        ["no token"] = new(401, s => s.Run.PutAsync($"users/{s.Victim.Uid}", """{"coin":999999}""", null)),
        ["an empty bearer"] = new(401, s => Raw(s, $"users/{s.Victim.Uid}", """{"coin":1}""", "Bearer ")),
        ["another scheme"] = new(401, s => Raw(s, $"users/{s.Victim.Uid}", """{"coin":1}""", "Basic " + s.Victim.Token)),
        ["a forged token"] = new(401, s => s.Run.PutAsync($"users/{s.Victim.Uid}", """{"coin":999999}""",
            Convert.ToBase64String(new byte[32]).TrimEnd('=').Replace('+', '-').Replace('/', '_'))),
        ["a token one character off"] = new(401, s => s.Run.PutAsync($"users/{s.Victim.Uid}", """{"coin":999999}""",
            (s.Victim.Token[0] == 'A' ? "B" : "A") + s.Victim.Token[1..])),
        ["SQL text as the token"] = new(401, s => Raw(s, $"users/{s.Victim.Uid}", """{"coin":1}""", "Bearer ' OR '1'='1")),
        ["an expired token"] = new(401, async s =>
        {
            // This token wrote the victim's row moments earlier in RunCaseAsync, so only the 31
            // days can turn its answer into a 401.
            s.Time.Advance(TimeSpan.FromDays(31));
            return await s.Run.PutAsync($"users/{s.Victim.Uid}", """{"coin":999999}""", s.Victim.Token);
        }),
        ["SQL text in the path"] = new(404, s => s.Run.PutAsync("users/1%20OR%201%3D1", """{"coin":1}""", s.Attacker.Token)),
        ["SQL text after the uid"] = new(404, s => s.Run.PutAsync($"users/{s.Attacker.Uid};DELETE FROM users", """{"coin":1}""", s.Attacker.Token)),
        ["a uid beyond 32 bits"] = new(404, s => s.Run.PutAsync("users/99999999999", """{"coin":1}""", s.Attacker.Token)),
        ["SQL text in every text member"] = new(200, async s =>
        {
            // The body is built from the field table, so a text field added there is sent here
            // without an edit to this row.
            var body = JsonSerializer.Serialize(UserField.All.Where(f => f.Kind == UserFieldKind.Text).ToDictionary(f => f.Name, _ => Sql));
            var answer = await s.Run.PutAsync($"users/{s.Attacker.Uid}", body, s.Attacker.Token);
            // Read from the store, because the user route takes no GET.
            var stored = await s.Run.Host.Store.GetUserAsync(s.Attacker.Uid, default);
            // Three fields stand for the rest: a single column, a numbered slot (index 4, so the
            // fifth item) and an ad history text.
            Assert.Equal(Sql, stored!.Name);
            Assert.Equal(Sql, stored.Items[4]);
            Assert.Equal(Sql, stored.AdContinuous);
            return answer;
        }, AttackerMayChange: true),
        ["SQL text in a number member"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", $$"""{"name":"ok","coin":"{{Sql}}"}""", s.Attacker.Token)),
        ["SQL text in the sign-in"] = new(200, async s =>
        {
            var answer = await s.Run.SendAsync(HttpMethod.Post, "auth/login", ServerRun.SignInBody(Sql));
            // The text must act as an unknown identity: it may not match the victim's account, and
            // isNew has to be 1 because a new user is created. That is why the row sets AddsUser.
            Assert.NotEqual(s.Victim.Uid, answer.Json.RootElement.GetProperty("uid").GetInt32());
            Assert.Equal(1, answer.Json.RootElement.GetProperty("isNew").GetInt32());
            return answer;
        }, AddsUser: true),
        ["SQL text in ad tracking"] = new(200, async s =>
        {
            var body = JsonSerializer.Serialize(new { type = Sql, event_name = Sql, event_value = Sql });
            var answer = await s.Run.PutAsync($"users/set_ad_tracking/{s.Attacker.Uid}", body, s.Attacker.Token);
            // Assert.Single returns the one element, so this also proves that the request stored
            // exactly one record.
            var row = Assert.Single(await s.Run.Host.Store.ListAdTrackingAsync(s.Attacker.Uid, default));
            Assert.Equal((Sql, Sql, Sql), (row.Type, row.EventName, row.EventValue));
            return answer;
        }, AttackerMayChange: true),
        ["an oversized body"] = new(413, s => s.Run.PutAsync($"users/{s.Attacker.Uid}",
            JsonSerializer.Serialize(new { name = new string('x', 70 * 1024) }), s.Attacker.Token)),
        ["an oversized body without a length"] = new(413, s => Chunked(s, $"users/{s.Attacker.Uid}",
            JsonSerializer.Serialize(new { name = new string('x', 70 * 1024) }), s.Attacker.Token)),
        ["an oversized sign-in"] = new(413, s => s.Run.SendAsync(HttpMethod.Post, "auth/login", new string(' ', 70 * 1024) + "{}")),
        ["a deeply nested body"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", Nested(2000), s.Attacker.Token)),
        ["a nested sign-in"] = new(400, s => s.Run.SendAsync(HttpMethod.Post, "auth/login", Nested(100))),
        ["a string for a number"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"name":"new","coin":"10"}""", s.Attacker.Token)),
        ["a fraction for a whole number"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"play_count":1.5}""", s.Attacker.Token)),
        ["a number beyond 32 bits"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"coin":4294967296}""", s.Attacker.Token)),
        ["a number for a text"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"coin":5,"item1":5}""", s.Attacker.Token)),
        ["null for a text"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"item1":null}""", s.Attacker.Token)),
        ["text for a float"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"pay_price":"1.5"}""", s.Attacker.Token)),
        ["an object for a text"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"ad_banner":{"click_count":1}}""", s.Attacker.Token)),
        ["a member named twice"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """{"coin":1,"coin":2}""", s.Attacker.Token)),
        ["an array body"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", """[{"coin":1}]""", s.Attacker.Token)),
        ["a body that is not JSON"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", "coin=5", s.Attacker.Token)),
        ["an empty body"] = new(400, s => s.Run.PutAsync($"users/{s.Attacker.Uid}", "", s.Attacker.Token)),
        ["ad tracking without its members"] = new(400, s => s.Run.PutAsync($"users/set_ad_tracking/{s.Attacker.Uid}", """{"type":"banner"}""", s.Attacker.Token)),
        ["a number as the auth id"] = new(400, s => s.Run.SendAsync(HttpMethod.Post, "auth/login", """{"auth_id":5,"auth_type":"guest"}""")),
        ["an unknown identity kind"] = new(400, s => s.Run.SendAsync(HttpMethod.Post, "auth/login", """{"auth_id":"a","auth_type":"admin"}""")),
        ["an empty auth id"] = new(400, s => s.Run.SendAsync(HttpMethod.Post, "auth/login", """{"auth_id":"","auth_type":"guest"}""")),
        ["a wrong sign-in type"] = new(400, s => s.Run.SendAsync(HttpMethod.Post, "auth/login", """{"auth_id":"a","auth_type":"guest","is_new":"1"}""")),
        ["a method the route does not take"] = new(405, s => s.Run.SendAsync(HttpMethod.Delete, $"users/{s.Victim.Uid}", null, s.Victim.Token)),
        ["a read of the user route"] = new(405, s => s.Run.SendAsync(HttpMethod.Get, $"users/{s.Victim.Uid}", null, s.Victim.Token)),
        ["a route that does not exist"] = new(404, s => s.Run.PutAsync($"users/{s.Victim.Uid}/coin", "5", s.Victim.Token)),
    };

    /// <summary>
    /// The theories receive names instead of the cases, because xUnit cannot serialise a delegate;
    /// with strings each row is listed and run as a test of its own.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// The match is case-sensitive, so a key spelled with "sql" would be left out of the PostgreSQL
    /// run without any failure.
    /// </summary>
    public static TheoryData<string> SqlCaseNames => new(Cases.Keys.Where(k => k.Contains("SQL", StringComparison.Ordinal)));

    [Theory, MemberData(nameof(CaseNames))]
    public Task Each_attack_gets_its_answer_and_changes_nothing_else(string name) => RunCaseAsync(name, "sqlite");

    [PostgresTheory, MemberData(nameof(SqlCaseNames))]
    public Task SQL_text_attacks_change_nothing_on_PostgreSQL(string name) => RunCaseAsync(name, "postgres");

    /// <summary>
    /// Each case gets its own server and the order matters: set up both accounts, take the
    /// snapshots, send, compare. A set-up write made after the snapshots would be reported as
    /// damage done by the request.
    /// </summary>
    private static async Task RunCaseAsync(string name, string kind)
    {
        var attack = Cases[name];
        // The clock stands still unless a case advances it, so token expiry does not depend on how
        // long the test takes.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 25, 6, 0, 0, TimeSpan.Zero));
        await using var run = await ServerRun.StartAsync(kind, o => o.Time = time);
        var victim = await run.SignInAsync("victim");
        // Gives the victim recognisable values, so that an overwrite shows in the snapshot. The OK
        // also proves that the victim's token works before a case relies on it.
        Assert.Equal(HttpStatusCode.OK, (await run.PutAsync($"users/{victim.Uid}", """{"coin":7,"name":"Victim","item1":"v"}""", victim.Token)).Status);
        var attacker = await run.SignInAsync("attacker");
        var store = run.Host.Store;
        var victimBefore = Snapshot(await store.GetUserAsync(victim.Uid, default));
        var attackerBefore = Snapshot(await store.GetUserAsync(attacker.Uid, default));
        // Counted after both sign-ins, so the later comparison is relative and does not assume an
        // empty table.
        long users = await store.CountAsync("users", default);

        var answer = await attack.Send(new Scene(run, victim, attacker, time));

        Assert.Equal(attack.Status, (int)answer.Status);
        // Checked even for requests answered with 200, since a success for the sender must not
        // touch the other account.
        Assert.Equal(victimBefore, Snapshot(await store.GetUserAsync(victim.Uid, default)));
        // The set-up writes no tracking records, so even a single one here came from the request.
        Assert.Empty(await store.ListAdTrackingAsync(victim.Uid, default));
        if (!attack.AttackerMayChange)
        {
            // For bodies that mix a good and a bad member, such as a new name beside a coin of
            // "10", this shows that the update is refused whole: the good member may not be stored
            // either.
            Assert.Equal(attackerBefore, Snapshot(await store.GetUserAsync(attacker.Uid, default)));
            Assert.Empty(await store.ListAdTrackingAsync(attacker.Uid, default));
        }
        // Catches rows that neither snapshot covers. If there were 2 users before, a row with
        // AddsUser must leave 3 and the others must leave 2.
        Assert.Equal(users + (attack.AddsUser ? 1 : 0), await store.CountAsync("users", default));
    }

    [Fact]
    public async Task A_flood_of_sign_ins_is_cut_off_per_address_and_creates_nothing()
    {
        // Five permits and a 600-second window, long enough that no new allowance opens while the
        // twelve requests run.
        await using var run = await ServerRun.StartAsync("sqlite", o => { o.Settings.SignInPermits = 5; o.Settings.SignInWindowSeconds = 600; });
        var statuses = new List<HttpStatusCode>();
        // Each request uses a different auth id, so the cut-off after five has to come from the
        // shared address and not from the identity.
        for (int i = 0; i < 12; i++)
            statuses.Add((await run.SendAsync(HttpMethod.Post, "auth/login", ServerRun.SignInBody("flood-" + i))).Status);
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5), statuses.Take(5));
        Assert.All(statuses.Skip(5), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        // The seven refused sign-ins must not have created users before they were turned away.
        Assert.Equal(5, await run.Host.Store.CountAsync("users", default));
        // Only sign-ins are limited.
        Assert.Equal(HttpStatusCode.OK, (await run.SendAsync(HttpMethod.Get, "version?device=android&version=1")).Status);
    }

    [Theory]
    [InlineData(false, 5)]  // nobody trusted: a forged X-Forwarded-For buys no extra sign-ins
    [InlineData(true, 12)]  // behind a trusted proxy each player address has its own allowance
    public async Task The_sign_in_limit_believes_forwarded_addresses_only_from_trusted_proxies(bool trustLoopback, int expectedOk)
    {
        await using var run = await ServerRun.StartAsync("sqlite", o =>
        {
            o.Settings.SignInPermits = 5;
            o.Settings.SignInWindowSeconds = 600;
            // The test client connects over loopback, so trusting that address makes the client
            // itself count as the proxy.
            if (trustLoopback) o.Settings.TrustedProxies = ["127.0.0.1"];
        });
        int ok = 0;
        for (int i = 0; i < 12; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "auth/login")
            {
                Content = new StringContent(ServerRun.SignInBody("fwd-" + i), Encoding.UTF8, "application/json"),
            };
            // Twelve requests carry twelve different addresses. If the header is believed, each
            // address uses 1 of its 5 permits and all twelve pass; if not, they share one
            // allowance and five pass.
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", $"203.0.113.{i + 1}");
            using var response = await run.Http.SendAsync(request);
            // Only 200 or 429 is accepted, so a request that fails for another reason cannot pass
            // for a limited one.
            if (response.StatusCode == HttpStatusCode.OK) ok++;
            else Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
        }
        Assert.Equal(expectedOk, ok);
    }

    /// <summary>
    /// The forms vary on purpose: plain, once-encoded and twice-encoded dot segments, encoded
    /// slashes and backslashes, a hidden file, a file directly under cdn, a nested folder, absolute
    /// paths and an encoded NUL. A change in decoding or path joining may affect just one of them.
    /// </summary>
    public static TheoryData<string> TraversalPaths => new(
        "cdn/../secret.json",
        "cdn/p1/../../secret.json",
        "cdn/%2e%2e/secret.json",
        "cdn/p1/%2e%2e%2f%2e%2e%2fsecret.json",
        "cdn/p1/..%2f..%2fsecret.json",
        "cdn/p1/%252e%252e%252fsecret.json",
        "cdn/p1/..%5c..%5csecret.json",
        "cdn/..",
        "cdn/p1/.hidden",
        "cdn/secret.json",
        "cdn/p1/sub/p1-spec-1.json",
        "cdn/p1/" + "%2fetc%2fpasswd",
        "cdn//etc/passwd",
        "cdn/p1/p1-spec-1.json%00.txt");

    [Theory, MemberData(nameof(TraversalPaths))]
    public async Task Content_paths_that_leave_the_folder_are_refused(string path)
    {
        await using var run = await ServerRun.StartAsync("sqlite");
        var cdn = Path.Combine(run.Folder, "cdn");
        // Creating the deepest folder creates cdn and p1 as well.
        Directory.CreateDirectory(Path.Combine(cdn, "p1", "sub"));
        // The bait files really exist at places the paths could lead to, so a refusal there is not
        // just a missing file. All contain the word SECRET, which lets one check on the body cover
        // them.
        await File.WriteAllTextAsync(Path.Combine(run.Folder, "secret.json"), "SECRET-OUTSIDE");
        await File.WriteAllTextAsync(Path.Combine(cdn, "secret.json"), "SECRET-ROOT");
        await File.WriteAllTextAsync(Path.Combine(cdn, "p1", ".hidden"), "SECRET-HIDDEN");
        await File.WriteAllTextAsync(Path.Combine(cdn, "p1", "sub", "p1-spec-1.json"), "SECRET-DEEP");

        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(run.Host.BaseAddress + "/" + path, UriKind.Absolute));
        using var response = await run.Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // Both codes count as refusal, because some targets are rejected while the request is
        // parsed and others when no content matches.
        Assert.True((int)response.StatusCode is 400 or 404, $"{path}: {(int)response.StatusCode}");
        Assert.DoesNotContain("SECRET", body, StringComparison.Ordinal);
        // A NUL in the target is refused by Kestrel's parser before the application sees it: 400, no body.
        if (body.Length > 0 || response.StatusCode != HttpStatusCode.BadRequest)
            new Answer(response.StatusCode, body).AssertError((int)response.StatusCode);
    }

    /// <summary>
    /// Adds the Authorization value without the client's own header validation, so malformed or
    /// foreign schemes can be sent. It asserts an error body on every answer and therefore suits
    /// only cases that are expected to fail.
    /// </summary>
    private static async Task<Answer> Raw(Scene s, string path, string body, string authorization)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await s.Run.Http.SendAsync(request);
        var answer = new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
        answer.AssertError((int)response.StatusCode);
        return answer;
    }

    /// <summary>
    /// Sends a body that does not announce its size, so the server can notice the excess only while
    /// reading. Like Raw, it expects an error answer.
    /// </summary>
    private static async Task<Answer> Chunked(Scene s, string path, string body, string token)
    {
        var content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body)));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = content };
        // Without this flag the client would take the length from the memory stream and send a
        // Content-Length header.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await s.Run.Http.SendAsync(request);
        var answer = new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
        answer.AssertError((int)response.StatusCode);
        return answer;
    }

    /// <summary>
    /// Serialising turns the slot lists into text, so two snapshots compare by content and not by
    /// reference. A missing row becomes "none" and differs from any stored one. UpdatedAt is
    /// included so that a write of unchanged values can still show. A column left out of this list
    /// is not protected by the comparisons.
    /// </summary>
    private static string Snapshot(StoredUser? u) => u is null ? "none" : JsonSerializer.Serialize(new
    {
        u.Uid, u.Name, u.Coin, u.PlayCount, u.Items, u.Records, u.Idles, u.PayCount, u.PayPrice,
        u.AdBanner, u.AdInterstitial, u.AdContinuous, u.AdReward, u.UpdatedAt,
    });
}
