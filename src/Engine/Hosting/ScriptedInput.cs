namespace Engine;

/// <summary>
/// Input for the headless host: what a test holds, presses and points at. A press lasts exactly the
/// next frame; a hold lasts until released. Pointer coordinates are screen pixels (origin top-left).
/// </summary>
public sealed class ScriptedInput
{
    private readonly InputState _state;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressOnce = new();
    private readonly HashSet<GamepadButton> _heldPad = new();
    private readonly HashSet<GamepadButton> _pressPad = new();
    private Vec2 _pointer;
    private bool _pointerDown;
    private float _axis;
    private bool _pad;

    internal ScriptedInput(InputState state) => _state = state;

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);
    public void ReleaseAll()
    {
        _held.Clear(); _heldPad.Clear(); _pointerDown = false; _axis = 0;
    }

    /// <summary>Down for the next frame only.</summary>
    public void Press(Key key) => _pressOnce.Add(key);

    public void HoldButton(GamepadButton b) { _pad = true; _heldPad.Add(b); }
    public void ReleaseButton(GamepadButton b) => _heldPad.Remove(b);
    public void PressButton(GamepadButton b) { _pad = true; _pressPad.Add(b); }
    public void SetAxis(float x) { _pad = true; _axis = x; }

    public void PointerDown(float x, float y) { _pointer = new Vec2(x, y); _pointerDown = true; }
    public void PointerMove(float x, float y) => _pointer = new Vec2(x, y);
    public void PointerUp(float x, float y) { _pointer = new Vec2(x, y); _pointerDown = false; }
    public void Scroll(float delta) => _state.AddScroll(delta);

    public void Type(string text)
    {
        foreach (char c in text) _state.AddTyped(c);
    }

    /// <summary>Copies the script into the input state before a frame.</summary>
    internal void Apply()
    {
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            _state.SetKey(key, _held.Contains(key) || _pressOnce.Contains(key));
        }
        _pressOnce.Clear();
        for (int b = 1; b < (int)GamepadButton.Count; b++)
        {
            var btn = (GamepadButton)b;
            _state.SetGamepadButton(btn, _heldPad.Contains(btn) || _pressPad.Contains(btn));
        }
        _pressPad.Clear();
        _state.SetGamepad(_pad, _axis);
        _state.SetPointer(_pointer, _pointerDown);
    }
}
