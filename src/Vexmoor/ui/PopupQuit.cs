using Engine;

namespace vexmoor;

/// <summary>
/// "Quit the game?" with Quit and Cancel, opened from the lobby's Quit button and the pause popup's. On a PC
/// in full screen there is otherwise no way out; the question keeps a stray click from ending a run.
/// </summary>
public sealed class PopupQuit : Component
{
    public Text? _txtTitle, _txtQuit, _txtCancel;

    protected override void Awake()
    {
        bool ko = Lang.IsKorean;
        Set(_txtTitle, Texts.QuitTitle.In(ko));
        Set(_txtQuit, Texts.Quit.In(ko));
        Set(_txtCancel, Texts.Cancel.In(ko));
    }

    public void Open() => gameObject.SetActive(true);

    /// <summary>Saves and closes the game (the host shuts down after this frame).</summary>
    public void OnClickQuit()
    {
        MGSound.instance?.PlaySingleEff("click", 1f, false);
        gameObject.SetActive(false);
        Application.Quit();
    }

    public void OnClickCancel()
    {
        MGSound.instance?.PlaySingleEff("click", 1f, false);
        gameObject.SetActive(false);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
