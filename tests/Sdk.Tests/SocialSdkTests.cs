/*
 * Checks the social SDK and the call journal behind it, both in memory and as JSON lines on disk.
 * SdkHost writes the app id and a short init delay into the settings before the host starts, so a
 * test picks its app id through the constructor. Init finishes later on another thread, and tests
 * that need it initialised step frames until its completion or flag shows. The journal tests drive
 * the journal through ordinary SDK calls, after changing its size limits or blocking its file
 * path.
 */
using System.Text.Json;
using Engine;
using Sdk.Social;

namespace Sdk.Tests;

public class SocialSdkTests
{
    [Fact]
    public void Init_completes_later_on_another_thread_with_the_settings_app_id()
    {
        using var t = new SdkHost("app-123");
        var sdk = SocialSdk.Instance;
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can stand for "not completed yet" in the wait
        // below.
        int completionThread = -1;
        bool initializedInCompletion = false;

        sdk.Init(() => { completionThread = Environment.CurrentManagedThreadId; initializedInCompletion = sdk.IsInitialized; });

        // The settings give a delay of 0.05 seconds, so right after the call the SDK is still
        // initialising.
        Assert.False(sdk.IsInitialized); // never inside the call
        Assert.True(sdk.IsInitializing);
        Assert.True(t.WaitFor(() => completionThread != -1));
        Assert.NotEqual(mainThread, completionThread);
        Assert.True(initializedInCompletion);
        Assert.Equal("app-123", sdk.AppId);
        Assert.Equal("en_US", sdk.Locale);
        // One Init leaves two entries, the request and its outcome, so a journal tells an
        // unfinished init from a finished one.
        Assert.Equal(new[] { "Init", "InitComplete" }, sdk.Journal.Calls.Select(c => c.Method));
        Assert.Equal("app-123", sdk.Journal.Calls[0].Arg("appId"));
    }

    /// <summary>
    /// The first row is refused through FailInit with a good app id; the second has FailInit off
    /// and fails on the empty app id. Both must still call the completion, or a caller waiting for
    /// it would hang.
    /// </summary>
    [Theory]
    [InlineData(true, "app-1")]
    [InlineData(false, "")]
    public void A_refused_init_or_a_missing_app_id_completes_uninitialised(bool failInit, string appId)
    {
        using var t = new SdkHost(appId);
        var sdk = SocialSdk.Instance;
        sdk.FailInit = failInit;
        bool done = false;
        sdk.Init(() => done = true);
        Assert.True(t.WaitFor(() => done));
        Assert.False(sdk.IsInitialized);
        Assert.False(sdk.IsInitializing);
        var complete = sdk.Journal.CallsOf("InitComplete").Single();
        Assert.Equal(false, complete.Arg("initialized"));
        // The completion callback carries no result, so a caller reads IsInitialized and the
        // reason stands in the journal's "error" argument.
        Assert.NotNull(complete.Arg("error"));
    }

    [Fact]
    public void Calls_are_kept_in_order_and_journalled_one_json_line_each()
    {
        using var t = new SdkHost();
        // The clock is set before the first call because each entry is stamped from it. The frames
        // stepped during the wait must not move the stamps, as the check below expects one exact
        // time for all four.
        Clock.Current.Set(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc));
        var sdk = SocialSdk.Instance;
        bool done = false;
        sdk.Init(() => done = true);
        Assert.True(t.WaitFor(() => done));
        sdk.ActivateApp();
        var parameters = new Dictionary<string, object> { ["PLAYER_CID"] = 7, ["WHERE"] = "lobby" };
        sdk.LogAppEvent("GAME_STARTED", 2.5f, parameters);
        // Changes the caller's map after the call, to show whether the journal kept a copy or a
        // reference.
        parameters["WHERE"] = "changed later";

