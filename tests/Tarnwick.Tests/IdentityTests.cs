/*
 * Tests sign-in through IDPConnector with the Play Games, guest and a private test provider, along
 * with the advertising id requested at start-up. Reading IDPConnector.Instance and stepping one
 * frame installs the Play Games provider, so tests that swap the provider do it after that frame.
 * Sign-in answers through a callback, often some frames later, so tests keep a nullable result and
 * pump the ClientHost until it is set.
 */
using Engine;
using Sdk.PlayGames;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests;

public class IdentityTests
{
    [Fact]
    public void The_first_frame_sets_up_play_games_and_asks_for_the_advertising_id_which_stays_per_install()
    {
        // Both hosts below use this directory, and that shared storage is what lets the second one
        // find the same id. The random name keeps runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "tarnwick-adid-" + Guid.NewGuid().ToString("N"));
        try
        {
            string? first;
            using (var t = new ClientHost(null, dataDir: dir))
            {
                // Set before the first frame, when the request goes out, so the unanswered state
                // can be observed.
                t.Host.Context.GetSystem<AdvertisingIdSystem>().DelaySeconds = 0.2f;
                var idp = IDPConnector.Instance;
                t.Host.Step();
                Assert.IsType<GPGS>(idp.IDP);
                var calls = PlayGamesPlatform.Instance.Calls;
                Assert.StartsWith("InitializeInstance(idToken=True, serverAuthCode=True, forceRefresh=False)", calls[0]);
                Assert.Contains("Activate", calls);
                Assert.True(PlayGamesPlatform.Instance.DebugLogEnabled);
                // Asked at once, answered later on the main thread.
                Assert.Null(GameClientInfo.Instance.ADID);
                Assert.Equal(1, t.Host.Context.GetSystem<AdvertisingIdSystem>().RequestCount);
                Assert.True(t.PumpUntil(() => GameClientInfo.Instance.ADID != null));
                first = GameClientInfo.Instance.ADID;
            }
            using (var t = new ClientHost(null, dataDir: dir))
            {
                t.Host.Context.GetSystem<AdvertisingIdSystem>().DelaySeconds = 0f;
                _ = IDPConnector.Instance;
                Assert.True(t.PumpUntil(() => GameClientInfo.Instance.ADID != null));
                // The id survives a new host on the same data, so it must be stored, not generated
                // afresh on each start.
                Assert.Equal(first, GameClientInfo.Instance.ADID);
            }
        }
        finally
        {
            // A file still held open must not hide the test's own result, so an IOException during
            // clean-up is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_guest_keeps_the_device_id_and_signs_in_at_once()
    {
        using var t = new ClientHost(null);
        var idp = IDPConnector.Instance;
        t.Host.Step();
        bool? result = null;
        // Replaces the Play Games provider installed by the first frame, and signs that service
        // out on the way.
        idp.FroceSignInGuest(r => result = r);
        var guest = Assert.IsType<Guest>(idp.IDP);
        Assert.Contains("SignOut", PlayGamesPlatform.Instance.Calls);
        Assert.True(t.PumpUntil(() => result.HasValue, 2));
        Assert.True(result);
        Assert.True(idp.IsSignIn());
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, guest.GetUserID());
        // A separate Guest returns the same id, since it comes from the device and not from the
        // instance.
        Assert.Equal(guest.GetUserID(), new Guest().GetUserID());
        Assert.Equal("", guest.GetToken());
        Assert.Equal("guest@example.invalid", guest.GetUserEmail());
        Assert.Equal(IDPType.guest, guest.GetIDPType());
        idp.SignOut();
        Assert.False(idp.IsSignIn());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_play_games_sign_in_takes_time_and_may_fail_by_setting(bool fail)
    {
        using var t = new ClientHost(null);
        var service = PlayGamesPlatform.Instance;
        // Has to be in place before SignIn, as it decides both the duration and the outcome.
        service.Settings = new PlayGamesSettings { SignInSeconds = 0.3f, FailSignIn = fail, Email = "p@example.invalid" };
        var idp = IDPConnector.Instance;
        t.Host.Step();
        bool? result = null;
        var started = DateTime.UtcNow;
        idp.SignIn(r => result = r);
        t.Host.Step();
        Assert.Null(result);
        Assert.True(service.IsAuthenticating);
        Assert.True(t.PumpUntil(() => result.HasValue));
        // Measured in real time, with 0.25 instead of 0.3 seconds to leave room for timer
        // inaccuracy.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(0.25));
        Assert.Equal(!fail, result);
        Assert.Equal(!fail, idp.IsSignIn());
        var gpgs = Assert.IsType<GPGS>(idp.IDP);
        if (fail)
        {
            Assert.True(t.Log.Contains("Fail login.", LogLevel.Error));
            Assert.True(t.Log.Contains("IDP login fail.", LogLevel.Error));
            // After a failure the id is an empty string, not null.
            Assert.Equal("", gpgs.GetUserID());
        }
        else
        {
            Assert.StartsWith("g", gpgs.GetUserID());
            Assert.NotEqual("", gpgs.GetToken());
            Assert.Equal("p@example.invalid", gpgs.GetUserEmail());
            Assert.Equal(IDPType.google, gpgs.GetIDPType());
            // The token must not appear in any log message; logging it while debugging sign-in
            // would fail here.
            Assert.DoesNotContain(t.Log.Entries, e => e.Message.Contains(gpgs.GetToken(), StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_provider_success_without_a_user_id_gives_false_after_five_seconds_of_game_time()
    {
        using var t = new ClientHost(null);
        var idp = IDPConnector.Instance;
        t.Host.Step();
        // Swapped in after the first frame, because that frame installs the Play Games provider.
        idp._IDProvider = new NoIdProvider();
        bool? result = null;
        idp.SignIn(r => result = r);
        // 4.9 seconds stay just under the limit and the further 0.2 make 5.1, so the two steps
        // bracket the five-second timeout. Stepped game time is used, so the test doesn't really
        // wait.
        t.Host.StepSeconds(4.9f);
        Assert.Null(result);
        t.Host.StepSeconds(0.2f);
        Assert.False(result);
        Assert.False(idp.IsSignIn());
    }

    [Fact]
    public void Notices_of_the_service_arrive_on_the_main_thread()
    {
        using var t = new ClientHost(null);
        var service = PlayGamesPlatform.Instance;
        // The test's own thread pumps the host, so it counts as the main thread; a handler run on
        // a worker would record another id.
        int mainThread = Environment.CurrentManagedThreadId;
        int? seenOn = null;
        service.InvitationReceived += _ => seenOn = Environment.CurrentManagedThreadId;
        service.SimulateInvitation("inv");
        Assert.True(t.PumpUntil(() => seenOn.HasValue));
        Assert.Equal(mainThread, seenOn);
    }

    /// <summary>
    /// Reports success at once but has no user id, the one combination in which the connector keeps
    /// waiting and finally answers false.
    /// </summary>
    private sealed class NoIdProvider : IIdProvider
    {
        public void Init() { }
        public void SignIn(SignInCallback? callback) => callback?.Invoke(true);
        public void SignOut() { }
        public void Resign() { }
        public string GetToken() => "";
        public string GetUserID() => "";
        public string GetUserEmail() => "";
        public IDPType GetIDPType() => IDPType.facebook;
    }
}
