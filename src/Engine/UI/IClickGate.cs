namespace Engine;

/// <summary>
/// A component on a button or above it that may hold its clicks back for a while (a choice that just
/// opened ignores presses for a moment). Buttons ask every enabled gate from themselves up before clicking.
/// </summary>
public interface IClickGate
{
    bool AllowsClick(GameObject button);
}
