namespace Engine;

/// <summary>
/// A single-line text entry. A press on it starts editing (it takes the focus); typed characters come from
/// <see cref="Input.inputString"/>, Backspace deletes (repeating while held), Enter or a press elsewhere ends
/// editing and raises <see cref="onEndEdit"/> with the text, Escape ends it restoring the text it started
/// with. The caret blinks at the end of the text while editing. <see cref="placeholder"/> shows while the
/// text is empty.
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatEvery = 0.05f;

    private string _text = "";
    private string _original = "";
    private float _blinkStart;
    private float _backspaceHeld;
    private float _nextRepeat;

    public InputField() { selectOnPointerDown = true; }

    /// <summary>The label that shows the text; its rich-text parsing is switched off.</summary>
    public Text? textComponent { get; set; }

    public Graphic? placeholder { get; set; }

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>Seconds of one on-and-off blink cycle of the caret.</summary>
    public float caretBlinkPeriod { get; set; } = 1.06f;

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (_context.GetSystem<UISystem>().currentSelectedGameObject != gameObject) Select();
        else Begin();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        var ui = _context.GetSystem<UISystem>();
        if (ui.currentSelectedGameObject == gameObject) ui.SetSelectedGameObject(null);
        else End();
    }

    private void Begin()
    {
        if (isFocused) return;
        isFocused = true;
        _original = _text;
        _blinkStart = _context.Time.unscaledTime;
        _backspaceHeld = 0f;
        Refresh();
    }

    private void End()
    {
        if (!isFocused) return;
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) Begin();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        End();
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = _context.Input;
        float now = _context.Time.unscaledTime;

        if (input.GetKeyDown(Key.Escape))
        {
            SetText(_original, notify: true);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            return;
        }

        string typed = input.inputString;
        if (typed.Length > 0)
        {
            string next = _text;
            for (int i = 0; i < typed.Length; i++)
            {
                char c = typed[i];
                if (char.IsControl(c)) continue;
                if (characterLimit > 0 && next.Length >= characterLimit) break;
                next += c;
            }
            if (next != _text) { SetText(next, notify: true); _blinkStart = now; }
        }

        if (input.GetKey(Key.Backspace))
        {
            bool fire = false;
            if (input.GetKeyDown(Key.Backspace)) { fire = true; _backspaceHeld = 0f; _nextRepeat = RepeatDelay; }
            else
            {
                _backspaceHeld += _context.Time.unscaledDeltaTime;
                if (_backspaceHeld >= _nextRepeat) { fire = true; _nextRepeat += RepeatEvery; }
            }
            if (fire && _text.Length > 0)
            {
                // Remove a whole surrogate pair rather than half a character.
                int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                SetText(_text[..^cut], notify: true);
                _blinkStart = now;
            }
        }
        UpdateCaret(now);
    }

    private void UpdateCaret(float now)
    {
        if (textComponent is not { IsAlive: true } t) return;
        float period = caretBlinkPeriod > 0f ? caretBlinkPeriod : 1f;
        t.caretVisible = isFocused && ((now - _blinkStart) % period) < period * 0.5f;
    }

    private TextAnchor? _ownAlignment;

    /// <summary>A one-line text wider than its box is aligned to the right so the end and the caret stay in view.</summary>
    private void KeepEndVisible(Text t)
    {
        if (t.horizontalOverflow != HorizontalWrapMode.Overflow) return;
        _ownAlignment ??= t.alignment;
        var own = _ownAlignment.Value;
        bool tooWide = _text.Length > 0 && t.preferredWidth > t.rectTransform.rect.width;
        int row = (int)own / 3;
        t.alignment = tooWide ? (TextAnchor)(row * 3 + 2) : own;
    }

    /// <summary>Whether the caret is drawn this frame.</summary>
    public bool caretVisible => textComponent is { IsAlive: true } t && t.caretVisible;

    private void Refresh()
    {
        if (textComponent is { IsAlive: true } t)
        {
            t.richText = false;
            t.text = _text;
            KeepEndVisible(t);
        }
        if (placeholder is { IsAlive: true } p) p._visibility = _text.Length == 0 ? 1f : 0f;
        UpdateCaret(_context.Time.unscaledTime);
    }
}
