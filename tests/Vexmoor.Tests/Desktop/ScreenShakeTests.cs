/*
 * Checks the screen shake setting from its stored value to its effect: it survives a restart, the
 * switch shows and flips it, the camera obeys it, and the settings popup offers it. ScreenShake
 * holds the setting for the running host, so each test starts a host or a screen harness before it
 * reads or changes it.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class ScreenShakeTests
{
    [Fact]
    public void Shaking_is_on_by_default_stored_beside_the_sound_settings_and_kept_across_runs()
    {
        using var dir = new TempDir();
        // The first host is disposed before the second starts on the same data folder, so the
        // second can know the setting only from what was stored there.
        using (var host = HeadlessHost.Start(new HostOptions { Seed = 1, DataDir = dir.Path }))
        {
            Assert.True(ScreenShake.Enabled);
            ScreenShake.Toggle();
            Assert.False(ScreenShake.Enabled);
            // The stored number is the reverse of Enabled: 1 while shaking is off, 0 while it is
            // on.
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
        // Inactive while it is put together, so the switch wakes up only at SetActive(true), when
        // its three objects are assigned.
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
        // The off button and the mark go together, opposite to the on button.
        Assert.Equal((true, false, false), (on.activeSelf, off.activeSelf, mark.activeSelf));
        sw.OnClick();
        Assert.Equal((false, true, true), (on.activeSelf, off.activeSelf, mark.activeSelf));
        Assert.False(ScreenShake.Enabled);
        sw.OnClick();
        Assert.True(ScreenShake.Enabled);
        Assert.True(on.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_shake_honours_the_setting(bool enabled)
    {
        using var h = new ScreenHarness();
        ScreenShake.SetEnabled(enabled);
        var cam = Camera.main!.transform;
        // The resting place is taken before the shake starts; both the movement and the return are
        // measured from it.
        var rest = cam.position;
        float moved = 0f;
        h.Screen.StartCoroutine(Util.NewEarthQuake(0.5f, 0f, 0.2f));
        for (int i = 0; i < 20; i++)
        {
            h.Host.Step();
            // The greatest distance over all frames is kept, because a shaking camera can be near
            // its resting place in any single one.
            moved = MathF.Max(moved, Vec3.Distance(cam.position, rest));
        }
        // With the setting on, a visible movement is enough; with it off, the camera may not move
        // at all in any frame.
        if (enabled) Assert.True(moved > 0.01f, "the camera never moved");
        else Assert.Equal(0f, moved);
        // Once the shake has run out, the camera must be exactly where it was, with no offset left
        // behind, whether or not it shook.
        h.Host.StepSeconds(0.5f);
        Assert.Equal(rest, cam.position);
    }

    [Fact]
    public void The_settings_popup_has_the_screen_shake_switch()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        h.Tap(h.Find("Lobby/BtnSettings"));
        // Looked up after the tap, in the popup that the settings button opens.
        var row = h.Find("PausePopup/Content/ShakeRow");
        Assert.Equal("Screen shake", row.GetComponent<ScreenShakeSwitch>()!._txtLabel!.text);
        h.Tap(row.transform.Find("BtnShakeOff")!.gameObject);
        Assert.False(ScreenShake.Enabled);
        Assert.True(row.transform.Find("ShakeOffMark")!.gameObject.activeSelf);
        h.Tap(row.transform.Find("BtnShakeOn")!.gameObject);
        Assert.True(ScreenShake.Enabled);
    }
}
