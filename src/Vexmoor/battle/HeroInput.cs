using Engine;

namespace vexmoor;

/// <summary>
/// Turns the keyboard, a joystick axis and the two-button pad into the hero's one input call of the frame:
/// A/D or the arrows walk, W or Space dash. The screen calls <see cref="Apply"/> once per frame; while no
/// screen drives the hero, the battle manager calls it.
/// </summary>
public static class HeroInput
{
    /// <summary>-1 left, 0 none, 1 right: the keyboard's walking direction this frame.</summary>
    public static int KeyDirection()
    {
        bool right = Input.GetKey(Key.D) || Input.GetKey(Key.Right);
        bool left = Input.GetKey(Key.A) || Input.GetKey(Key.Left);
        return right ? 1 : left ? -1 : 0;
    }

    public static bool DashPressed() => Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Up);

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
