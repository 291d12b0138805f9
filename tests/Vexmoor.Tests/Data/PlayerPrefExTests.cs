/*
 * Runs PlayerPrefEx, the typed layer over PlayerPrefs, against a real headless host. xUnit builds
 * a new instance of the class for each test, so each one starts with its own temp folder and host.
 * PlayerPrefs, PlayerPrefEx and PrefTypeAllowList are static but act on the current host's
 * context, and starting a host makes it current; tests with several hosts therefore depend on
 * which was started or made current last. Most tests write through one layer and look at the
 * result through the other, which pins the stored text as well as the values read back.
 */
using System.Text;
using Engine;

namespace vexmoor.Tests;

public sealed class PlayerPrefExTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the folder exists by the time the
    /// host is given its path.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;

    public PlayerPrefExTests() => _host = HeadlessHost.Start(new HostOptions { Seed = 3, DataDir = _dir.Path });

    public void Dispose()
    {
        // The host goes before its folder, so whatever it does while shutting down still finds the
        // folder there.
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Init_wipes_the_store_unless_the_stamp_matches()
    {
        // First run: no stamp, so everything goes and the stamp is written.
        PlayerPrefs.SetInt("SOUND", 1);
        PlayerPrefEx.init();
        Assert.False(PlayerPrefs.HasKey("SOUND"));
        // The stamp is present after the wipe, so init has to write it after deleting the keys;
        // the other order would lose it and wipe the settings on every start.
        Assert.Equal("0.0.10", PlayerPrefs.GetString("_playerPrefEx", ""));

        // Same stamp: a second init keeps the settings.
        PlayerPrefs.SetInt("SOUND", 1);
        PlayerPrefEx.init();
        Assert.Equal(1, PlayerPrefs.GetInt("SOUND", 0));

        // Another stamp (an older build's data): every key goes, game settings included.
        PlayerPrefs.SetString("_playerPrefEx", "0.0.9");
        PlayerPrefs.SetInt("BGM", 1);
        PlayerPrefEx.init();
        // SOUND is still there from the second init, so this covers a key that had already
        // survived one start, next to the fresh BGM.
        Assert.False(PlayerPrefs.HasKey("SOUND"));
        Assert.False(PlayerPrefs.HasKey("BGM"));
        Assert.Equal("0.0.10", PlayerPrefs.GetString("_playerPrefEx", ""));
    }

    [Fact]
    public void Ints_and_strings_read_back_with_defaults_only_for_missing_keys()
    {
        Assert.Equal(7, PlayerPrefEx.getInt("k", 7));
        // A stored 0 has to win over the default 7: the default depends on the key being absent,
        // not on the value.
        PlayerPrefEx.setInt("k", 0);
        Assert.Equal(0, PlayerPrefEx.getInt("k", 7));

        Assert.Equal("", PlayerPrefEx.getString("missing"));
        PlayerPrefEx.setString("s", "");
        Assert.Equal("", PlayerPrefEx.getString("s"));
        PlayerPrefEx.setString("s", "한글 text");
        Assert.Equal("한글 text", PlayerPrefEx.getString("s"));
    }

    [Fact]
    public void A_gem_list_is_stored_as_the_whole_buffer_and_reads_back_equal()
    {
        var gems = new List<Item>();
        // Rates run 0 to 13, colours 0 to 4 and every third flag is true, so swapped or shifted
        // fields would show up when the items are compared.
        for (int i = 0; i < 66; i++) gems.Add(new Item { _rate = i % 14, _color = i % 5, _noti = i % 3 == 0 });
        PlayerPrefEx.setList("_myItemSlotList", gems);

        // Decoding the raw text shows what is really stored: the stream's whole backing array, not
        // just the part written.
        byte[] raw = Convert.FromBase64String(PlayerPrefs.GetString("_myItemSlotList", ""));
        // A growing MemoryStream takes at least 256 bytes on its first allocation, so no stored
        // text can be shorter.
        Assert.True(raw.Length >= 256);
        Assert.Equal(raw.Length, PlayerPrefEx._memoryStream.Capacity);
        Assert.True(raw.Length > PlayerPrefEx._memoryStream.Length, "the zero tail follows the written bytes");
        for (long i = PlayerPrefEx._memoryStream.Length; i < raw.Length; i++) Assert.Equal(0, raw[i]);

        // The reader must stop after the 66th item by itself, since zero bytes follow in the same
        // text.
        var back = PlayerPrefEx.getList<Item>("_myItemSlotList");
        Assert.NotNull(back);
        Assert.Equal(66, back!.Count);
        for (int i = 0; i < 66; i++)
        {
            Assert.Equal(gems[i]._rate, back[i]._rate);
            Assert.Equal(gems[i]._color, back[i]._color);
            Assert.Equal(gems[i]._noti, back[i]._noti);
        }
    }

    // Gem lists are written by a writer of their own; the stored text must be what the general serialiser
    // gives (so every earlier save loads and every loader reads it), also after a longer list under the key.
    [Fact]
    public void A_gem_list_is_stored_as_the_general_serialiser_stores_it()
    {
        // The reference form: a new stream per call, so its length depends on this list alone and
        // not on earlier writes.
        static string General(object list)
        {
            var ms = new MemoryStream();
            new PrefSerializer().Serialize(ms, list);
            // GetBuffer returns the full backing array with its unused tail; ToArray would cut
            // that off and the texts would no longer match.
            var buffer = ms.GetBuffer();
            return Convert.ToBase64String(buffer, 0, buffer.Length);
        }
        var gems = new List<Item>();
        // Item 7 gets colour 7 % 5 - 9 = -7, so the gem writer must also encode negative numbers
        // as the general one does.
        for (int i = 0; i < 66; i++) gems.Add(new Item { _rate = i % 14, _color = i % 5 - (i == 7 ? 9 : 0), _noti = i % 3 == 0 });
        // A null slot inside the list has to be written the same way too.
        gems[5] = null!;
        PlayerPrefEx.setList("_myItemSlotList", gems);
        // Equal text means equal buffer length as well, so the gem writer's stream must grow in
        // the same steps as a new one.
        Assert.Equal(General(gems), PlayerPrefs.GetString("_myItemSlotList", ""));

        var few = new List<Item> { new() { _rate = 13, _color = 4 }, new() };
        PlayerPrefEx.setList("_myItemSlotList", few);
        byte[] raw = Convert.FromBase64String(PlayerPrefs.GetString("_myItemSlotList", ""));
        byte[] fresh = Convert.FromBase64String(General(few));
        // The context's stream may keep the capacity it reached for 66 gems, so the text can be
        // longer than a fresh one. Only the front has to match; the rest must be zeros, which
        // means bytes of the longer list have to be cleared before the buffer is stored.
        Assert.Equal(fresh, raw.AsSpan(0, fresh.Length).ToArray());
        Assert.All(raw.AsSpan(fresh.Length).ToArray(), b => Assert.Equal(0, b));
        var back = PlayerPrefEx.getList<Item>("_myItemSlotList")!;
        Assert.Equal(2, back.Count);
        Assert.Equal((13, 4), (back[0]._rate, back[0]._color));

        // Text written by the general writer (as every earlier build saved) reads back through the same loader.
        PlayerPrefs.SetString("old", General(gems));
        Assert.Equal(66, PlayerPrefEx.getList<Item>("old")!.Count);
    }

    [Fact]
    public void Dictionaries_objects_and_missing_keys_follow_their_own_rules()
    {
        // A missing key gives null for a list, an empty dictionary for getDic, and null or the
        // caller's default for an object. Callers of getList must check for null.
        Assert.Null(PlayerPrefEx.getList<Item>("none"));
        Assert.Empty(PlayerPrefEx.getDic<string, int>("none")!);
        Assert.Null(PlayerPrefEx.getClass<Item>("none"));
        var fallback = new Item { _rate = 9 };
        // The default comes back as the very instance passed in, so a caller that changes the
        // result changes its own default.
        Assert.Same(fallback, PlayerPrefEx.getClass("none", fallback));

        var dic = new Dictionary<string, int> { ["b"] = 2, ["a"] = 1, ["c"] = 3 };
        PlayerPrefEx.setDic("dic", dic);
        // Keys return in insertion order b, a, c; a sorted or rehashed order would fail here.
        Assert.Equal(new[] { "b", "a", "c" }, PlayerPrefEx.getDic<string, int>("dic")!.Keys.ToArray());

        PlayerPrefEx.setClass("gem", new Item { _rate = 5, _color = 2, _noti = true });
        var gem = PlayerPrefEx.getClass<Item>("gem")!;
        Assert.True(gem._rate == 5 && gem._color == 2 && gem._noti);

        // A stored null reads back as null; the default only stands in for a missing key.
        PlayerPrefEx.setClass<Item?>("nothing", null);
        Assert.Null(PlayerPrefEx.getClass("nothing", fallback));

        // ObjectToStr stores the text under the key and also returns it.
        string text = PlayerPrefEx.ObjectToStr("str", new List<int> { 3, 1, 2 });
        Assert.Equal(text, PlayerPrefs.GetString("str", ""));
        // StrToObject takes the key and not the text, despite its name.
        Assert.Equal(new[] { 3, 1, 2 }, PlayerPrefEx.StrToObject<List<int>>("str"));
    }

    [Fact]
    public void Wrong_types_and_damaged_text_raise_errors_but_StrToObject_gives_null()
    {
        PlayerPrefEx.setList("ints", new List<int> { 1 });
        // The list of ints is itself valid; asking for it as another type is what raises the
        // error.
        Assert.Throws<InvalidCastException>(() => PlayerPrefEx.getList<Item>("ints"));
        Assert.Throws<InvalidCastException>(() => PlayerPrefEx.getDic<string, int>("ints"));
        // The same mismatch that throws from getList comes back as null here, so a caller can't
        // tell it from a missing key.
        Assert.Null(PlayerPrefEx.StrToObject<List<Item>>("ints"));

        // The exclamation mark is outside the base64 alphabet, so the text fails before any byte
        // reaches the serialiser.
        PlayerPrefs.SetString("bad64", "not base64 at all!");
        Assert.Throws<FormatException>(() => PlayerPrefEx.getList<Item>("bad64"));

        // Valid base64 holding only the four opening bytes: the data ends too early, and that must
        // surface as InvalidDataException.
        PlayerPrefs.SetString("short", Convert.ToBase64String("VXP1"u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => PlayerPrefEx.getList<Item>("short"));
    }

    [Theory]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("List<System.Object>")]
    [InlineData("Dictionary<System.String,System.Type>")]
    public void The_serialiser_refuses_every_type_the_game_does_not_store(string foreign)
    {
        // A stored list whose element type name was replaced, as damaged or crafted text would have it.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        // A byte array is written without a length, whereas the string below gets a length prefix
        // from BinaryWriter.
        w.Write("VXP1"u8.ToArray());
        w.Write((byte)21); // a list
        w.Write(foreign);
        w.Write(0);
        w.Write((byte)0xEE);
        w.Flush();
        PlayerPrefs.SetString("crafted", Convert.ToBase64String(ms.ToArray()));

        // Assert.Throws accepts only this exact exception type, so a later cast error would not
        // pass for a refusal of the name.
        var e = Assert.Throws<PrefTypeRefusedException>(() => PlayerPrefEx.getList<object>("crafted"));
        Assert.Contains(foreign, e.Message);
        Assert.Contains(_host.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(foreign));
        // Nothing was stored under this key, so this is the missing-key answer of StrToObject.
        Assert.Null(PlayerPrefEx.StrToObject<List<object>>("crafted-missing"));
    }

    [Fact]
    public void The_serialiser_refuses_to_write_a_foreign_object()
    {
        // A forbidden type raises ArgumentException on writing, but PrefTypeRefusedException when
        // its name is met on reading.
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.setClass("x", new Uri("http://example.invalid")));
        // The single element is a plain int, yet a list declared with object elements is refused.
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.setList("x", new List<object> { 1 }));
    }

    /// <summary>
    /// Mixes plain fields, a list of a game type and a reference to its own type, so registration
    /// has to cope with a type that contains itself.
    /// </summary>
    public sealed class Progress
    {
        public int stage;
        public string name = "";
        public List<Item> gems = new();
        public Progress? previous;
    }

    /// <summary>
    /// A positional record has no parameterless constructor, so reading it back can't rely on one.
    /// </summary>
    public sealed record Score(string Player, int Points, Dictionary<string, int> Marks);

    public sealed class Handle
    {
        public Uri? target;
    }

    [Fact]
    public void A_callers_record_round_trips_only_once_its_type_is_registered()
    {
        var progress = new Progress { stage = 12, name = "한글", gems = { new Item { _rate = 3, _color = 2, _noti = true } } };
        progress.previous = new Progress { stage = 11 };
        var score = new Score("ann", 900, new Dictionary<string, int> { ["z"] = 1, ["a"] = 2 });

        // Not registered: writing is an error, and the game's own text naming the type is refused on reading.
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.setClass("progress", progress));
        PlayerPrefEx.registerType<Progress>();
        PlayerPrefEx.setClass("progress", progress);
        PlayerPrefEx.registerType<Score>();
        // Registering the element type is enough: lists and dictionaries of it need no
        // registration of their own.
        PlayerPrefEx.setList("scores", new List<Score> { score, score with { Points = 5 } });
        PlayerPrefEx.setDic("byName", new Dictionary<string, Progress> { ["p"] = progress });

        var back = PlayerPrefEx.getClass<Progress>("progress")!;
        Assert.Equal((12, "한글", 11), (back.stage, back.name, back.previous!.stage));
        Assert.Null(back.previous.previous);
        Assert.Equal((3, 2, true), (back.gems[0]._rate, back.gems[0]._color, back.gems[0]._noti));
        var scores = PlayerPrefEx.getList<Score>("scores")!;
        Assert.Equal(new[] { 900, 5 }, scores.Select(x => x.Points));
        Assert.Equal("ann", scores[1].Player);
        Assert.Equal(new[] { "z", "a" }, scores[0].Marks.Keys);
        Assert.Equal(12, PlayerPrefEx.getDic<string, Progress>("byName")!["p"].stage);
        Assert.Equal(12, PlayerPrefEx.StrToObject<Progress>("progress")!.stage);

        // Another context (a new run) has not registered it: the same stored text is refused there.
        string stored = PlayerPrefs.GetString("progress", "");
        using var dir = new TempDir();
        using (var other = HeadlessHost.Start(new HostOptions { Seed = 3, DataDir = dir.Path }))
        {
            PlayerPrefs.SetString("progress", stored);
            var e = Assert.Throws<PrefTypeRefusedException>(() => PlayerPrefEx.getClass<Progress>("progress"));
            Assert.Contains(typeof(Progress).FullName!, e.Message);
        }
    }

    [Fact]
    public void A_type_with_a_member_the_store_cannot_hold_is_not_registered()
    {
        var e = Assert.Throws<ArgumentException>(() => PlayerPrefEx.registerType<Handle>());
        Assert.Contains("target", e.Message);
        // A failed registration must leave no trace, or the type would be accepted later despite
        // the member that can't be stored.
        Assert.False(PrefTypeAllowList.Current.Contains(typeof(Handle)));
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.registerType<Uri>());
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.registerType<object>());
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_stored_text_buffer()
    {
        // One thread, two hosts taking turns: the other game's writes leave this game's buffer alone.
        using var otherDir = new TempDir();
        using var other = HeadlessHost.Start(new HostOptions { Seed = 4, DataDir = otherDir.Path });
        // Starting the second host made it current, so the first has to be chosen again before
        // writing.
        _host.Context.MakeCurrent();
        PlayerPrefEx.setList("gems", new List<Item> { new() { _rate = 1, _color = 1 } });
        var mine = PlayerPrefEx._memoryStream;
        other.Context.MakeCurrent();
        PlayerPrefEx.setList("gems", new List<Item> { new() { _rate = 2, _color = 2 } });
        Assert.NotSame(mine, PlayerPrefEx._memoryStream);
        _host.Context.MakeCurrent();
        Assert.Same(mine, PlayerPrefEx._memoryStream);
        // Both games used the key "gems"; rate 1 instead of 2 shows that the stores are separate,
        // not only the buffers.
        Assert.Equal(1, PlayerPrefEx.getList<Item>("gems")![0]._rate);

        // Two threads, each running its own game, writing and reading at once: every read is its own write.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // An exception on a plain thread would end the test process, so mismatches are queued and
        // asserted after both threads have joined. The seed doubles as each gem's rate, which
        // makes an item from the other game recognisable.
        void Run(int seed)
        {
            using var dir = new TempDir();
            using var host = HeadlessHost.Start(new HostOptions { Seed = seed, DataDir = dir.Path });
            for (int i = 0; i < 300; i++)
            {
                var gems = new List<Item>();
                // List lengths cycle through 20 to 49. With seed 5, write 24 has 20 + 29 = 49 gems
                // and write 25 drops to 20, so short lists also follow long ones in the reused
                // buffer.
                for (int g = 0; g < 20 + (i + seed) % 30; g++) gems.Add(new Item { _rate = seed, _color = g % 5 });
                PlayerPrefEx.setList("gems", gems);
                var back = PlayerPrefEx.getList<Item>("gems");
                if (back is null || back.Count != gems.Count || back.Exists(x => x._rate != seed))
                    errors.Enqueue($"game {seed}, write {i}: read {back?.Count.ToString() ?? "nothing"} of {gems.Count}");
            }
        }
        var threads = new[] { new Thread(() => Run(5)), new Thread(() => Run(6)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(errors);
    }
}