        var calls = sdk.Journal.Calls;
        Assert.Equal(new[] { "Init", "InitComplete", "ActivateApp", "LogAppEvent" }, calls.Select(c => c.Method));
        // Numbering starts at 1 and also counts InitComplete, which the SDK records by itself.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, calls.Select(c => c.Sequence));
        Assert.All(calls, c => Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc), c.UtcTime));
        var logged = (IReadOnlyDictionary<string, object>)calls[3].Arg("parameters")!;
        Assert.Equal("lobby", logged["WHERE"]); // a copy: the caller's later change is not recorded
        Assert.Equal(1, sdk.ActivationCount);

        var lines = t.JournalLines(SocialSdk.JournalFileName);
        Assert.Equal(4, lines.Length);
        // Line index 3 is the fourth call, LogAppEvent: the file has one line per call in the same
        // order as memory.
        using var doc = JsonDocument.Parse(lines[3]);
        var root = doc.RootElement;
        Assert.Equal(4, root.GetProperty("seq").GetInt32());
        Assert.Equal("social", root.GetProperty("sdk").GetString());
        Assert.Equal("LogAppEvent", root.GetProperty("call").GetString());
        var args = root.GetProperty("args");
        Assert.Equal("GAME_STARTED", args.GetProperty("logEvent").GetString());
        // 2.5 is exact in binary, so the float passed in can be compared as a double without a
        // tolerance.
        Assert.Equal(2.5, args.GetProperty("valueToSum").GetDouble());
        Assert.Equal(7, args.GetProperty("parameters").GetProperty("PLAYER_CID").GetInt32());
        Assert.Equal("lobby", args.GetProperty("parameters").GetProperty("WHERE").GetString());
        Assert.True(args.GetProperty("initialized").GetBoolean());
    }

    [Fact]
    public void Activation_and_events_before_init_are_recorded_as_not_initialised()
    {
        using var t = new SdkHost();
        var sdk = SocialSdk.Instance;
        sdk.ActivateApp();
        sdk.LogAppEvent("LAUNCH_FUNNEL", null, null);
        // An activation before Init is journalled but not counted; ActivationCount goes up for the
        // initialised call in the test above.
        Assert.Equal(0, sdk.ActivationCount);
        Assert.All(sdk.Journal.Calls, c => Assert.Equal(false, c.Arg("initialized")));
        using var doc = JsonDocument.Parse(t.JournalLines(SocialSdk.JournalFileName)[1]);
        // A missing value is written as an explicit JSON null. GetProperty would throw if the name
        // were left out of the line.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("args").GetProperty("valueToSum").ValueKind);
    }

    [Fact]
    public void Each_host_has_its_own_sdk()
    {
        // The first host is disposed before the second starts, so Instance has to give an SDK with
        // neither the FailInit switch nor the journal entry set here.
        using (var first = new SdkHost())
        {
            SocialSdk.Instance.FailInit = true;
            SocialSdk.Instance.ActivateApp();
        }
        using var second = new SdkHost();
        Assert.False(SocialSdk.Instance.FailInit);
        Assert.Equal(0, SocialSdk.Instance.Journal.Count);
    }
}

public class CallJournalTests
{
    [Fact]
    public void A_full_journal_is_moved_aside_once_and_begun_again()
    {
        using var t = new SdkHost();
        var journal = SocialSdk.Instance.Journal;
        // Set before the first call, so the limit applies from the first line written. Twelve
        // events are more than one file of 600 bytes holds.
        journal.MaxFileBytes = 600;
        for (int i = 0; i < 12; i++) SocialSdk.Instance.LogAppEvent("EVENT_" + i, i, null);

        string path = journal.FilePath!;
        var current = File.ReadAllLines(path);
        // The full file keeps its name plus ".1". Reading it throws if no move has happened, so
        // this line also checks that there was one.
        var older = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, 600);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 600);
        // Nothing lost between the two files: the newest lines in order, the ones before them aside.
        var seqs = older.Concat(current).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt32()).ToArray();
        // Requires an unbroken run of numbers across the older and the current file. The first
        // number is left open, and the next check pins the last one to 12.
        Assert.Equal(Enumerable.Range(seqs[0], seqs.Length), seqs);
        Assert.Equal(12, seqs[^1]);
        Assert.Equal(12, journal.Count); // memory keeps every call
    }

    [Fact]
    public void A_journal_that_cannot_be_written_logs_one_error_and_keeps_recording_in_memory()
    {
        using var t = new SdkHost();
        var journal = SocialSdk.Instance.Journal;
        // A directory at that path makes every attempt to write the file fail, without depending
        // on access rights.
        Directory.CreateDirectory(journal.FilePath!); // a folder where the file should be
        SocialSdk.Instance.ActivateApp();
        SocialSdk.Instance.ActivateApp();
        Assert.Equal(2, journal.Count);
        // Two calls fail to write but give one error, so a lasting disk problem does not flood the
        // log.
        Assert.Single(t.Host.Log.Errors, e => e.Message.StartsWith("The social journal could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recorded_call_with_a_parameter_map_describes_its_entries()
    {
        using var t = new SdkHost("app-123");
        var sdk = SocialSdk.Instance;
        // Init accepts a null callback, so the wait has to watch IsInitialized instead.
        sdk.Init(null);
        Assert.True(t.WaitFor(() => sdk.IsInitialized));
        sdk.LogAppEvent("E", 2f, new Dictionary<string, object> { ["WHERE"] = "here", ["N"] = 3 });
        var call = sdk.Journal.CallsOf("LogAppEvent").Single();
        // The entries are described in the order they were added, as "name: value" pairs.
        Assert.Contains("{WHERE: here, N: 3}", call.ToString());
    }
}

public class CallJournalMemoryTests
{
    [Fact]
    public void Memory_keeps_the_newest_calls_up_to_its_capacity_and_the_file_keeps_all()
    {
        using var t = new SdkHost();
        var journal = SocialSdk.Instance.Journal;
        journal.Capacity = 3;
        for (int i = 0; i < 5; i++) SocialSdk.Instance.ActivateApp();
        // With room for three, five calls push out 1 and 2. The remaining calls keep their numbers
        // 3, 4 and 5 and are not renumbered.
        Assert.Equal(new long[] { 3, 4, 5 }, journal.Calls.Select(c => c.Sequence));
        Assert.Equal(5, t.JournalLines(SocialSdk.JournalFileName).Length);
    }
}
