/*
 * Drives the desktop battle screen through simulated pointer, key and gamepad input, and checks
 * when the on-screen controls show and how quitting is confirmed. Tests of the controls start from
 * a battle and read the controls' CanvasGroup, where alpha and blocksRaycasts are separate facts.
 * The quit tests follow one shared question popup, reached from the lobby or from the pause popup,
 * up to the host's QuitRequested flag. Input takes effect as the host steps, so steps stand
 * between an input and its check.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class TouchControlsAndQuitTests
{
    /// <summary>
    /// Ends on a tap, so the pointer is the last device used and auto mode begins with the controls
    /// visible.
    /// </summary>
    private static ScreenHarness InBattle(string lang = "en")
    {
        var h = new ScreenHarness(lang: lang);
        h.CloseNotice();
        h.Tap(h.Find("Lobby/BtnBattle"));
        h.Host.StepSeconds(1.6f);
        h.Tap(h.Screen.OfferedButtons[0]);
        return h;
    }

    [Fact]
    public void In_auto_mode_the_on_screen_controls_show_while_the_pointer_is_used_and_hide_after_a_key()
    {
        using var h = InBattle();
        var group = h.Screen._goJoyStics!.GetComponent<CanvasGroup>()!;
        Assert.True(h.Screen._goJoyStics.activeInHierarchy);
        Assert.Equal(1f, group.alpha); // the pick was a click

        h.Host.Input.Press(Key.D);
        h.Host.StepSeconds(0.3f);
        Assert.Equal(0f, group.alpha);
        Assert.True(group.blocksRaycasts, "hidden controls still take the first touch");

        // Two positions with a step between them give the pointer a real movement, from (300, 300)
        // to (340, 310).
        h.Host.Input.PointerMove(300f, 300f);
        h.Host.Step();
        h.Host.Input.PointerMove(340f, 310f);
        h.Host.StepSeconds(0.3f);
        Assert.Equal(1f, group.alpha);

        h.Host.Input.PressButton(GamepadButton.FaceDown);
        h.Host.StepSeconds(0.3f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void The_setting_cycles_auto_always_never_and_is_kept()
    {
        using var h = InBattle(lang: "ko");
        var group = h.Screen._goJoyStics!.GetComponent<CanvasGroup>()!;
        var pause = h.Find("PausePopup").GetComponent<PopupBattleExit>()!;
        pause.gameObject.SetActive(true);
        h.Host.Step();
        Assert.Equal("화면 조작\n자동", pause._txtTouch!.text);
        var button = h.Find("PausePopup/Content/BtnTouch");

        h.Tap(button);
        Assert.Equal(TouchControls.Always, PlayerPrefs.GetInt(TouchControls.KEY_TOUCH_CONTROLS, -1));
        Assert.Equal("화면 조작\n항상", pause._txtTouch.text);
        h.Tap(pause.transform.Find("Content/BtnContinue")!.gameObject);
        // A key would hide the controls in auto mode, so an alpha still at 1 here proves that
        // Always overrides the last device.
        h.Host.Input.Press(Key.A);
        h.Host.StepSeconds(0.3f);
        Assert.Equal(1f, group.alpha);

        pause.gameObject.SetActive(true);
        h.Host.Step();
        h.Tap(button);
        Assert.Equal(TouchControls.Never, PlayerPrefs.GetInt(TouchControls.KEY_TOUCH_CONTROLS, -1));
        h.Tap(pause.transform.Find("Content/BtnContinue")!.gameObject);
        h.Host.StepSeconds(0.3f);
        // The tap on continue was pointer use, which auto mode would answer by showing the
        // controls. Never also stops raycasts, whereas auto keeps them while hidden.
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);

        pause.gameObject.SetActive(true);
        h.Host.Step();
        // The third tap wraps from Never back to Auto.
        h.Tap(button);
        Assert.Equal(TouchControls.Auto, PlayerPrefs.GetInt(TouchControls.KEY_TOUCH_CONTROLS, -1));
    }

    [Fact]
    public void Quit_asks_first_cancel_keeps_the_game_and_quit_ends_it()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var quit = h.Screen._quitPopup!;
        h.Tap(h.Find("Lobby/BtnQuit"));
        Assert.True(quit.gameObject.activeSelf);
        Assert.Equal("Quit the game?", quit._txtTitle!.text);
        h.Tap(quit.transform.Find("Content/BtnCancel")!.gameObject);
        Assert.False(quit.gameObject.activeSelf);
        Assert.False(h.Host.Context.QuitRequested);

        h.Tap(h.Find("Lobby/BtnQuit"));
        h.Tap(quit.transform.Find("Content/BtnQuit")!.gameObject);
        Assert.True(h.Host.Context.QuitRequested);
    }

    [Fact]
    public void The_pause_popup_quits_through_the_same_question_and_escape_backs_out()
    {
        using var h = InBattle();
        var pause = h.Find("PausePopup").GetComponent<PopupBattleExit>()!;
        pause.gameObject.SetActive(true);
        h.Host.Step();
        Assert.True(pause._goQuit!.activeSelf);
        h.Tap(pause._goQuit);
        var quit = h.Screen._quitPopup!;
        Assert.True(quit.gameObject.activeSelf);
        h.Host.Input.Press(Key.Escape);
        // The popups are stacked, so one Escape must close only the upper one and leave the pause
        // popup open.
        h.Host.Step(2);
        Assert.False(quit.gameObject.activeSelf);
        Assert.True(pause.gameObject.activeSelf, "escape closes only the question");
        Assert.False(h.Host.Context.QuitRequested);
    }
}
