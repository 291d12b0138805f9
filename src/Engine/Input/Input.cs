namespace Engine;

/// <summary>Facade over the running context's <see cref="InputState"/>.</summary>
public static class Input
{
    private static InputState S => EngineContext.Current.Input;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetButton(GamepadButton button) => S.GetButton(button);
    public static bool GetButtonDown(GamepadButton button) => S.GetButtonDown(button);

    /// <summary>Pointer (mouse or touch) in screen pixels, origin top-left.</summary>
    public static Vec2 mousePosition => S.pointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerReleased;
    public static float mouseScrollDelta => S.scrollDelta;
    public static float gamepadAxisX => S.gamepadAxisX;
    public static float gamepadAxisY => S.gamepadAxisY;
    /// <summary>Keyboard and mouse, or the pad: whichever the player used last.</summary>
    public static InputDevice lastDevice => S.lastDevice;
    public static bool gamepadConnected => S.gamepadConnected;
    /// <summary>Whether the pointer (mouse or touch) was used more recently than a key or the pad.</summary>
    public static bool pointerInUse => S.pointerInUse;
    public static string inputString => S.inputString;
}
