namespace vexmoor;

/// <summary>What a key or pad button does on a screen (see <see cref="InputMap"/>).</summary>
public enum InputAction
{
    MoveLeft,
    MoveRight,
    Dash,
    /// <summary>Opens the pause popup in battle, the settings popup in the lobby.</summary>
    Pause,
    NavigateUp,
    NavigateDown,
    NavigateLeft,
    NavigateRight,
    /// <summary>Presses the focused button.</summary>
    Confirm,
    /// <summary>Closes the open popup.</summary>
    Close,
    /// <summary>Picks the first, second or third offer of a choice, counted from the left.</summary>
    Pick1,
    Pick2,
    Pick3,
    /// <summary>Opens the developer test panel from the lobby, when the developer setting allows it.</summary>
    TestPanel,
}
