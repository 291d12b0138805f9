using Engine;

namespace vexmoor;

/// <summary>The notice the lobby opens once per client version.</summary>
public sealed class PopupNoti : Component
{
    public const string TitleENG = "Notice";
    public const string TitleKOR = "공지사항";

    public const string BodyENG =
        "Update 1.0.21\n-Gem Box <color=#FFBD27> Increase Slots </color>\n-add <color=#FFBD27> skill name </color>\n" +
        "-Fixed button type <color=#FFBD27> Add joystick </color>\n \n<size=15> * Look forward to more content, " +
        "including stage expansion, skill expansion, character skins, and more. </size>";

    public const string BodyKOR =
        "1.0.21 업데이트\n -보석함 <color=#FFBD27>슬롯 증가</color>\n -<color=#FFBD27>스킬 이름</color> 추가\n" +
        " -고정 버튼형 <color=#FFBD27>조이스틱 추가</color>\n \n <size=15> *앞으로 스테이지 확장, 스킬 확장, 캐릭터 스킨 등등  " +
        "다양한 컨텐츠로 찾아뵙겠습니다.</size>";

    public Text? _txtNoti;
    public Text? _txtNotiTitle;
    public string _strKor = "";
    public string _strEng = "";

    protected override void Awake()
    {
        bool ko = Lang.IsKorean;
        if (_txtNotiTitle != null) _txtNotiTitle.text = ko ? TitleKOR : TitleENG;
        if (_txtNoti != null) _txtNoti.text = ko ? BodyKOR : BodyENG;
    }

    public void OnClickClose()
    {
        MGSound.instance?.PlaySingleEff("click", 1f, false);
        gameObject.SetActive(false);
    }
}
