namespace Engine;

/// <summary>A step of keyboard or pad navigation between widgets, in screen terms.</summary>
public enum MoveDirection
{
    None = 0,
    Left,
    Right,
    Up,
    Down,
}
