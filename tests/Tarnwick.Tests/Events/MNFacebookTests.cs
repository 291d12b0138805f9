/*
 * Tests the MNFacebook component, which initialises the social SDK when placed in a scene,
 * activates it on completion and on resume, and forwards events to it. Placing the component is
 * what starts initialisation, so SDK settings such as FailInit are set beforehand. Initialised
 * waits for the first activation, which comes after the SDK marks itself ready, and the logging
 * tests start from there. Results are read from the SDK's journal and the host's log.
 */
using Engine;
using Sdk.Social;
using Tarnwick;

namespace Tarnwick.Tests.Events;

public class MNFacebookTests
{
    private static MNFacebook Place(string name = "Facebook") => new GameObject(name).AddComponent<MNFacebook>();

    /// <summary>
    /// The caller owns the returned host and must dispose it; the component belongs to that host.
    /// </summary>
    private static ToolkitHost Initialised(out MNFacebook fb)
    {
        var t = new ToolkitHost();
        fb = Place();
        // The completion's activation runs on the main thread, posted after the SDK marks itself initialised.
        Assert.True(t.WaitFor(() => SocialSdk.Instance.ActivationCount == 1));
        return t;
    }

    [Fact]
    public void A_second_copy_in_a_later_scene_destroys_itself_and_the_sdk_initialises_once()
    {
        using var t = new ToolkitHost();
        t.Context.Scenes.Register("A", _ => Place("Facebook A"));
        t.Context.Scenes.Register("B", _ => Place("Facebook B"));
        t.Host.LoadScene("A");
        var first = MNFacebook.instance;
        Assert.NotNull(first);
        // The completion is posted from the SDK's worker after it marks itself initialised: wait for the
        // activation it makes on the main thread, not only for the flag.
        Assert.True(t.WaitFor(() => SocialSdk.Instance.ActivationCount == 1));
        t.Host.Step();

        t.Host.LoadScene("B");
        // Stepping frames gives the second copy time to remove itself before it is looked up by
        // name.
        t.Host.Step(2);

        Assert.Same(first, MNFacebook.instance);
        Assert.True(first!.IsAlive);
        Assert.Null(GameObject.Find("Facebook B"));
        var sdk = SocialSdk.Instance;
        var init = Assert.Single(sdk.Journal.CallsOf("Init"));
        Assert.Equal("test-social-app", init.Arg("appId"));
        Assert.Equal("en_US", init.Arg("locale"));
        Assert.Equal(1, sdk.ActivationCount); // the first copy's completion; the second copy did nothing
        // The message is the same for any object name, so a count of one shows that the second
        // copy stopped before logging it.
        Assert.Equal(1, t.Host.Log.Entries.Count(e => e.Message == "Awake Facebook" && e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Value_to_sum_is_taken_out_of_the_callers_map()
    {
        using var t = Initialised(out var fb);
        var parameters = new Dictionary<string, object> { ["valueToSum"] = 3, ["WHERE"] = "lobby" };
        // The int 3 is converted to the float 3 and passed separately. The entry is removed from
        // the caller's own dictionary, so sending the same dictionary again would carry no value
        // to sum.
        fb.LogEvent("GAME_ENDED", parameters);

        var logged = Assert.Single(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"));
        Assert.Equal(3f, logged.Arg("valueToSum"));
        Assert.Equal(new Dictionary<string, object> { ["WHERE"] = "lobby" }, (IReadOnlyDictionary<string, object>)logged.Arg("parameters")!);
        Assert.False(parameters.ContainsKey("valueToSum"));
        Assert.Single(parameters);
    }

    /// <summary>
    /// The name decides the route: "valueToSum" has its text parsed, "2.5" to 2.5, and any other
    /// name becomes an ordinary parameter with no value to sum.
    /// </summary>
    [Theory]
    [InlineData("valueToSum", "2.5", 2.5f, false)]
    [InlineData("WHERE", "lobby", null, true)]
    public void The_one_parameter_form_sends_a_value_to_sum_or_one_parameter(string name, string value, float? valueToSum, bool hasParameter)
    {
        using var t = Initialised(out var fb);
        fb.LogEvent("LAUNCH_FUNNEL", name, value);
        var logged = Assert.Single(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"));
        Assert.Equal(valueToSum, (float?)logged.Arg("valueToSum"));
        var parameters = (IReadOnlyDictionary<string, object>?)logged.Arg("parameters");
        // The whole condition is compared with the flag, so for a value to sum either a null or an
        // empty parameter map is accepted.
        Assert.Equal(hasParameter, parameters != null && parameters.Count == 1 && (string)parameters[name] == value);
    }

    [Fact]
    public void A_value_to_sum_that_is_not_a_number_is_an_error_not_a_crash()
    {
        using var t = Initialised(out var fb);
        fb.LogEvent("GAME_ENDED", new Dictionary<string, object> { ["valueToSum"] = "lots" });
        var logged = Assert.Single(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"));
        // The event itself still goes out; only its value is missing.
        Assert.Null(logged.Arg("valueToSum"));
        Assert.True(t.Host.Log.Contains("The value to sum of GAME_ENDED is not a number", LogLevel.Error));
    }

    [Fact]
    public void Before_the_sdk_is_initialised_both_log_events_do_nothing()
    {
        using var t = new ToolkitHost();
        SocialSdk.Instance.FailInit = true;
        var fb = Place();
        Assert.True(t.WaitFor(() => SocialSdk.Instance.Journal.CallsOf("InitComplete").Count == 1));
        // One more frame lets the failed completion finish on the main thread before events are
        // tried.
        t.Host.Step();
        fb.LogEvent("GAME_ENDED", new Dictionary<string, object> { ["valueToSum"] = 3 });
        fb.LogEvent("GAME_ENDED", "WHERE", "lobby");
        Assert.Empty(SocialSdk.Instance.Journal.CallsOf("LogAppEvent"));
        // Logged at Info here, whereas AppEventManager reports the same text as an Error.
        Assert.True(t.Host.Log.Contains("Failed to Initialize the Facebook SDK", LogLevel.Info));
    }

    [Fact]
    public void Resume_activates_an_initialised_sdk_and_initialises_one_that_is_not()
    {
        using var t = new ToolkitHost();
        var sdk = SocialSdk.Instance;
        sdk.FailInit = true;
        Place();
        Assert.True(t.WaitFor(() => sdk.Journal.CallsOf("InitComplete").Count == 1));

        sdk.FailInit = false;
        t.Context.NotifyApplicationPause(true);
        Assert.Single(sdk.Journal.CallsOf("Init")); // a pause does nothing
        // The failed first attempt leaves the SDK uninitialised, so this resume starts a second
        // Init, whose completion activates it.
        t.Context.NotifyApplicationPause(false);
        Assert.True(t.WaitFor(() => sdk.ActivationCount == 1));
        Assert.Equal(2, sdk.Journal.CallsOf("Init").Count);

        // Now the SDK is ready, so this resume activates at once, and the Init count stays at two.
        t.Context.NotifyApplicationPause(false);
        Assert.Equal(2, sdk.ActivationCount);
        Assert.Equal(2, sdk.Journal.CallsOf("Init").Count);
    }
}
