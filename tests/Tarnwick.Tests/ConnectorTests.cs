/*
 * Checks the game server connector from URL building to the callback, against small scripted
 * servers on the local machine. A test usually starts a server, points a ClientHost at it, sends
 * through the connector and pumps the host until the callback has stored its result. Answers are
 * handled during pumping, so a result must not be read before PumpUntil returns true. The later
 * tests cover the version answer, the server and CDN addresses, and the launch counter kept in the
 * player preferences.
 */
using Engine;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests;

public class ConnectorTests
{
    /// <summary>
    /// Serves the tests that only build URLs or count launches and make no request call themselves.
    /// </summary>
    private const string S = "http://127.0.0.1:9";

    [Fact]
    public void Urls_append_the_user_id_only_for_the_user_protocols()
    {
        using var t = new ClientHost(S);
        var c = t.Connector;
        // Before a sign-in the id is int.MinValue, and it is appended like any other id rather
        // than left out.
        Assert.Equal(S + "/users/-2147483648", c.MakeURL("users"));
        c._uid = 77;
        Assert.Equal(S + "/users/77", c.MakeURL("users"));
        // The id goes behind the whole path, not behind its first segment. Further down, "Users"
        // gets no id, so the protocol match is case-sensitive.
        Assert.Equal(S + "/users/set_ad_tracking/77", c.MakeURL("users/set_ad_tracking"));
        Assert.Equal(S + "/auth/login", c.MakeURL("auth/login"));
        Assert.Equal(S + "/version", c.MakeURL("version"));
        Assert.Equal(S + "/Users", c.MakeURL("Users"));
    }

    [Fact]
    public void Get_builds_an_escaped_query_without_a_body_and_every_request_carries_the_bearer_header()
    {
        using var server = ScriptedServer.Always(200, "{}");
        using var t = new ClientHost(server.BaseAddress);
        var results = new List<bool>();
        t.Connector.Get("version", r => results.Add(r), false, "device", "android", "version", "21");
        t.Connector.Get("version", r => results.Add(r), false, "na me", "a&b=c", "k", "é/?");
        t.Connector.Get("version", r => results.Add(r), false);
        Assert.True(t.PumpUntil(() => results.Count == 3));
        Assert.All(results, Assert.True);

        // The three requests may reach the server in any order, so they are looked up by target
        // rather than by position.
        var got = server.Received.Select(r => r.Target).OrderBy(x => x, StringComparer.Ordinal).ToArray();
        Assert.Contains("/version?device=android&version=21", got);
        // Names and values are escaped alike: the space becomes %20, & becomes %26, = becomes %3D,
        // and é becomes its two UTF-8 bytes %C3%A9. Without this, "a&b=c" would split into two
        // parameters.
        Assert.Contains("/version?na%20me=a%26b%3Dc&k=%C3%A9%2F%3F", got);
        Assert.Contains("/version", got);
        foreach (var r in server.Received)
        {
            Assert.Equal("GET", r.Method);
            Assert.Equal("", r.Body);
            // With no token yet, the header holds the scheme alone. Trim drops a blank that may
            // follow it.
            Assert.Equal("Bearer", r.Headers["Authorization"].Trim());
        }
    }

    [Fact]
    public void An_odd_parameter_count_and_a_missing_token_are_refused_without_sending_or_calling_back()
    {
        using var server = ScriptedServer.Always(200, "{}");
        using var t = new ClientHost(server.BaseAddress);
        int calls = 0;
        // Three texts leave the last name without a value, which gives the count of 3 in the log.
        // The next two calls are well formed but ask for a token that does not exist yet, hence
        // the two token errors.
        t.Connector.Get("version", _ => calls++, false, "device", "android", "version");
        t.Connector.Put("users", "{}", true, _ => calls++);
        t.Connector.Get("version", _ => calls++, true, "device", "android");
        // A callback or request that should not come can only be ruled out by giving it time to
        // arrive.
        t.PumpFor(0.4);
        Assert.Equal(0, calls);
        Assert.Empty(server.Received);
        Assert.True(t.Log.Contains("Parameter count should be not odd. The count is 3", LogLevel.Error));
        Assert.Equal(2, t.Log.Errors.Count(e => e.Message == "The token received from the game server is empty."));
    }

