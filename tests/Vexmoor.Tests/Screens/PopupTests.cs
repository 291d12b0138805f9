/*
 * Drives the continue popup and the pause popup through a running game and checks what they do to
 * time, the hero, the saved settings and the way back to the lobby. The tests open a popup by a
 * call, a tap or a killing hit, step the host, and then read the popup's own fields. Both popups
 * hold Time.timeScale at 0 while they are open, so the checks that it returns to 1 show that play
 * was released.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class PopupTests
{
    /// <summary>
    /// Going to the lobby builds a new CvsBattle, so the old screen must be passed in to be ruled
    /// out; without that test, a screen whose lobby is still showing would count as an arrival.
    /// </summary>
    private static bool BackInLobby(ScreenHarness h, CvsBattle old) =>
        CvsBattle.instance is { isActiveAndEnabled: true } s && s != old && s._cgLobby!.gameObject.activeSelf;

    /// <summary>
    /// The countdown must advance although Time.timeScale is 0, so it can't depend on scaled time.
    /// It lasts ten seconds, and the old screen has to survive until they are over.
    /// </summary>
    [Fact]
    public void The_continue_countdown_runs_on_real_time_while_the_battle_stands_still()
    {
        using var h = new ScreenHarness();
        var old = h.Screen;
        var popup = h.Screen._continuePopup!.GetComponent<PopupContinue>()!;
        h.Screen.ShowContinuePopup();
        h.Host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("10", popup._txtCnt!.text);
        Assert.False(popup._goAds!.activeSelf);

        h.Host.StepSeconds(4.5f);
        // The number is rounded up: after 4.5 s, 5.5 s remain and the label reads 6. The gauge
        // shows the elapsed share instead, about 4.5 / 10 = 0.45.
        Assert.Equal("6", popup._txtCnt.text);
        Assert.InRange(popup._imgGauge!.fillAmount, 0.44f, 0.47f);
        Assert.Equal(0f, Time.timeScale);

        h.Host.StepSeconds(5.4f);
        // 4.5 + 5.4 = 9.9 s have passed, just short of ten, so the old screen must still be the
        // current one.
        Assert.Same(old, CvsBattle.instance);
        Assert.True(h.Host.StepUntil(() => BackInLobby(h, old), 60), "the countdown's end did not return to the lobby");
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The popup counts its uses in cnt. The first continue refills the hero and protects it; the
    /// second request in the same battle opens nothing and leads to the lobby.
    /// </summary>
    [Fact]
    public void One_continue_per_battle_then_straight_back_to_the_lobby()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var old = h.Screen;
        var hero = h.Battle._myUnit!;
        // Starts from zero so that the refill to _maxHp can be seen.
        hero._hp = 0;
        h.Screen.ShowContinuePopup();
        h.Host.Step(30); // past the choice's 0.4 s guard
        var popup = h.Screen._continuePopup!.GetComponent<PopupContinue>()!;
        h.Tap(popup.transform.Find("Content/BtnContinue")!.gameObject);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, popup.cnt);
        Assert.Equal(hero._maxHp, hero._hp);
        Assert.True(hero._isInvi);

        h.Screen.ShowContinuePopup();
        Assert.False(popup.gameObject.activeSelf);
        Assert.True(h.Host.StepUntil(() => BackInLobby(h, old), 60));
    }

    /// <summary>
    /// Separates two protections: the short one from the killing blow and the 3 s one from the
    /// continue. If the short one's end also cleared the later one, the hero would be open to hits
    /// long before 2.95 s.
    /// </summary>
    [Fact]
    public void A_continue_protects_for_3_seconds_from_the_moment_play_resumes()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var hero = h.Battle._myUnit!;
        // The killing blow starts its own 0.7 s protection, which the popup then holds still.
        Assert.True(hero.BeHit(new HitInfo { _damage = hero._hp }));
        var popup = h.Screen._continuePopup!.GetComponent<PopupContinue>()!;
        Assert.True(popup.gameObject.activeSelf);
        // Two real seconds outlast both the 0.7 s protection and the 0.4 s guard on the choice,
        // yet stay well inside the ten-second countdown.
        h.Host.StepSeconds(2f);
        Assert.Equal(0f, Time.timeScale);
        h.Tap(popup.transform.Find("Content/BtnContinue")!.gameObject);
        Assert.Equal(1f, Time.timeScale);

        // The two waits bracket the limit: at 2.95 s a hit of 10 takes nothing, and at 3.05 s the
        // same hit takes exactly 10.
        h.Host.StepSeconds(2.95f);
        Assert.True(hero._isInvi);
        hero.BeHit(new HitInfo { _damage = 10 });
        Assert.Equal(hero._maxHp, hero._hp);
        h.Host.StepSeconds(0.1f);
        Assert.False(hero._isInvi);
        hero.BeHit(new HitInfo { _damage = 10 });
        Assert.Equal(hero._maxHp - 10, hero._hp);
    }

    [Fact]
    public void Giving_up_returns_to_the_lobby()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        var old = h.Screen;
        h.Screen.ShowContinuePopup();
        // 40 frames are about 0.67 s at 60 frames a second, past the 0.4 s during which the popup
        // ignores a choice.
        h.Host.Step(40);
        h.Tap(h.Find("ContinuePopup/Content/BtnGiveUp"));
        Assert.Equal(1f, Time.timeScale);
        Assert.True(h.Host.StepUntil(() => BackInLobby(h, old), 60));
    }

    [Fact]
    public void The_pause_popup_in_the_lobby_shows_the_player_line_and_no_battle_buttons()
    {
        using var h = new ScreenHarness();
        h.CloseNotice();
        // Set before the popup opens, because the player line is expected to carry this number.
        ClientInfo.Uid = 1234;
        var pause = h.Find("PausePopup").GetComponent<PopupBattleExit>()!;
        h.Tap(h.Find("Lobby/BtnSettings"));
        Assert.True(pause.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(pause._goGiveUp!.activeSelf);
        Assert.False(pause._goContinue!.activeSelf);
        Assert.True(pause._userInfoRoot!.activeSelf);
        Assert.Equal("uid: 1234 version: 1.0.21", pause._txtUserInfo!.text);
        // The panel is shorter here than in a battle, where the two extra buttons bring it to 550.
        Assert.Equal(405f, pause._rtContent!.sizeDelta.Y);
        Assert.Equal("PAUSE", pause._txtTitle!.text);
        Assert.Equal("SOUND\n EFFECT", pause._txtSound!.text);
        h.Tap(pause.transform.Find("Content/BtnClose")!.gameObject);
        Assert.False(pause.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Walks through the settings in one battle, with each step building on the last. The skill
    /// offer has to be answered first, since the pause popup is opened over running play.
    /// </summary>
    [Fact]
    public void The_pause_popup_switches_sound_music_and_controls()
    {
        using var h = new ScreenHarness(lang: "ko");
        h.CloseNotice();
        h.Tap(h.Find("Lobby/BtnBattle"));
        h.Host.StepSeconds(1.6f);
        h.Tap(h.Screen.OfferedButtons[0]);
        var pause = h.Find("PausePopup").GetComponent<PopupBattleExit>()!;
        pause.gameObject.SetActive(true);
        Assert.Equal(550f, pause._rtContent!.sizeDelta.Y);
        Assert.True(pause._goGiveUp!.activeSelf && pause._goContinue!.activeSelf);
        Assert.False(pause._userInfoRoot!.activeSelf);
        Assert.Equal("일시정지", pause._txtTitle!.text);

        var sound = MGSound.instance!;
        sound.PlaySingleEff("LevelUp", 1f, false);
        h.Tap(pause._goBtnSoundOff!);
        // The stored value 1 means off. The fallback given to GetInt is the opposite of the
        // expected value, so a missing key fails the check; the read after switching back on uses
        // 1 for the same reason.
        Assert.Equal(1, PlayerPrefs.GetInt("SOUND", 0));
        Assert.Equal(0f, sound._singleEff.mySource!.volume);
        Assert.True(pause._goSoundOff!.activeSelf && pause._goBtnSoundOn!.activeSelf);
        Assert.False(pause._goBtnSoundOff!.activeSelf);
        h.Tap(pause._goBtnSoundOn!);
        Assert.Equal(0, PlayerPrefs.GetInt("SOUND", 1));
        // The tap that turns sound on is itself heard: its click has replaced LevelUp as the last
        // single effect.
        Assert.Equal("click", sound._singleEff.myName);
        Assert.False(pause._goSoundOff.activeSelf);

        // Taken before the tap, so the check below looks at the very source that was playing.
        var music = sound._bgmSource[sound._bgmIdx]!;
        h.Tap(pause._goBtnBgmOff!);
        Assert.Equal(1, PlayerPrefs.GetInt("BGM", 0));
        Assert.False(music.isPlaying);
        Assert.True(pause._goBgmOff!.activeSelf);

        h.Tap(pause._imgJoy2!.gameObject);
        Assert.Equal(1, PlayerPrefs.GetInt("JOYSTICK", 0));
        Assert.False(pause._goJoyStick1!.activeSelf);
        Assert.True(pause._goJoyStick2!.activeSelf);
        // Grey marks the pad that is not chosen.
        Assert.True(pause._imgJoy1!.useGreyMaterial);
        Assert.False(pause._imgJoy2.useGreyMaterial);

        h.Tap(pause._goContinue);
        Assert.False(pause.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);

        // The chosen pad steers the hero while a finger holds its right button.
        var hero = h.Battle._myUnit!;
        float x = hero.transform.position.X;
        // Read only after the second pad was chosen and is showing, so the press lands on a button
        // that can receive it.
        var right = pause._goJoyStick2.transform.Find("BtnRight")!.GetComponent<RectTransform>()!.screenRect.center;
        h.Host.Input.PointerMove(right.X, right.Y);
        h.Host.Step();
        h.Host.Input.PointerDown(right.X, right.Y);
        h.Host.StepSeconds(0.5f);
        Assert.True(hero.transform.position.X > x + 0.5f, $"the hero stayed at {hero.transform.position.X} (from {x})");
        h.Host.Input.PointerUp(right.X, right.Y);
        // Letting go must bring the direction back to 0, or the hero would keep walking.
        h.Host.Step(2);
        Assert.Equal(0, h.Screen._joystick2!.GetDirection());
    }
}
