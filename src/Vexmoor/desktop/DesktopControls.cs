using Engine;

namespace vexmoor;

/// <summary>
/// The desktop player's side of the battle screen, on the screen's root: it gives the event system the
/// input table's navigation keys, puts a focus scope on every panel and popup (so Enter always has a visible
/// target), guards the choices, picks offers with 1/2/3, and opens the pause popup on Escape or Start in
/// battle (the settings popup in the lobby). Open popups close on cancel through their scope's close button.
/// </summary>
public sealed class DesktopControls : Component
{
    public CvsBattle? _screen;
    public PopupBattleExit? _pause;
    public GameObject? _gemBox;
    public GameObject? _btnContinue, _btnGiveUp;

    private InputMap _map = InputMap.Defaults();
    private Action? _onCancel;
    private readonly BaseEventData _submit = new();

    /// <summary>Adds the desktop controls to a built screen: scopes, guards, the focus-loss pause.</summary>
    public static DesktopControls Attach(CvsBattle cvs)
    {
        var root = cvs.gameObject;
        var controls = root.GetComponent<DesktopControls>() ?? root.AddComponent<DesktopControls>();
        controls._screen = cvs;
        if (root.GetComponent<FocusPause>() == null) root.AddComponent<FocusPause>()._controls = controls;
        if (root.GetComponent<TestPanelKey>() == null) root.AddComponent<TestPanelKey>()._controls = controls;

        if (cvs._cgLobby is { } lobby) Scope(lobby.gameObject, Child(lobby.gameObject, "BtnBattle"), null);
        if (cvs._cgSkill is { } skill) Guarded(skill.gameObject);
        if (cvs._goGoblin is { } goblin) Guarded(goblin);
        if (cvs._continuePopup is { } cont)
        {
            controls._btnContinue = Child(cont, "Content/BtnContinue");
            controls._btnGiveUp = Child(cont, "Content/BtnGiveUp");
            Guarded(cont).firstSelected = controls._btnContinue;
        }
        var pause = root.GetComponentInChildren<PopupBattleExit>(includeInactive: true);
        controls._pause = pause;
        if (pause != null) Scope(pause.gameObject, Child(pause.gameObject, "Content/BtnContinue"), Child(pause.gameObject, "Content/BtnClose"));
        if (cvs._goNotice is { } notice) Scope(notice, Child(notice, "Content/BtnOk"), Child(notice, "Content/BtnOk"));
        if (cvs._adsPopup is { } ads) Scope(ads, null, Child(ads, "Content/BtnCancel"));
        if (cvs._runSummary is { } summary) Scope(summary.gameObject, Child(summary.gameObject, "Content/BtnLobby"), Child(summary.gameObject, "Content/BtnLobby"));
        if (cvs._quitPopup is { } quit) Scope(quit.gameObject, Child(quit.gameObject, "Content/BtnQuit"), Child(quit.gameObject, "Content/BtnCancel"));
        var gemBox = EngineObject.FindObjectOfType<PopupItem>(includeInactive: true);
        if (gemBox != null)
        {
            controls._gemBox = gemBox.gameObject;
            Scope(gemBox.gameObject, null, gemBox._btnClose?.gameObject);
            var carry = gemBox.GetComponent<GemCarry>() ?? gemBox.gameObject.AddComponent<GemCarry>();
            carry._popup = gemBox;
            AddSlotFocus(gemBox._slotList, carry);
            AddSlotFocus(gemBox._mySlotList, carry);
            AddSlotFocus(gemBox._bossSlotList, carry);
        }
        return controls;
    }

    private static void AddSlotFocus(List<CellSlot> slots, GemCarry carry)
    {
        foreach (var slot in slots)
        {
            var f = slot.GetComponent<SlotFocus>() ?? slot.gameObject.AddComponent<SlotFocus>();
            f._slot = slot;
            f._carry = carry;
        }
    }

    private static GameObject? Child(GameObject parent, string path) => parent.transform.Find(path)?.gameObject;

    private static SelectionScope Scope(GameObject go, GameObject? first, GameObject? cancel)
    {
        var s = go.GetComponent<SelectionScope>() ?? go.AddComponent<SelectionScope>();
        s.firstSelected = first;
        s.cancelButton = cancel;
        return s;
    }

