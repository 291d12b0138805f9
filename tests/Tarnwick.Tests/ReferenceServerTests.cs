/*
 * Drives the client toolkit end to end against a live server started for the test: version check,
 * guest sign-in, saves, a refused save and the spec data download. A test starts a ClientHost on
 * the server's address, issues a request and pumps frames, because answers arrive on worker
 * threads and are delivered while frames run. Call, Settle and SignIn wrap that waiting. The
 * toolkit's singletons act for the current host, so a ClientHost has to exist before they are
 * used.
 */
using Engine;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests;

/// <summary>The connector, the user data, the history and the downloader against the real reference server.</summary>
public sealed class ReferenceServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own server,
    /// database and content folder, and Dispose stops that server afterwards.
    /// </summary>
    private readonly ReferenceServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Starts the request, then runs frames until the callback has written the outcome. A timeout
    /// fails the test here, so a returned false means the request was answered with failure, not
    /// that nothing came back.
    /// </summary>
    private static bool Call(ClientHost t, Action<RequestCallback> request)
    {
        bool? result = null;
        request(r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue), "no outcome");
        return result!.Value;
    }

    /// <summary>
    /// Waits until the HTTP system has no request pending. Saves here take no callback, so this is
    /// how a test knows they have been answered.
    /// </summary>
    private static void Settle(ClientHost t) =>
        Assert.True(t.PumpUntil(() => t.Host.Context.GetSystem<HttpSystem>().Pending == 0));

    /// <summary>
    /// The guest sign-in has to call back before ReqAuth is sent. ReqAuth then fills the returned
    /// user data and must succeed.
    /// </summary>
    private static UserData SignIn(ClientHost t)
    {
        bool? signed = null;
        IDPConnector.Instance.FroceSignInGuest(r => signed = r);
        Assert.True(t.PumpUntil(() => signed.HasValue));
        var user = new UserData();
        Assert.True(Call(t, cb => t.Connector.ReqAuth(user, cb)));
        return user;
    }

    [Fact]
    public void Version_check_against_the_server()
    {
        using var t = new ClientHost(_server.BaseAddress, versionCode: 20);
        Assert.True(Call(t, t.Connector.ReqCheckVersion));
        Assert.Equal(21, GameClientInfo.Instance.AppVersion);
        Assert.Equal(1, GameClientInfo.Instance.VersionState);
        // Changes the settings of the running server. The client was started with version 20, so
        // the first check reports a newer version, 21, and the second reports 20.
        _server.Host.Settings.Versions["android"].MaxVersion = 20;
        Assert.True(Call(t, t.Connector.ReqCheckVersion));
        Assert.Equal(20, GameClientInfo.Instance.AppVersion);
    }

    [Fact]
    public void A_guest_signs_in_saves_and_finds_the_saved_record_at_the_next_sign_in()
    {
        // The folder is passed to both hosts below. A ClientHost deletes only a folder it made
        // itself, so this one survives the first host, and the finally block removes it.
        string dir = Path.Combine(Path.GetTempPath(), "tarnwick-guest-" + Guid.NewGuid().ToString("N"));
        try
        {
            int uid;
            using (var t = new ClientHost(_server.BaseAddress, dataDir: dir))
            {
                var user = SignIn(t);
                uid = t.Connector.GetUID();
                // int.MinValue is the uid the connector holds while nobody is signed in.
                Assert.NotEqual(int.MinValue, uid);
                Assert.NotEqual("", t.Connector.GetToken());
                Assert.True(user.IsNewUser);

                user.NickName = "Nia";
                user.SetCoin(10);
                user.PlayCount = 4;
                user.SetPrimitiveItemData(2, "{\"gems\":[1,2]}");
                user.SaveNickname().SavePrimitiveItemData(2).SaveCommit();
                Settle(t);
                var h = UserHistoryData.Instance;
                h.AddBannerClickCount();
                h.AddBannerClickCount();
                h.SetAccumulationPayCount(3);
                h.SaveBannerHistory().SavePayCount().SaveCommit();
                Settle(t);
                // Requests in flight may arrive in any order; this one goes after the commit has been answered.
                user.PlayCount = 5;
                // A second, separate save. The next session must read 5, not the 4 that went out
                // with the commit.
                user.SavePlayCount();
                Settle(t);
                Assert.DoesNotContain(t.Log.Errors, e => e.Message.Contains("Failed history data.", StringComparison.Ordinal));
                Assert.DoesNotContain(t.Log.Errors, e => e.Message.Contains("Response error.", StringComparison.Ordinal));
            }
            using (var t = new ClientHost(_server.BaseAddress, dataDir: dir))
            {
                var user = SignIn(t);
                // The same uid and a cleared new-user flag show that the second host, started on
                // the same data folder, reached the account made by the first.
                Assert.Equal(uid, t.Connector.GetUID());
                Assert.False(user.IsNewUser);
                Assert.Equal("Nia", user.NickName);
                Assert.Equal(5, user.PlayCount);
                Assert.Equal("{\"gems\":[1,2]}", user.GetPrimitiveItemData(2));
                Assert.Equal(2, UserHistoryData.Instance._adBanner!.click_count);
                Assert.Equal(3, UserHistoryData.Instance.GetAccumulationPayCount());
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_server_refuses_a_save_with_a_wrong_token_and_the_connector_reports_it()
    {
        using var t = new ClientHost(_server.BaseAddress);
        var user = SignIn(t);
        var errors = new List<ResponseError>();
        t.Connector.OnResponseErrorDelegate += errors.Add;
        // Replaced after a valid sign-in, so the user id is still right and the token alone is
        // wrong.
        t.Connector._token = "not-the-token";
        Assert.False(Call(t, cb => t.Connector.Put("users", "{\"play_count\":1}", true, cb)));
        Assert.Single(errors);
        Assert.NotEqual(0, errors[0].error!.code);
        Assert.True(t.Log.Contains("Protocol name : users", LogLevel.Error));
    }

    [Fact]
    public void Spec_data_is_downloaded_once_then_served_from_the_store_and_a_missing_version_fails()
    {
        // The file name is made of the project id and the spec version, so it has to match the
        // SpecVersion of 3 set below.
        File.WriteAllText(Path.Combine(_server.ContentDir("p1"), "p1-spec-3.json"), "{\"ball_id\":7,\"ball_size\":2}");
        using var t = new ClientHost(_server.BaseAddress);
        GameClientInfo.Instance.SpecVersion = 3;
        // Stands for the text of the previous version; a download of version 3 has to remove it.
        PlayerPrefs.SetString("p1-spec-2.json", "old");
        var holder = new MySpecData();
        Assert.True(Call(t, cb => DataDownloader.Instance.BeginDownloadSpecData(holder, r => cb(r))));
        Assert.Equal((7, 2), (holder._data!.ball_id, holder._data.ball_size));
        Assert.False(PlayerPrefs.HasKey("p1-spec-2.json"));
        Assert.Equal("{\"ball_id\":7,\"ball_size\":2}", PlayerPrefs.GetString("p1-spec-3.json"));

        // Served from the store: the file on the server no longer matters.
        File.Delete(Path.Combine(_server.ContentDir("p1"), "p1-spec-3.json"));
        var second = new MySpecData();
        bool? again = null;
        DataDownloader.Instance.BeginDownloadSpecData(second, r => again = r);
        // Asserted without pumping a frame: a stored text is delivered before
        // BeginDownloadSpecData returns.
        Assert.True(again);
        Assert.Equal(7, second._data!.ball_id);

        // The server has no file for version 4 and the store has no text for it, so the request
        // must fail and leave no key behind.
        GameClientInfo.Instance.SpecVersion = 4;
        Assert.False(Call(t, cb => DataDownloader.Instance.BeginDownloadSpecData(new SpecData(), r => cb(r))));
        Assert.True(t.Log.Contains("Download error.", LogLevel.Error));
        Assert.False(PlayerPrefs.HasKey("p1-spec-4.json"));
    }
}
