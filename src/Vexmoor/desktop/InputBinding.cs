using Engine;

namespace vexmoor;

/// <summary>
/// One row of the input table: on <see cref="screen"/>, a key, a pad button or a push of the left stick
/// (<see cref="stick"/>: -1 left/down, 1 right/up on <see cref="stickVertical"/>) does <see cref="action"/>.
/// </summary>
public readonly record struct InputBinding(InputScreen screen, InputAction action, Key key, GamepadButton button, int stick, bool stickVertical)
{
    public static InputBinding OfKey(InputScreen s, InputAction a, Key k) => new(s, a, k, GamepadButton.None, 0, false);
    public static InputBinding OfButton(InputScreen s, InputAction a, GamepadButton b) => new(s, a, Key.None, b, 0, false);
    public static InputBinding OfStick(InputScreen s, InputAction a, int direction, bool vertical) => new(s, a, Key.None, GamepadButton.None, direction, vertical);

    public bool isKey => key != Key.None;
    public bool isButton => button != GamepadButton.None;
    public bool isStick => stick != 0;

    /// <summary>The text of the data file for this source: "Enter", "Pad.FaceDown", "Stick.Left".</summary>
    public string SourceName() =>
        isKey ? key.ToString()
        : isButton ? "Pad." + button
        : "Stick." + (stickVertical ? (stick > 0 ? "Up" : "Down") : (stick > 0 ? "Right" : "Left"));
}
