/*
 * Starts a server for one test and wraps the HTTP calls the tests make to it. StartAsync prepares
 * a folder, a PostgreSQL schema if asked for, the options and the client; DisposeAsync takes them
 * down again. PutAsync and SignInAsync go through SendAsync, which checks the rules common to all
 * answers and returns an Answer. SignInAsync then reads uid, token and isNew into a SignedIn,
 * whose token the tests pass to later calls.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Vexmoor.Server.Tests;

/// <summary>A real server on a free loopback port, its own database and folder, and a client speaking HTTP to it.</summary>
internal sealed class ServerRun : IAsyncDisposable
{
    public required GameServerHost Host { get; init; }
    public required HttpClient Http { get; init; }
    public required string Folder { get; init; }
    public required string Kind { get; init; }
    public PostgresTestDatabase? Postgres { get; init; }
    /// <summary>
    /// A concurrent queue, since the server may log from several requests at once while a test
    /// reads.
    /// </summary>
    public required ConcurrentQueue<string> Log { get; init; }

    public static async Task<ServerRun> StartAsync(string kind, Action<GameServerOptions>? configure = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexmoor-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var pg = kind == "postgres" ? await PostgresTestDatabase.CreateAsync() : null;
        var log = new ConcurrentQueue<string>();
        var options = new GameServerOptions
        {
            DatabasePath = Path.Combine(folder, "game.db"),
            PostgresConnectionString = pg?.ConnectionString,
            ContentRoot = Path.Combine(folder, "cdn"),
            Log = log.Enqueue,
        };
        // Runs last, so a test can override any default set above. It changes the options only:
        // Folder and Postgres still name what was created here, and that is what DisposeAsync
        // removes.
        configure?.Invoke(options);
        var host = await GameServerHost.StartAsync(options);
        var run = new ServerRun
        {
            Host = host,
            Http = new HttpClient { BaseAddress = new Uri(host.BaseAddress + "/"), Timeout = TimeSpan.FromSeconds(30) },
            Folder = folder,
            Kind = kind,
            Postgres = pg,
            Log = log,
        };
        return run;
    }

    /// <summary>Sends a request; every answer must carry no-store, and every error the client's error body.</summary>
    public async Task<Answer> SendAsync(HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // CacheControl is null when the header is absent; comparing with true makes that fail too.
        Assert.True(response.Headers.CacheControl?.NoStore == true, $"{method} {path}: no Cache-Control: no-store");
        var answer = new Answer(response.StatusCode, text);
        // Applies to expected refusals as well, so a test that only compares the status still
        // proves the error body.
        if ((int)response.StatusCode >= 400)
            answer.AssertError((int)response.StatusCode);
        return answer;
    }

    public Task<Answer> PutAsync(string path, string body, string? token) => SendAsync(HttpMethod.Put, path, body, token);

    /// <summary>
    /// Asserts a 200, so a test that expects a refused sign-in sends SignInBody through SendAsync
    /// instead.
    /// </summary>
    public async Task<SignedIn> SignInAsync(string authId, string authType = "guest")
    {
        var answer = await SendAsync(HttpMethod.Post, "auth/login", SignInBody(authId, authType));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var root = answer.Json.RootElement;
        return new SignedIn(root.GetProperty("uid").GetInt32(), root.GetProperty("token").GetString()!, root.GetProperty("isNew").GetInt32(), answer);
    }

    /// <summary>
    /// is_new is sent as 1 even for a returning user. The isNew in the answer is the server's own
    /// finding, and is 0 on a second sign-in.
    /// </summary>
    public static string SignInBody(string authId, string authType = "guest") => JsonSerializer.Serialize(new Dictionary<string, object?>
    {
        ["auth_id"] = authId, ["auth_type"] = authType, ["device"] = "android", ["device_id"] = authId,
        ["version"] = "21", ["email"] = "guest@example.invalid", ["name"] = "unknown", ["is_new"] = 1, ["adid"] = null,
    });

    /// <summary>The stored user as the sign-in answer shows it (a fresh sign-in of the same identity).</summary>
    public async Task<JsonElement> UserOfAsync(string authId)
    {
        // This is a real sign-in: it issues another token, uses up a sign-in permit, and would
        // create an identity that does not exist yet.
        var again = await SignInAsync(authId);
        return again.Answer.Json.RootElement.GetProperty("user").Clone();
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: client first, then the server, then the schema and folder it was
        // using. A folder that cannot be deleted is left behind without failing the test.
        Http.Dispose();
        await Host.DisposeAsync();
        if (Postgres is not null)
            await Postgres.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal sealed record SignedIn(int Uid, string Token, int IsNew, Answer Answer);

internal sealed class Answer(HttpStatusCode status, string body)
{
    public HttpStatusCode Status { get; } = status;
    public string Body { get; } = body;
    private JsonDocument? _json;
    /// <summary>
    /// Parsed on first use, so an answer that is not JSON can still be compared through Body;
    /// reading Json on it throws.
    /// </summary>
    public JsonDocument Json => _json ??= JsonDocument.Parse(Body);

    public void AssertError(int code)
    {
        var error = Json.RootElement.GetProperty("error");
        // The code in the body must repeat the HTTP status.
        Assert.Equal(code, error.GetProperty("code").GetInt32());
        Assert.False(string.IsNullOrEmpty(error.GetProperty("name").GetString()));
        var message = error.GetProperty("message").GetString()!;
        Assert.False(string.IsNullOrEmpty(message));
        Assert.DoesNotContain(".cs:line", message, StringComparison.Ordinal); // no stack trace
        Assert.DoesNotContain("Exception", message, StringComparison.Ordinal);
    }
}
