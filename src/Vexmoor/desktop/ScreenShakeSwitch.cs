using Engine;

namespace vexmoor;

/// <summary>
/// The settings popup's "Screen shake" row: like the sound and music rows, one button shows while shaking
/// is on (pressing it turns it off), the other while it is off, with the off mark beside them.
/// </summary>
public sealed class ScreenShakeSwitch : Component
{
    public GameObject? _goBtnOn;   // shown while shaking is on
    public GameObject? _goBtnOff;  // shown while it is off
    public GameObject? _goOffMark;
    public Text? _txtLabel;

    protected override void Awake()
    {
        if (_txtLabel != null) _txtLabel.text = Lang.Get(Texts.ScreenShake);
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool on = ScreenShake.Enabled;
        _goBtnOn?.SetActive(on);
        _goBtnOff?.SetActive(!on);
        _goOffMark?.SetActive(!on);
    }

    /// <summary>Either button: flips the setting.</summary>
    public void OnClick()
    {
        ScreenShake.Toggle();
        Refresh();
        MGSound.instance?.PlaySingleEff("click", 1f, false);
    }
}
