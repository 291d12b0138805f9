using Engine;

namespace vexmoor.Tests;

public sealed class ScreenShakeTests
{
    [Fact]
    public void Shaking_is_on_by_default_stored_beside_the_sound_settings_and_kept_across_runs()
    {
        using var dir = new TempDir();
        using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, DataDir = dir.Path }))
        {
            Assert.True(ScreenShake.Enabled);
            ScreenShake.Toggle();
            Assert.False(ScreenShake.Enabled);
            Assert.Equal(1, PlayerPrefs.GetInt(ScreenShake.KEY_SCREEN_SHAKE));
        }
        using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, DataDir = dir.Path }))
        {
            Assert.False(ScreenShake.Enabled);
            ScreenShake.SetEnabled(true);
            Assert.Equal(0, PlayerPrefs.GetInt(ScreenShake.KEY_SCREEN_SHAKE));
        }
    }

    [Fact]
    public void The_switch_shows_the_button_of_the_stored_setting_and_flips_it()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1 });
        var go = new GameObject("Shake");
        go.SetActive(false);
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var mark = new GameObject("Mark");
        on.transform.SetParent(go.transform);
        off.transform.SetParent(go.transform);
        mark.transform.SetParent(go.transform);
        var sw = go.AddComponent<ScreenShakeSwitch>();
        sw._goBtnOn = on;
        sw._goBtnOff = off;
        sw._goOffMark = mark;
        go.SetActive(true);
        host.Step();
        Assert.Equal((true, false, false), (on.activeSelf, off.activeSelf, mark.activeSelf));
        sw.OnClick();
        Assert.Equal((false, true, true), (on.activeSelf, off.activeSelf, mark.activeSelf));
        Assert.False(ScreenShake.Enabled);
        sw.OnClick();
        Assert.True(ScreenShake.Enabled);
        Assert.True(on.activeSelf);
    }
}
