/*
 * Plays a server whose answers are written by the test. The constructor starts a listener and the
 * Serve loop, which hands each accepted connection to Handle. Handle reads one request, records
 * it, asks the script for a reply and writes it or holds the connection. These run on worker
 * threads beside the test, so the lists of requests and clients are used under locks. Dispose ends
 * the loop and the connections that are still held.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarnwick.Tests.Support;

/// <summary>
/// A small HTTP answerer on 127.0.0.1 for the answers a real server never gives (an empty body, an HTML page,
/// an error body with status 200, no answer at all). Each connection carries one request, answered by the
/// script; a null reply holds the connection without a word. Every request is recorded.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    public sealed record Request(string Method, string Target, Dictionary<string, string> Headers, string Body)
    {
        /// <summary>
        /// The target without its query, so scripts can match on the path alone.
        /// </summary>
        public string Path => Target.Split('?')[0];
    }

    public sealed record Reply(int Status, string Body, string ContentType = "application/json; charset=utf-8");

    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Cancels by itself after 60 seconds, so a held connection ends even if the server is not
    /// disposed.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly List<TcpClient> _open = new();
    private readonly List<Request> _received = new();
    private readonly Func<Request, Reply?> _script;
    private readonly Task _loop;

    public ScriptedServer(Func<Request, Reply?> script)
    {
        _script = script;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(Serve);
    }

    /// <summary>Answers every request with the same status and body.</summary>
    public static ScriptedServer Always(int status, string body, string contentType = "application/json; charset=utf-8") =>
        new(_ => new Reply(status, body, contentType));

    /// <summary>Takes every request and never answers.</summary>
    public static ScriptedServer Silent() => new(_ => null);

    public int Port { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public IReadOnlyList<Request> Received
    {
        // Returns a copy made under the lock, so a test can go through it while handlers add more.
        get { lock (_received) return _received.ToArray(); }
    }

    /// <summary>A loopback port where nothing listens.</summary>
    public static int ClosedPort()
    {
        // Binding to port 0 yields a free number, and closing the listener leaves nobody behind
        // it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        var token = _stop.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(token);
                lock (_open) _open.Add(client);
                // Not awaited, so a connection held in silence does not keep the next one from
                // being accepted.
                _ = Handle(client, token);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    private async Task Handle(TcpClient client, CancellationToken token)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream, token);
            // Recorded before the script runs, so a request is in the list by the time its answer
            // reaches the client, and also when no answer is sent.
            lock (_received) _received.Add(request);
            var reply = _script(request);
            if (reply is null)
            {
                // Ends only through cancellation, whose exception is caught below; the finally
                // block then closes the connection.
                await Task.Delay(Timeout.Infinite, token);
                return;
            }
            byte[] payload = Encoding.UTF8.GetBytes(reply.Body);
            // The length counts UTF-8 bytes, not characters: a body of one "é" is 2. Closing after
            // the reply matches the one request per connection.
            string head = $"HTTP/1.1 {reply.Status} Scripted\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.WriteAsync(payload, token);
            await stream.FlushAsync(token);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            client.Dispose();
        }
    }

    private static async Task<Request> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var buffer = new List<byte>(1024);
        var chunk = new byte[1024];
        int headEnd;
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            int n = await stream.ReadAsync(chunk, token);
            // Handle swallows this exception, so a connection closed early is not recorded.
            if (n == 0) throw new IOException("closed before the request head");
            buffer.AddRange(chunk.AsSpan(0, n));
        }
        string head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so a value such as host:port keeps its own colon. A
            // line without a name is skipped.
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A request without a Content-Length is taken to have no body.
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl, System.Globalization.CultureInfo.InvariantCulture) : 0;
        // Skips the four bytes of the blank line that ends the head. Part of the body may already
        // be in the buffer.
        int bodyStart = headEnd + 4;
        // With headEnd 100 and length 20, a buffer of 110 bytes holds 6 body bytes, so reading
        // goes on until it has 124.
        while (buffer.Count - bodyStart < length)
        {
            int n = await stream.ReadAsync(chunk, token);
            if (n == 0) break;
            buffer.AddRange(chunk.AsSpan(0, n));
        }
        // The smaller count covers a client that closed before sending the whole body.
        string body = Encoding.UTF8.GetString(buffer.GetRange(bodyStart, Math.Min(length, buffer.Count - bodyStart)).ToArray());
        return new Request(first[0], first[1], headers, body);
    }

    /// <summary>
    /// Returns the index of the first byte of CR LF CR LF, or -1. The whole buffer is searched
    /// again after each read, so an end split over two reads is still found.
    /// </summary>
    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        // Cancelling first ends the accept loop and the silent waits. The token source is disposed
        // last, after the wait for the loop that uses its token.
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
