using Engine;

namespace vexmoor;

/// <summary>
/// The two-button movement pad: a left and a right button held by the finger. The screen reads its
/// direction every frame (-1, 0 or 1).
/// </summary>
public sealed class Joystick2 : Component
{
    private int _direction;

    public int GetDirection() => _direction;

    /// <summary>Lets go of both buttons (a boss introduction takes the controls away mid-press).</summary>
    public void ResetDirection() => _direction = 0;

    internal void Press(int direction) => _direction = direction;

    internal void Release(int direction)
    {
        if (_direction == direction) _direction = 0;
    }

    protected override void OnDisable() => _direction = 0;
}
