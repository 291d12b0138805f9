using Engine;

namespace vexmoor;

/// <summary>The mail popup; mail has no behaviour in this game.</summary>
public sealed class PopupMail : Component
{
}
