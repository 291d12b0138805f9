/*
 * Each test starts a loopback server with a scripted answer and a headless host, sends one request
 * through Http, and steps the host until the callback has stored a response. The table of cases
 * drives the main theory, pairing an answer with an optional size cap and the expected body or
 * error text. The remaining tests look at what the server received: nothing for a refused header,
 * the header itself for a permitted one, and no token after a redirect to a second server.
 */
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Robustness;

/// <summary>
/// Hostile and broken answers: every request ends in one outcome (an answer or "no answer" with the reason)
/// within its limit; answers are capped; redirects go only to http and https; header names and values that
/// could inject a header are refused before anything is sent.
/// </summary>
public sealed class HttpFaultTests
{
    /// <summary>
    /// In seconds; the cases that expect "no answer within 2 s" spell this number out, so change
    /// them together.
    /// </summary>
    private const float Limit = 2f;
    private const long SmallCap = 64 * 1024;

    /// <summary>
    /// Has the shape of the server's answer function: request head, raw stream, and a token that is
    /// cancelled when the server stops.
    /// </summary>
    public delegate Task Answer(string head, Stream s, CancellationToken t);

    /// <summary>
    /// Ignores the request and writes the same text each time, so a redirect to a path on this
    /// server is met by the same redirect again.
    /// </summary>
    private static Answer Raw(string text) => (_, s, t) => RawHttpServer.Write(s, text, t);

    public sealed record Case(string Name, Answer Answer, long? Cap, bool Answered, string Expect)
    {
        /// <summary>
        /// Keeps the test's display name down to the case name instead of the record's generated
        /// list of properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Exactly 1048576 characters, matching the Content-Length of the case that sends it.
    /// </summary>
    private static readonly string s_mib = new('x', 1024 * 1024);