    /// <summary>
    /// Success needs a JSON object that has either no error member or an error code of 0. So status
    /// 500 with {"ok":1} passes, while status 200 with an empty body, an array or cut-off JSON
    /// fails.
    /// </summary>
    public static TheoryData<int, string, bool> Answers => new()
    {
        { 200, "{}", true },
        { 200, "{\"error\":{\"code\":0}}", true },
        { 500, "{\"ok\":1}", true },
        { 200, "{\"error\":{\"code\":401,\"name\":\"unauthorized\",\"message\":\"token\"}}", false },
        { 401, "{\"error\":{\"code\":401,\"name\":\"unauthorized\",\"message\":\"token\"}}", false },
        { 200, "", false },
        { 502, "<html><body>Bad gateway</body></html>", false },
        { 200, "[1,2]", false },
        { 200, "{\"error\":", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_body_decides_success_whatever_the_status(int status, string body, bool expected)
    {
        using var server = ScriptedServer.Always(status, body);
        using var t = new ClientHost(server.BaseAddress);
        var errors = new List<ResponseError>();
        t.Connector.OnResponseErrorDelegate += errors.Add;
        bool? result = null;
        t.Connector.Post("auth/whatever", "{}", false, r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.Equal(expected, result);
        // Listeners hear about a failure exactly once and hear nothing about a success.
        Assert.Equal(expected ? 0 : 1, errors.Count);
        if (!expected)
        {
            Assert.True(t.Log.Contains("Response error.", LogLevel.Error));
            Assert.True(t.Log.Contains("Protocol name : auth/whatever", LogLevel.Error));
            // Holds also for bodies that carry no code of their own, such as the empty one or the
            // HTML page, so a listener can rely on a code other than 0.
            Assert.NotEqual(0, errors[0].error!.code);
        }
        if (body.Length == 0) Assert.True(t.Log.Contains("Response data is empty.", LogLevel.Error));
        Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void No_answer_reports_false_and_names_the_request()
    {
        using var silent = ScriptedServer.Silent();
        // The short timeout ends the wait for a server that holds the request without answering.
        // The second half covers the other way to get no answer, a port where nothing listens.
        using var t = new ClientHost(silent.BaseAddress, timeoutSeconds: 0.5f);
        bool? held = null, refused = null;
        t.Connector.ReqCheckVersion(r => held = r);
        Assert.True(t.PumpUntil(() => held.HasValue));
        Assert.False(held);
        Assert.True(t.Log.Contains("No answer from the game server. Protocol name : version", LogLevel.Error));

        // Swapping the installed server info redirects the next request without starting a new
        // host.
        GameServerInfo.Install(new GameServerInfo { _ProductServer = "http://127.0.0.1:" + ScriptedServer.ClosedPort() });
        t.Connector.Post("auth/login", "{}", false, r => refused = r);
        Assert.True(t.PumpUntil(() => refused.HasValue));
        Assert.False(refused);
        Assert.True(t.Log.Contains("No answer from the game server. Protocol name : auth/login", LogLevel.Error));
        Assert.Equal(0, GameClientInfo.Instance.AppVersion);
    }

    [Fact]
    public void A_body_without_error_but_of_the_wrong_shape_runs_no_half_handler()
    {
        // The body parses and has no error member, so it passes the success check, but status is a
        // text and max_version an object. The callback must get false, and both version values
        // must keep their starting values of 1 and 0, with no partial update.
        using var server = ScriptedServer.Always(200, "{\"status\":\"soon\",\"max_version\":{}}");
        using var t = new ClientHost(server.BaseAddress);
        bool? result = null;
        t.Connector.ReqCheckVersion(r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.False(result);
        Assert.Equal(1, GameClientInfo.Instance.VersionState);
        Assert.Equal(0, GameClientInfo.Instance.AppVersion);
    }

    [Fact]
    public void Several_requests_in_flight_each_get_their_own_outcome()
    {
        using var server = new ScriptedServer(r => r.Path == "/bad"
            ? new ScriptedServer.Reply(200, "{\"error\":{\"code\":9}}")
            : new ScriptedServer.Reply(200, "{}"));
        using var t = new ClientHost(server.BaseAddress);
        var outcome = new Dictionary<string, bool>();
        // Each pass captures its own p, so a callback writes under the name of its own request
        // even when the answers come back in a different order.
        foreach (var p in new[] { "a", "bad", "b" }) t.Connector.Post(p, "{}", false, r => outcome[p] = r);
        Assert.True(t.PumpUntil(() => outcome.Count == 3));
        Assert.True(outcome["a"]);
        Assert.False(outcome["bad"]);
        Assert.True(outcome["b"]);
    }

    [Fact]
    public void A_failing_error_listener_does_not_keep_the_callback_from_running()
    {
        using var server = ScriptedServer.Always(200, "{\"error\":{\"code\":5}}");
        using var t = new ClientHost(server.BaseAddress);
        int second = 0;
        // The throwing listener is added first on purpose. A plain multicast call would stop at
        // its exception, so the second listener and the callback would never run.
        t.Connector.OnResponseErrorDelegate += _ => throw new InvalidOperationException("listener");
        t.Connector.OnResponseErrorDelegate += _ => second++;
        bool? result = null;
        t.Connector.Post("x", "{}", false, r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.False(result);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Version_answer_sets_the_update_state_and_newest_version()
    {
        using var server = ScriptedServer.Always(200, "{\"spec_version\":4,\"status\":2,\"max_version\":23}");
        using var t = new ClientHost(server.BaseAddress);
        Assert.Equal(1, GameClientInfo.Instance.VersionState);
        Assert.Equal(1, GameClientInfo.Instance.SpecVersion);
        bool? result = null;
        t.Connector.ReqCheckVersion(r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.True(result);
        Assert.Equal(2, GameClientInfo.Instance.VersionState);
        Assert.Equal(23, GameClientInfo.Instance.AppVersion);
        // The answer says spec_version 4, yet the client keeps its own value of 1. Only status and
        // max_version are taken over.
        Assert.Equal(1, GameClientInfo.Instance.SpecVersion);
        Assert.Equal("/version?device=android&version=21", server.Received.Single().Target);
    }

    [Fact]
    public void Empty_addresses_are_reported()
    {
        // With no address configured, both getters return an empty string and log an error rather
        // than throw.
        using var t = new ClientHost(null);
        Assert.Equal("", GameServerInfo.Instance.GetServerAddress());
        Assert.Equal("", GameServerInfo.Instance.GetCDNAddress());
        Assert.True(t.Log.Contains("The target game server address is empty.", LogLevel.Error));
        Assert.True(t.Log.Contains("The target CDN address is empty.", LogLevel.Error));
        GameServerInfo.Install(new GameServerInfo { _projectID = "p1", _ProductCDN = "http://cdn" });
        // The CDN address is the base, a slash, the project id and a closing slash.
        Assert.Equal("http://cdn/p1/", GameServerInfo.Instance.GetCDNAddress());
    }

    [Fact]
    public void The_launch_counter_counts_each_start_into_the_store()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tarnwick-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The runs share one data folder, and the host is disposed at the end of each pass, so
            // a count can reach the next run only through the store.
            for (int run = 1; run <= 3; run++)
            {
                using var t = new ClientHost(S, dataDir: dir);
                // Starting the host does not count as a launch. The count is taken when the
                // connector is first used, and the second access to it below must not add another.
                Assert.Equal(0, Util.GetAppLaunchCount());
                _ = t.Connector;
                _ = GameServerConnector.Instance;
                Assert.Equal(run, Util.GetAppLaunchCount());
            }
            using (new ClientHost(S, dataDir: dir))
            {
                // The connector is not touched here, so the stored value is still the 3 left by
                // the loop. Clearing resets both this value and the running count.
                Assert.Equal(3, PlayerPrefs.GetInt(Util.PREFABS_KEY_LAUNCH_COUNT));
                Util.CleastAppLaunchCount();
                Assert.Equal(0, Util.GetAppLaunchCount());
            }
            // The default of -1 tells a stored 0 from a missing key, so this proves that the
            // cleared value was written to disk.
            using (new ClientHost(S, dataDir: dir)) Assert.Equal(0, PlayerPrefs.GetInt(Util.PREFABS_KEY_LAUNCH_COUNT, -1));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
