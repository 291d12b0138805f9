using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Robustness;

/// <summary>
/// A loopback server that answers with whatever bytes a test writes, well-formed or not: each connection's
/// request head is read and recorded, then <c>answer</c> writes to the raw stream. It gives up by itself
/// after a few seconds, so a failing test cannot leave it running.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(20));
    private readonly Func<string, Stream, CancellationToken, Task> _answer;
    private readonly List<TcpClient> _open = new();

    public RawHttpServer(Func<string, Stream, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The request heads received (request line and headers), in order.</summary>
    public List<string> Heads { get; } = new();

    public static Task Write(Stream s, string text, CancellationToken t) => s.WriteAsync(Encoding.ASCII.GetBytes(text), t).AsTask();

    private async Task Serve()
    {
        var token = _stop.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(token);
                lock (_open) _open.Add(client);
                _ = Task.Run(async () =>
                {
                    try
                    {
                        using (client)
                        {
                            var stream = client.GetStream();
                            string head = await ReadHead(stream, token);
                            lock (Heads) Heads.Add(head);
                            await _answer(head, stream, token);
                            await stream.FlushAsync(token);
                        }
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
                }, token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private static async Task<string> ReadHead(Stream s, CancellationToken t)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (!sb.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one, t) == 0) break;
            sb.Append((char)one[0]);
        }
        return sb.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
        _stop.Dispose();
    }
}