    public static TheoryData<Case> Cases => new()
    {
        new("redirect to file:///etc/passwd", Raw("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n"), null, false, "redirect to a file address refused"),
        new("redirect to ftp", Raw("HTTP/1.1 301 Moved\r\nLocation: ftp://127.0.0.1/x\r\nContent-Length: 0\r\n\r\n"), null, false, "redirect to a ftp address refused"),
        new("redirect to a made-up scheme", Raw("HTTP/1.1 307 Moved\r\nLocation: javascript:alert(1)\r\nContent-Length: 0\r\n\r\n"), null, false, "refused"),
        new("endless redirects", Raw("HTTP/1.1 302 Found\r\nLocation: /again\r\nContent-Length: 0\r\n\r\n"), null, false, "more than 5 redirects"),
        new("redirect to an http path", (head, s, t) => RawHttpServer.Write(s, head.StartsWith("GET /end", StringComparison.Ordinal)
            ? "HTTP/1.1 200 OK\r\nContent-Length: 7\r\n\r\narrived"
            : "HTTP/1.1 302 Found\r\nLocation: /end\r\nContent-Length: 0\r\n\r\n", t), null, true, "arrived"),
        new("a declared 1 GiB body, default cap", Raw("HTTP/1.1 200 OK\r\nContent-Length: 1073741824\r\n\r\nxxxx"), null, false, "larger than the cap of 8388608 bytes"),
        new("1 MiB over a 64 KiB cap", Raw("HTTP/1.1 200 OK\r\nContent-Length: 1048576\r\n\r\n" + s_mib), SmallCap, false, "larger than the cap"),
        new("an endless chunked body", async (_, s, t) =>
        {
            await RawHttpServer.Write(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n", t);
            // Chunk sizes are hexadecimal: 4000 is 16384 bytes. Four chunks fill the 65536-byte
            // cap exactly and the fifth passes it, with no declared length to warn the client
            // beforehand.
            string chunk = "4000\r\n" + new string('y', 0x4000) + "\r\n";
            while (!t.IsCancellationRequested) await RawHttpServer.Write(s, chunk, t);
        }, SmallCap, false, "larger than the cap"),
        new("a body that trickles past the limit", async (_, s, t) =>
        {
            await RawHttpServer.Write(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n", t);
            // One byte every 50 ms is about 40 bytes in 2 s, far below the cap, so only the time
            // limit can end it. Since data keeps arriving, a limit that restarted with each read
            // would never fire.
            while (!t.IsCancellationRequested) { await RawHttpServer.Write(s, "1\r\nz\r\n", t); await Task.Delay(50, t); }
        }, SmallCap, false, "no answer within 2 s"),
        new("headers that never end", async (_, s, t) =>
        {
            await RawHttpServer.Write(s, "HTTP/1.1 200 OK\r\nX-Slow: ", t);
            // The pause outlasts the 2 s limit while the header line is still open, so the limit
            // must cover the headers as well as the body.
            await Task.Delay(TimeSpan.FromSeconds(10), t);
        }, null, false, "no answer within 2 s"),
        new("a garbage status line", Raw("HELLO THERE\r\n\r\n"), null, false, ""),
        new("closed in mid-body", Raw("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten b"), null, false, ""),
        new("a body exactly at the cap", Raw($"HTTP/1.1 200 OK\r\nContent-Length: {SmallCap}\r\n\r\n" + new string('k', (int)SmallCap)), SmallCap, true, "kkkk"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_hostile_answer_ends_in_one_outcome_within_the_limit(Case c)
    {
        using var server = new RawHttpServer((h, s, t) => c.Answer(h, s, t));
        var options = new HostOptions { Seed = 1 };
        // Without a cap of its own a case runs on the host's default, which the 1 GiB case expects
        // to be 8388608 bytes (8 MiB).
        if (c.Cap is { } cap) options.HttpMaxAnswerBytes = cap;
        using var host = HeadlessHost.Start(options);
        HttpResponse? response = null;
        int calls = 0;
        var clock = Stopwatch.StartNew();
        Http.Send(new HttpRequest { Url = server.Url("/start"), TimeoutSeconds = Limit }, r => { response = r; calls++; });
        // The server answers in real time, so each check sleeps 1 ms instead of racing through the
        // steps.
        host.StepUntil(() => { Thread.Sleep(1); return response != null; }, 20_000);
        double seconds = clock.Elapsed.TotalSeconds;

        Assert.NotNull(response);
        // The 1.5 s on top of the limit is slack for starting up and for a slow machine.
        Assert.True(seconds < Limit + 1.5, $"the outcome came after {seconds:0.00} s");
        Assert.Equal(c.Answered, response!.Answered);
        if (c.Answered) Assert.Contains(c.Expect, response.Body);
        else
        {
            // A reason is required even where the case expects no particular wording.
            Assert.False(string.IsNullOrWhiteSpace(response.Error));
            Assert.Contains(c.Expect, response.Error);
        }
        // Further steps give a second callback the chance to show itself; the count must stay at
        // one and no request may remain pending.
        host.Step(5);
        Assert.Equal(1, calls);
        Assert.Equal(0, host.Context.GetSystem<HttpSystem>().Pending);
    }

    [Theory]
    [InlineData("X-Test", "a\r\nX-Injected: 1")]
    [InlineData("X-Test", "a\nb")]
    [InlineData("X-Test", "a\rb")]
    [InlineData("X-Test", "a\0b")]
    [InlineData("X-Test", "a\u007fb")]
    [InlineData("X-Test\r\nX-Injected", "1")]
    [InlineData("X Test", "1")]
    [InlineData("X-Test:", "1")]
    [InlineData("", "1")]
    [InlineData("Authorization", "Bearer abc\r\n\r\nGET /evil HTTP/1.1")]
    public void A_header_that_could_inject_another_is_refused_before_anything_is_sent(string name, string value)
    {
        // Invoke turns the Answer delegate into the function type the server's constructor takes.
        using var server = new RawHttpServer(Raw("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok").Invoke);
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        HttpResponse? response = null;
        var request = new HttpRequest { Url = server.Url("/h") };
        request.Headers[name] = value;
        Http.Send(request, r => response = r);
        // One step is enough because a refusal does not wait for the network.
        host.Step();

        Assert.NotNull(response);
        Assert.False(response!.Answered);
        Assert.StartsWith("bad request", response.Error);
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("refused"));
        // A value is never written to the log: it may be a token.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("abc") || e.Message.Contains("X-Injected: 1"));
        // A request sent by mistake would need a moment to reach the server; without this pause
        // the empty list could pass too early.
        Thread.Sleep(100);
        Assert.Empty(server.Heads);
    }

    [Fact]
    public void A_tab_in_a_value_and_ordinary_headers_still_go_out()
    {
        using var server = new RawHttpServer(Raw("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok").Invoke);
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        HttpResponse? response = null;
        var request = new HttpRequest { Url = server.Url("/h") };
        // Tab is the one control character expected to pass, unlike the line breaks, NUL and DEL
        // refused above.
        request.Headers["X-Test"] = "a\tb";
        request.Headers["Content-Type"] = "application/json";
        request.Body = "{}";
        request.Method = "POST";
        Http.Send(request, r => response = r);
        host.StepUntil(() => { Thread.Sleep(1); return response != null; }, 10_000);
        Assert.True(response!.IsSuccess, response.ToString());
        // The server records a head before it answers, so the head is there once the response has
        // come.
        Assert.Contains("X-Test: a\tb", Assert.Single(server.Heads));
    }

    [Fact]
    public void A_token_does_not_follow_a_redirect_to_another_server()
    {
        using var other = new RawHttpServer(Raw("HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\nthere").Invoke);
        // The target differs in both host name and port, though it is the same machine. The other
        // server is started first because its port goes into this Location.
        using var first = new RawHttpServer(Raw($"HTTP/1.1 302 Found\r\nLocation: http://localhost:{other.Port}/x\r\nContent-Length: 0\r\n\r\n").Invoke);
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        HttpResponse? response = null;
        var request = new HttpRequest { Url = first.Url("/a") };
        request.Headers["Authorization"] = "Bearer secret-token";
        Http.Send(request, r => response = r);
        host.StepUntil(() => { Thread.Sleep(1); return response != null; }, 10_000);
        // This body proves the redirect was followed; otherwise the missing token would mean
        // nothing.
        Assert.Equal("there", response!.Body);
        Assert.Contains("secret-token", Assert.Single(first.Heads));
        Assert.DoesNotContain("secret-token", Assert.Single(other.Heads));
    }
}
