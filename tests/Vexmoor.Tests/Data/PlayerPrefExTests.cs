using System.Text;
using Engine;

namespace vexmoor.Tests;

public sealed class PlayerPrefExTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly HeadlessHost _host;

    public PlayerPrefExTests() => _host = HeadlessHost.Start(new HostOptions { Seed = 3, DataDir = _dir.Path });

    public void Dispose()
    {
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
        Assert.Equal("0.0.10", PlayerPrefs.GetString("_playerPrefEx", ""));

        // Same stamp: a second init keeps the settings.
        PlayerPrefs.SetInt("SOUND", 1);
        PlayerPrefEx.init();
        Assert.Equal(1, PlayerPrefs.GetInt("SOUND", 0));

        // Another stamp (an older build's data): every key goes, game settings included.
        PlayerPrefs.SetString("_playerPrefEx", "0.0.9");
        PlayerPrefs.SetInt("BGM", 1);
        PlayerPrefEx.init();
        Assert.False(PlayerPrefs.HasKey("SOUND"));
        Assert.False(PlayerPrefs.HasKey("BGM"));
        Assert.Equal("0.0.10", PlayerPrefs.GetString("_playerPrefEx", ""));
    }

    [Fact]
    public void Ints_and_strings_read_back_with_defaults_only_for_missing_keys()
    {
        Assert.Equal(7, PlayerPrefEx.getInt("k", 7));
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
        for (int i = 0; i < 66; i++) gems.Add(new Item { _rate = i % 14, _color = i % 5, _noti = i % 3 == 0 });
        PlayerPrefEx.setList("_myItemSlotList", gems);

        byte[] raw = Convert.FromBase64String(PlayerPrefs.GetString("_myItemSlotList", ""));
        Assert.True(raw.Length >= 256);
        Assert.Equal(raw.Length, PlayerPrefEx._memoryStream.Capacity);
        Assert.True(raw.Length > PlayerPrefEx._memoryStream.Length, "the zero tail follows the written bytes");
        for (long i = PlayerPrefEx._memoryStream.Length; i < raw.Length; i++) Assert.Equal(0, raw[i]);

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

    [Fact]
    public void Dictionaries_objects_and_missing_keys_follow_their_own_rules()
    {
        Assert.Null(PlayerPrefEx.getList<Item>("none"));
        Assert.Empty(PlayerPrefEx.getDic<string, int>("none")!);
        Assert.Null(PlayerPrefEx.getClass<Item>("none"));
        var fallback = new Item { _rate = 9 };
        Assert.Same(fallback, PlayerPrefEx.getClass("none", fallback));

        var dic = new Dictionary<string, int> { ["b"] = 2, ["a"] = 1, ["c"] = 3 };
        PlayerPrefEx.setDic("dic", dic);
        Assert.Equal(new[] { "b", "a", "c" }, PlayerPrefEx.getDic<string, int>("dic")!.Keys.ToArray());

        PlayerPrefEx.setClass("gem", new Item { _rate = 5, _color = 2, _noti = true });
        var gem = PlayerPrefEx.getClass<Item>("gem")!;
        Assert.True(gem._rate == 5 && gem._color == 2 && gem._noti);

        // A stored null reads back as null; the default only stands in for a missing key.
        PlayerPrefEx.setClass<Item?>("nothing", null);
        Assert.Null(PlayerPrefEx.getClass("nothing", fallback));

        string text = PlayerPrefEx.ObjectToStr("str", new List<int> { 3, 1, 2 });
        Assert.Equal(text, PlayerPrefs.GetString("str", ""));
        Assert.Equal(new[] { 3, 1, 2 }, PlayerPrefEx.StrToObject<List<int>>("str"));
    }

    [Fact]
    public void Wrong_types_and_damaged_text_raise_errors_but_StrToObject_gives_null()
    {
        PlayerPrefEx.setList("ints", new List<int> { 1 });
        Assert.Throws<InvalidCastException>(() => PlayerPrefEx.getList<Item>("ints"));
        Assert.Throws<InvalidCastException>(() => PlayerPrefEx.getDic<string, int>("ints"));
        Assert.Null(PlayerPrefEx.StrToObject<List<Item>>("ints"));

        PlayerPrefs.SetString("bad64", "not base64 at all!");
        Assert.Throws<FormatException>(() => PlayerPrefEx.getList<Item>("bad64"));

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
        w.Write("VXP1"u8.ToArray());
        w.Write((byte)21); // a list
        w.Write(foreign);
        w.Write(0);
        w.Write((byte)0xEE);
        w.Flush();
        PlayerPrefs.SetString("crafted", Convert.ToBase64String(ms.ToArray()));

        var e = Assert.Throws<PrefTypeRefusedException>(() => PlayerPrefEx.getList<object>("crafted"));
        Assert.Contains(foreign, e.Message);
        Assert.Contains(_host.Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains(foreign));
        Assert.Null(PlayerPrefEx.StrToObject<List<object>>("crafted-missing"));
    }

    [Fact]
    public void The_serialiser_refuses_to_write_a_foreign_object()
    {
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.setClass("x", new Uri("http://example.invalid")));
        Assert.Throws<ArgumentException>(() => PlayerPrefEx.setList("x", new List<object> { 1 }));
    }
}
