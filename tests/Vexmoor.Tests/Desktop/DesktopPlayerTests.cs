/*
 * Plays the desktop build through keys, pad buttons and window focus changes, frame by frame on a
 * headless host. Nearly every battle test takes the same path: build a DesktopHarness, enter the
 * start choice from the lobby, step 0.5 s so the choice guard has run out, then press 1 to pick a
 * card and begin the battle. Popups set Time.timeScale to 0, so the tests rely on unscaled time
 * for the guard and step the host further to see what stands still. Focus often moves one frame
 * after a popup opens or closes, hence the single steps before focus is checked.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class DesktopPlayerTests
{
    /// <summary>
    /// A pick is recognised by the choice panel being switched off.
    /// </summary>
    private static bool Picked(DesktopHarness h) => !h.Screen._cgSkill!.gameObject.activeSelf;

    [Fact]
    public void Enter_starts_the_battle_from_the_focused_battle_button()
    {
        using var h = new DesktopHarness();
        Assert.Equal(InputScreen.Lobby, h.Controls.CurrentScreen());
        h.EnterStartChoice();
        Assert.Equal(InputScreen.Choice, h.Controls.CurrentScreen());
        Assert.False(h.Screen._cgLobby!.gameObject.activeSelf);
    }

    [Fact]
    public void A_choice_ignores_every_pick_for_its_first_0_4_seconds_of_real_time()
    {
        using var h = new DesktopHarness();
        h.EnterStartChoice();
        // Read once the cards are up, so the guard began at this moment or slightly earlier.
        var opened = h.Host.Context.Time.unscaledTime;
        // Its first card has the focus; Enter, 1 and the pad's button all fall on the guard.
        h.Press(Key.Enter);
        h.Press(Key.Alpha2);
        h.PressButton(GamepadButton.FaceDown);
        // A pointer tap is held back too, so the guard covers more than keys and pad.
        h.S.Tap(h.Screen.OfferedButtons[0]);
        Assert.False(Picked(h), "a pick got through within the first 0.4 s");
        // Shows that all four attempts fell inside the delay; if the steps took longer, the check
        // above would prove nothing.
        Assert.True(h.Host.Context.Time.unscaledTime - opened < ChoiceGuard.Delay);

        h.Host.StepUntil(() => h.Host.Context.Time.unscaledTime - opened >= ChoiceGuard.Delay, 60);
        // The picked card leaves _skillBtn, so the count before the pick is needed to see exactly
        // one go.
        int cards = h.Screen._skillBtn.Count;
        h.Press(Key.Alpha2);
        Assert.True(Picked(h));
        Assert.Equal(cards - 1, h.Screen._skillBtn.Count);
    }

    [Fact]
    public void Keys_1_2_3_pick_the_offers_from_the_left_and_the_arrows_move_the_focus_between_them()
    {
        using var h = new DesktopHarness();
        h.EnterStartChoice();
        h.Host.StepSeconds(0.5f);
        // The number keys count by position on screen, so the offers are sorted by x rather than
        // taken in list order.
        var byX = h.Screen.OfferedButtons.OrderBy(c => c.transform.position.X).ToList();
        Assert.Equal(byX[0].name, h.Focus);
        h.Press(Key.Right);
        Assert.Equal(byX[1].name, h.Focus);
        h.PressButton(GamepadButton.DpadRight);
        Assert.Equal(byX[2].name, h.Focus);

        h.Press(Key.Alpha3);
        Assert.True(Picked(h));
        Assert.DoesNotContain(byX[2], h.Screen._skillBtn);
        Assert.Contains(byX[0], h.Screen._skillBtn);
        Assert.Contains(byX[1], h.Screen._skillBtn);
    }

    [Fact]
    public void The_continue_choice_waits_on_real_time_while_the_battle_stands_still()
    {
        using var h = new DesktopHarness();
        h.EnterStartChoice();
        h.Host.StepSeconds(0.5f);
        h.Press(Key.Alpha1);
        Assert.True(h.Host.StepUntil(() => h.Screen.GetMyEntity() is { } u && h.Battle()._enemyList.Count > 0, 240));

        h.Screen.ShowContinuePopup();
        h.Host.Step();
        // With scaled time stopped, a guard that counted it would never run out and the popup
        // could not be answered.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(InputScreen.Continue, h.Controls.CurrentScreen());
        Assert.Equal("BtnContinue", h.Focus);
        // Only one frame after opening, so this Enter falls on the guard and the popup must stay.
        h.Press(Key.Enter);
        Assert.True(h.Screen._continuePopup!.activeSelf);
        // These 0.4 s come on top of the frames already stepped, which carries the next press past
        // the guard.
        h.Host.StepSeconds(0.4f);
        h.Press(Key.Alpha1);
        Assert.False(h.Screen._continuePopup.activeSelf);
        Assert.Equal(1, h.Screen._continuePopup.GetComponent<PopupContinue>()!.cnt);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_and_start_open_the_pause_popup_in_battle_and_close_it_giving_the_focus_back()
    {
        using var h = new DesktopHarness();
        h.EnterStartChoice();
        h.Host.StepSeconds(0.5f);
        // Moves the focus off the first card; otherwise a restored focus would look the same as
        // the default one.
        h.Press(Key.Right);
        var focused = h.Focus;

        h.Press(Key.Escape); // over the choice
        var pause = h.Controls._pause!;
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(InputScreen.Pause, h.Controls.CurrentScreen());
        h.Host.Step();
        Assert.Equal("BtnContinue", h.Focus);
        h.Press(Key.Escape);
        Assert.False(pause.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        h.Host.Step();
        Assert.Equal(focused, h.Focus);

        h.Press(Key.Alpha1);
        Assert.True(h.Host.StepUntil(() => h.Controls.CurrentScreen() == InputScreen.Battle, 30));
        h.PressButton(GamepadButton.Start);
        Assert.True(pause.gameObject.activeSelf);
        h.Host.Step();
        // The right face button closes the pause popup but, as the next press shows, doesn't open
        // it.
        h.PressButton(GamepadButton.FaceRight);
        Assert.False(pause.gameObject.activeSelf);
        h.PressButton(GamepadButton.FaceRight); // B in battle is no pause key
        Assert.False(pause.gameObject.activeSelf);
    }

    [Fact]
    public void The_settings_popup_is_worked_by_keys_alone()
    {
        using var h = new DesktopHarness();
        Assert.True(h.Host.StepUntil(() => h.Focus == "BtnBattle", 30));
        h.Press(Key.Escape);
        var pause = h.Controls._pause!;
        Assert.True(pause.gameObject.activeSelf);
        h.Host.Step();
        Assert.NotNull(h.Focus);
        // Down to the sound row's switch and press it: the effects go off and the focus stays on the row.
        for (int i = 0; i < 6 && h.Focus != "BtnSoundOff"; i++) { h.Press(Key.Down); h.Host.Step(); }
        Assert.Equal("BtnSoundOff", h.Focus);
        h.Press(Key.Enter);
        h.Host.Step();
        // Here 1 is stored when the effects are off, the reverse of what the key's name suggests.
        Assert.Equal(1, PlayerPrefs.GetInt(MGSound.KEY_SOUND));
        // The press swaps one button for its counterpart, so the focus has to move to the new one
        // or the keyboard would lose its place.
        Assert.Equal("BtnSoundOn", h.Focus);
        h.Press(Key.Escape);
        Assert.False(pause.gameObject.activeSelf);
        h.Host.Step();
        Assert.Equal("BtnBattle", h.Focus);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_battle_leaves_the_lobby_and_holds_the_continue_countdown()
    {
        using var h = new DesktopHarness();
        var focus = h.Screen.GetComponent<FocusPause>()!;
        var pause = h.Controls._pause!;
        // Leaving and returning in the lobby: neither half may open the popup, and the count
        // checked later must not include it.
        h.Host.Context.NotifyApplicationPause(true);
        h.Host.Context.NotifyApplicationPause(false);
        Assert.False(pause.gameObject.activeSelf); // the lobby

        h.EnterStartChoice();
        h.Host.StepSeconds(0.5f);
        h.Press(Key.Alpha1);
        Assert.True(h.Host.StepUntil(() => h.Battle()._enemyList.Count > 0, 240));
        var hero = h.Battle()._myUnit!;
        h.Host.Step(30);

        h.Host.Context.NotifyApplicationPause(true);
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Health, position and stage are recorded after the pause and compared 130 frames later,
        // so a battle still running behind the popup would show.
        int hp = hero._hp;
        var at = hero.transform.position;
        int stage = h.Battle()._stageNo;
        h.Host.Step(120);
        h.Host.Context.NotifyApplicationPause(false);
        h.Host.Step(10);
        Assert.True(pause.gameObject.activeSelf); // it waits for the player
        Assert.Equal((hp, at, stage), (hero._hp, hero.transform.position, h.Battle()._stageNo));
        // Only the loss during battle was counted, not the earlier one in the lobby.
        Assert.Equal(1, focus.pausedCount);
        h.Press(Key.Escape);
        Assert.Equal(1f, Time.timeScale);

        h.Screen.ShowContinuePopup();
        h.Host.Step();
        h.Host.Context.NotifyApplicationPause(true);
        // The continue popup already holds the game, so losing focus must not lay the pause popup
        // over it or raise the count.
        Assert.False(pause.gameObject.activeSelf);
        Assert.Equal(1, focus.pausedCount);
        // The countdown holds while the window is away: 12 s later the continue is still there.
        var cont = h.Screen._continuePopup!.GetComponent<PopupContinue>()!;
        string left = cont._txtCnt!.text;
        h.Host.StepSeconds(12f);
        Assert.True(cont.gameObject.activeSelf);
        Assert.Equal(left, cont._txtCnt.text);
        h.Host.Context.NotifyApplicationPause(false);
        // Three seconds are enough for the number to change but not for the countdown to run out.
        h.Host.StepSeconds(3f);
        Assert.NotEqual(left, cont._txtCnt.text);
        Assert.True(cont.gameObject.activeSelf);
    }
}

/// <summary>
/// Covers what the player does and sees inside a running battle, as opposed to the menus and popups
/// above.
/// </summary>
public sealed class DesktopBattleInputTests
{
    /// <summary>
    /// The second row has no button and drives the stick axis instead, so both ways of walking
    /// share one test.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.DpadRight, 0f, 1)]
    [InlineData(GamepadButton.None, -1f, -1)]
    public void The_pad_walks_the_hero(GamepadButton button, float axis, int direction)
    {
        using var h = new DesktopHarness();
        h.EnterStartChoice();
        h.Host.StepSeconds(0.5f);
        h.Press(Key.Alpha1);
        h.Host.Step(30);
        var hero = h.Battle()._myUnit!;
        // Taken after 30 frames of battle, so only movement after the pad input counts.
        float x = hero.transform.position.X;
        if (button != GamepadButton.None) h.Host.Input.HoldButton(button);
        else h.Host.Input.SetAxis(axis);
        h.Host.Step(20);
        // Multiplying by the direction makes one check serve both ways: moving left by 0.5 gives
        // -1 * -0.5 = 0.5, while the wrong way comes out negative.
        Assert.True(direction * (hero.transform.position.X - x) > 0.1f, $"the hero did not walk {direction}");
    }

    [Fact]
    public void The_controls_hint_stands_under_the_attack_hint_in_the_first_battles()
    {
        using var h = new DesktopHarness("ko");
        h.EnterStartChoice();
        h.Host.StepSeconds(0.5f);
        h.Press(Key.Alpha1);
        h.Host.Step(30);
        var desc = h.Screen._txtAttackDesc!;
        Assert.Equal("가만히 서있으면 공격 합니다.", desc.text);
        Assert.True(desc.gameObject.activeInHierarchy);
        // The hint is a child of the attack text, so it is shown and hidden together with it.
        var hint = desc.transform.Find("TxtControls")!.GetComponent<Text>()!;
        Assert.True(hint.gameObject.activeInHierarchy);
        Assert.Contains("스페이스", hint.text);
        // Any pad button makes the pad the last device used, and the Korean wording must follow.
        h.PressButton(GamepadButton.FaceLeft);
        h.Host.Step();
        Assert.Contains("왼쪽 스틱", hint.text);
    }
}

internal static class DesktopHarnessExtensions
{
    /// <summary>
    /// Asks the inner harness on each call, so tests don't hold on to a battle object.
    /// </summary>
    public static MNBattle Battle(this DesktopHarness h) => h.S.Battle;
}
