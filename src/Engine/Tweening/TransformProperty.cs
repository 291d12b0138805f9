/*
 * Selects the transform value that TransformTween captures and writes, world or local.
 */
namespace Engine;

internal enum TransformProperty
{
    Position,
    PositionX,
    PositionY,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalScale,
    Rotation,
    LocalRotation,
}
