namespace Engine;

/// <summary>
/// What the player's devices report for the current frame. A host writes the raw state (held keys,
/// pointer, pad) before each frame; <see cref="BeginFrame"/> derives the pressed/released edges.
/// Pointer positions are screen pixels with the origin at the top-left corner and y growing downwards.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Count;
    private const int PadCount = (int)GamepadButton.Count;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _rawPad = new bool[PadCount];
    private readonly bool[] _pad = new bool[PadCount];
    private readonly bool[] _prevPad = new bool[PadCount];
    private readonly bool[] _pressLatch = new bool[KeyCount];
    private readonly System.Text.StringBuilder _typedRaw = new();
    private bool _rawPointer, _pointer, _prevPointer, _pointerLatch;

    public Vec2 pointerPosition { get; private set; }
    public Vec2 pointerDelta { get; private set; }
    public float scrollDelta { get; private set; }
    public float gamepadAxisX { get; private set; }
    /// <summary>Left stick vertical, -1 (down) .. 1 (up).</summary>
    public float gamepadAxisY { get; private set; }
    /// <summary>The axes of the frame before, for edge reading (a stick pushed past a threshold).</summary>
    public float previousGamepadAxisX { get; private set; }
    public float previousGamepadAxisY { get; private set; }
    public bool gamepadConnected { get; private set; }

    /// <summary>The device of the most recent press or movement; keyboard and mouse until a pad is used.</summary>
    public InputDevice lastDevice { get; private set; }

    /// <summary>
    /// Whether the player is steering by pointer (mouse or touch): set by a press or a move of the pointer,
    /// cleared by a key or pad press. On-screen controls show only while it holds.
    /// </summary>
    public bool pointerInUse { get; private set; }

    /// <summary>A pointer move of at least this many pixels in a frame counts as using the pointer.</summary>
    public const float PointerMovePixels = 3f;

    /// <summary>A stick movement past this counts as using the pad.</summary>
    public const float DeviceSwitchAxis = 0.5f;
    /// <summary>Characters typed during the last frame.</summary>
    public string inputString { get; private set; } = "";

    private Vec2 _rawPointerPos;
    private bool _pointerPlaced, _pointerSeen;
    private float _rawScroll, _rawAxis, _rawAxisY;
    private bool _rawPadConnected;

    // --- written by hosts -------------------------------------------------------------------
    public void SetKey(Key key, bool down)
    {
        _rawKeys[(int)key] = down;
        // A press and release inside one host frame still counts as one press.
        if (down) _pressLatch[(int)key] = true;
    }

    public void SetPointer(Vec2 position, bool down)
    {
        _rawPointerPos = position;
        _pointerPlaced = true;
        _rawPointer = down;
        if (down) _pointerLatch = true;
    }

    public void SetPointerPosition(Vec2 position)
    {
        _rawPointerPos = position;
        _pointerPlaced = true;
    }
    public void AddScroll(float delta) => _rawScroll += delta;
    public void AddTyped(char c) => _typedRaw.Append(c);

    public void SetGamepad(bool connected, float axisX)
    {
        _rawPadConnected = connected;
        _rawAxis = Math.Clamp(axisX, -1f, 1f);
    }

    public void SetGamepadButton(GamepadButton button, bool down) => _rawPad[(int)button] = down;

    /// <summary>Left stick vertical, up positive; hosts without it leave it at 0.</summary>
    public void SetGamepadAxisY(float axisY) => _rawAxisY = Math.Clamp(axisY, -1f, 1f);

    /// <summary>Releases everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawPad);
        _rawPointer = false;
        _rawAxis = 0f;
        _rawAxisY = 0f;
    }

    internal void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        for (int i = 0; i < KeyCount; i++)
        {
            _keys[i] = _rawKeys[i] || _pressLatch[i];
            _pressLatch[i] = false;
        }
        Array.Copy(_pad, _prevPad, PadCount);
        Array.Copy(_rawPad, _pad, PadCount);
        _prevPointer = _pointer;
        _pointer = _rawPointer || _pointerLatch;
        _pointerLatch = false;
        // The first position a host reports is where the pointer rests, not a move.
        bool placedBefore = _pointerSeen;
        pointerDelta = placedBefore ? _rawPointerPos - pointerPosition : Vec2.Zero;
        pointerPosition = _rawPointerPos;
        _pointerSeen = _pointerPlaced;
        scrollDelta = _rawScroll;
        _rawScroll = 0f;
        gamepadConnected = _rawPadConnected;
        previousGamepadAxisX = gamepadAxisX;
        previousGamepadAxisY = gamepadAxisY;
        gamepadAxisX = _rawAxis;
        gamepadAxisY = _rawAxisY;
        TrackDevice();
        inputString = _typedRaw.Length == 0 ? "" : _typedRaw.ToString();
        _typedRaw.Clear();
    }

    private void TrackDevice()
    {
        bool pointerUsed = (_pointer && !_prevPointer) || MathF.Abs(pointerDelta.X) + MathF.Abs(pointerDelta.Y) >= PointerMovePixels;
        if (pointerUsed) pointerInUse = true;
        for (int i = 1; i < PadCount; i++)
            if (_pad[i] && !_prevPad[i]) { lastDevice = InputDevice.Gamepad; pointerInUse = false; return; }
        if (PushedPast(gamepadAxisX, previousGamepadAxisX) || PushedPast(gamepadAxisY, previousGamepadAxisY))
        {
            lastDevice = InputDevice.Gamepad;
            pointerInUse = false;
            return;
        }
        for (int i = 1; i < KeyCount; i++)
            if (_keys[i] && !_prevKeys[i]) { lastDevice = InputDevice.KeyboardMouse; if (!pointerUsed) pointerInUse = false; return; }
        if ((_pointer && !_prevPointer) || scrollDelta != 0f) lastDevice = InputDevice.KeyboardMouse;
    }

    private static bool PushedPast(float now, float before) =>
        MathF.Abs(now) >= DeviceSwitchAxis && MathF.Abs(before) < DeviceSwitchAxis;

    // --- read by the game -------------------------------------------------------------------
    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];
    public bool GetButton(GamepadButton b) => _pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];
    public bool pointerHeld => _pointer;
    public bool pointerPressed => _pointer && !_prevPointer;
    public bool pointerReleased => !_pointer && _prevPointer;
}