    private static SelectionScope Guarded(GameObject go)
    {
        if (go.GetComponent<ChoiceGuard>() == null) go.AddComponent<ChoiceGuard>();
        return Scope(go, null, null);
    }

    protected override void Awake()
    {
        _map = InputMap.Current;
        var ui = EventSystem.current;
        _map.ApplyTo(ui.navigation);
        _onCancel = OnCancel;
        ui.onCancel.AddListener(_onCancel);
    }

    protected override void OnDestroy()
    {
        if (_onCancel != null && EngineContext.CurrentOrNull?.TryGetSystem<UISystem>() is { } ui) ui.onCancel.RemoveListener(_onCancel);
    }

    // ---- where the player is -----------------------------------------------------------------------

    /// <summary>The screen the keys talk to now: an open popup first, then a choice, then the lobby or the battle.</summary>
    public InputScreen CurrentScreen()
    {
        var cvs = _screen;
        // An ad over the game takes the keys: the game beneath only waits.
        if (EngineContext.Current.TryGetSystem<Sdk.Ads.AdNetwork>()?.CurrentShow != null) return InputScreen.Pause;
        if (cvs?._quitPopup is { gameObject.activeInHierarchy: true }) return InputScreen.Pause;
        if (cvs?._runSummary is { gameObject.activeInHierarchy: true }) return InputScreen.Pause;
        if (_pause != null && _pause.gameObject.activeInHierarchy) return InputScreen.Pause;
        if (_gemBox != null && _gemBox.activeInHierarchy) return InputScreen.GemBox;
        if (cvs == null) return InputScreen.Battle;
        if (cvs._goNotice is { activeInHierarchy: true } || cvs._adsPopup is { activeInHierarchy: true }) return InputScreen.Pause;
        if (cvs._continuePopup is { activeInHierarchy: true }) return InputScreen.Continue;
        if (cvs._cgSkill is { gameObject.activeInHierarchy: true } || cvs._goGoblin is { activeInHierarchy: true }) return InputScreen.Choice;
        if (cvs._cgLobby is { gameObject.activeInHierarchy: true, blocksRaycasts: true }) return InputScreen.Lobby;
        return InputScreen.Battle;
    }

    /// <summary>Opens the pause popup (the settings popup in the lobby) unless it is open already; returns whether it opened.</summary>
    public bool OpenPause()
    {
        if (_pause == null || _pause.gameObject.activeSelf) return false;
        _pause.gameObject.SetActive(true);
        return true;
    }

    /// <summary>A cancel no popup took: Escape or Start opens the pause popup where the table says so.</summary>
    private void OnCancel()
    {
        var screen = CurrentScreen();
        if (screen is InputScreen.Battle or InputScreen.Choice or InputScreen.Lobby && _map.Pressed(screen, InputAction.Pause))
            OpenPause();
    }

    protected override void Update()
    {
        var screen = CurrentScreen();
        if (screen == InputScreen.Choice)
        {
            if (_map.Pressed(screen, InputAction.Pick1)) PickOffer(0);
            else if (_map.Pressed(screen, InputAction.Pick2)) PickOffer(1);
            else if (_map.Pressed(screen, InputAction.Pick3)) PickOffer(2);
        }
        else if (screen == InputScreen.Continue)
        {
            if (_map.Pressed(screen, InputAction.Pick1)) Press(_btnContinue);
            else if (_map.Pressed(screen, InputAction.Pick2)) Press(_btnGiveUp);
        }
    }

    /// <summary>Presses the offer that stands <paramref name="rank"/>-th from the left.</summary>
    private void PickOffer(int rank)
    {
        var offered = _screen?.OfferedButtons;
        if (offered is null) return;
        GameObject? pick = null;
        for (int i = 0; i < offered.Count; i++)
        {
            var card = offered[i];
            if (card == null || !card.activeInHierarchy) continue;
            float x = card.transform.position.X;
            int left = 0;
            for (int j = 0; j < offered.Count; j++)
                if (j != i && offered[j] != null && offered[j].activeInHierarchy && offered[j].transform.position.X < x) left++;
            if (left == rank) { pick = card; break; }
        }
        Press(pick);
    }

    private void Press(GameObject? button)
    {
        if (button == null || !button.activeInHierarchy || !ChoiceGuard.Allows(button)) return;
        EventSystem.SetSelectedGameObject(button);
        ExecuteEvents.Execute(button, _submit, ExecuteEvents.submitHandler);
    }
}
