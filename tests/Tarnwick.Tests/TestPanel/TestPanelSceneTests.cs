/*
 * Exercises the whole scene as a user would, first the sliding history view, then keyboard and
 * mouse. Press and Tap feed simulated input to the host and run the frames that deliver it;
 * results are read from focus, visibility and the engine log. Slides are given half a second of
 * simulated time before their end state is checked.
 */
using Engine;

namespace Tarnwick.Tests.TestPanel;

public sealed class TestPanelSceneTests
{
    [Fact]
    public void The_history_view_slides_between_982_and_0_and_is_switched_off_while_away()
    {
        using var p = new PanelHost();
        var view = p.Find<GSHistoryView>("HistoryView");
        var rt = view.GetComponent<RectTransform>()!;
        // The view starts parked off to the side and inactive; 982, checked after the way back,
        // has to match this constant.
        Assert.Equal(GSHistoryView.HiddenX, rt.anchoredPosition.X);
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal(1f, view.GetComponent<Image>()!.color.a);

        p.ChooseMenu("History");
        p.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rt.anchoredPosition.X, 1);
        Assert.True(view.gameObject.activeInHierarchy);

        view.OnClickBack();
        p.Host.StepSeconds(0.5f);
        Assert.Equal(982f, rt.anchoredPosition.X, 1);
        // The object must be inactive once the slide back is over, not just moved out of sight.
        Assert.False(view.gameObject.activeSelf);
    }
}

public sealed class TestPanelKeysTests
{
    /// <summary>
    /// Null when nothing is selected, so comparing it with a name simply fails.
    /// </summary>
    private static string? Focus => EventSystem.currentSelectedGameObject?.name;

    private static void Press(PanelHost p, Key k)
    {
        // Two frames follow each key so that its effect has settled before the caller reads the
        // focus or a view.
        p.Host.Input.Press(k);
        p.Host.Step(2);
    }

    [Fact]
    public void The_keys_open_a_view_from_the_menu_and_move_only_among_the_widgets_on_screen()
    {
        using var p = new PanelHost();
        // No key is pressed before this; the menu has to give its first button the focus by
        // itself.
        Assert.True(p.Host.StepUntil(() => Focus == "BtnSignin", 30), "the menu's first button never took the focus");
        Press(p, Key.Down);
        Assert.Equal("BtnUser", Focus);
        Press(p, Key.Enter);
        Assert.True(TestPanelMenu.IsShown(p.View<GSUserView>().gameObject));
        Assert.False(TestPanelMenu.IsShown(p.View<GSLogInOut>().gameObject));

        Press(p, Key.Right);
        var focused = EventSystem.currentSelectedGameObject;
        Assert.NotNull(focused);
        // Right must lead from the menu into the open user view; a widget of a hidden view would
        // have a different parent.
        Assert.NotNull(focused!.GetComponentInParent<GSUserView>());
    }

    [Fact]
    public void A_field_takes_typed_text_and_escape_sends_a_sliding_view_back()
    {
        using var p = new PanelHost();
        var user = p.View<GSUserView>();
        p.ChooseMenu("User");
        // Selecting the field directly replaces a click; the frame after it lets the field take
        // the focus before text is typed.
        EventSystem.SetSelectedGameObject(user._nickname!.gameObject);
        p.Host.Step();
        p.Host.Input.Type("Mira");
        p.Host.Step(2);
        Press(p, Key.Enter);
        Assert.Equal("Mira", user._nickname.text);

        var history = p.View<GSHistoryView>();
        p.ChooseMenu("History");
        p.Host.StepSeconds(0.5f);
        Assert.True(history.gameObject.activeInHierarchy);
        Press(p, Key.Escape);
        p.Host.StepSeconds(0.5f);
        Assert.False(history.gameObject.activeSelf);
    }

    [Fact]
    public void A_click_on_a_menu_button_and_on_a_rule_toggle_works_by_mouse()
    {
        using var p = new PanelHost();
        Tap(p, p.Find<Button>("BtnAds").gameObject);
        Assert.True(TestPanelMenu.IsShown(p.View<GSADView>().gameObject));
        Tap(p, p.Find<Toggle>("TglReturn").gameObject);
        Assert.True(p.Find<Toggle>("TglReturn").isOn);
        Assert.True(AdManager.Instance.ADCondition.HasInterstitialValue(InterstitialType.ReturnLobby));
        // A hidden tab takes no clicks: a tap where the user view's save button lies reaches nothing of it
        // (a save before any sign-in would be refused by the connector with its message).
        Tap(p, p.Find<Button>("BtnUserSave").gameObject);
        Assert.False(p.EngineLog.Contains("The token received from the game server is empty."));
        p.ChooseMenu("User");
        // The same tap as before, now with the user view open, must produce the message. This
        // shows that the earlier silence came from the hidden tab and not from a tap that missed.
        Tap(p, p.Find<Button>("BtnUserSave").gameObject);
        Assert.True(p.EngineLog.Contains("The token received from the game server is empty."));
    }

    private static void Tap(PanelHost p, GameObject target)
    {
        // Aims at the centre of the target's screen rectangle, which exists even for a hidden
        // widget. Move, press and release each get their own frame, so the input is seen as three
        // separate steps.
        var c = target.GetComponent<RectTransform>()!.screenRect.center;
        p.Host.Input.PointerMove(c.X, c.Y);
        p.Host.Step();
        p.Host.Input.PointerDown(c.X, c.Y);
        p.Host.Step();
        p.Host.Input.PointerUp(c.X, c.Y);
        p.Host.Step();
    }
}
