/*
 * Drives the open gem box by taps and drags and checks sorting, the boss button, the hero's
 * bonuses, the new-gem marks, the labels and AddItem. Each test hands its gems to GemBoxHost as
 * seedGems, which writes them to the save data before the popup is opened, so the first opening
 * already shows them. Results are read on several sides: the save lists, the slot views, the hero
 * and, for the sort, the stored preferences.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class GemBoxTests
{
    [Fact]
    public void Sort_orders_the_bag_by_colour_from_four_down_with_empty_slots_last()
    {
        // Slot 1 stays empty and each gem's grade is its index plus 1, which gives colour 1 grade
        // 1, colour 3 grade 3, colour 4 grade 4 and colour 2 grade 5. The extra gem in slot 40
        // proves that the sort reaches past the first few slots.
        int[] colors = { 1, 0, 3, 4, 2 };
        using var h = new GemBoxHost(seedGems: data =>
        {
            for (int i = 0; i < colors.Length; i++)
                if (colors[i] != 0) GemDropTests.Put(data, Group.Bag, i, i + 1, colors[i]);
            GemDropTests.Put(data, Group.Bag, 40, 9, 3);
        });
        // The label has no tap target of its own here; its parent is the button.
        h.Tap(h.Popup._txtSort!.transform.parent!.gameObject);

        var bag = h.Data._myItemSlotList;
        Assert.Equal(MNData.MAX_ITEM_SLOT, bag.Count);
        // Five gems were seeded, so the sixth entry is the first empty slot, with colour 0.
        Assert.Equal(new[] { 4, 3, 3, 2, 1, 0 }, bag.Take(6).Select(g => g._color).ToArray());
        Assert.All(bag.Skip(5), g => Assert.True(g.IsNull()));
        // Grades travel with their gems.
        Assert.Equal(4, bag[0]._rate);
        // The two colour 3 gems compare as equal, so either may come first; their grades are
        // ordered before the check.
        Assert.Equal(new[] { 3, 9 }, bag.Skip(1).Take(2).Select(g => g._rate).OrderBy(r => r).ToArray());
        // Every view shows the record now at its index, and the sorted bag is stored.
        for (int i = 0; i < bag.Count; i++) Assert.Same(bag[i], h.Slot(Group.Bag, i)._uiItem!._itemData);
        Assert.Equal(4, PlayerPrefEx.getList<Item>(MNData.KEY_ITEM_SLOTS)![0]._color);
        Assert.False(h.Slot(Group.Bag, 6)._uiItem!.gameObject.activeSelf);
    }

    /// <summary>
    /// A negative result puts the first gem ahead. An empty slot has colour 0, the lowest, which is
    /// what sends it to the end. The grades are fixed at 1 and 13, so the 0 for equal colours shows
    /// that they play no part.
    /// </summary>
    [Theory]
    [InlineData(4, 1, -1)]
    [InlineData(1, 4, 1)]
    [InlineData(0, 3, 1)]
    [InlineData(2, 2, 0)]
    public void GemSort_puts_the_higher_colour_first_and_ignores_grades(int a, int b, int expected) =>
        Assert.Equal(expected, PopupItem.GemSort(new Item { _color = a, _rate = 1 }, new Item { _color = b, _rate = 13 }));

    /// <summary>
    /// The second value is the grade the four gems share, or -1 when there is none. Four empty
    /// slots are equal too, yet must give -1.
    /// </summary>
    public static TheoryData<int[], int> BossRows => new()
    {
        { new[] { 3, 3, 3, 3 }, 3 },
        { new[] { 3, 3, 3, 4 }, -1 },
        { new[] { 0, 3, 3, 3 }, -1 },
        { new[] { 13, 13, 13, 13 }, 13 },
        { new[] { 0, 0, 0, 0 }, -1 },
    };

    [Theory]
    [MemberData(nameof(BossRows))]
    public void The_boss_button_lights_only_for_four_gems_of_one_grade_in_any_colours(int[] grades, int expected)
    {
        using var h = new GemBoxHost(seedGems: data =>
        {
            // A grade of 0 leaves the slot empty; the others get colours 1 to 4, so no filled row
            // shares a colour.
            for (int i = 0; i < grades.Length; i++)
                if (grades[i] > 0) GemDropTests.Put(data, Group.Boss, i, grades[i], i + 1);
        });
        Assert.Equal(expected, h.Popup._bossGrade);
        Assert.Equal(expected == -1, h.Popup._imgBossBtn!.useGreyMaterial);
    }

    [Fact]
    public void A_grey_boss_button_does_nothing_and_the_fourth_gem_lights_it()
    {
        using var h = new GemBoxHost(seedGems: data =>
        {
            for (int i = 0; i < 3; i++) GemDropTests.Put(data, Group.Boss, i, 2, i + 1);
            GemDropTests.Put(data, Group.Bag, 0, 2, 4);
        });
        Assert.True(h.Popup._imgBossBtn!.useGreyMaterial);
        h.Tap(h.Popup._imgBossBtn.gameObject);
        // Nothing may have started: the popup stays open, no challenge is set, the stage is
        // unchanged and the gems are not spent.
        Assert.True(h.Popup.gameObject.activeSelf);
        Assert.Equal(-1, h.Data._bossMode);
        Assert.Equal(1, h.Battle._stageNo);
        Assert.Equal(2, h.Data._bossSlotList[0]._rate);

        h.Drag(h.Slot(Group.Bag, 0), h.Slot(Group.Boss, 3));
        Assert.Equal(2, h.Popup._bossGrade);
        Assert.False(h.Popup._imgBossBtn.useGreyMaterial);
    }

    [Fact]
    public void An_equipped_gem_changes_the_hero_at_once_and_a_bag_gem_does_not()
    {
        using var h = new GemBoxHost(seedGems: data =>
        {
            GemDropTests.Put(data, Group.Bag, 0, 2, 1);
            GemDropTests.Put(data, Group.Bag, 1, 5, 2);
        });
        var hero = h.Battle._myUnit!;
        int damage = hero._damage, hp = hero._maxHp;

        h.Drag(h.Slot(Group.Bag, 0), h.Slot(Group.Equip, 0));
        // Grade 2 at 3 attack per grade adds 6; the grade 5 HP gem below adds 5 x 50 = 250.
        Assert.Equal(damage + 6, hero._damage);
        h.Drag(h.Slot(Group.Bag, 1), h.Slot(Group.Equip, 3));
        Assert.Equal(hp + 250, hero._maxHp);
        // Current hit points rise together with the maximum, so the full hero stays full.
        Assert.Equal(hp + 250, hero._hp);
        Assert.Contains("Atk", h.Popup._txtBonus!.text);

        // Back into the bag: the bonus is gone.
        h.Drag(h.Slot(Group.Equip, 0), h.Slot(Group.Bag, 30));
        Assert.Equal(damage, hero._damage);
        // A boss slot gives no bonus either, so moving the gem there takes the 250 away again.
        h.Drag(h.Slot(Group.Equip, 3), h.Slot(Group.Boss, 0));
        Assert.Equal(hp, hero._maxHp);
    }

    [Fact]
    public void Opening_clears_the_lobby_mark_and_a_new_gem_shows_its_mark_once()
    {
        using var h = new GemBoxHost(seedGems: data =>
        {
            GemDropTests.Put(data, Group.Bag, 2, 1, 3, noti: true);
            data._isNoti = true;
            // Shut so that the opening below is the first one that sees the new gem.
        });
        // The host has already opened the popup once. That opening cleared the flags in the save
        // data but left the mark visible on the view, and the next opening draws from the cleared
        // flag.
        var view = h.Slot(Group.Bag, 2)._uiItem!;
        Assert.False(h.Data._isNoti);
        Assert.True(view._goNoti!.activeSelf);
        Assert.False(h.Data._myItemSlotList[2]._noti);
        h.Reopen();
        Assert.False(view._goNoti.activeSelf);
    }

    [Fact]
    public void The_labels_follow_the_language_rule()
    {
        // The game's screens are reached through static instances, so the English game is disposed
        // before the Korean one starts.
        using (var en = new GemBoxHost())
        {
            Assert.Equal("Gem Box", en.Popup._txtTitle!.text);
            Assert.Equal("Gems of the same rank are  <color=#FFD647>stacked up</color>", en.Popup._txtMergeDesc!.text);
            Assert.Equal("Please put the same gem,  <color=#FFD647>Boss Battle</color>", en.Popup._txtBossDesc!.text);
            Assert.Equal("Boss Battle", en.Popup._txtBoss!.text);
            Assert.Equal("Sort", en.Popup._txtSort!.text);
            Assert.Equal("<color=#FFD647>Equipment</color>", en.Popup._txtEq!.text);
        }
        using var ko = new GemBoxHost(lang: "ko");
        Assert.Equal("보석함", ko.Popup._txtTitle!.text);
        Assert.Equal("같은 보석을 드래그, 겹치면 <color=#FFD647>등급 업</color>", ko.Popup._txtMergeDesc!.text);
        Assert.Equal("같은 등급의 보석을 올리면,  <color=#FFD647>보스전</color>", ko.Popup._txtBossDesc!.text);
        Assert.Equal("보스 전투", ko.Popup._txtBoss!.text);
        Assert.Equal("정렬", ko.Popup._txtSort!.text);
        Assert.Equal("<color=#FFD647>장착</color>", ko.Popup._txtEq!.text);
    }

    [Fact]
    public void AddItem_puts_a_grade_one_gem_into_the_first_empty_bag_slot()
    {
        using var h = new GemBoxHost(seedGems: data => GemDropTests.Put(data, Group.Bag, 0, 4, 4));
        h.Popup.AddItem();
        // Slot 0 is taken, so the new gem lands in slot 1. Its colour is only checked for range.
        var gem = h.Data._myItemSlotList[1];
        Assert.Equal(1, gem._rate);
        Assert.InRange(gem._color, 1, 4);
        Assert.True(h.Slot(Group.Bag, 1)._uiItem!.gameObject.activeSelf);
    }
}
