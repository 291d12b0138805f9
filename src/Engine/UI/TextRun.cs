namespace Engine;

/// <summary>
/// One stretch of rich text with a single style. A run with <see cref="isLineBreak"/> set carries no text
/// and ends the current line. <see cref="hasColor"/> / <see cref="size"/> = 0 mean "the Text's own value".
/// </summary>
public readonly struct TextRun
{
    public readonly string text;
    public readonly Color color;
    public readonly bool hasColor;
    public readonly float size;
    public readonly bool bold;
    public readonly bool isLineBreak;

    public TextRun(string text, Color color, bool hasColor, float size, bool bold, bool isLineBreak = false)
    {
        this.text = text;
        this.color = color;
        this.hasColor = hasColor;
        this.size = size;
        this.bold = bold;
        this.isLineBreak = isLineBreak;
    }

    public override string ToString() =>
        isLineBreak ? "\\n" : $"'{text}'{(hasColor ? " " + color.ToHex() : "")}{(size > 0 ? " size " + size : "")}{(bold ? " b" : "")}";
}
