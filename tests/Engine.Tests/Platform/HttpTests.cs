/*
 * Exercises Http.Send against a real loopback server or a port where nothing listens. A request
 * travels on worker threads, but its callback runs only while the host is stepped, on the thread
 * that steps it; the tests therefore send, step until the callback has filled an Outcome, then
 * inspect it. Failures of any tested kind arrive through the same callback as a response with
 * Answered false and a reason in Error. HttpSystem's Pending and Running counts show that requests
 * are accounted for and that shutdown stops the workers.
 */
namespace Engine.Tests.Platform;

public class HttpTests
{
    private const int FrameBudget = 10_000; // about ten seconds with the sleep; reached only when something is wrong

    /// <summary>Steps the host until every callback has run; the sleep lets the network threads work.</summary>
    private static void StepUntilAnswered(HeadlessHost host, Func<bool> done) =>
        Assert.True(host.StepUntil(() => { Thread.Sleep(1); return done(); }, FrameBudget), "no callback within the frame budget");

    /// <summary>
    /// Keeps the response together with the thread and engine context the callback ran in, which
    /// can only be observed from inside the callback. Response stays null until then, so the tests
    /// use it as their "answered" flag.
    /// </summary>
    private sealed class Outcome
    {
        public HttpResponse? Response;
        public int Thread;
        public EngineContext? Context;

        public void Take(HttpResponse r)
        {
            Response = r;
            Thread = Environment.CurrentManagedThreadId;
            Context = EngineContext.CurrentOrNull;
        }
    }

    [Fact]
    public void A_real_answer_arrives_on_the_main_thread_with_status_and_body()
    {
        using var server = new LoopbackServer(static r => (201, $"{r.Method} {r.Path} {r.Body}"));
        using var host = HeadlessHost.Start();
        var outcome = new Outcome();
        // The lower-case method must reach the server as "POST", and the Korean text shows that
        // the body survives as UTF-8 both ways, since the server echoes it back.
        var request = new HttpRequest { Method = "post", Url = server.Url("/v1/auth?x=1"), Body = "{\"uid\":7,\"이름\":\"용사\"}" };
        request.Headers["Content-Type"] = "application/json";
        request.Headers["Authorization"] = "Bearer abc";
        Http.Send(request, outcome.Take);
        Assert.Null(outcome.Response); // never synchronously

        StepUntilAnswered(host, () => outcome.Response != null);
        var r = outcome.Response!;
        Assert.True(r.Answered);
        Assert.True(r.IsSuccess);
        Assert.Equal(201, r.Status);
        Assert.Equal("POST /v1/auth?x=1 {\"uid\":7,\"이름\":\"용사\"}", r.Body);
        Assert.Null(r.Error);
        Assert.Equal("text/plain; charset=utf-8", r.Headers["Content-Type"]);
        Assert.Equal(Environment.CurrentManagedThreadId, outcome.Thread);
        Assert.Same(host.Context, outcome.Context);

        var seen = Assert.Single(server.Received);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal("Bearer abc", seen.Headers["Authorization"]);
        Assert.Equal(0, host.Context.GetSystem<HttpSystem>().Pending);
    }

    [Fact]
    public void Several_requests_run_at_once_and_each_gets_its_own_answer()
    {
        // The server answers only once three requests are waiting, so they must be in flight together.
        int arrived = 0;
        // Without this option SetResult could run the waiting handlers' continuations inline,
        // inside the third handler's call.
        var allThere = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(async r =>
        {
            // Increment returns 3 to exactly one handler, so SetResult, which throws when called
            // twice, runs once.
            if (Interlocked.Increment(ref arrived) == 3) allThere.SetResult();
            // If requests were sent one after another, the first would wait here alone until the
            // ten seconds ran out, get no answer, and the test would fail.
            await allThere.Task.WaitAsync(TimeSpan.FromSeconds(10));
            return (r.Path == "/b" ? 500 : 200, "answer" + r.Path);
        });
        using var host = HeadlessHost.Start();
        var outcomes = new Dictionary<string, Outcome>();
        foreach (var path in new[] { "/a", "/b", "/c" })
        {
            var o = outcomes[path] = new Outcome();
            Http.Send(new HttpRequest { Url = server.Url(path) }, o.Take);
        }
        // No frame has been stepped since the sends, so no callback can have run and all three
        // still count.
        Assert.Equal(3, host.Context.GetSystem<HttpSystem>().Pending);

        StepUntilAnswered(host, () => outcomes.Values.All(o => o.Response != null));
        foreach (var (path, o) in outcomes)
        {
            Assert.True(o.Response!.Answered);
            Assert.Equal("answer" + path, o.Response.Body);
        }
        Assert.Equal(500, outcomes["/b"].Response!.Status);
        Assert.False(outcomes["/b"].Response!.IsSuccess); // answered, but not a success
    }

