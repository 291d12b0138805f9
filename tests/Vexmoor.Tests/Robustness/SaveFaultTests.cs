/*
 * Writes damaged or locked save files into a temporary directory, starts the headless game on
 * them, and checks the loaded MNData, the log and the copies left on disk. Save builds the file
 * from a good base with single members replaced, added or removed, and StoredCases pairs each such
 * file with the outcome it must have. The main theory starts the game twice on one directory: the
 * first run must mend the save and write it back, the second must find nothing to report. The save
 * has to be on disk before Start, and the first host must be disposed before the second one
 * begins.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace vexmoor.Tests;

/// <summary>
/// Saves as a player's disk may hold them: an old or missing stamp, bad values beside good ones, values of
/// the wrong kind, impossible gems, a file that cannot be opened. Nothing a player earned is lost without a
/// copy and a log line, and every good key survives.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the files of
    /// another.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => Path.Combine(_dir.Path, PrefsStore.FileName);

    /// <summary>
    /// Boots the game on whatever save is already in the directory, so write the file first. The
    /// two steps let the scene run before a test looks at it. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private HeadlessHost Start()
    {
        var host = HeadlessHost.Start(new HostOptions { Seed = 5, DataDir = _dir.Path });
        host.Setup(VexmoorGame.Setup);
        host.LoadScene(VexmoorGame.FirstScene);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Stored form of a gem list: the serializer's bytes as base64. Base64 has no quotes or
    /// backslashes, so Save can put the text between JSON quotes without escaping.
    /// </summary>
    private static string Text(List<Item> gems)
    {
        using var ms = new MemoryStream();
        new PrefSerializer().Serialize(ms, gems);
        return Convert.ToBase64String(ms.ToArray());
    }

    /// <summary>
    /// The position in the arguments becomes the slot index. Nothing is checked here, which is what
    /// lets a case build grade -1 or kind 9.
    /// </summary>
    private static List<Item> Gems(params (int rate, int color)[] gems)
    {
        var list = new List<Item>();
        foreach (var (r, c) in gems) list.Add(new Item { _rate = r, _color = c });
        return list;
    }

    /// <summary>
    /// Three gems in a list shorter than the bag: the load must fill it up to MAX_ITEM_SLOT, and
    /// the cases expect 3 gems in it. The equipment below has exactly its four slots filled.
    /// </summary>
    private static readonly string s_bag = Text(Gems((5, 1), (13, 2), (1, 3)));
    private static readonly string s_equip = Text(Gems((4, 1), (4, 2), (4, 3), (4, 4)));

    /// <summary>A save as an earlier run left it, with members replaced or added as JSON text.</summary>
    private static string Save(params (string key, string? json)[] changes)
    {
        // Values are raw JSON text, so a string must bring its own quotes: "1.5" is stored as a
        // number, "\"17\"" as a text.
        var members = new Dictionary<string, string>
        {
            ["_playerPrefEx"] = "\"0.0.10\"",
            ["_bestStage"] = "23",
            ["_myItemSlotList"] = $"\"{s_bag}\"",
            ["_mySlotList"] = $"\"{s_equip}\"",
            ["_bossSlotList"] = $"\"{Text(Gems((0, 0), (0, 0), (0, 0), (0, 0)))}\"",
            ["SOUND"] = "1",
        };
        // A null removes the member, which is how the missing stamp is made. Any other value
        // replaces a member or, as with NOTICE_CHECK, adds one.
        foreach (var (k, j) in changes)
            if (j is null) members.Remove(k); else members[k] = j;
        var sb = new StringBuilder("{");
        // A length above 1 means something already follows the opening brace, so the first member
        // gets no comma.
        foreach (var (k, v) in members) sb.Append(sb.Length > 1 ? "," : "").Append('"').Append(k).Append("\":").Append(v);
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// BestStage, BagGems and EquipGems are what must be left after loading. Logged is a piece of
    /// the expected message, and empty means no error at all. AsideKey is the preference that keeps
    /// the refused value, AsideFile the word in the name of the copied file ("wiped" or
    /// "rejected"); null means that kind of copy is not checked.
    /// </summary>
    public sealed record StoredCase(string Name, string File, int BestStage, int BagGems, int EquipGems, string Logged, string? AsideKey, string? AsideFile)
    {
        /// <summary>
        /// Test output shows a case by this text, so it gives the short name instead of the whole
        /// save.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Counts follow from the gems listed. In the bag with grades 5, 14, -1, 2^31-1 and 2, slots 1
    /// to 3 are refused and 2 gems stay, with slot 1 named in the log. Grade 13 is accepted and 14
    /// is not. Kind 9, or kind 0 on a graded gem, costs that gem alone, so 2 of 4 equipped gems
    /// remain. Of 10,000 equipped gems 4 are kept, and a list of length 0 gives four empty slots.
    /// </summary>
    public static TheoryData<StoredCase> StoredCases => new()
    {
        // The wipe stays, but what it removes is copied first and named in the log.
        new("no version stamp", Save(("_playerPrefEx", null)), 0, 0, 0, "no version stamp", null, "wiped"),
        new("another version stamp", Save(("_playerPrefEx", "\"0.0.9\"")), 0, 0, 0, "\"0.0.9\"", null, "wiped"),
        // One bad value costs that value only.
        new("a fraction as the best stage", Save(("_bestStage", "1.5")), 0, 3, 4, "'_bestStage'", null, "rejected"),
        new("true as the best stage", Save(("_bestStage", "true")), 0, 3, 4, "'_bestStage'", null, "rejected"),
        new("1e400 as the best stage", Save(("_bestStage", "1e400")), 0, 3, 4, "'_bestStage'", null, "rejected"),
        new("an unrelated null", Save(("NOTICE_CHECK", "null")), 23, 3, 4, "'NOTICE_CHECK'", null, "rejected"),
        new("an object as the bag", Save(("_myItemSlotList", "{\"a\":[1]}")), 23, 0, 4, "'_myItemSlotList'", null, "rejected"),
        new("a byte order mark", "\uFEFF" + Save(), 23, 3, 4, "", null, null),
        // Wrong kinds are said, and kept aside under their key.
        new("the text \"17\" as the best stage", Save(("_bestStage", "\"17\"")), 0, 3, 4, "\"_bestStage\" holds the text", "_bestStage_unreadable", null),
        new("a negative best stage", Save(("_bestStage", "-4")), 0, 3, 4, "\"_bestStage\" is -4", "_bestStage_unreadable", null),
        new("a number where the bag belongs", Save(("_myItemSlotList", "5")), 23, 0, 4, "\"_myItemSlotList\" holds the number 5", "_myItemSlotList_unreadable", null),
        new("an equipment list of length 0", Save(("_mySlotList", $"\"{Text(Gems())}\"")), 23, 3, 0, "has 0 slots instead of 4", "_mySlotList_unreadable", null),
        // Impossible gems are refused one by one; the good ones stay.
        new("grade 14, -1 and 2^31-1 in the bag", Save(("_myItemSlotList", $"\"{Text(Gems((5, 1), (14, 1), (-1, 2), (int.MaxValue, 1), (2, 2)))}\"")),
            23, 2, 4, "slot 1 holds an impossible gem (grade 14", "_myItemSlotList_unreadable", null),
        new("a stat kind of 9 and a graded gem of no kind", Save(("_mySlotList", $"\"{Text(Gems((4, 9), (4, 0), (4, 3), (4, 4)))}\"")),
            23, 3, 2, "slot 0 holds an impossible gem (grade 4, kind 9)", "_mySlotList_unreadable", null),
        new("10,000 equipped gems", Save(("_mySlotList", $"\"{Text(Enumerable.Repeat((13, 1), 10_000).ToList().ConvertAll(g => new Item { _rate = g.Item1, _color = g.Item2 }))}\"")),
            23, 3, 4, "has 10000 slots instead of 4", "_mySlotList_unreadable", null),
        new("grade 2^31-1 in the boss slots", Save(("_bossSlotList", $"\"{Text(Gems((int.MaxValue, 1), (int.MaxValue, 2), (int.MaxValue, 3), (int.MaxValue, 4)))}\"")),
            23, 3, 4, "\"_bossSlotList\" slot 0 holds an impossible gem", "_bossSlotList_unreadable", null),
    };

    [Theory]
    [MemberData(nameof(StoredCases))]
    public void A_damaged_save_keeps_every_good_value_and_sets_the_rest_aside_with_a_log_line(StoredCase c)
    {
        // Written without a byte order mark, so the only case that has one is the case that puts
        // it in its own text.
        File.WriteAllText(PrefsPath, c.File, new UTF8Encoding(false));
        // The block ends the first run before the copies are read and the game is started again.
        using (var host = Start())
        {
            var data = MNData.instance!;
            Assert.Equal(c.BestStage, data._bestStage);
            // Gems and slots are counted apart: a refused gem leaves an empty slot, and the lists
            // must keep their full length whatever was stored.
            Assert.Equal(c.BagGems, data._myItemSlotList.Count(g => !g.IsNull()));
            Assert.Equal(c.EquipGems, data._mySlotList.Count(g => !g.IsNull()));
            Assert.Equal(MNData.MAX_ITEM_SLOT, data._myItemSlotList.Count);
            Assert.Equal(MNData.MAX_MY_SLOT, data._mySlotList.Count);
            Assert.Equal(MNData.MAX_BOSS_SLOT, data._bossSlotList.Count);
            Assert.All(data._myItemSlotList.Concat(data._mySlotList).Concat(data._bossSlotList), g => Assert.True(MNData.IsValid(g), g.ToString()));
            Assert.True(CvsBattle.instance is { isActiveAndEnabled: true }, "the lobby is not up");

            // Every message contains the empty string, so an empty Logged needs its own branch.
            // For the others a warning is enough; it need not be an error.
            if (c.Logged.Length == 0) Assert.Empty(host.Log.Errors);
            else Assert.Contains(host.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains(c.Logged));
            if (c.AsideKey != null) Assert.True(PlayerPrefs.HasKey(c.AsideKey), $"nothing was kept under {c.AsideKey}");
            // The good settings of the player survive everything but a wipe.
            Assert.Equal(c.AsideFile == "wiped" ? 0 : 1, PlayerPrefEx.getInt("SOUND", 0));
            // Puts the mended values on disk, so that the second start reads those and not the
            // damaged file.
            PlayerPrefs.Save();
        }

        if (c.AsideFile != null)
        {
            // Exactly one copy may exist; a second one would fail here too.
            var aside = Assert.Single(Directory.GetFiles(_dir.Path, $"{PrefsStore.FileName}.{c.AsideFile}-*"));
            using var doc = JsonDocument.Parse(File.ReadAllText(aside));
            if (c.AsideFile == "wiped")
            {
                // The copy holds what the player had: it can be put back.
                Assert.Equal(s_bag, doc.RootElement.GetProperty("_myItemSlotList").GetString());
                Assert.Equal(23, doc.RootElement.GetProperty("_bestStage").GetInt32());
            }
            else
            {
                // Each rejected case spoils one value, so the copy must hold that one member and
                // none of the good ones.
                Assert.Single(doc.RootElement.EnumerateObject());
            }
        }
        // None of these saves is broken as a whole, so none may be set aside as a corrupt file.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));

        // Mended once: the next start has nothing more to say.
        using var again = Start();
        Assert.Empty(again.Log.Errors);
        // After a wipe this is still 0: the copy is kept on disk but not loaded back by itself.
        Assert.Equal(c.BagGems, MNData.instance!._myItemSlotList.Count(g => !g.IsNull()));
    }

    [Fact]
    public void A_save_that_cannot_be_opened_is_left_untouched_and_the_game_runs_on_defaults()
    {
        string content = Save();
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));
        // Held open without sharing, as another program holding a lock would.
        using (var lockHolder = new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Disposed at the end of the block before lockHolder, since locals go in reverse
            // order, so the whole life of this host falls within the lock.
            using var host = Start();
            Assert.True(CvsBattle.instance is { isActiveAndEnabled: true });
            // The file says 23, so 0 shows that the default is in use.
            Assert.Equal(0, MNData.instance!._bestStage);
            Assert.Contains(host.Log.Errors, e => e.Message.Contains("cannot be opened") && e.Message.Contains("will not write over"));
            // Tries to write a different value over the locked save; the checks below compare the
            // whole file and expect 23, not 99.
            PlayerPrefs.SetInt("_bestStage", 99);
            PlayerPrefs.Save();
            host.Step(60);
        }
        Assert.Equal(content, File.ReadAllText(PrefsPath));
        // The pattern also matches copies beside the save, so a single hit means that none was
        // made.
        Assert.Single(Directory.GetFiles(_dir.Path, PrefsStore.FileName + "*"));

        // Once the lock is gone, everything is still there.
        using var later = Start();
        Assert.Equal(23, MNData.instance!._bestStage);
        Assert.Equal(3, MNData.instance._myItemSlotList.Count(g => !g.IsNull()));
    }

    public static TheoryData<int, int> ExtremeGrades => new() { { int.MaxValue, 1 }, { int.MinValue, 2 }, { 1_000_000, 3 }, { -50, 4 } };

    [Theory]
    [MemberData(nameof(ExtremeGrades))]
    public void Stats_from_gems_set_in_memory_never_overflow(int grade, int kind)
    {
        using var host = Start();
        var data = MNData.instance!;
        // Assigned directly, past the checks made on loading, so the sums themselves must cope.
        // With grade 1,000,000 the grades alone add up to 10,000,000,000, far above the int limit
        // of about 2.1 billion.
        data._mySlotList = Enumerable.Range(0, 10_000).Select(_ => new Item { _rate = grade, _color = kind }).ToList();
        int[] sums = { data.GetItemDamage(), data.GetItemHp(), data.GetItemAtkSpeed(), data.GetItemMoveSpd() };
        // The lower bound catches a sum that wrapped around and a negative grade taken at face
        // value; the upper bound stays the same however many gems the list holds.
        Assert.All(sums, s => Assert.InRange(s, 0, 4 * Util.MAX_GEM_RATE * 50));
    }

    [Fact]
    public void A_gem_move_is_saved_even_when_its_sound_is_missing()
    {
        using var h = new GemBoxHost(seedGems: data => GemDropTests.Put(data, Group.Bag, 0, 3, 2));
        var sound = MGSound.instance!;
        // The assert makes sure the clip was there, as otherwise the test would not create the
        // fault it is about.
        Assert.True(sound._audioClipDic.Remove(PopupItem.SOUND_DROP));
        h.Drag(h.Slot(Group.Bag, 0), h.Slot(Group.Equip, 1));
        h.Drag(h.Slot(Group.Equip, 1), h.Slot(Group.Bag, 9));
        h.Drag(h.Slot(Group.Bag, 9), h.Slot(Group.Equip, 2));

        // Read back from the store, not from memory, to prove that the last of the three moves was
        // saved.
        var stored = PlayerPrefEx.getList<Item>(MNData.KEY_MY_SLOTS)!;
        Assert.Equal((3, 2), (stored[2]._rate, stored[2]._color));
        // Three drops ask for the missing sound, but it may be reported once only.
        Assert.Equal(1, h.Host.Log.Errors.Count(e => e.Message.Contains($"\"{PopupItem.SOUND_DROP}\"")));
    }
}
