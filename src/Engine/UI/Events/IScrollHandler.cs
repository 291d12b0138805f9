namespace Engine;

/// <summary>The wheel turned over this object (scrollDelta &gt; 0: away from the player).</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
