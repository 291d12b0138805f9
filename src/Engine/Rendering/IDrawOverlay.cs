namespace Engine;

/// <summary>Draws in screen pixels after the world (the UI canvases); registered with <see cref="RenderSystem.AddOverlay"/>.</summary>
public interface IDrawOverlay
{
    void DrawOverlay(DrawList drawList);
}
