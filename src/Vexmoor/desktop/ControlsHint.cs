using System.Text;
using Engine;

namespace vexmoor;

/// <summary>
/// A short line naming the battle's keys for the device in use (keyboard or pad, switching on the last
/// input), put beside "If you stand still, attack." in the first battles. The texts come from the input
/// table and are built once per language; a switch only swaps which one is shown.
/// </summary>
public sealed class ControlsHint : Component
{
    public Text? _text;

    private string _keyboard = "", _pad = "";
    private InputDevice _shown = (InputDevice)(-1);

    protected override void Awake()
    {
        _text ??= GetComponent<Text>();
        var map = InputMap.Current;
        bool ko = Lang.IsKorean;
        _keyboard = Build(map, InputDevice.KeyboardMouse, ko);
        _pad = Build(map, InputDevice.Gamepad, ko);
    }

    protected override void OnEnable() => Show(Input.lastDevice);

    protected override void Update()
    {
        var d = Input.lastDevice;
        if (d != _shown) Show(d);
    }

    private void Show(InputDevice d)
    {
        _shown = d;
        if (_text != null) _text.text = d == InputDevice.Gamepad ? _pad : _keyboard;
    }

    /// <summary>"Walk A/D or ←/→ · Dash W or Space · Pause Esc" (or the pad's names), in English or Korean.</summary>
    public static string Build(InputMap map, InputDevice device, bool korean)
    {
        string or = Texts.HintOr.In(korean);
        var sb = new StringBuilder();
        Part(sb, Texts.HintWalk.In(korean), WalkNames(map, device, korean, or));
        Part(sb, Texts.HintDash.In(korean), Names(map, InputAction.Dash, device, korean, or, 2));
        Part(sb, Texts.HintPause.In(korean), Names(map, InputAction.Pause, device, korean, or, 1));
        return sb.ToString();
    }

    private static void Part(StringBuilder sb, string label, string keys)
    {
        if (keys.Length == 0) return;
        if (sb.Length > 0) sb.Append("   ·   ");
        sb.Append(label).Append(' ').Append(keys);
    }

    private static bool Matches(in InputBinding b, InputDevice device) =>
        device == InputDevice.Gamepad ? b.isButton || b.isStick : b.isKey;

    private static string WalkNames(InputMap map, InputDevice device, bool ko, string or)
    {
        var left = map.Bindings(InputScreen.Battle, InputAction.MoveLeft);
        var right = map.Bindings(InputScreen.Battle, InputAction.MoveRight);
        var parts = new List<string>();
        int n = Math.Min(left.Length, right.Length);
        for (int i = 0; i < n; i++)
        {
            if (!Matches(left[i], device) || !Matches(right[i], device)) continue;
            string name = device == InputDevice.Gamepad ? PairName(left[i], ko) : Name(left[i], ko) + "/" + Name(right[i], ko);
            if (!parts.Contains(name)) parts.Add(name);
        }
        return string.Join(or, parts);
    }

    private static string Names(InputMap map, InputAction action, InputDevice device, bool ko, string or, int most)
    {
        var parts = new List<string>();
        foreach (ref readonly var b in map.Bindings(InputScreen.Battle, action))
            if (Matches(b, device) && parts.Count < most) parts.Add(Name(b, ko));
        return string.Join(or, parts);
    }

    /// <summary>A left/right pair on the pad is named by its control: the d-pad or the stick.</summary>
    private static string PairName(in InputBinding b, bool ko) =>
        b.isStick ? Texts.LeftStick.In(ko)
        : b.button is GamepadButton.DpadLeft or GamepadButton.DpadRight ? Texts.DPad.In(ko)
        : Name(b, ko);

    public static string Name(in InputBinding b, bool ko)
    {
        if (b.isStick) return Texts.LeftStick.In(ko);
        if (b.isButton)
            return b.button switch
            {
                GamepadButton.FaceDown => "A",
                GamepadButton.FaceRight => "B",
                GamepadButton.FaceLeft => "X",
                GamepadButton.FaceUp => "Y",
                GamepadButton.Start => "Start",
                GamepadButton.Select => "Select",
                GamepadButton.LeftShoulder => "LB",
                GamepadButton.RightShoulder => "RB",
                GamepadButton.DpadLeft => "D-pad ←",
                GamepadButton.DpadRight => "D-pad →",
                GamepadButton.DpadUp => "D-pad ↑",
                GamepadButton.DpadDown => "D-pad ↓",
                _ => b.button.ToString(),
            };
        return b.key switch
        {
            Key.Left => "←",
            Key.Right => "→",
            Key.Up => "↑",
            Key.Down => "↓",
            Key.Space => Texts.KeySpace.In(ko),
            Key.Escape => "Esc",
            Key.Enter => "Enter",
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (b.key - Key.Alpha0))).ToString(),
            _ => b.key.ToString(),
        };
    }
}
