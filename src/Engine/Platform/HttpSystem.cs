using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// Sends HTTP requests on worker threads through one shared client and hands every outcome to the main
/// thread's queue, so callbacks run between frames like the rest of the game. A request that gets no answer
/// within its time limit, or cannot connect, ends as "no answer" with the reason; so does an answer larger
/// than the size cap, a redirect to anything but http or https, and any other failure on the way. The limit
/// covers the whole exchange, body included. Header names and values with control characters are refused
/// before anything is sent. At shutdown the requests still running are cancelled and their callbacks dropped.
/// </summary>
public sealed class HttpSystem : EngineSystem
{
    /// <summary>Redirects followed for one request before it ends as "no answer".</summary>
    public const int MaxRedirects = 5;

    private readonly CancellationTokenSource _shutdown = new();
    private HttpClient? _client;
    private int _running;  // on worker threads
    private int _pending;  // sent, callback not yet run
    private volatile bool _closed;

    /// <summary>Requests sent whose callbacks have not run yet.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Requests still waiting for the network.</summary>
    public int Running => Volatile.Read(ref _running);

    // Redirects are followed here, not by the handler, so that each target's scheme is checked.
    private HttpClient Client => _client ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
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
            ctx.Log.Error($"HTTP {Printable(request.Method)} request refused: {e.Message}");
            Post(ctx, onDone, HttpResponse.NoAnswer($"bad request: {e.Message}"), request.Url);
            return;
        }

        float limit = request.TimeoutSeconds ?? ctx.Options.HttpTimeoutSeconds;
        if (!(limit > 0f) || float.IsInfinity(limit)) limit = 10f;
        long cap = request.MaxAnswerBytes ?? ctx.Options.HttpMaxAnswerBytes;
        if (cap <= 0) cap = HostOptions.DefaultHttpMaxAnswerBytes;
        Interlocked.Increment(ref _running);
        _ = RunAsync(ctx, message, limit, cap, onDone, request.Url);
    }

    private static HttpRequestMessage BuildMessage(HttpRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{request.Url}' is not an http or https address");
        string method = request.Method.Trim().ToUpperInvariant();
        if (!IsToken(method)) throw new ArgumentException($"'{request.Method}' is not a request method");
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (request.Body != null) message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
        foreach (var (name, value) in request.Headers)
        {
            // A line break in a header would start a header of the caller's text's choosing.
            if (!IsToken(name)) throw new ArgumentException($"the header name '{Printable(name)}' is not a valid name");
            if (HasControl(value)) throw new ArgumentException($"the value of header '{name}' holds a control character");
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

    private static bool IsToken(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (c <= ' ' || c >= 0x7F || "\"(),/:;<=>?@[\\]{}".IndexOf(c) >= 0) return false;
        return true;
    }

    private static bool HasControl(string? s)
    {
        if (s is null) return false;
        foreach (char c in s)
            if ((c < ' ' && c != '\t') || c == 0x7F) return true;
        return false;
    }

    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s) sb.Append(c < ' ' || c == 0x7F ? $"\\x{(int)c:X2}" : c.ToString());
        return sb.ToString();
    }

    // Runs on a worker thread: it must not touch the thread-static current context, only the captured one.
    // Whatever happens on the way, exactly one outcome is posted.
    private async Task RunAsync(EngineContext ctx, HttpRequestMessage message, float limit, long cap, Action<HttpResponse> onDone, string url)
    {
        HttpResponse result;
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(limit));
            try
            {
                result = await ExchangeAsync(message, cap, timeout.Token).ConfigureAwait(false);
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
            catch (Exception e)
            {
                // A hostile or broken answer must still end as an outcome, never as an exception on a worker.
                result = HttpResponse.NoAnswer($"{e.GetType().Name}: {e.Message}");
            }
            Post(ctx, onDone, result, url);
        }
        finally
        {
            Interlocked.Decrement(ref _running);
        }
    }

    private async Task<HttpResponse> ExchangeAsync(HttpRequestMessage first, long cap, CancellationToken token)
    {
        var message = first;
        byte[]? body = first.Content is ByteArrayContent ? await first.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false) : null;
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var answer = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)answer.StatusCode;
                if (status is 301 or 302 or 303 or 307 or 308 && answer.Headers.Location is { } location)
                {
                    if (redirects >= MaxRedirects) return HttpResponse.NoAnswer($"more than {MaxRedirects} redirects");
                    var target = location.IsAbsoluteUri ? location : new Uri(message.RequestUri!, location);
                    if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
                        return HttpResponse.NoAnswer($"redirect to a {target.Scheme} address refused: only http and https are followed");
                    var next = Redirected(message, target, status, body);
                    if (!ReferenceEquals(message, first)) message.Dispose();
                    message = next;
                    continue;
                }
                long? length = answer.Content.Headers.ContentLength;
                if (length > cap) return HttpResponse.NoAnswer($"the answer of {length} bytes is larger than the cap of {cap} bytes");
                var bytes = await ReadCapped(answer.Content, cap, token).ConfigureAwait(false);
                if (bytes is null) return HttpResponse.NoAnswer($"the answer is larger than the cap of {cap} bytes");
                return new HttpResponse
                {
                    Answered = true,
                    Status = status,
                    Body = Decode(answer.Content, bytes),
                    Headers = CollectHeaders(answer),
                };
            }
        }
        finally
        {
            if (!ReferenceEquals(message, first)) message.Dispose();
            first.Dispose();
        }
    }

    /// <summary>The request for a redirect's target: 303 (and 301/302 after a POST) turn into a GET, as browsers do.</summary>
    private static HttpRequestMessage Redirected(HttpRequestMessage from, Uri target, int status, byte[]? body)
    {
        bool toGet = status == 303 || (status is 301 or 302 && from.Method == HttpMethod.Post);
        var next = new HttpRequestMessage(toGet ? HttpMethod.Get : from.Method, target);
        bool sameOrigin = Uri.Compare(from.RequestUri, target, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;
        foreach (var h in from.Headers)
        {
            // A bearer token goes only where it was meant to go.
            if (!sameOrigin && h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase)) continue;
            next.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }
        if (!toGet && body != null && from.Content != null)
        {
            next.Content = new ByteArrayContent(body);
            foreach (var h in from.Content.Headers) next.Content.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }
        return next;
    }

    /// <summary>The body, or null once it grows past <paramref name="cap"/> (a chunked body has no length to check first).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, long cap, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > cap) return null;
            kept.Write(chunk, 0, n);
        }
    }

    private static string Decode(HttpContent content, byte[] bytes)
    {
        var encoding = Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(bytes);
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
