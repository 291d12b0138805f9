namespace Engine;

/// <summary>The size of the drawing surface in pixels, written by the host.</summary>
public sealed class ScreenState
{
    public int width { get; set; } = 1280;
    public int height { get; set; } = 720;
    public bool fullScreen { get; set; }
}