    [Fact]
    public void Nothing_listening_is_no_answer_with_the_reason()
    {
        using var host = HeadlessHost.Start();
        var outcome = new Outcome();
        // ClosedPort gives a port that was just released, so the connection is refused instead of
        // left hanging.
        Http.Send(new HttpRequest { Url = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/" }, outcome.Take);
        StepUntilAnswered(host, () => outcome.Response != null);
        Assert.False(outcome.Response!.Answered);
        // Only the presence of a reason is checked, because its wording is not fixed by the test.
        Assert.False(string.IsNullOrWhiteSpace(outcome.Response.Error));
        Assert.Equal(Environment.CurrentManagedThreadId, outcome.Thread);
    }

    [Theory]
    [InlineData(0.25f, null)]  // the request's own limit
    [InlineData(null, 0.25f)]  // the host's limit
    public void A_server_that_never_answers_times_out(float? requestLimit, float? hostLimit)
    {
        using var server = LoopbackServer.Silent();
        var options = new HostOptions { Seed = 1 };
        // The pattern matches only a non-null value, so in the first row the host keeps its
        // default limit and the request's own 0.25 s has to apply.
        if (hostLimit is { } h) options.HttpTimeoutSeconds = h;
        using var host = HeadlessHost.Start(options);
        var outcome = new Outcome();
        Http.Send(new HttpRequest { Url = server.Url("/slow"), TimeoutSeconds = requestLimit }, outcome.Take);

        StepUntilAnswered(host, () => outcome.Response != null);
        Assert.False(outcome.Response!.Answered);
        Assert.Contains("no answer within 0.25 s", outcome.Response.Error);
        // The server did read the request, so the time ran out while waiting for an answer and not
        // while connecting.
        Assert.Single(server.Received);
    }

    /// <summary>
    /// The rows are a scheme that is not HTTP, text that is no URL, and a method containing a
    /// space, which HTTP does not allow.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file", "GET")]
    [InlineData("not a url", "GET")]
    [InlineData("http://127.0.0.1:1/", "BAD METHOD")]
    public void A_request_that_cannot_be_made_is_no_answer_too(string url, string method)
    {
        using var host = HeadlessHost.Start();
        var outcome = new Outcome();
        Http.Send(new HttpRequest { Url = url, Method = method }, outcome.Take);
        // Even a request rejected before it reaches the network must not call back from inside
        // Send; a single step then delivers the result.
        Assert.Null(outcome.Response);
        host.Step();
        Assert.False(outcome.Response!.Answered);
        Assert.StartsWith("bad request", outcome.Response.Error);
    }

    [Fact]
    public void Shutdown_drops_pending_callbacks_and_stops_the_workers()
    {
        using var server = LoopbackServer.Silent();
        // No using here, because the disposal itself is what the test examines.
        var host = HeadlessHost.Start();
        var http = host.Context.GetSystem<HttpSystem>();
        bool called = false;
        // The 30 s limit is far longer than the 5 s wait below, so a worker that stops in time was
        // stopped by the shutdown and not by its own timeout.
        Http.Send(new HttpRequest { Url = server.Url("/never"), TimeoutSeconds = 30 }, _ => called = true);
        // Waits until the server has read the request, so the shutdown meets one that is truly in
        // flight.
        Assert.True(host.StepUntil(() => { Thread.Sleep(1); return server.Received.Count == 1; }, FrameBudget));

        host.Dispose();
        Assert.True(host.Log.Contains("dropped 1 pending request", LogLevel.Info));
        // Workers may finish shortly after Dispose returns, so the count is polled.
        Assert.True(SpinWait.SpinUntil(() => http.Running == 0, 5000), "the worker did not stop");
        Assert.Equal(1, host.Context.MainThread.Pending); // its outcome was posted but will never run
        Assert.False(called);
    }

    [Fact]
    public void A_throwing_callback_is_logged()
    {
        using var server = new LoopbackServer(static _ => (200, "ok"));
        using var host = HeadlessHost.Start();
        bool ran = false;
        // The flag is set before the throw so that the stepping can end. The exception has to be
        // caught and logged by the engine; if it escaped from the step, it would fail the test
        // here.
        Http.Send(new HttpRequest { Url = server.Url() }, _ => { ran = true; throw new InvalidOperationException("callback broke"); });
        StepUntilAnswered(host, () => ran);
        Assert.True(host.Log.Contains("callback broke", LogLevel.Error));
    }
}
