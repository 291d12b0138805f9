/*
 * Starts and stops an HTTP server over one store, PostgreSQL or SQLite, and ties their lifetimes
 * together. StartAsync picks and initializes the store, Build wires Kestrel, middleware and routes
 * around it, and the host is created only once an address is bound. Each request enters through
 * Guard, then passes forwarded headers (when proxies are configured), routing and rate limiting
 * before it reaches GameApi or ContentFiles. Errors travel back as exceptions or bare status
 * codes, which Guard turns into answers and a log line. Disposal takes the app down before the
 * store, because handlers use the store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Vexmoor.Server.Content;
using Vexmoor.Server.Protocol;
using Vexmoor.Server.Store;

namespace Vexmoor.Server;

/// <summary>
/// The game server and content server in one Kestrel host. <see cref="Start"/> returns once it listens;
/// dispose to stop it. Runs in-process (the game, tests) or alone (<see cref="Program"/>).
/// </summary>
public sealed class GameServerHost : IDisposable, IAsyncDisposable
{
    private const string SignInPolicy = "sign-in";

    private readonly WebApplication _app;
    private readonly IGameStore _store;
    /// <summary>
    /// Zero while running, 1 from the first dispose call on. It changes only through
    /// Interlocked.Exchange, so concurrent callers cannot both run the shutdown.
    /// </summary>
    private int _disposed;

    /// <summary>The first listening address, e.g. "http://127.0.0.1:40123", without a trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>The live settings; a change applies to the next request.</summary>
    public ServerSettings Settings { get; }

    /// <summary>Which database holds the data: "sqlite" or "postgres".</summary>
    public string StoreKind { get; }

    internal IGameStore Store => _store;

    private GameServerHost(WebApplication app, IGameStore store, ServerSettings settings, string storeKind, string baseAddress)
    {
        _app = app;
        _store = store;
        Settings = settings;
        StoreKind = storeKind;
        BaseAddress = baseAddress;
    }

    /// <summary>
    /// Blocks the calling thread until the server listens. The awaits in StartAsync use
    /// ConfigureAwait(false), so they do not need the blocked caller's synchronization context to
    /// resume.
    /// </summary>
    public static GameServerHost Start(GameServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    public static async Task<GameServerHost> StartAsync(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A settings file takes the place of options.Settings as a whole; the two are not merged
        // here.
        var settings = options.SettingsPath is null ? options.Settings : ServerSettings.Load(options.SettingsPath);
        settings.Validate();
        var log = options.Log;

        // Only null falls through to the settings. An empty string in the options hides the
        // settings' connection string and leads to the SQLite branch below.
        var postgres = options.PostgresConnectionString ?? settings.Postgres;
        IGameStore store;
        string kind;
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            store = new PostgresGameStore(postgres);
            kind = "postgres";
        }
        else
        {
            if (string.IsNullOrWhiteSpace(options.DatabasePath))
                throw new ArgumentException(
                    $"Set {nameof(GameServerOptions.DatabasePath)} (a SQLite file) or a PostgreSQL connection string.", nameof(options));
            store = new SqliteGameStore(options.DatabasePath);
            kind = "sqlite";
        }

        WebApplication? app = null;
        // From here on the store must be released on failure, since no host exists yet to own it.
        try
        {
            await store.InitializeAsync(CancellationToken.None).ConfigureAwait(false);
            app = Build(options, settings, store, log);
            await app.StartAsync().ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The server reports no listening address.");
            var host = new GameServerHost(app, store, settings, kind, first.TrimEnd('/'));
            log?.Invoke($"Vexmoor server listening on {string.Join(", ", addresses)} (store: {kind})");
            return host;
        }
        catch
        {
            // The app is still null when the store's initialization or Build itself failed. The
            // rethrow keeps the first exception for the caller.
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(GameServerOptions options, ServerSettings settings, IGameStore store, Action<string>? log)
    {
        // The empty builder reads no configuration files or variables: what runs is what the options say.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // This limit is fixed at start; Guard sets it again on each request so that a changed
            // MaxBodyBytes takes effect.
            k.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 8 * 1024;
        });
        builder.WebHost.UseUrls(options.Urls);
        builder.Services.AddRoutingCore();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // One fixed window per remote address, with requests that have no address sharing
            // "unknown". The inner factory reads permits and window when an address gets its
            // limiter, not on each request. With QueueLimit 0, a sign-in over the limit is
            // answered 429 at once instead of waiting.
            o.AddPolicy(SignInPolicy, ctx => RateLimitPartition.GetFixedWindowLimiter(
                ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = settings.SignInPermits,
                    Window = TimeSpan.FromSeconds(settings.SignInWindowSeconds),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });

        var app = builder.Build();
        var api = new GameApi(store, settings, options.Time);
        var content = new ContentFiles(options.ContentRoot);

        // Guard comes first so that it surrounds the rest: a 404 from routing or a 429 from the
        // limiter also gets the JSON error body and a log line.
        app.Use((ctx, next) => Guard(ctx, next, settings, log));
        if (settings.TrustedProxies.Count > 0)
        {
            // This must run before the rate limiter, or clients behind one proxy would share that
            // proxy's partition. Clearing the built-in loopback entries leaves just the configured
            // proxies. ForwardLimit 1 takes only the last entry the header carries: "a, b" yields
            // b.
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.TrustedProxies)
                forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            app.UseForwardedHeaders(forwarded);
        }
        // Routing must precede the limiter, which finds the sign-in policy on the endpoint that
        // routing selected.
        app.UseRouting();
        app.UseRateLimiter();

        app.MapGet("/version", api.VersionAsync);
        app.MapPost("/auth/login", api.SignInAsync).RequireRateLimiting(SignInPolicy);
        app.MapPut("/users/{uid}", api.SaveUserAsync);
        app.MapPut("/users/set_ad_tracking/{uid}", api.AdTrackingAsync);
        // The catch-all passes the rest of the path with its slashes, so ContentFiles can count
        // the segments itself: "demo/a.json" is two names, "a.json" is refused.
        app.MapGet("/cdn/{**path}", content.ServeAsync);
        app.MapGet("/health", api.HealthAsync);
        return app;
    }

    /// <summary>
    /// Around every request: no caching, the body cap, error answers in the client's form (a 500 never
    /// shows its exception), and one log line naming route, uid and status, never a token or a body.
    /// </summary>
    private static async Task Guard(HttpContext ctx, RequestDelegate next, ServerSettings settings, Action<string>? log)
    {
        long started = Stopwatch.GetTimestamp();
        // Set at the last moment before the headers go out, so these two survive the Headers.Clear
        // in the 500 branch below.
        ctx.Response.OnStarting(static state =>
        {
            var headers = ((HttpResponse)state).Headers;
            headers.CacheControl = "no-store";
            headers.XContentTypeOptions = "nosniff";
            return Task.CompletedTask;
        }, ctx.Response);
        // The feature becomes read-only once reading of the body has begun, and setting it then
        // would throw.
        var cap = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (cap is { IsReadOnly: false })
            cap.MaxRequestBodySize = settings.MaxBodyBytes;

        string? failure = null;
        try
        {
            await next(ctx).ConfigureAwait(false);
            // Catches answers that carry only a status, such as an unmatched route. A declared
            // ContentLength means a handler has already described its own body.
            if (!ctx.Response.HasStarted && ctx.Response.StatusCode >= 400 && ctx.Response.ContentLength is null)
                await ErrorAnswer.WriteAsync(ctx, ctx.Response.StatusCode).ConfigureAwait(false);
        }
        catch (ApiException e)
        {
            failure = e.Message;
            if (!ctx.Response.HasStarted)
                await ErrorAnswer.WriteAsync(ctx, e.Status, e.Message).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            failure = "malformed request";
            if (!ctx.Response.HasStarted)
                await ErrorAnswer.WriteAsync(ctx, e.StatusCode, ErrorAnswer.DefaultMessage(e.StatusCode)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            // Nobody is left to answer, so nothing is written. A cancellation while the client is
            // still connected fails the filter and becomes a 500 below.
            failure = "client went away";
        }
        catch (Exception e)
        {
            failure = e.GetType().Name + ": " + e.Message;
            log?.Invoke($"error on {ctx.Request.Method} {RouteOf(ctx)}: {e}");
            if (!ctx.Response.HasStarted)
            {
                // Drops headers a handler set for the answer it did not finish, such as its
                // content type and length.
                ctx.Response.Headers.Clear();
                await ErrorAnswer.WriteAsync(ctx, 500).ConfigureAwait(false);
            }
        }

        if (log is not null)
        {
            // The uid is known only after sign-in or a token check has stored it; until then the
            // line shows "-".
            var uid = ctx.Items.TryGetValue(GameApi.UidItem, out var u) ? Convert.ToString(u, CultureInfo.InvariantCulture) : "-";
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var line = string.Create(CultureInfo.InvariantCulture,
                $"{ctx.Request.Method} {RouteOf(ctx)} uid={uid} {ctx.Response.StatusCode} {ms:F1} ms");
            // The reason is appended only below 500, for example "PUT /users/{uid} uid=7 403 1.2
            // ms (The token belongs to another user.)". Unexpected exceptions already have their
            // own line from the catch above.
            log(failure is null || ctx.Response.StatusCode >= 500 ? line : line + " (" + failure + ")");
        }
    }

    /// <summary>The route's pattern, never the raw path (which may carry anything a caller typed).</summary>
    private static string RouteOf(HttpContext ctx) =>
        (ctx.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        // A second call returns at once, even if the first is still shutting down.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        try
        {
            // Running requests get up to five seconds to finish. The finally block releases app
            // and store even when stopping throws.
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _app.StopAsync(grace.Token).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await _store.DisposeAsync().ConfigureAwait(false);
        }
    }
}
