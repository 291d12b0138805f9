/*
 * Selects which fields of a VectorShape define its geometry and bounds.
 */
namespace Engine;

public enum VectorShapeKind
{
    Polygon,
    Circle,
    Ellipse,
    RoundedRect,
    Line,
    GradientQuad,
}
