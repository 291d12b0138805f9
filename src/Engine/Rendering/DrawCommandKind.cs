namespace Engine;

public enum DrawCommandKind
{
    /// <summary>A run of triangles: <see cref="DrawCommand.start"/>/<see cref="DrawCommand.count"/> index vertices.</summary>
    Triangles,
    /// <summary>One text run: start/count index the text characters.</summary>
    Text,
    /// <summary>Clip what follows to <see cref="DrawCommand.scissor"/>, or stop clipping when <see cref="DrawCommand.clip"/> is false.</summary>
    Scissor,
    /// <summary>
    /// A cached picture's image (<see cref="DrawList.GetBitmap"/>) with its top-left at <see cref="DrawCommand.position"/>;
    /// start/count index the six vertices of its quad (white), so a host can draw it from the frame's vertex buffer.
    /// </summary>
    Bitmap,
    /// <summary>What follows, up to the matching <see cref="LayerEnd"/>, is drawn into one offscreen layer.</summary>
    LayerBegin,
    /// <summary>Composites the open layer once at <see cref="DrawCommand.color"/>'s alpha, so overlaps inside it do not darken.</summary>
    LayerEnd,
}
