/*
 * Drives the panel's sign-in view against a reference server, a scripted one or a closed port, and
 * checks the chain of steps by the lines it leaves in the panel log. SignIn presses the forced
 * guest button and pumps frames until the game server's answer is logged;
 * GSUserAndHistoryViewTests uses it too. A test with a server declares it before the PanelHost,
 * which needs its address, so disposal runs in reverse and the host goes first. Some failure paths
 * are entered by calling OnCompleteSign(false) directly, which skips the identity provider.
 */
using Engine;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests.TestPanel;

public sealed class GSLogInOutTests
{
    /// <summary>Runs the whole chain from a forced guest sign-in until the game server's answer is logged.</summary>
    internal static void SignIn(PanelHost p)
    {
        p.View<GSLogInOut>().OnClickForceGuestLogin();
        // The fragment occurs in both the "Succeed" and the "Failed" line, so either answer ends
        // the wait and a caller that needs success must check for it.
        Assert.True(p.PumpUntil(() => p.Lines.Any(l => l.Contains("authentication from Game Server", StringComparison.Ordinal))),
            "the chain never reached the game server's answer: " + string.Join(" | ", p.Lines));
    }

    [Fact]
    public void The_full_chain_logs_its_lines_in_order_fills_the_user_view_and_never_writes_a_token()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        SignIn(p);

        var lines = p.Lines;
        string[] expected =
        [
            "Success IDP login.", "IDP Token=#=#=#", "=#=#=#=#=#=#=#", "Need Update State : : 1", "SepecData Version : 1",
            "Download success specdata.", "Succeed authentication from Game Server.", "GameServer Token=#=#=#", "=#=#=#=#=#=#=#",
        ];
        int at = -1;
        foreach (var line in expected)
        {
            // The search starts just past the previous match, so other lines may stand between the
            // expected ones, while the "=#=#" line listed twice must be found at two positions. A
            // missing line gives -1, which fails next > at even in the first round, when at is
            // itself -1.
            int next = Array.IndexOf(lines, line, at + 1);
            Assert.True(next > at, $"'{line}' missing or out of order in: {string.Join(" | ", lines)}");
            at = next;
        }
        // The provider's user id (a guest's credential) is shown only in part.
        string id = IDPConnector.Instance.IDP!.GetUserID();
        Assert.DoesNotContain(lines, l => l.Contains(id, StringComparison.Ordinal));
        // The first four characters must open some line, which shows that the masked id was really
        // written and not merely left out. The slice throws if the id is shorter than four.
        Assert.Contains(lines, l => l.StartsWith(id[..4], StringComparison.Ordinal));

        string token = GameServerConnector.Instance.GetToken();
        // This has to come before the two searches for the token, because an empty string counts
        // as contained in any text and would make them fail with a misleading message.
        Assert.False(string.IsNullOrEmpty(token));
        Assert.DoesNotContain(token, p.Log.LogText, StringComparison.Ordinal);
        Assert.DoesNotContain(p.EngineLog.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
        Assert.True(p.EngineLog.Contains(PanelServer.SpecText), "the spec data's text goes to the developer log");

        var user = p.View<GSUserView>();
        Assert.Equal(UserData.Instance.NickName, user._nickname!.text);
        Assert.Equal(UserData.Instance.GetCoin().ToString(System.Globalization.CultureInfo.InvariantCulture), user._coin!.text);
    }

    [Fact]
    public void A_failed_identity_sign_in_while_the_guest_is_current_logs_and_stops()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        SignIn(p);
        int before = p.Lines.Length;
        Assert.Equal(IDPType.guest, IDPConnector.Instance.IDP!.GetIDPType());
        var guest = IDPConnector.Instance.IDP;

        p.View<GSLogInOut>().OnCompleteSign(false);
        // The condition can't hold, so this runs frames for one full second and gives an unwanted
        // second sign-in time to show up in the log. The result is false by design and is ignored.
        p.PumpUntil(() => false, 1);

