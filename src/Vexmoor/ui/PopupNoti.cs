/*
 * Fills title and body once, in Awake, in the language Lang gives then; closing only deactivates
 * the object, so reopening it shows the same texts.
 */
using Engine;

namespace vexmoor;

/// <summary>The notice the lobby opens once per client version.</summary>
public sealed class PopupNoti : Component
{
    public Text? _txtNoti;
    public Text? _txtNotiTitle;
    public string _strKor = "";
    public string _strEng = "";

    protected override void Awake()
    {
        bool ko = Lang.IsKorean;
        if (_txtNotiTitle != null) _txtNotiTitle.text = Texts.NoticeTitle.In(ko);
        if (_txtNoti != null) _txtNoti.text = Texts.NoticeBody.In(ko);
    }

    public void OnClickClose()
    {
        // With no MGSound instance the popup still closes, silently.
        MGSound.instance?.PlaySingleEff("click", 1f, false);
        gameObject.SetActive(false);
    }
}
