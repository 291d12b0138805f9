/*
 * Sample is a polling step: each call reads raylib's current device state and writes it into the
 * InputState it is given. Keys and gamepad buttons go through two static pairing tables, while the
 * pointer, wheel, typed characters and stick axes are handled one by one. Only the flag saying
 * whether the cursor position is known carries over from one call to the next.
 */
using Raylib_cs;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Engine.RaylibHost;

/// <summary>Copies keyboard, mouse, wheel, typed characters and gamepad 0 into the context's input state.</summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Stick readings with a magnitude below this become 0. Larger ones pass unscaled, so the
    /// output steps from 0 straight to about 0.2.
    /// </summary>
    private const float StickDeadZone = 0.2f;

    private static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyTable();

    private static readonly (Engine.GamepadButton button, RlGamepadButton rl)[] s_buttons =
    {
        (Engine.GamepadButton.FaceDown, RlGamepadButton.RightFaceDown),
        (Engine.GamepadButton.FaceRight, RlGamepadButton.RightFaceRight),
        (Engine.GamepadButton.FaceLeft, RlGamepadButton.RightFaceLeft),
        (Engine.GamepadButton.FaceUp, RlGamepadButton.RightFaceUp),
        (Engine.GamepadButton.DpadLeft, RlGamepadButton.LeftFaceLeft),
        (Engine.GamepadButton.DpadRight, RlGamepadButton.LeftFaceRight),
        (Engine.GamepadButton.DpadUp, RlGamepadButton.LeftFaceUp),
        (Engine.GamepadButton.DpadDown, RlGamepadButton.LeftFaceDown),
        (Engine.GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (Engine.GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (Engine.GamepadButton.Start, RlGamepadButton.MiddleRight),
        (Engine.GamepadButton.Select, RlGamepadButton.MiddleLeft),
    };

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var t = new List<(Key, KeyboardKey)>();
        // Adding i steps the enum's number, so these three loops need letters, digits and function
        // keys to be numbered consecutively in both enums.
        for (int i = 0; i < 26; i++) t.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) t.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) t.Add((Key.F1 + i, KeyboardKey.F1 + i));
        t.Add((Key.Space, KeyboardKey.Space));
        t.Add((Key.Enter, KeyboardKey.Enter));
        t.Add((Key.Escape, KeyboardKey.Escape));
        t.Add((Key.Backspace, KeyboardKey.Backspace));
        t.Add((Key.Tab, KeyboardKey.Tab));
        t.Add((Key.Delete, KeyboardKey.Delete));
        t.Add((Key.Left, KeyboardKey.Left));
        t.Add((Key.Right, KeyboardKey.Right));
        t.Add((Key.Up, KeyboardKey.Up));
        t.Add((Key.Down, KeyboardKey.Down));
        t.Add((Key.LeftShift, KeyboardKey.LeftShift));
        t.Add((Key.RightShift, KeyboardKey.RightShift));
        t.Add((Key.LeftControl, KeyboardKey.LeftControl));
        t.Add((Key.RightControl, KeyboardKey.RightControl));
        t.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        t.Add((Key.RightAlt, KeyboardKey.RightAlt));
        t.Add((Key.Home, KeyboardKey.Home));
        t.Add((Key.End, KeyboardKey.End));
        t.Add((Key.PageUp, KeyboardKey.PageUp));
        t.Add((Key.PageDown, KeyboardKey.PageDown));
        return t.ToArray();
    }

    /// <summary>
    /// Turns true at the first non-origin position or left press and stays true, so a later (0, 0)
    /// is passed on as a real position.
    /// </summary>
    private bool _cursorKnown;

    public void Sample(InputState input)
    {
        foreach (var (key, rl) in s_keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        // Numeric keypad Enter counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);

        // Until the window hears of the cursor it reports the origin: the position it learns then is where the
        // cursor rests, not a move by the player.
        var mouse = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_cursorKnown || held || mouse.X != 0f || mouse.Y != 0f)
        {
            _cursorKnown = true;
            input.SetPointer(mouse, held);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so this drains several characters typed between two calls.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 0x20 || cp == 0x7F) continue;
            if (cp <= 0xFFFF) input.AddTyped((char)cp);
            else if (cp <= 0x10FFFF)
            {
                // Code points above 0xFFFF need two UTF-16 chars. For 0x1F600 the remainder is
                // 0xF600, giving 0xD83D and then 0xDE00; the high half must be added first.
                cp -= 0x10000;
                input.AddTyped((char)(0xD800 + (cp >> 10)));
                input.AddTyped((char)(0xDC00 + (cp & 0x3FF)));
            }
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        float axis = 0f;
        // Without a pad each mapped button is written as up, so one held during a disconnect does
        // not stay down.
        foreach (var (button, rl) in s_buttons) input.SetGamepadButton(button, pad && Raylib.IsGamepadButtonDown(0, rl));
        if (pad)
        {
            axis = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(axis) < StickDeadZone) axis = 0f;
            // The D-pad stands in for the stick only while the stick rests inside the dead zone;
            // left and right together cancel to 0.
            if (axis == 0f)
            {
                if (Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftFaceLeft)) axis -= 1f;
                if (Raylib.IsGamepadButtonDown(0, RlGamepadButton.LeftFaceRight)) axis += 1f;
            }
        }
        input.SetGamepad(pad, axis);
        // raylib reports stick down as positive, so the sign is flipped to make up positive.
        float axisY = pad ? -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        input.SetGamepadAxisY(MathF.Abs(axisY) < StickDeadZone ? 0f : axisY);
    }
}
