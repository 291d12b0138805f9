/*
 * Tests dragging gems between the bag, the equipment and the boss slots. A table of cases runs
 * through one theory, which seeds the two slots, drags with the host's finger and then checks the
 * records, the views, the sound and the stored lists. Two further tests stop in the middle of a
 * gesture, using Press and single pointer moves, to look at the info box and the travelling view.
 * Put and AssertStored are the shared ends of this: one seeds a record, the other compares the
 * live lists with the saved ones.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class GemDropTests
{
    /// <summary>One drag: a gem (grade, colour) from a slot onto a slot holding another gem (grade 0 = empty), or outside (index -1).</summary>
    public sealed record DropCase(string Name, Group FromGroup, int FromIdx, int FromRate, int FromColor,
        Group ToGroup, int ToIdx, int ToRate, int ToColor,
        int ExpectFromRate, int ExpectToRate, int ExpectToColor, string Sound)
    {
        /// <summary>
        /// The test runner prints this for each row, so a failure is reported by the case's name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each row gives the source slot with its gem, the target slot with its gem, then the expected
    /// source grade, target grade, target colour and sound. A merge needs equal colour, equal grade
    /// and a grade below 13: 6 and 6 of colour 1 leave 0 and 7. With any other gem in the target
    /// both stay as they were.
    /// </summary>
    public static TheoryData<DropCase> Cases => new()
    {
        new("move onto an empty bag slot", Group.Bag, 0, 2, 1, Group.Bag, 5, 0, 0, 0, 2, 1, "gemDrop"),
        new("two grade 2 attack gems merge", Group.Bag, 0, 2, 1, Group.Bag, 1, 2, 1, 0, 3, 1, "gemMerge"),
        new("grade 2 attack onto grade 2 HP: nothing", Group.Bag, 0, 2, 1, Group.Bag, 1, 2, 2, 2, 2, 2, "gemDrop"),
        new("grade 2 onto grade 3 of one colour: nothing", Group.Bag, 0, 2, 1, Group.Bag, 1, 3, 1, 2, 3, 1, "gemDrop"),
        new("two grade 12 gems make grade 13", Group.Bag, 3, 12, 4, Group.Bag, 20, 12, 4, 0, 13, 4, "gemMerge"),
        new("grade 13 onto grade 13: nothing", Group.Bag, 3, 13, 4, Group.Bag, 20, 13, 4, 13, 13, 4, "gemDrop"),
        new("onto its own slot: nothing", Group.Bag, 7, 4, 3, Group.Bag, 7, 4, 3, 4, 4, 3, "gemDrop"),
        new("outside every slot: back home", Group.Bag, 7, 4, 3, Group.Bag, -1, 0, 0, 4, 0, 0, "gemDrop"),
        new("bag to equipment", Group.Bag, 65, 5, 2, Group.Equip, 2, 0, 0, 0, 5, 2, "gemDrop"),
        new("equipment to boss slot", Group.Equip, 0, 3, 3, Group.Boss, 3, 0, 0, 0, 3, 3, "gemDrop"),
        new("boss slot merges into equipment", Group.Boss, 1, 6, 1, Group.Equip, 3, 6, 1, 0, 7, 1, "gemMerge"),
        new("boss slot back to the bag", Group.Boss, 0, 1, 2, Group.Bag, 10, 0, 0, 0, 1, 2, "gemDrop"),
        new("equipment onto a different bag gem: no swap", Group.Equip, 1, 4, 4, Group.Bag, 0, 9, 1, 4, 9, 1, "gemDrop"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_drag_moves_merges_or_changes_nothing(DropCase c)
    {
        using var h = new GemBoxHost(seedGems: data =>
        {
            Put(data, c.FromGroup, c.FromIdx, c.FromRate, c.FromColor);
            // Skipped for index -1, which names no slot, and when both ends are one slot, where a
            // second Put would replace the record just seeded.
            if (c.ToIdx >= 0 && (c.ToGroup, c.ToIdx) != (c.FromGroup, c.FromIdx)) Put(data, c.ToGroup, c.ToIdx, c.ToRate, c.ToColor);
        });
        var from = h.Slot(c.FromGroup, c.FromIdx);
        // Held from before the drag, because a drop must change this record in place: after a move
        // the same object has grade 0 and is still the one the source view shows.
        var fromItem = h.Items(c.FromGroup)[c.FromIdx];
        var to = c.ToIdx >= 0 ? h.Slot(c.ToGroup, c.ToIdx) : null;
        // Outside every slot: the popup's title.
        var toPoint = to != null ? GemBoxHost.Center(to.gameObject) : GemBoxHost.Center(h.Popup._txtTitle!.gameObject);

        h.Drag(GemBoxHost.Center(from.gameObject), toPoint);

        Assert.Equal(c.ExpectFromRate, fromItem._rate);
        Assert.Same(fromItem, from._uiItem!._itemData);
        if (to != null)
        {
            var toItem = h.Items(c.ToGroup)[c.ToIdx];
            Assert.Equal((c.ExpectToRate, c.ExpectToColor), (toItem._rate, toItem._color));
            // A view is visible exactly when its slot holds a gem, so an emptied or never filled
            // slot is hidden.
            Assert.Equal(c.ExpectToRate > 0, to._uiItem!.gameObject.activeSelf);
            if (c.ExpectToRate > 0) Assert.Equal(c.ExpectToRate.ToString(), to._uiItem._txtRate!.text);
        }
        // An emptied record loses its colour as well as its grade.
        if (c.ExpectFromRate == 0) Assert.Equal(0, fromItem._color);
        // A drop that changes nothing still plays gemDrop; gemMerge is heard only when two gems
        // became one.
        Assert.Equal(c.Sound, h.LastSound);

        // The dragged view is home again, closed, and the gesture is over.
        var view = from._uiItem!;
        Assert.Same(from.transform, view.transform.parent);
        // Back under its slot at offset zero, so the view sits where it was before the drag.
        Assert.Equal(Vec2.Zero, view.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.False(view._goInfo!.activeSelf);
        Assert.Null(h.Popup._selectSlot);
        Assert.Equal(c.ExpectFromRate > 0, view.gameObject.activeSelf);

        // Every drop stores all three lists.
        AssertStored(h, MNData.KEY_ITEM_SLOTS, Group.Bag);
        AssertStored(h, MNData.KEY_MY_SLOTS, Group.Equip);
        AssertStored(h, MNData.KEY_BOSS_SLOTS, Group.Boss);
    }

    [Fact]
    public void A_press_on_a_gem_shows_its_info_until_the_finger_lifts_and_a_press_on_nothing_starts_no_drag()
    {
        using var h = new GemBoxHost(seedGems: data => Put(data, Group.Bag, 4, 5, 2));
        var slot = h.Slot(Group.Bag, 4);
        h.Press(GemBoxHost.Center(slot.gameObject));
        Assert.Same(slot, h.Popup._selectSlot);
        Assert.True(slot._uiItem!._goInfo!.activeInHierarchy);
        // Grade 5 at 50 hit points per grade.
        Assert.Equal("Hp: 250", slot._uiItem._txtItemInfo!.text);
        var up = GemBoxHost.Center(slot.gameObject);
        h.Host.Input.PointerUp(up.X, up.Y);
        h.Host.Step();
        Assert.False(slot._uiItem._goInfo.activeSelf);
        Assert.Null(h.Popup._selectSlot);

        // From an empty slot onto the gem: nothing moves, the selection is cleared.
        var empty = h.Slot(Group.Bag, 9);
        // The drag ends on a filled slot, so a wrongly started one would show up as a changed gem
        // or a leftover selection.
        h.Drag(empty, slot);
        Assert.Equal((5, 2), (h.Data._myItemSlotList[4]._rate, h.Data._myItemSlotList[4]._color));
        Assert.True(h.Data._myItemSlotList[9].IsNull());
        Assert.Null(h.Popup._selectSlot);
    }

    [Fact]
    public void While_dragged_the_gem_travels_above_every_slot_under_the_finger()
    {
        using var h = new GemBoxHost(seedGems: data => Put(data, Group.Bag, 0, 3, 1));
        var slot = h.Slot(Group.Bag, 0);
        var view = slot._uiItem!;
        var start = GemBoxHost.Center(slot.gameObject);
        var target = GemBoxHost.Center(h.Slot(Group.Boss, 2).gameObject);
        // The host's Drag would also lift the finger, so the moves are made by hand. The fifth
        // step is 5/5 and ends exactly on the target with the finger still down.
        h.Press(start);
        for (int i = 1; i <= 5; i++)
        {
            var p = Vec2.Lerp(start, target, i / 5f);
            h.Host.Input.PointerMove(p.X, p.Y);
            h.Host.Step();
        }
        Assert.Same(h.Popup.transform, view.transform.parent);
        // Later siblings are drawn over earlier ones, so being the popup's last child keeps the
        // gem above the slots.
        Assert.Equal(h.Popup.transform.childCount - 1, view.transform.GetSiblingIndex());
        var at = GemBoxHost.Center(view.gameObject);
        Assert.True(Vec2.Distance(at, target) < 2f, $"the gem is at {at}, the finger at {target}");
        h.Host.Input.PointerUp(target.X, target.Y);
        h.Host.Step();
        Assert.Equal(3, h.Data._bossSlotList[2]._rate);
        // The gem's data moved to the boss slot, but the view returns to the slot it came from:
        // views belong to slots, and only the records' contents travel.
        Assert.Same(slot.transform, view.transform.parent);
    }

    /// <summary>
    /// Replaces the record in the save list and touches neither views nor stored lists. Call it
    /// from seedGems, before the popup opens; a view already bound to the old record would keep
    /// showing that one.
    /// </summary>
    internal static void Put(MNData data, Group g, int idx, int rate, int color, bool noti = false)
    {
        var list = g switch { Group.Bag => data._myItemSlotList, Group.Equip => data._mySlotList, _ => data._bossSlotList };
        list[idx] = new Item { _rate = rate, _color = color, _noti = noti };
    }

    /// <summary>
    /// Reads the list back from the preferences and compares it slot by slot, empty ones included,
    /// so a drop that changed memory without saving fails here.
    /// </summary>
    private static void AssertStored(GemBoxHost h, string key, Group g)
    {
        var stored = PlayerPrefEx.getList<Item>(key)!;
        var live = h.Items(g);
        Assert.Equal(live.Count, stored.Count);
        for (int i = 0; i < live.Count; i++)
            Assert.True(live[i].ContainData(stored[i]), $"{key}[{i}]: stored {stored[i]}, live {live[i]}");
    }
}
