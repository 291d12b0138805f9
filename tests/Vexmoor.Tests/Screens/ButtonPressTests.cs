using Engine;

namespace vexmoor.Tests;

[Collection(Sequential.Name)]
public sealed class ButtonPressTests
{
    [Fact]
    public void A_press_shrinks_the_button_and_letting_go_bounces_it_back_without_allocating()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var button = h.Find("Lobby/BtnBattle");
        var t = button.transform;
        var rest = t.localScale;
        var c = button.GetComponent<RectTransform>()!.screenRect.center;
        h.Host.Input.PointerMove(c.X, c.Y);
        // One press and release first, so that what runs once per process (the first sound, the first tidy-up of
        // the renderer list) is done before the measured press.
        PlayerPrefs.Save();
        h.Host.Input.PointerDown(c.X, c.Y);
        h.Host.Step(20);
        h.Host.Input.PointerMove(2f, 2f);
        h.Host.Input.PointerUp(2f, 2f);
        h.Host.Step(64);
        h.Host.Input.PointerMove(c.X, c.Y);
        h.Host.Step(2);

        // Only the frames are counted: the checks between them allocate themselves.
        long allocated = 0;
        void Step(int frames = 1)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Host.Step(frames);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        h.Host.Input.PointerDown(c.X, c.Y);
        Step();
        Assert.Equal(rest.X, t.localScale.X, 4); // the first step of the shrink comes a frame later
        Step(4);
        Assert.InRange(t.localScale.X, rest.X - 0.1f + 0.01f, rest.X - 0.01f);
        Step(10);
        Assert.Equal(rest.X - 0.1f, t.localScale.X, 4);

        // Let go away from the button: no click, only the bounce, over then under then at rest.
        h.Host.Input.PointerMove(2f, 2f);
        h.Host.Input.PointerUp(2f, 2f);
        float most = float.MinValue, least = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            Step();
            most = MathF.Max(most, t.localScale.X);
            least = MathF.Min(least, t.localScale.X);
        }
        Assert.Equal(rest.X + 0.15f, most, 2);
        Assert.Equal(rest.X - 0.1f, least, 2);
        Assert.Equal(rest, t.localScale);
        Assert.Equal(0, allocated);
        Assert.False(h.Screen._cgSkill!.gameObject.activeInHierarchy && h.Screen._cgSkill.alpha > 0f, "letting go off the button started a battle");
    }
}