        // Slicing from the earlier line count drops what SignIn logged, so equality means that
        // exactly one line was added since.
        Assert.Equal(["Failed IDP login."], p.Lines[before..]);
        Assert.Same(guest, IDPConnector.Instance.IDP);
    }

    [Fact]
    public void A_failed_identity_sign_in_under_another_provider_falls_back_to_a_guest_sign_in()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        // Guards the precondition for the fallback. With no provider at all the left side is null,
        // which also differs from guest.
        Assert.NotEqual(IDPType.guest, IDPConnector.Instance.IDP?.GetIDPType());

        p.View<GSLogInOut>().OnCompleteSign(false);
        Assert.True(p.PumpUntil(() => p.Lines.Contains("Succeed authentication from Game Server.")), string.Join(" | ", p.Lines));
        Assert.Equal("Failed IDP login.", p.Lines[0]);
        Assert.Equal(IDPType.guest, IDPConnector.Instance.IDP!.GetIDPType());
    }

    [Fact]
    public void An_error_answer_writes_the_three_lines_of_the_error_listener()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        // A history save before any sign-in is refused by the connector itself; a bad path reaches the server.
        GameServerConnector.Instance.Get("no/such/protocol", null, false);
        Assert.True(p.PumpUntil(() => p.Lines.Contains("===Request error===")), string.Join(" | ", p.Lines));
        // The pump has just seen this line, so the index is valid, and the detail and closing
        // lines are read relative to it.
        int at = Array.IndexOf(p.Lines, "===Request error===");
        Assert.StartsWith("code:", p.Lines[at + 1]);
        Assert.Contains(", name:", p.Lines[at + 1]);
        Assert.Contains(", msg:", p.Lines[at + 1]);
        Assert.Equal("===================", p.Lines[at + 2]);
    }

    [Fact]
    public void Without_an_answer_to_the_version_check_the_chain_logs_its_failure_and_stops()
    {
        using var p = new PanelHost("http://127.0.0.1:" + ScriptedServer.ClosedPort());
        p.View<GSLogInOut>().OnClickForceGuestLogin();
        Assert.True(p.PumpUntil(() => p.Lines.Contains("Version check failed.")), string.Join(" | ", p.Lines));
        // Another 0.3 seconds of frames lets a chain that wrongly went on write its next line,
        // which would push the failure line off the end.
        p.PumpUntil(() => false, 0.3);
        Assert.Equal("Version check failed.", p.Lines[^1]);
        Assert.DoesNotContain(p.Lines, l => l.StartsWith("Need Update State", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_spec_file_and_a_refused_sign_in_are_logged_and_the_user_view_stays_empty()
    {
        // The answers a reference server never gives in this order: a version, no spec file, a refused sign-in.
        using var server = new ScriptedServer(r => r.Path switch
        {
            "/version" => new ScriptedServer.Reply(200, """{"spec_version":1,"status":1,"max_version":21}"""),
            "/auth/login" => new ScriptedServer.Reply(401, """{"error":{"code":401,"name":"unauthorized","message":"no such account"}}"""),
            _ => new ScriptedServer.Reply(404, "missing", "text/plain"),
        });
        using var p = new PanelHost(server.BaseAddress);
        p.View<GSLogInOut>().OnClickForceGuestLogin();
        Assert.True(p.PumpUntil(() => p.Lines.Contains("Failed authentication from Game Server.")), string.Join(" | ", p.Lines));

        var lines = p.Lines;
        // The spec file request gets the 404 of the default case, yet the chain goes on to the
        // sign-in, so the download failure must be logged ahead of the refusal.
        Assert.True(Array.IndexOf(lines, "Download failed specdata.") < Array.IndexOf(lines, "Failed authentication from Game Server."));
        // Built from the JSON body of the 401 reply: code, name and message become code:401,
        // name:unauthorized and msg:no such account.
        Assert.Contains("code:401, name:unauthorized, msg:no such account", lines);
        Assert.DoesNotContain("Succeed authentication from Game Server.", lines);
        Assert.Equal("", p.View<GSUserView>()._nickname!.text);
    }

    [Fact]
    public void Sign_in_through_the_current_provider_then_sign_out()
    {
        using var server = new PanelServer();
        using var p = new PanelHost(server.Address);
        var view = p.View<GSLogInOut>();
        view.OnClickLogin();
        Assert.Equal("Sign in.", p.Lines[0]);
        // Either outcome ends the wait, because the next check concerns only the identity
        // provider's state and not the game server's answer.
        Assert.True(p.PumpUntil(() => p.Lines.Contains("Succeed authentication from Game Server.") || p.Lines.Contains("Failed IDP login.")),
            string.Join(" | ", p.Lines));
        Assert.True(IDPConnector.Instance.IsSignIn());

        view.OnClicLogOut();
        // No frame runs between the click and these checks, so the sign-out must both log its line
        // and clear the signed-in state within the call.
        Assert.Equal("Sign out.", p.Lines[^1]);
        Assert.False(IDPConnector.Instance.IsSignIn());
    }
}
