using Engine;

namespace vexmoor;

/// <summary>
/// Turns the keyboard, the game pad, a joystick axis and the two-button pad into the hero's one input call of
/// the frame, by the battle rows of the input table (A/D, the arrows, the d-pad or the left stick walk; W,
/// Space or a face button dash). The screen calls <see cref="Apply"/> once per frame; while no screen drives
/// the hero, the battle manager calls it.
/// </summary>
public static class HeroInput
{
    /// <summary>-1 left, 0 none, 1 right: the keyboard's walking direction this frame.</summary>
    public static int KeyDirection()
    {
        var map = InputMap.Current;
        bool right = map.Held(InputScreen.Battle, InputAction.MoveRight);
        bool left = map.Held(InputScreen.Battle, InputAction.MoveLeft);
        return right ? 1 : left ? -1 : 0;
    }

    public static bool DashPressed() => InputMap.Current.Pressed(InputScreen.Battle, InputAction.Dash);

    /// <summary>Exactly one of OnClickRight, OnClickLeft or OnIdle, then the dash when its key was pressed.</summary>
    public static void Apply(UnitEntity? hero, float joystickAxis = 0f, int padDirection = 0)
    {
        if (hero is null) return;
        int keys = KeyDirection();
        if (joystickAxis > 0f || padDirection == 1 || keys == 1) hero.OnClickRight();
        else if (joystickAxis < 0f || padDirection == -1 || keys == -1) hero.OnClickLeft();
        else hero.OnIdle();
        if (DashPressed()) hero.OnClickDash();
    }
}
