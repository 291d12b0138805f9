/*
 * Checks the controls hint in two ways: the text built from the default input map for each device
 * and language, and a live label on a headless host that must reword itself when input arrives
 * from another device.
 */
using Engine;

namespace vexmoor.Tests;

public sealed class ControlsHintTests
{
    [Theory]
    [InlineData(InputDevice.KeyboardMouse, false, "Walk A/D or ←/→   ·   Dash W or Space   ·   Pause Esc")]
    [InlineData(InputDevice.Gamepad, false, "Walk D-pad or left stick   ·   Dash A or X   ·   Pause Start")]
    [InlineData(InputDevice.KeyboardMouse, true, "이동 A/D 또는 ←/→   ·   대시 W 또는 스페이스   ·   일시정지 Esc")]
    [InlineData(InputDevice.Gamepad, true, "이동 방향 패드 또는 왼쪽 스틱   ·   대시 A 또는 X   ·   일시정지 Start")]
    public void The_hint_names_the_keys_of_the_device_from_the_table(InputDevice device, bool korean, string expected)
    {
        Assert.Equal(expected, ControlsHint.Build(InputMap.Defaults(), device, korean));
    }

    [Fact]
    public void The_hint_switches_with_the_last_device_used()
    {
        using var host = HeadlessHost.Start(new HostOptions { Seed = 1, Language = "en" });
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Hint");
        go.transform.SetParent(canvas.transform, false);
        var text = go.AddComponent<Text>();
        // Added after the Text on the same object, which is where the hint's wording appears.
        go.AddComponent<ControlsHint>();
        host.Step();
        // "Space" occurs only in the keyboard wording, so the hint starts out on the keyboard.
        Assert.Contains("Space", text.text);
        host.Input.PressButton(GamepadButton.FaceDown);
        host.Step(2);
        Assert.Contains("left stick", text.text);
        host.Input.Press(Key.D);
        // The pad wording says "Start" for pause, so "Esc" proves the switch back.
        host.Step(2);
        Assert.Contains("Esc", text.text);
    }
}
