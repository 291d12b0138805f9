namespace Engine;

/// <summary>One entry of a <see cref="DrawList"/>; a Triangles or Text entry is one draw call of the host.</summary>
public struct DrawCommand
{
    public DrawCommandKind kind;
    public int start;
    public int count;
    // text
    public Vec2 position;
    public float fontSize;
    public Color color;
    public bool bold;
    // text with an outline: four copies in this colour at ±outlineOffset on both axes, under the run
    public Color outline;
    public float outlineOffset;
    // bitmap: which cached picture (start/count index its quad's six vertices), color.a its fade, fill its flash
    // (colour, amount in alpha)
    public int bitmap;
    public Color fill;
    // scissor
    public RectI scissor;
    public bool clip;
    // bitmap: every pixel the quad shows is opaque, so the host may draw it without blending
    public bool opaque;
}
