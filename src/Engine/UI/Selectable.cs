namespace Engine;

/// <summary>
/// The base of the widgets a player operates: it tracks hover and press, tints its
/// <see cref="targetGraphic"/> by state (<see cref="colors"/>) and shrinks to <see cref="pressedScale"/>
/// while pressed, easing both over the block's fadeDuration in real time. It is not interactable when
/// <see cref="interactable"/> is false or a <see cref="CanvasGroup"/> above it says so.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private RectTransform? _rect;
    private float _scale = 1f;
    private Color _tint = Color.white;
    private bool _visualsInitialised;
    private readonly List<Graphic> _tree = new(4);
    private bool _treeGathered;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic that shows the state tint; usually the widget's background image.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>The target graphic when it is an image (a button's background).</summary>
    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Scale of the whole widget while pressed; 1 turns the effect off.</summary>
    public float pressedScale { get; set; } = 0.95f;

    /// <summary>
    /// Tints every graphic below the widget, not only <see cref="targetGraphic"/>: for buttons built from
    /// several layers (a shine, a label) that should press and grey out together.
    /// </summary>
    public bool tintWholeTree { get; set; }

    /// <summary>Whether keyboard and pad navigation may move the focus onto this widget.</summary>
    public bool navigable { get; set; } = true;

    /// <summary>Whether a pointer press gives this widget the keyboard focus.</summary>
    public bool selectOnPointerDown { get; set; }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public RectTransform rectTransform => _rect ??= GetComponent<RectTransform>() ?? AddComponent<RectTransform>();

    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed() => isActiveAndEnabled && isPointerDown && isPointerInside;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed()) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Gives this widget the keyboard focus.</summary>
    public void Select() => _context.GetSystem<UISystem>().SetSelectedGameObject(gameObject);

    protected internal override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        if (hasSelection && _context.TryGetSystem<UISystem>() is { } ui && ui.currentSelectedGameObject == gameObject)
        {
            ui.FocusLost(gameObject);
            ui.SetSelectedGameObject(null);
        }
        hasSelection = false;
        SnapVisuals();
    }

    protected internal override void LateUpdate() => UpdateVisuals(_context.Time.unscaledDeltaTime);

    private void TargetsFor(SelectionState s, out Color tint, out float scale)
    {
        var c = colors;
        scale = 1f;
        switch (s)
        {
            case SelectionState.Disabled: tint = c.disabledColor; break;
            case SelectionState.Pressed: tint = c.pressedColor; scale = pressedScale; break;
            case SelectionState.Highlighted:
            case SelectionState.Selected: tint = c.highlightedColor; break;
            default: tint = c.normalColor; break;
        }
    }

    private void UpdateVisuals(float dt)
    {
        TargetsFor(currentSelectionState, out var tint, out var scale);
        float dur = colors.fadeDuration;
        float k = !_visualsInitialised || dur <= 0f ? 1f : Math.Clamp(dt / dur, 0f, 1f);
        _visualsInitialised = true;
        _tint = Color.LerpUnclamped(_tint, tint, k);
        _scale += (scale - _scale) * k;
        Apply();
    }

    private void SnapVisuals()
    {
        TargetsFor(currentSelectionState, out _tint, out _scale);
        Apply();
    }

    /// <summary>Gathers the graphics again after children were added under a whole-tree widget.</summary>
    public void RefreshTintTargets() => _treeGathered = false;

    private void Apply()
    {
        if (tintWholeTree)
        {
            if (!_treeGathered) { gameObject.GetComponentsInChildren(_tree, includeInactive: true); _treeGathered = true; }
            for (int i = 0; i < _tree.Count; i++)
                if (_tree[i].IsAlive) _tree[i]._stateTint = _tint;
        }
        else if (targetGraphic is { } g && g.IsAlive) g._stateTint = _tint;
        if (_rect is { } rt && rt.IsAlive) rt.visualScale = _scale;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        if (selectOnPointerDown) Select();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;
}
