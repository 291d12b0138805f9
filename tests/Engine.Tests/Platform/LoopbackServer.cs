/*
 * Speaks just enough HTTP/1.1 to test a client over a real socket. The constructor starts Serve on
 * the thread pool; it accepts connections and starts a Handle for each, which reads the request
 * with ReadRequest, records it in Received and writes the answer. One cancellation source,
 * triggered by its 15 s timer or by Dispose, ends the accept loop, the reads and the silent waits.
 * The server's tasks lock _open and Received when they add to them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Platform;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for tests: each connection carries one request, answered by
/// <see cref="Answer"/> (or never, when it is null). It serves a bounded number of connections and gives up
/// by itself after a few seconds, so a failing test cannot leave it running.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Path is the raw request target, query included, such as "/v1/auth?x=1". ReadRequest builds
    /// Headers to ignore case in names.
    /// </summary>
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of tests running side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(15));
    private readonly List<TcpClient> _open = new();
    private readonly Task _loop;

    public LoopbackServer(Func<Request, (int status, string body)> answer, int maxConnections = 8)
        : this(r => Task.FromResult(answer(r)), maxConnections)
    {
    }

    /// <summary>A server that takes every request and never answers.</summary>
    public static LoopbackServer Silent() => new((Func<Request, Task<(int, string)>>?)null);

    public LoopbackServer(Func<Request, Task<(int status, string body)>>? answer, int maxConnections = 8)
    {
        Answer = answer;
        // The listener has to start before the port is read, since the system assigns the real
        // number only on binding.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Started last, so that the handlers find Answer already set.
        _loop = Task.Run(() => Serve(maxConnections));
    }

    public Func<Request, Task<(int status, string body)>>? Answer { get; }
    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";
    public List<Request> Received { get; } = new();

    /// <summary>A loopback port where nothing listens.</summary>
    public static int ClosedPort()
    {
        // Binds to a free port to learn its number, then releases it so that connecting to it is
        // refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve(int maxConnections)
    {
        var token = _stop.Token;
        var handlers = new List<Task>();
        try
        {
            for (int i = 0; i < maxConnections; i++)
            {
                var client = await _listener.AcceptTcpClientAsync(token);
                lock (_open) _open.Add(client);
                // Not awaited here, so the loop goes on accepting and several requests can be held
                // open at once.
                handlers.Add(Handle(client, token));
            }
            await Task.WhenAll(handlers);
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
            // Recorded before any answer is sent, so a test that has its response can also find
            // the request.
            lock (Received) Received.Add(request);
            if (Answer is null)
            {
                await Task.Delay(Timeout.Infinite, token); // holds the connection without a word
                return;
            }
            var (status, body) = await Answer(request);
            byte[] payload = Encoding.UTF8.GetBytes(body);
            // Content-Length counts bytes, not characters: "용사" is two characters but six bytes in
            // UTF-8. The connection closes after the answer because each one carries a single
            // request.
            string head = $"HTTP/1.1 {status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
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
        // A read may end in the middle of the head or already contain part of the body, so
        // everything is collected in one buffer and searched again after each read.
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            int n = await stream.ReadAsync(chunk, token);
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
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        // Skips the four bytes of the blank line. With headEnd 100 and a length of 20, the body
        // starts at 104 and is complete once the buffer holds 124 bytes.
        int bodyStart = headEnd + 4;
        while (buffer.Count - bodyStart < length)
        {
            int n = await stream.ReadAsync(chunk, token);
            if (n == 0) break;
            buffer.AddRange(chunk.AsSpan(0, n));
        }
        // The smaller value drops bytes beyond the declared length and copes with a client that
        // closed early, which yields a shorter body.
        string body = Encoding.UTF8.GetString(buffer.GetRange(bodyStart, Math.Min(length, buffer.Count - bodyStart)).ToArray());
        return new Request(first[0], first[1], headers, body);
    }

    /// <summary>
    /// Gives the index of the first byte of CR LF CR LF, or -1 while the head is incomplete.
    /// </summary>
    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        // Cancelling, stopping the listener and closing the clients release whatever the tasks are
        // waiting on. Only then is the loop awaited, for at most five seconds, and the token
        // source goes last because the tasks use its token.
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        _stop.Dispose();
    }
}
