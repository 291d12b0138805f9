using Engine;

namespace vexmoor.Tests;

public sealed class GemBoxKeyboardTests
{
    private static void Key1(GemBoxHost h, Key k)
    {
        h.Host.Input.Press(k);
        h.Host.Step(2); // down, then up again
    }

    [Fact]
    public void Enter_lifts_a_gem_and_enter_on_another_slot_merges_or_moves_it()
    {
        using var h = new GemBoxHost(seedGems: data =>
        {
            GemDropTests.Put(data, Group.Bag, 0, 3, 2);
            GemDropTests.Put(data, Group.Bag, 1, 3, 2);
        });
        h.Host.Step();
        Assert.NotNull(EventSystem.currentSelectedGameObject); // the box took the focus

        EventSystem.SetSelectedGameObject(h.Slot(Group.Bag, 0).gameObject);
        Key1(h, Key.Enter);
        Key1(h, Key.Right);
        Assert.Same(h.Slot(Group.Bag, 1).gameObject, EventSystem.currentSelectedGameObject);
        Key1(h, Key.Enter);
        Assert.True(h.Items(Group.Bag)[0].IsNull());
        Assert.Equal(4, h.Items(Group.Bag)[1]._rate);
        Assert.Equal(PopupItem.SOUND_MERGE, h.LastSound);

        // Lifted, then put back with Escape: nothing moves and the box stays open.
        Key1(h, Key.Enter);
        Assert.Same(h.Slot(Group.Bag, 1), h.Popup.GetComponent<GemCarry>()!.carried);
        Key1(h, Key.Escape);
        Assert.True(h.Popup.gameObject.activeSelf);
        Key1(h, Key.Right);
        Key1(h, Key.Enter);
        Assert.Equal(4, h.Items(Group.Bag)[1]._rate);
        Assert.True(h.Items(Group.Bag)[2].IsNull());

        // Lift, walk to an empty slot, drop: the gem moves there.
        EventSystem.SetSelectedGameObject(h.Slot(Group.Bag, 1).gameObject);
        Key1(h, Key.Enter);
        Key1(h, Key.Right);
        Key1(h, Key.Right);
        Key1(h, Key.Enter);
        Assert.True(h.Items(Group.Bag)[1].IsNull());
        Assert.Equal(4, h.Items(Group.Bag)[3]._rate);

        // Escape with nothing lifted closes the box.
        Key1(h, Key.Escape);
        Assert.False(h.Popup.gameObject.activeSelf);
    }
}
