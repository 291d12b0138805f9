using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// Sends HTTP requests on worker threads through one shared client and hands every outcome to the main
/// thread's queue, so callbacks run between frames like the rest of the game. A request that gets no answer
/// within its time limit, or cannot connect, ends as "no answer" with the reason. At shutdown the requests
/// still running are cancelled and their callbacks are dropped.
/// </summary>
public sealed class HttpSystem : EngineSystem
{
    private readonly CancellationTokenSource _shutdown = new();
    private HttpClient? _client;
    private int _running;  // on worker threads
    private int _pending;  // sent, callback not yet run
    private volatile bool _closed;

    /// <summary>Requests sent whose callbacks have not run yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Requests still waiting for the network.</summary>
    public int Running => Volatile.Read(ref _running);

    private HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        // Each request carries its own limit.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public void Send(HttpRequest request, Action<HttpResponse> onDone)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onDone);
        var ctx = Context;
        if (_closed)
        {
            ctx.Log.Warning($"HTTP {request.Method} {request.Url} ignored: the engine is shutting down.");
            return;
        }
        Interlocked.Increment(ref _pending);

        HttpRequestMessage message;
        try
        {
            message = BuildMessage(request);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Post(ctx, onDone, HttpResponse.NoAnswer($"bad request: {e.Message}"), request.Url);
            return;
        }

        float limit = request.TimeoutSeconds ?? ctx.Options.HttpTimeoutSeconds;
        if (!(limit > 0f)) limit = 10f;
        Interlocked.Increment(ref _running);
        _ = RunAsync(ctx, message, limit, onDone, request.Url);
    }

    private static HttpRequestMessage BuildMessage(HttpRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{request.Url}' is not an http or https address");
        var message = new HttpRequestMessage(new HttpMethod(request.Method.Trim().ToUpperInvariant()), uri);
        if (request.Body != null) message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
        foreach (var (name, value) in request.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Type…) belong to the body.
            message.Content ??= new ByteArrayContent([]);
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            else if (!message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"header '{name}' cannot be sent");
        }
        return message;
    }

    // Runs on a worker thread: it must not touch the thread-static current context, only the captured one.
    private async Task RunAsync(EngineContext ctx, HttpRequestMessage message, float limit, Action<HttpResponse> onDone, string url)
    {
        HttpResponse result;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(limit));
            try
            {
                using (message)
                using (var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false))
                {
                    string body = await answer.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                    result = new HttpResponse
                    {
                        Answered = true,
                        Status = (int)answer.StatusCode,
                        Body = body,
                        Headers = CollectHeaders(answer),
                    };
                }
            }
            catch (OperationCanceledException) when (_shutdown.IsCancellationRequested)
            {
                result = HttpResponse.NoAnswer("cancelled at shutdown");
            }
            catch (OperationCanceledException)
            {
                result = HttpResponse.NoAnswer($"no answer within {limit.ToString("0.###", CultureInfo.InvariantCulture)} s");
            }
            catch (HttpRequestException e)
            {
                string inner = e.InnerException is { } ie && ie.Message != e.Message ? $" ({ie.Message})" : "";
                result = HttpResponse.NoAnswer(e.Message + inner);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
            {
                result = HttpResponse.NoAnswer($"{e.GetType().Name}: {e.Message}");
            }
            Post(ctx, onDone, result, url);
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage answer)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in answer.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in answer.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        return headers;
    }

    private void Post(EngineContext ctx, Action<HttpResponse> onDone, HttpResponse result, string url) =>
        ctx.MainThread.Post(() => Deliver(ctx, onDone, result, url));

    private void Deliver(EngineContext ctx, Action<HttpResponse> onDone, HttpResponse result, string url)
    {
        if (_closed) return;
        Interlocked.Decrement(ref _pending);
        try { onDone(result); }
        catch (Exception e) { ctx.Log.Exception(e, $"HTTP callback for {url}"); }
    }

    protected internal override void OnShutdown()
    {
        _closed = true;
        int dropped = Volatile.Read(ref _pending);
        if (dropped > 0) Context.Log.Info($"HTTP: dropped {dropped} pending request(s) at shutdown.");
        _shutdown.Cancel();
        _client?.Dispose();
    }
}
