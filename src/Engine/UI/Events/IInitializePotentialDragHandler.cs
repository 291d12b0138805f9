namespace Engine;

/// <summary>A press landed on this drag handler; set useDragThreshold false here to drag from the first pixel.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
