/*
 * Checks the attribution SDK against a headless host: what it records, what it hides and how its
 * notices come back. A test creates the host first, since the SDK instance belongs to the current
 * host, then adds a receiver object if it wants to hear notices. Start only begins the work; the
 * outcome comes back in a later frame, so the tests step frames through WaitFor before they look
 * at the receiver. The journal, kept in memory and written to a file, is the second witness, and
 * the secrecy tests search it together with the host log.
 */
using Engine;
using Sdk.Attribution;

namespace Sdk.Tests;

public class AttributionSdkTests
{
    /// <summary>
    /// Collects the notices in arrival order instead of acting on them, so a test can check count,
    /// order, payload and thread in one list.
    /// </summary>
    private sealed class Receiver : Component, IAttributionReceiver
    {
        /// <summary>
        /// The thread id is taken inside the callback, because that is the only moment that shows
        /// where the SDK delivered the notice.
        /// </summary>
        public readonly List<(string notice, string payload, int thread)> Notices = new();
        public void OnConversionDataSuccess(string conversionData) => Notices.Add(("success", conversionData, Environment.CurrentManagedThreadId));
        public void OnConversionDataFail(string error) => Notices.Add(("fail", error, Environment.CurrentManagedThreadId));
        public void OnAppOpenAttribution(string attributionData) => Notices.Add(("open", attributionData, Environment.CurrentManagedThreadId));
        public void OnStoreLinkGenerated(string link) => Notices.Add(("link", link, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// The object's name is the address: it has to equal the receiver name given to Start, or the
    /// notice finds nobody. The default matches the "Tracker" that the tests pass.
    /// </summary>
    private static Receiver MakeReceiver(string name = "Tracker") => new GameObject(name).AddComponent<Receiver>();

    [Fact]
    public void Start_notifies_the_named_receiver_on_the_main_thread_and_calls_stay_in_order()
    {
        using var t = new SdkHost();
        var receiver = MakeReceiver();
        var sdk = AttributionSdk.Instance;
        sdk.SetDevKey("secret-dev-key");
        sdk.SetAppId("com.example.game");
        sdk.Start("secret-dev-key", "Tracker");
        sdk.SetCustomerUserId("device-1");
        sdk.TrackRichEvent("af_login", null);
        sdk.TrackRichEvent("tw_ad_banner_click", new Dictionary<string, string> { ["tw_scene"] = "lobby" });

        Assert.Empty(receiver.Notices); // only after a frame, never inside Start
        // WaitFor steps frames on the test's own thread, so a notice delivered during a step
        // carries this thread's id, which the thread check below relies on.
        Assert.True(t.WaitFor(() => receiver.Notices.Count == 1));
        Assert.Equal("success", receiver.Notices[0].notice);
        Assert.Equal(Environment.CurrentManagedThreadId, receiver.Notices[0].thread);
        Assert.True(sdk.IsStarted);
        Assert.Equal("com.example.game", sdk.AppId);
        Assert.Equal("device-1", sdk.CustomerUserId);
        Assert.True(sdk.IsDevKey("secret-dev-key"));

        var calls = sdk.Journal.Calls;
        // "Notice" stands last although Start is third: the later calls were made before any frame
        // ran, and the delivery is journalled when it happens.
        Assert.Equal(new[] { "SetDevKey", "SetAppId", "Start", "SetCustomerUserId", "TrackRichEvent", "TrackRichEvent", "Notice" },
            calls.Select(c => c.Method));
        Assert.Equal("Tracker", calls[2].Arg("receiver"));
        // Index 4 is the first TrackRichEvent. A null map is recorded as null, not as an empty
        // map.
        Assert.Null(calls[4].Arg("eventValues"));
        Assert.Equal("lobby", ((IReadOnlyDictionary<string, string>)calls[5].Arg("eventValues")!)["tw_scene"]);
    }

    [Fact]
    public void The_developer_key_is_never_recorded_in_clear()
    {
        using var t = new SdkHost();
        var sdk = AttributionSdk.Instance;
        sdk.SetDevKey("secret-dev-key");
        sdk.Start("secret-dev-key", "Tracker");
        // Index 0 is SetDevKey and index 1 is Start. Both take the key as an argument, so both
        // have to mask it.
        Assert.Equal(CallJournal.Redacted, sdk.Journal.Calls[0].Arg("devKey"));
        Assert.Equal(CallJournal.Redacted, sdk.Journal.Calls[1].Arg("devKey"));
        // Waits for the start to end, whether it succeeds or not, so that whatever the start
        // itself writes is in the journal and the log before they are searched.
        Assert.True(t.WaitFor(() => !sdk.IsStarting));
        string journal = string.Join("\n", t.JournalLines(AttributionSdk.JournalFileName));
        // Proves that the journal was really written; with an empty file the absence check below
        // would pass without testing anything.
        Assert.Contains("SetDevKey", journal, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-dev-key", journal, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-dev-key", string.Join("\n", t.Host.Log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_customer_user_id_is_recorded_and_logged_only_masked()
    {
        using var t = new SdkHost();
        var sdk = AttributionSdk.Instance;
        const string deviceId = "5f0c2a9e-guest-device-credential";
        sdk.SetCustomerUserId(deviceId);
        sdk.Start("dev", "NoSuchReceiver"); // its notice finds no receiver and is logged
        Assert.True(t.WaitFor(() => t.Host.Log.Entries.Any(e => e.Message.Contains("NoSuchReceiver", StringComparison.Ordinal))));

        Assert.Equal(deviceId, sdk.CustomerUserId); // the SDK itself still holds the id it was given
        // The mask keeps the first four characters and the length:
        // "5f0c2a9e-guest-device-credential" has 32 characters, so it becomes "5f0c… (32
        // characters)".
        Assert.Equal("5f0c… (32 characters)", sdk.Journal.CallsOf("SetCustomerUserId").Single().Arg("customerUserId"));
        string journal = string.Join("\n", t.JournalLines(AttributionSdk.JournalFileName));
        Assert.Contains("5f0c", journal, StringComparison.Ordinal);
        // The id could leak by three routes: the journal file, the text form of the calls in
        // memory, and the log messages.
        foreach (string text in new[] { journal, string.Join("\n", sdk.Journal.Calls), string.Join("\n", t.Host.Log.Entries.Select(e => e.Message)) })
            Assert.DoesNotContain(deviceId, text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row spoils one condition and leaves the others good, so the reason can come from that
    /// condition alone. The first row has a key and an app id and fails through the FailStart
    /// switch.
    /// </summary>
    [Theory]
    [InlineData(true, "dev", "com.example.game", "start refused")]
    [InlineData(false, "", "com.example.game", "no developer key")]
    [InlineData(false, "dev", "", "no app id")]
    public void A_start_that_fails_reports_the_reason_to_the_receiver(bool failStart, string devKey, string appId, string reason)
    {
        using var t = new SdkHost();
        var receiver = MakeReceiver();
        var sdk = AttributionSdk.Instance;
        sdk.FailStart = failStart;
        sdk.SetAppId(appId);
        sdk.Start(devKey, "Tracker");
        Assert.True(t.WaitFor(() => receiver.Notices.Count == 1));
        Assert.Equal(("fail", reason), (receiver.Notices[0].notice, receiver.Notices[0].payload));
        Assert.False(sdk.IsStarted);
    }

    [Fact]
    public void A_notice_without_its_receiver_object_is_a_warning_not_a_crash()
    {
        using var t = new SdkHost();
        var sdk = AttributionSdk.Instance;
        sdk.SetAppId("com.example.game");
        sdk.Start("dev", "NoSuchObject");
        // The missing object is noticed at delivery, not in Start, so frames must run before the
        // warning appears.
        Assert.True(t.WaitFor(() => t.Host.Log.Contains("has no receiver object", LogLevel.Warning)));
        Assert.Empty(t.Host.Log.Errors);
    }

    [Fact]
    public void Store_links_and_app_open_notices_reach_the_receiver()
    {
        using var t = new SdkHost();
        var receiver = MakeReceiver();
        var sdk = AttributionSdk.Instance;
        sdk.SetAppId("com.example.game");
        sdk.Start("dev", "Tracker");
        // The start's own notice has to arrive first; otherwise "success" might not be at index 0
        // in the order check below.
        Assert.True(t.WaitFor(() => receiver.Notices.Count == 1));
        sdk.SimulateStoreLink("https://store.example/app");
        sdk.SimulateAppOpenAttribution("{\"link\":\"x\"}");
        // One step is enough here: both simulated notices are delivered in the same frame, in the
        // order they were raised.
        t.Host.Step();
        Assert.Equal(new[] { "success", "link", "open" }, receiver.Notices.Select(n => n.notice));
        Assert.Equal("https://store.example/app", receiver.Notices[1].payload);
    }
}
