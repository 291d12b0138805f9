/*
 * Each test puts a preference file into a temporary directory or lets the host create one, starts
 * a headless host on it, and works through PlayerPrefs. Results are checked in memory, in the log
 * and in the files left in the directory. Disposing the host is part of the first test: a second
 * host on the same directory shows what was really saved.
 */
using System.Text;
using System.Text.Json;
using Engine.Tests.Platform;

namespace Engine.Tests.Robustness;

/// <summary>
/// The preference file as a disk may hold it: a bad value beside good ones costs that value only (kept in
/// a file with its key), a byte order mark is no fault, and a file that cannot be opened is never written over.
/// </summary>
public sealed class PrefsFileFaultTests
{
    private static HeadlessHost Host(TempDir dir) => HeadlessHost.Start(new HostOptions { Seed = 1, DataDir = dir.Path });

    /// <summary>
    /// 2147483648 is one more than an int holds, and 1e400 lies beyond the range of a double; the
    /// rest are valid JSON of a kind the store does not take as a plain value.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("1e400")]
    [InlineData("2147483648")]
    [InlineData("[1,2]")]
    [InlineData("{\"i\":1}")]
    public void A_bad_value_is_dropped_and_kept_with_its_key_while_the_other_keys_stay(string bad)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PrefsStore.FileName), $"{{\"gold\": 5, \"bad\": {bad}, \"name\": \"Ari\"}}", new UTF8Encoding(false));
        // The block closes the host before the next one opens the file. There is no call to Save,
        // so the new gold value must reach the disk by the end of the block.
        using (var host = Host(dir))
        {
            Assert.Equal(5, PlayerPrefs.GetInt("gold"));
            Assert.Equal("Ari", PlayerPrefs.GetString("name"));
            Assert.False(PlayerPrefs.HasKey("bad"));
            var error = Assert.Single(host.Log.Errors);
            Assert.Contains("'bad'", error.Message);
            var aside = Assert.Single(Directory.GetFiles(dir.Path, PrefsStore.FileName + ".rejected-*"));
            Assert.Contains(aside, error.Message);
            using var doc = JsonDocument.Parse(File.ReadAllText(aside));
            // The raw text is compared, so the value must be kept as written: 1e400 may not come
            // back as infinity or be rounded.
            Assert.Equal(bad, doc.RootElement.GetProperty("bad").GetRawText());
            // The file as a whole parses, so it must not be set aside as corrupt.
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
            PlayerPrefs.SetInt("gold", 6);
        }
        using var again = Host(dir);
        Assert.Equal(6, PlayerPrefs.GetInt("gold"));
        // No error on the second start means the saved file no longer holds the bad value.
        Assert.Empty(again.Log.Errors);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        using var dir = new TempDir();
        // The true argument makes the encoding write the mark in front of the text.
        File.WriteAllText(dir.File(PrefsStore.FileName), "{\"gold\": 5}", new UTF8Encoding(true));
        using var host = Host(dir);
        Assert.Equal(5, PlayerPrefs.GetInt("gold"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_locked_file_is_left_as_it_is_and_the_run_keeps_its_changes_in_memory()
    {
        using var dir = new TempDir();
        string path = dir.File(PrefsStore.FileName);
        File.WriteAllText(path, "{\"gold\": 5}");
        // FileShare.None keeps the file from being opened a second time for as long as this stream
        // lives.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            using var host = Host(dir);
            var store = host.Context.GetSystem<PrefsStore>();
            Assert.True(store.IsReadOnly);
            Assert.Contains(host.Log.Errors, e => e.Message.Contains(path) && e.Message.Contains("cannot be opened"));
            PlayerPrefs.SetInt("gold", 9);
            PlayerPrefs.Save();
            // Gives a delayed save its chance to run after the explicit one.
            host.Step(120);
            Assert.Equal(9, PlayerPrefs.GetInt("gold"));
            // A read-only store does not go on reporting changes that it will not write.
            Assert.False(store.HasUnsavedChanges);
        }
        // Read only after the lock is released; the host has been disposed by then too, so a write
        // at shutdown would show as well.
        Assert.Equal("{\"gold\": 5}", File.ReadAllText(path));
        // No copy or rejected file may appear beside it.
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_copy_holds_every_value_before_a_wipe()
    {
        using var dir = new TempDir();
        using var host = Host(dir);
        PlayerPrefs.SetInt("gold", 5);
        PlayerPrefs.SetString("name", "용사");
        // The copy is read back only after DeleteAll, so it must be complete on disk by itself.
        // The Korean name checks that text outside ASCII survives.
        string copy = host.Context.GetSystem<PrefsStore>().WriteCopy("wiped")!;
        PlayerPrefs.DeleteAll();
        using var doc = JsonDocument.Parse(File.ReadAllText(copy));
        Assert.Equal(5, doc.RootElement.GetProperty("gold").GetInt32());
        Assert.Equal("용사", doc.RootElement.GetProperty("name").GetString());
        Assert.StartsWith(dir.File(PrefsStore.FileName) + ".wiped-", copy);
    }
}
