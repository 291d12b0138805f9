namespace Engine;

/// <summary>
/// The keys and pad buttons the event system reads for moving the focus, pressing the focused widget and
/// backing out. A game replaces the arrays with its own table; the defaults suit a desktop player.
/// A held direction moves once, then repeats after <see cref="repeatDelay"/> every <see cref="repeatInterval"/>
/// seconds of real time.
/// </summary>
public sealed class NavigationBindings
{
    public Key[] up = { Key.Up };
    public Key[] down = { Key.Down };
    public Key[] left = { Key.Left };
    public Key[] right = { Key.Right };
    public Key[] submit = { Key.Enter, Key.Space };
    public Key[] cancel = { Key.Escape };

    public GamepadButton[] padUp = { GamepadButton.DpadUp };
    public GamepadButton[] padDown = { GamepadButton.DpadDown };
    public GamepadButton[] padLeft = { GamepadButton.DpadLeft };
    public GamepadButton[] padRight = { GamepadButton.DpadRight };
    public GamepadButton[] padSubmit = { GamepadButton.FaceDown };
    public GamepadButton[] padCancel = { GamepadButton.Start, GamepadButton.FaceRight };

    /// <summary>Whether the left stick moves the focus too.</summary>
    public bool useStick = true;

    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public float stickThreshold = 0.5f;

    public float repeatDelay = 0.4f;
    public float repeatInterval = 0.12f;

    internal MoveDirection HeldDirection(InputState input)
    {
        if (AnyHeld(input, up, padUp)) return MoveDirection.Up;
        if (AnyHeld(input, down, padDown)) return MoveDirection.Down;
        if (AnyHeld(input, left, padLeft)) return MoveDirection.Left;
        if (AnyHeld(input, right, padRight)) return MoveDirection.Right;
        if (!useStick) return MoveDirection.None;
        float x = input.gamepadAxisX, y = input.gamepadAxisY;
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < stickThreshold) return MoveDirection.None;
        if (MathF.Abs(x) >= MathF.Abs(y)) return x < 0f ? MoveDirection.Left : MoveDirection.Right;
        return y > 0f ? MoveDirection.Up : MoveDirection.Down;
    }

    /// <summary>A direction whose key or button went down this frame (a new press even while another is held).</summary>
    internal MoveDirection PressedDirection(InputState input)
    {
        if (AnyPressed(input, up, padUp)) return MoveDirection.Up;
        if (AnyPressed(input, down, padDown)) return MoveDirection.Down;
        if (AnyPressed(input, left, padLeft)) return MoveDirection.Left;
        if (AnyPressed(input, right, padRight)) return MoveDirection.Right;
        return MoveDirection.None;
    }

    internal bool SubmitPressed(InputState input) => AnyPressed(input, submit, padSubmit);
    internal bool CancelPressed(InputState input) => AnyPressed(input, cancel, padCancel);

    private static bool AnyHeld(InputState input, Key[] keys, GamepadButton[] buttons)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKey(keys[i])) return true;
        for (int i = 0; i < buttons.Length; i++) if (input.GetButton(buttons[i])) return true;
        return false;
    }

    private static bool AnyPressed(InputState input, Key[] keys, GamepadButton[] buttons)
    {
        for (int i = 0; i < keys.Length; i++) if (input.GetKeyDown(keys[i])) return true;
        for (int i = 0; i < buttons.Length; i++) if (input.GetButtonDown(buttons[i])) return true;
        return false;
    }
}
