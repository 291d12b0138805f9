using Engine;

namespace vexmoor;

/// <summary>One button of the two-button pad: held down it steers in its direction.</summary>
public sealed class PadButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Joystick2? _pad;
    public int _direction = 1;

    public void OnPointerDown(PointerEventData eventData) => _pad?.Press(_direction);
    public void OnPointerUp(PointerEventData eventData) => _pad?.Release(_direction);
    public void OnPointerExit(PointerEventData eventData) => _pad?.Release(_direction);
}
