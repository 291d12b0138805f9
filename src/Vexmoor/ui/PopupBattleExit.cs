using Engine;

namespace vexmoor;

/// <summary>
/// The pause and settings popup: sound effects and music on or off, the choice of movement control, and
/// in battle "continue" and "give up"; opened in the lobby it shows the player's id and the version instead.
/// Open, it holds the game at time scale 0.
/// </summary>
public sealed class PopupBattleExit : Component
{
    public const string KEY_JOYSTICK = "JOYSTICK";
    public const float LobbyHeight = 405f;
    public const float BattleHeight = 550f;

    public GameObject? _goSoundOff, _goBgmOff;
    public GameObject? _goBtnSoundOn, _goBtnSoundOff, _goBtnBgmOn, _goBtnBgmOff;
    public Text? _txtTitle, _txtSound, _txtBgm, _txtContinue, _txtGiveUp, _txtUserInfo, _txtJoy1, _txtJoy2;
    public GameObject? _goContinue, _goGiveUp;
    public GameObject? _userInfoRoot;
    public GameObject? _goLobby;
    public GameObject? _goJoyStick1, _goJoyStick2;
    public RectTransform? _rtContent;
    public Image? _imgJoy1, _imgJoy2;
    // Beside the joystick choice: when the on-screen controls show; and the way out of the game.
    public Text? _txtTouch, _txtQuit;
    public GameObject? _goQuit;
    public PopupQuit? _quitPopup;

    protected override void Awake()
    {
        bool ko = Lang.IsKorean;
        Set(_txtJoy1, Texts.PauseJoystick1.In(ko));
        Set(_txtJoy2, Texts.PauseJoystick2.In(ko));
        Set(_txtTitle, Texts.PauseTitle.In(ko));
        Set(_txtSound, Texts.PauseSound.In(ko));
        Set(_txtBgm, Texts.PauseBgm.In(ko));
        Set(_txtContinue, Texts.PauseContinue.In(ko));
        Set(_txtGiveUp, Texts.PauseGiveUp.In(ko));
        Set(_txtQuit, Texts.PauseQuit.In(ko));
    }

    protected override void OnEnable()
    {
        RefreshUI();
        Time.timeScale = 0f;
        bool inLobby = _goLobby != null && _goLobby.activeInHierarchy;
        _goGiveUp?.SetActive(!inLobby);
        _goContinue?.SetActive(!inLobby);
        _goQuit?.SetActive(!inLobby); // the lobby has its own Quit button
        _userInfoRoot?.SetActive(inLobby);
        if (inLobby) Set(_txtUserInfo, "uid: " + ClientInfo.Uid + " version: " + ClientInfo.BundleVersionText);
        if (_rtContent != null) _rtContent.sizeDelta = new Vec2(_rtContent.sizeDelta.X, inLobby ? LobbyHeight : BattleHeight);
    }

    public void RefreshUI()
    {
        bool soundOff = PlayerPrefEx.getInt(MGSound.KEY_SOUND, 0) == 1;
        bool bgmOff = PlayerPrefEx.getInt(MGSound.KEY_BGM, 0) == 1;
        _goSoundOff?.SetActive(soundOff);
        _goBtnSoundOn?.SetActive(soundOff);
        _goBtnSoundOff?.SetActive(!soundOff);
        _goBgmOff?.SetActive(bgmOff);
        _goBtnBgmOn?.SetActive(bgmOff);
        _goBtnBgmOff?.SetActive(!bgmOff);

        bool second = PlayerPrefEx.getInt(KEY_JOYSTICK, 0) != 0;
        _goJoyStick1?.SetActive(!second);
        _goJoyStick2?.SetActive(second);
        if (_imgJoy1 != null) _imgJoy1.useGreyMaterial = second;
        if (_imgJoy2 != null) _imgJoy2.useGreyMaterial = !second;
        Set(_txtTouch, TouchLabel(TouchControls.Mode, Lang.IsKorean));
    }

    /// <summary>The on-screen controls button's label for a <see cref="TouchControls"/> mode.</summary>
    public static string TouchLabel(int mode, bool korean) => mode switch
    {
        TouchControls.Always => Texts.TouchAlways.In(korean),
        TouchControls.Never => Texts.TouchNever.In(korean),
        _ => Texts.TouchAuto.In(korean),
    };

    /// <summary>On-screen controls: auto (while mouse or touch is used) → always → never.</summary>
    public void OnClickTouch()
    {
        TouchControls.Cycle();
        RefreshUI();
        Click();
    }

    /// <summary>"Quit": asks first.</summary>
    public void OnClickQuit()
    {
        Click();
        _quitPopup?.Open();
    }

    public void OnClickSound()
    {
        if (PlayerPrefs.HasKey(MGSound.KEY_SOUND) && PlayerPrefEx.getInt(MGSound.KEY_SOUND, 0) != 0)
            PlayerPrefEx.setInt(MGSound.KEY_SOUND, 0);
        else
        {
            MGSound.instance?.PauseSingleEff();
            PlayerPrefEx.setInt(MGSound.KEY_SOUND, 1);
        }
        RefreshUI();
        Click();
    }

    public void OnClickBgm()
    {
        if (PlayerPrefs.HasKey(MGSound.KEY_BGM) && PlayerPrefEx.getInt(MGSound.KEY_BGM, 0) != 0)
            PlayerPrefEx.setInt(MGSound.KEY_BGM, 0);
        else
        {
            MGSound.instance?.stopBgm();
            PlayerPrefEx.setInt(MGSound.KEY_BGM, 1);
        }
        RefreshUI();
        Click();
    }

    public void OnClickJoystrick1()
    {
        PlayerPrefEx.setInt(KEY_JOYSTICK, 0);
        RefreshUI();
    }

    public void OnClickJoystrick2()
    {
        PlayerPrefEx.setInt(KEY_JOYSTICK, 1);
        RefreshUI();
    }

    /// <summary>"Continue": the battle goes on.</summary>
    public void OnClose()
    {
        Click();
        Time.timeScale = 1f;
        gameObject.SetActive(false);
    }

    /// <summary>"Give up": back to the lobby.</summary>
    public void OnClickExit()
    {
        Click();
        Time.timeScale = 1f;
        gameObject.SetActive(false);
        CvsBattle.instance?.GoLobby();
    }

    private static void Click() => MGSound.instance?.PlaySingleEff("click", 1f, false);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
