namespace Engine;

/// <summary>
/// Font-free measurement for headless runs: fixed advances per character class, close to a typical
/// Hangul + Latin sans font, so layout code behaves the same without a window.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public const float LineSpacing = 1.2f;

    public Vec2 Measure(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty) return new Vec2(0f, 0f);
        float width = 0f, line = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            line += Advance(c) * fontSize;
        }
        width = MathF.Max(width, line);
        return new Vec2(width, fontSize + (lines - 1) * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Advance in font-size units.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.28f,
        >= '\uAC00' and <= '\uD7A3' => 0.92f, // Hangul syllables are square
        >= '\u3130' and <= '\u318F' => 0.8f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.26f,
        'm' or 'w' or 'M' or 'W' => 0.82f,
        >= 'A' and <= 'Z' => 0.64f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.52f,
    };
}
