using Engine;

namespace vexmoor;

/// <summary>
/// Makes a gem box slot reachable by keys and pad: the focus moves between slots like between buttons,
/// Enter on a gem lifts it, Enter on another slot drops it there (moving or merging as a drag would, through
/// the gem box's own pointer handlers), Enter on the lifted gem or cancel puts it back. Pointer presses are
/// handed on to the gem box, so dragging with the mouse works as before.
/// </summary>
public sealed class SlotFocus : Selectable, ISubmitHandler
{
    public CellSlot? _slot;
    public GemCarry? _carry;

    protected override void Awake()
    {
        base.Awake();
        _slot ??= GetComponent<CellSlot>();
        pressedScale = 1f; // the gem box shows its own press
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _carry?.PutBack();
        _carry?._popup?.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // A drag ends through the gem box's own end-of-drag; a plain tap ends here.
        if (!eventData.dragging) _carry?._popup?.OnPointerUp(eventData);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (_slot != null && _carry != null && isActiveAndEnabled && IsInteractable()) _carry.Submit(_slot);
    }
}
