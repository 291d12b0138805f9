namespace Engine;

/// <summary>One triangle corner in screen pixels with its colour.</summary>
public struct DrawVertex
{
    public Vec2 position;
    public Color color;

    public DrawVertex(Vec2 position, Color color)
    {
        this.position = position;
        this.color = color;
    }
}
