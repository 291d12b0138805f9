namespace Engine;

/// <summary>Text measurement for layout; the window host installs one backed by the real font.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/>; '\n' starts a line.</summary>
    Vec2 Measure(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance in pixels from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);
}
