using Engine;

namespace vexmoor;

/// <summary>
/// On the gem box: the gem lifted by the keyboard or pad (see <see cref="SlotFocus"/>), and cancel, which
/// puts a lifted gem back or, with none lifted, closes the box.
/// </summary>
public sealed class GemCarry : Component, ICancelHandler
{
    public PopupItem? _popup;
    private readonly PointerEventData _pointer = new();

    /// <summary>The slot whose gem is lifted, or null.</summary>
    public CellSlot? carried { get; private set; }

    protected override void Awake() => _popup ??= GetComponent<PopupItem>();

    protected override void OnDisable() => PutBack();

    public void Submit(CellSlot slot)
    {
        if (carried == null)
        {
            if (!slot.HasGem) return;
            carried = slot;
            slot._uiItem?.SetActiveInfo(true);
            MGSound.instance?.PlaySingleEff("click", 1f, false);
            return;
        }
        var from = carried;
        carried = null;
        from._uiItem?.SetActiveInfo(false);
        if (from == slot || _popup is null || from._rt is null || slot._rt is null) return;
        // The same two steps a drag makes: press on the lifted gem, let go over the target.
        _pointer.PlaceAt(from._rt.screenRect.center);
        _popup.OnPointerDown(_pointer);
        _pointer.PlaceAt(slot._rt.screenRect.center);
        _popup.OnPointerUp(_pointer);
    }

    /// <summary>Drops the lift without moving anything.</summary>
    public void PutBack()
    {
        carried?._uiItem?.SetActiveInfo(false);
        carried = null;
    }

    public void OnCancel(BaseEventData eventData)
    {
        if (carried != null)
        {
            PutBack();
            return;
        }
        if (_popup?._btnClose is { } close && close.isActiveAndEnabled)
            ExecuteEvents.Execute(close.gameObject, eventData, ExecuteEvents.submitHandler);
    }
}
