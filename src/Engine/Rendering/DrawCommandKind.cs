namespace Engine;

public enum DrawCommandKind
{
    /// <summary>A run of triangles: <see cref="DrawCommand.start"/>/<see cref="DrawCommand.count"/> index vertices.</summary>
    Triangles,
    /// <summary>One text run: start/count index the text characters.</summary>
    Text,
    /// <summary>Clip what follows to <see cref="DrawCommand.scissor"/>, or stop clipping when <see cref="DrawCommand.clip"/> is false.</summary>
    Scissor,
}
