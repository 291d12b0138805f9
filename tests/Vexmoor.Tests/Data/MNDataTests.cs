/*
 * Checks how MNData loads, changes and saves the player's data: a bag of 66 gems, four equipped
 * slots, four boss slots and the best stage. Start runs the game to its first scene in a folder of
 * the test's own, after an optional action that stores values for MNData to load. The tests change
 * the lists or call methods on MNData.instance, then read the same keys through PlayerPrefEx to
 * tell what was saved from what is only in memory.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class MNDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no stored value carries over from one to the
    /// next.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private HeadlessHost Start(Action? before = null)
    {
        var host = HeadlessHost.Start(new HostOptions { Seed = 5, DataDir = _dir.Path });
        // Runs with the host up but before the scene loads; values stored any later would miss the
        // loading.
        before?.Invoke();
        host.Setup(VexmoorGame.Setup);
        host.LoadScene(VexmoorGame.FirstScene);
        host.Step(2);
        return host;
    }

    /// <summary>Stores values as an earlier run would have left them (stamp included, so no wipe).</summary>
    private static void Stored(string key, List<Item> list)
    {
        PlayerPrefs.SetString("_playerPrefEx", "0.0.10");
        PlayerPrefEx.setList(key, list);
    }

    private static List<Item> Gems(int count, int rate = 0, int color = 0)
    {
        var l = new List<Item>();
        // A separate Item for every slot, so that changing one leaves the others alone.
        for (int i = 0; i < count; i++) l.Add(new Item { _rate = rate, _color = color });
        return l;
    }

    [Fact]
    public void A_first_run_stores_empty_lists_and_a_best_stage_of_zero()
    {
        using var host = Start();
        var data = MNData.instance!;
        Assert.Equal(0, data._bestStage);
        // Read back from storage and not from memory, which shows that a first run writes its
        // empty lists at once.
        Assert.Equal(66, PlayerPrefEx.getList<Item>("_myItemSlotList")!.Count);
        Assert.Equal(4, PlayerPrefEx.getList<Item>("_mySlotList")!.Count);
        Assert.Equal(4, PlayerPrefEx.getList<Item>("_bossSlotList")!.Count);
        Assert.All(data._myItemSlotList, g => Assert.True(g.IsNull()));
        Assert.Equal(-1, data._bossMode);
        Assert.True(data._cvsBattleLoaded);
    }

    [Fact]
    public void A_short_stored_bag_is_padded_in_memory_only()
    {
        using var host = Start(() => Stored("_myItemSlotList", Gems(40, 2, 1)));
        var data = MNData.instance!;
        Assert.Equal(66, data._myItemSlotList.Count);
        // Loading pads 40 gems to 66 but does not write them back; only SaveData below brings the
        // stored list to 66.
        Assert.Equal(40, PlayerPrefEx.getList<Item>("_myItemSlotList")!.Count);
        data.SaveData();
        Assert.Equal(66, PlayerPrefEx.getList<Item>("_myItemSlotList")!.Count);
    }

    [Fact]
    public void AddItem_takes_the_first_empty_slot_and_a_full_bag_refuses()
    {
        using var host = Start();
        var data = MNData.instance!;
        // With slot 1 taken and slot 0 empty, the gem must land in 0: the search starts at the
        // front and not behind the last gem.
        data._myItemSlotList[1] = new Item { _rate = 3, _color = 2 };
        var gem = new Item { _rate = 1, _color = 4, _noti = true };
        Assert.True(data.AddItem(gem));
        // The bag holds the caller's own object and not a copy, and the next line shows that it is
        // stored without a call to SaveData.
        Assert.Same(gem, data._myItemSlotList[0]);
        Assert.Equal(4, PlayerPrefEx.getList<Item>("_myItemSlotList")![0]._color);

        // Leaves no empty slot, so AddItem has to return false.
        for (int i = 0; i < data._myItemSlotList.Count; i++) data._myItemSlotList[i] = new Item { _rate = 1, _color = 1 };
        Assert.False(data.AddItem(new Item { _rate = 2, _color = 2 }));
    }

    [Fact]
    public void Only_equipped_gems_give_bonuses()
    {
        using var host = Start();
        var data = MNData.instance!;
        data._mySlotList[0] = new Item { _rate = 2, _color = 1 };
        data._mySlotList[1] = new Item { _rate = 2, _color = 1 };
        data._mySlotList[2] = new Item { _rate = 5, _color = 2 };
        data._mySlotList[3] = new Item { _rate = 7, _color = 3 };
        data._myItemSlotList[0] = new Item { _rate = 9, _color = 4 };
        data._bossSlotList[0] = new Item { _rate = 9, _color = 1 };
        // The two equipped gems of kind 1 give 6 each. The boss slot's gem of the same kind would
        // add to this, and the bag's gem of kind 4 would make the movement bonus more than 0, if
        // either counted.
        Assert.Equal(12, data.GetItemDamage());
        Assert.Equal(250, data.GetItemHp());
        Assert.Equal(7, data.GetItemAtkSpeed());
        Assert.Equal(0, data.GetItemMoveSpd());
    }

    /// <summary>
    /// The rows fit 3 per rate for kind 1 (4 gives 12), 50 for kind 2 (5 gives 250) and 1 for kinds
    /// 3 and 4. Kinds outside 1 to 4 are worth 0 and do not fail.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 12)]
    [InlineData(2, 5, 250)]
    [InlineData(3, 6, 6)]
    [InlineData(4, 13, 13)]
    [InlineData(0, 3, 0)]
    [InlineData(9, 3, 0)]
    public void Gem_values_by_kind(int color, int rate, int value)
    {
        using var host = Start();
        Assert.Equal(value, MNData.instance!.GetItemValue(new Item { _rate = rate, _color = color }));
    }

    [Theory]
    [InlineData("en", 1, "Atk")]
    [InlineData("en", 4, "MoveSpd")]
    [InlineData("ko", 2, "체력")]
    [InlineData("ko", 3, "공격 속도")]
    [InlineData("ko", 0, "")]
    public void Gem_kind_names_follow_the_language(string lang, int color, string text)
    {
        // Built here and not through Start, because the language has to be in the options when the
        // host starts.
        var host = HeadlessHost.Start(new HostOptions { Seed = 5, DataDir = _dir.Path, Language = lang });
        using (host)
        {
            host.Setup(VexmoorGame.Setup);
            host.LoadScene(VexmoorGame.FirstScene);
            host.Step(2);
            Assert.Equal(text, MNData.instance!.GetItemText(new Item { _rate = 1, _color = color }));
        }
    }

    [Fact]
    public void The_best_stage_only_rises()
    {
        using var host = Start();
        var data = MNData.instance!;
        var battle = MNBattle.instance!;
        battle._stageNo = 12;
        data.SetStageData();
        Assert.Equal(12, PlayerPrefEx.getInt("_bestStage", 0));
        // A lower stage than the best must leave 12 in memory and in storage alike.
        battle._stageNo = 4;
        data.SetStageData();
        Assert.Equal(12, data._bestStage);
        Assert.Equal(12, PlayerPrefEx.getInt("_bestStage", 0));
    }

    [Theory]
    [InlineData("_myItemSlotList", 66)]
    [InlineData("_mySlotList", 4)]
    public void An_unreadable_gem_list_is_set_aside_and_the_game_starts_fresh(string key, int fresh)
    {
        const string damaged = "VlhQMQ==garbage";
        using var host = Start(() =>
        {
            // Stored also writes the version stamp, without which the damaged value would be wiped
            // before it is read. This list stays readable, to show that one bad key does not cost
            // the others.
            Stored("_bossSlotList", Gems(4, 3, 2));
            // Written raw, past setList, so that loading meets text it cannot turn into a list.
            PlayerPrefs.SetString(key, damaged);
        });
        var data = MNData.instance!;
        var list = key == "_mySlotList" ? data._mySlotList : data._myItemSlotList;
        Assert.Equal(fresh, list.Count);
        Assert.All(list, g => Assert.True(g.IsNull()));
        // The damaged text is kept unchanged under a second key, while the original key gets a
        // fresh list of full length.
        Assert.Equal(damaged, PlayerPrefs.GetString(key + "_unreadable", ""));
        Assert.Equal(fresh, PlayerPrefEx.getList<Item>(key)!.Count);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(key));
        // The readable list survives.
        Assert.Equal(3, data._bossSlotList[0]._rate);
        // And the game runs: the lobby is up.
        Assert.True(CvsBattle.instance is { isActiveAndEnabled: true });
    }
}
