/*
 * Covers the download of spec data and its store in PlayerPrefs, including failures. A test sets
 * the version, calls BeginDownloadSpecData with a holder and pumps frames until the callback
 * reports. ScriptedServer supplies the good, missing, empty or absent answer, and its list of
 * requests shows whether the network was used at all.
 */
using Engine;
using Tarnwick.Tests.Support;

namespace Tarnwick.Tests;

public class SpecDataTests
{
    [Fact]
    public void A_download_is_stored_and_the_next_request_is_served_from_the_store()
    {
        // ClientHost puts /cdn after the server address; the project folder and the file name
        // follow. Any other path gets a 404, so a wrongly built address fails the test.
        using var server = new ScriptedServer(r => r.Path == "/cdn/p1/p1-spec-3.json"
            ? new ScriptedServer.Reply(200, "{\"ball_id\":7,\"ball_size\":2}")
            : new ScriptedServer.Reply(404, "missing", "text/plain"));
        using var t = new ClientHost(server.BaseAddress);
        GameClientInfo.Instance.SpecVersion = 3;
        PlayerPrefs.SetString("p1-spec-2.json", "old");
        PlayerPrefs.SetString("p1-spec-1.json", "older");

        var holder = new MySpecData();
        bool? result = null;
        DataDownloader.Instance.BeginDownloadSpecData(holder, r => result = r);
        // Checked before any frame runs: the old text goes when the download begins, not when it
        // ends.
        Assert.False(PlayerPrefs.HasKey("p1-spec-2.json"));
        // Only the version directly before the requested one is removed. For version 3 that is 2,
        // so 1 stays.
        Assert.True(PlayerPrefs.HasKey("p1-spec-1.json"));
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.True(result);
        Assert.Equal("/cdn/p1/p1-spec-3.json", server.Received.Single().Target);
        Assert.Equal("{\"ball_id\":7,\"ball_size\":2}", PlayerPrefs.GetString("p1-spec-3.json"));
        Assert.Equal((7, 2), (holder._data!.ball_id, holder._data.ball_size));
        Assert.Equal(3, holder._version);

        var second = new MySpecData();
        bool? again = null;
        DataDownloader.Instance.BeginDownloadSpecData(second, r => again = r);
        // The callback has already run without a frame, and the server's single request below
        // confirms that nothing was fetched again.
        Assert.True(again);
        Assert.Equal(7, second._data!.ball_id);
        Assert.Single(server.Received);
    }

    [Theory]
    [InlineData(404, "missing", "Download error.")]
    [InlineData(200, "", "Download data is empty.")]
    public void A_failed_or_empty_download_reports_false_and_stores_nothing(int status, string body, string log)
    {
        using var server = ScriptedServer.Always(status, body, "text/plain");
        using var t = new ClientHost(server.BaseAddress);
        var holder = new SpecData();
        bool? result = null;
        DataDownloader.Instance.BeginDownloadSpecData(holder, r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.False(result);
        Assert.True(t.Log.Contains(log, LogLevel.Error));
        Assert.False(PlayerPrefs.HasKey("p1-spec-1.json"));
        Assert.Equal("", holder.GetSpecData());
    }

    [Fact]
    public void No_answer_from_the_content_server_reports_false()
    {
        using var silent = ScriptedServer.Silent();
        // The request timeout of 0.4 seconds is far below the 8 seconds PumpUntil waits, so the
        // client gives up first and the callback arrives.
        using var t = new ClientHost(silent.BaseAddress, timeoutSeconds: 0.4f);
        bool? result = null;
        DataDownloader.Instance.BeginDownloadSpecData(new SpecData(), r => result = r);
        Assert.True(t.PumpUntil(() => result.HasValue));
        Assert.False(result);
        Assert.True(t.Log.Contains("No answer from the content server.", LogLevel.Error));
    }

    [Fact]
    public void Example_spec_text_that_is_not_its_record_is_reported()
    {
        // SetData is called directly, so no server address is needed.
        using var t = new ClientHost(null);
        var holder = new MySpecData();
        // An empty array is valid JSON but not the object the record needs. The raw text is kept
        // while the parsed record stays null.
        holder.SetData(1, "[]");
        Assert.Null(holder._data);
        Assert.Equal("[]", holder.GetSpecData());
        Assert.True(t.Log.Contains("cannot be read", LogLevel.Error));
    }
}
