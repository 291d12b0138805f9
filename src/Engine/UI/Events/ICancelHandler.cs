namespace Engine;

/// <summary>The player asked to back out (Escape, the pad's Start or B) while this object or a child had the focus.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
