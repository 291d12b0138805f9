namespace Engine;

/// <summary>The kind of device the player touched last: hints and prompts name its keys.</summary>
public enum InputDevice
{
    KeyboardMouse = 0,
    Gamepad = 1,
}
