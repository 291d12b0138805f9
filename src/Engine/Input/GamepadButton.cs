/*
 * Numbers pad buttons as indexes into InputState's per-button arrays.
 */
namespace Engine;

public enum GamepadButton
{
    None = 0,
    FaceDown, FaceRight, FaceLeft, FaceUp,
    DpadLeft, DpadRight, DpadUp, DpadDown,
    LeftShoulder, RightShoulder,
    Start, Select,
    /// <summary>
    /// Must stay last, since it sizes those arrays.
    /// </summary>
    Count,
}
