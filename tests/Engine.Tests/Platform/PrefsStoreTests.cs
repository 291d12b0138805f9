/*
 * Tests that PlayerPrefs values reach the disk at the right time, on the right thread and without
 * ever damaging the last good file. Starting another host on the same TempDir plays the part of
 * restarting the game. Timing is driven by stepping frames, and WaitForPendingWrite then lets the
 * writer thread finish before the file is examined. Three tests set the static hook
 * AtomicFile.AfterTempWritten to delay or fail a write; since it is shared by the whole process,
 * each hook ignores other files' paths and is cleared in a finally block.
 */
using System.Text;

namespace Engine.Tests.Platform;

public class PrefsStoreTests
{
    /// <summary>
    /// Hosts made with the same folder share one preference file.
    /// </summary>
    private static HeadlessHost Host(TempDir dir) => HeadlessHost.Start(new HostOptions { Seed = 1, DataDir = dir.Path });

    [Fact]
    public void Values_survive_a_restart_with_the_same_data_folder()
    {
        using var dir = new TempDir();
        using (var first = Host(dir))
        {
            PlayerPrefs.SetInt("_bestStage", 42);
            PlayerPrefs.SetInt("BGM", -1);
            PlayerPrefs.SetString("name", "용사 \"Ari\"\n");
            PlayerPrefs.SetString("gone", "x");
            PlayerPrefs.DeleteKey("gone");
        } // shutdown writes what the debounce has not yet

        using var second = Host(dir);
        Assert.Equal(42, PlayerPrefs.GetInt("_bestStage"));
        // The default of 5 differs from the stored -1, so a lost value could not pass for a kept
        // one.
        Assert.Equal(-1, PlayerPrefs.GetInt("BGM", 5));
        Assert.Equal("용사 \"Ari\"\n", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // A key of the other kind reads as the default.
        Assert.Equal(7, PlayerPrefs.GetInt("name", 7));
        Assert.Equal("d", PlayerPrefs.GetString("_bestStage", "d"));
        Assert.Empty(second.Log.Errors);

        PlayerPrefs.DeleteAll();
        // The second host is still running when the third starts, so the deletion can only be seen
        // there because Save has already written it.
        PlayerPrefs.Save();
        using var third = Host(dir);
        Assert.False(PlayerPrefs.HasKey("_bestStage"));
    }

    // A string set from characters lives in the key's own buffer: it must read, change kind, shrink, grow
    // and survive a restart like any other string.
    [Fact]
    public void A_string_set_from_characters_behaves_like_any_string()
    {
        using var dir = new TempDir();
        using (var first = Host(dir))
        {
            var store = first.Context.GetSystem<PrefsStore>();
            // The span overload is the one under test; the string overload is used only for the
            // last value of "plain".
            PlayerPrefs.SetString("list", "long text here".AsSpan());
            Assert.Equal(PrefKind.String, store.KindOf("list"));
            Assert.Equal(3, PlayerPrefs.GetInt("list", 3));
            Assert.Equal("long text here", PlayerPrefs.GetString("list"));
            PlayerPrefs.SetString("list", "short".AsSpan()); // into the same buffer
            Assert.Equal("short", PlayerPrefs.GetString("list"));
            // 29 characters after an initial 14, so the buffer filled first has to grow.
            PlayerPrefs.SetString("list", "a longer text than the buffer".AsSpan());
            // The key goes from text to number. It is later read with a default of 9, so a stored
            // 0 cannot be confused with a missing key.
            PlayerPrefs.SetString("n", "soon a number".AsSpan());
            PlayerPrefs.SetInt("n", 0);
            Assert.Equal(PrefKind.Int, store.KindOf("n"));
            PlayerPrefs.SetString("plain", "x".AsSpan());
            PlayerPrefs.SetString("plain", "y");
        }
        using var second = Host(dir);
        Assert.Equal("a longer text than the buffer", PlayerPrefs.GetString("list"));
        Assert.Equal(0, PlayerPrefs.GetInt("n", 9));
        Assert.Equal("y", PlayerPrefs.GetString("plain"));
        Assert.Empty(second.Log.Errors);
    }

    [Fact]
    public void Changes_are_written_half_a_second_after_the_first_unsaved_change()
    {
        using var dir = new TempDir();
        using var host = Host(dir);
        var store = host.Context.GetSystem<PrefsStore>();
        host.Step();
        PlayerPrefs.SetInt("a", 1);
        host.Step(20);
        // The delay counts from the first change. If this one restarted it, the write would be due
        // only around frame 50 and the check after 31 frames would fail.
        PlayerPrefs.SetInt("a", 2); // joins the pending write
        host.Step(8);               // 28 frames ≈ 0.47 s
        // Lets a write that was started too early finish, so that it would show up in the next
        // check.
        store.WaitForPendingWrite();
        Assert.False(File.Exists(store.FilePath));

        // 31 frames are about 0.52 s, just past the half second.
        host.Step(3);
        store.WaitForPendingWrite(); // the timed write runs on the writer thread
        Assert.Equal(1, store.WriteCount);
        Assert.Contains("\"a\": 2", File.ReadAllText(store.FilePath));
        host.Step(60);
        Assert.Equal(1, store.WriteCount); // nothing changed, nothing written

        PlayerPrefs.SetInt("a", 2); // the same value is no change
        host.Step(60);
        Assert.Equal(1, store.WriteCount);
        PlayerPrefs.SetInt("a", 3);
        // Save writes at once, so the count rises without a step and nothing is left unsaved.
        PlayerPrefs.Save();
        Assert.Equal(2, store.WriteCount);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void The_timed_write_leaves_the_frame_and_a_failed_one_is_logged_and_tried_again()
    {
        using var dir = new TempDir();
        using var host = Host(dir);
        var store = host.Context.GetSystem<PrefsStore>();
        // The test thread is also the one that steps the host, so a timed write must show a
        // different thread id.
        int mainThread = Environment.CurrentManagedThreadId;
        var writers = new List<int>();
        int failures = 1;
        string temp = store.FilePath + ".tmp";
        AtomicFile.AfterTempWritten = t =>
        {
            if (t != temp) return; // another test's store
            lock (writers) writers.Add(Environment.CurrentManagedThreadId);
            // The counter starts at 1: the first write brings it to 0 and throws, the second to -1
            // and passes, as do later ones.
            if (Interlocked.Decrement(ref failures) >= 0) throw new IOException("disk full");
        };
        try
        {
            PlayerPrefs.SetInt("gold", 7);
            host.Step(31);
            store.WaitForPendingWrite();
            Assert.True(host.Log.Contains("disk full", LogLevel.Error));
            // A failed write keeps the changes marked as unsaved, which is what makes the retry
            // possible, and WriteCount counts only writes that succeeded.
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(0, store.WriteCount);
            Assert.False(File.Exists(store.FilePath));

            // 302 frames are about 5.03 s, just past the retry delay.
            host.Step(60 * 5 + 2); // the retry comes 5 s later
            store.WaitForPendingWrite();
            Assert.Equal(1, store.WriteCount);
            Assert.False(store.HasUnsavedChanges);
            Assert.Contains("\"gold\": 7", File.ReadAllText(store.FilePath));

            PlayerPrefs.SetInt("gold", 8);
            PlayerPrefs.Save(); // written before it returns, on the caller's thread
            Assert.Equal(2, store.WriteCount);
            Assert.Contains("\"gold\": 8", File.ReadAllText(store.FilePath));
            // The three entries are the failed write, its retry and the Save. The lock is needed
            // because the hook adds to the list from the writer thread as well.
            lock (writers)
            {
                Assert.Equal(3, writers.Count);
                Assert.NotEqual(mainThread, writers[0]);
                Assert.NotEqual(mainThread, writers[1]);
                Assert.Equal(mainThread, writers[2]);
            }
        }
        finally
        {
            AtomicFile.AfterTempWritten = null;
        }
    }

    // With the other tests that set the write hook (one class: never at the same time).
    [Fact]
    public void A_post_during_a_slow_write_leaves_the_next_post_of_that_size_without_allocating()
    {
        using var dir = new TempDir();
        string path = dir.File("slow.bin");
        string temp = path + ".tmp";
        // The first event tells the test that a write has begun; the second holds that write until
        // the test lets it go on.
        using var writing = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        AtomicFile.AfterTempWritten = t =>
        {
            if (t != temp) return;
            writing.Set();
            // Once set, release stays set, so only the first write is held up and later ones pass
            // straight through.
            release.Wait(10_000);
        };
        try
        {
            using var writer = new BackgroundFileWriter(path, temp);
            writer.Post(new byte[3000]);
            Assert.True(writing.Wait(10_000), "the first write never started");
            writer.Post(new byte[3100]); // the content grew while the thread still writes the first
            release.Set();
            writer.WaitIdle();

            // Created before the measurement starts, so that the array itself is not counted.
            var same = new byte[3100];
            // Counts the calling thread only, so what the writer thread allocates does not disturb
            // the result. Zero means Post managed with memory it already had.
            long before = GC.GetAllocatedBytesForCurrentThread();
            writer.Post(same);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            writer.WaitIdle();
            Assert.Equal(0, allocated);
            Assert.Equal(3100, new FileInfo(path).Length);
        }
        finally
        {
            AtomicFile.AfterTempWritten = null;
        }
    }

    [Fact]
    public void An_interrupted_write_never_loses_the_previous_file()
    {
        using var dir = new TempDir();
        // Shutting this host down writes the good file that must survive.
        using (Host(dir))
        {
            PlayerPrefs.SetInt("gold", 5);
        }
        string path = dir.File(PrefsStore.FileName);
        string good = File.ReadAllText(path);

        // The power goes out after half of the temporary file reached the disk.
        string storeTemp = path + ".tmp";
        AtomicFile.AfterTempWritten = temp =>
        {
            if (temp != storeTemp) return; // another test's file
            // Leaves a temporary file cut to half its length and then throws, so the write stops
            // before the real file is replaced.
            var bytes = File.ReadAllBytes(temp);
            File.WriteAllBytes(temp, bytes.AsSpan(0, bytes.Length / 2).ToArray());
            throw new IOException("simulated power loss");
        };
        try
        {
            // Declared inside the try, so this host shuts down while the hook is still set. Were
            // the hook cleared first, the shutdown could write the 6 successfully and the last
            // part of the test would no longer find 5.
            using var crashing = Host(dir);
            PlayerPrefs.SetInt("gold", 6);
            PlayerPrefs.SetString("more", new string('x', 200));
            PlayerPrefs.Save();
            // Save reports the failure in the log and does not throw to the caller.
            Assert.True(crashing.Log.Contains("simulated power loss", LogLevel.Error));
            Assert.Equal(good, File.ReadAllText(path));
            Assert.True(File.Exists(path + ".tmp"));
        }
        finally
        {
            AtomicFile.AfterTempWritten = null;
        }

        // The next start reads the old file, removes the leftover temporary one and mentions it as
        // a warning, not as an error.
        using var next = Host(dir);
        Assert.Equal(5, PlayerPrefs.GetInt("gold"));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.True(next.Log.Contains("unfinished preference write", LogLevel.Warning));
        Assert.Empty(next.Log.Errors);
    }

    /// <summary>
    /// The rows are JSON that breaks off, an empty file, valid JSON whose root is an array and not
    /// an object, and text with control characters.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\": 5, ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_file_that_cannot_be_parsed_is_set_aside_and_the_store_starts_empty(string content)
    {
        using var dir = new TempDir();
        string path = dir.File(PrefsStore.FileName);
        // Written without a byte order mark, so the file holds exactly the row's content.
        File.WriteAllText(path, content, new UTF8Encoding(false));

        using (var host = Host(dir))
        {
            Assert.False(PlayerPrefs.HasKey("gold"));
            Assert.Equal(0, host.Context.GetSystem<PrefsStore>().Count);
            var error = Assert.Single(host.Log.Errors);
            Assert.Contains(path, error.Message);
            // The unreadable file is renamed, not deleted, and its content stays unchanged for
            // inspection.
            var aside = Assert.Single(Directory.GetFiles(dir.Path, PrefsStore.FileName + ".corrupt-*"));
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.False(File.Exists(path));
            // Shutdown writes this value to a new file under the usual name, so the next start
            // finds valid content and logs no error.
            PlayerPrefs.SetInt("gold", 1);
        }

        using var again = Host(dir);
        Assert.Equal(1, PlayerPrefs.GetInt("gold"));
        Assert.Empty(again.Log.Errors);
    }
}
