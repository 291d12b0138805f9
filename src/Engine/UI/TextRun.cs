namespace Engine;

/// <summary>
/// One stretch of rich text with a single style. A run with <see cref="isLineBreak"/> set carries no text
/// and ends the current line. <see cref="hasColor"/> / <see cref="size"/> = 0 mean "the Text's own value".
/// </summary>
public readonly struct TextRun
{
    /// <summary>
    /// The run's characters: a slice of the tag-free buffer the parse wrote, which a <see cref="Text"/> reuses
    /// on its next parse, so copy them out (or use <see cref="text"/>) to keep them past a text change.
    /// </summary>
    public readonly ReadOnlyMemory<char> chars;
    public readonly Color color;
    public readonly bool hasColor;
    public readonly float size;
    public readonly bool bold;
    public readonly bool isLineBreak;

    public TextRun(ReadOnlyMemory<char> chars, Color color, bool hasColor, float size, bool bold, bool isLineBreak = false)
    {
        this.chars = chars;
        this.color = color;
        this.hasColor = hasColor;
        this.size = size;
        this.bold = bold;
        this.isLineBreak = isLineBreak;
    }

    /// <summary>The characters as a new string (allocates; for tests and debugging).</summary>
    public string text => chars.ToString();

    public override string ToString() =>
        isLineBreak ? "\\n" : $"'{text}'{(hasColor ? " " + color.ToHex() : "")}{(size > 0 ? " size " + size : "")}{(bold ? " b" : "")}";
}
