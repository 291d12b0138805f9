namespace Engine;

/// <summary>Clips everything below it to its rectangle: drawing through a scissor, and pointer hits too.</summary>
public sealed class RectMask2D : Component
{
}
