using Engine;

namespace vexmoor;

/// <summary>The body's shader values for the flat fill drawn over it ("_FillColor", "_FillAlpha").</summary>
public sealed class FillBlock
{
    public Color fillColor;
    public float fillAlpha;

    public void SetColor(string name, Color c)
    {
        if (name == "_FillColor") fillColor = c;
    }

    public void SetFloat(string name, float v)
    {
        if (name == "_FillAlpha") fillAlpha = v;
    }
}
