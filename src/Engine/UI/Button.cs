namespace Engine;

/// <summary>
/// A clickable widget: <see cref="onClick"/> runs when a press is released over it, or on submit while it has
/// the focus, unless an <see cref="IClickGate"/> on it or above holds the click back.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable() || !GatesAllow()) return;
        onClick.Invoke();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable() || !GatesAllow()) return;
        onClick.Invoke();
    }

    private bool GatesAllow()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IClickGate gate && comps[i].isActiveAndEnabled && !gate.AllowsClick(gameObject)) return false;
        }
        return true;
    }
}
