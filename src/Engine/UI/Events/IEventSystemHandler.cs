namespace Engine;

/// <summary>Marks components that receive UI events; the event system looks for its sub-interfaces.</summary>
public interface IEventSystemHandler
{
}
