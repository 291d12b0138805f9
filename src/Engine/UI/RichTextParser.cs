using System.Globalization;

namespace Engine;

/// <summary>
/// Splits text with the tags <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, <c>&lt;color=name&gt;</c>,
/// <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c> (and their closing tags) plus line breaks into styled runs.
/// Anything that is not a well-formed known tag — an unknown name, a bad value, a closing tag with nothing
/// open, a '&lt;' without '&gt;' — stays in the text as written, so a typo shows instead of vanishing.
/// Tags left open run to the end of the text. The runs' characters live in one plain buffer, which a caller
/// that keeps it (a <see cref="Text"/>) reuses, so parsing again allocates nothing.
/// </summary>
public static class RichTextParser
{
    private const int MaxTagLength = 48;

    [ThreadStatic] private static List<Color>? t_colors;
    [ThreadStatic] private static List<float>? t_sizes;

    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.Hex("#FF0000"), ["green"] = Color.Hex("#008000"), ["blue"] = Color.Hex("#0000FF"),
        ["yellow"] = Color.Hex("#FFFF00"), ["white"] = Color.Hex("#FFFFFF"), ["black"] = Color.Hex("#000000"),
        ["orange"] = Color.Hex("#FFA500"), ["gray"] = Color.Hex("#808080"), ["grey"] = Color.Hex("#808080"),
        ["cyan"] = Color.Hex("#00FFFF"), ["aqua"] = Color.Hex("#00FFFF"), ["magenta"] = Color.Hex("#FF00FF"),
        ["fuchsia"] = Color.Hex("#FF00FF"), ["purple"] = Color.Hex("#800080"), ["lime"] = Color.Hex("#00FF00"),
        ["brown"] = Color.Hex("#A52A2A"), ["navy"] = Color.Hex("#000080"), ["teal"] = Color.Hex("#008080"),
        ["silver"] = Color.Hex("#C0C0C0"), ["maroon"] = Color.Hex("#800000"), ["olive"] = Color.Hex("#808000"),
        ["darkblue"] = Color.Hex("#0000A0"), ["lightblue"] = Color.Hex("#ADD8E6"),
    };

    /// <summary>The colour of a rich-text colour name ("red", "orange", …), if it is one.</summary>
    public static bool TryGetNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        var lookup = s_named.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(name, out color);
    }

    /// <summary>Fills <paramref name="runs"/> (cleared first). With <paramref name="rich"/> false only line breaks split runs.</summary>
    public static void Parse(string? text, List<TextRun> runs, bool rich = true)
    {
        var buffer = Array.Empty<char>();
        Parse(text.AsSpan(), runs, ref buffer, rich);
    }

    /// <summary>
    /// Fills <paramref name="runs"/> (cleared first) with slices of <paramref name="buffer"/>, which receives the
    /// tag-free characters and is replaced by a larger array only when it is shorter than the text.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, List<TextRun> runs, ref char[] buffer, bool rich = true)
    {
        runs.Clear();
        if (text.IsEmpty) return;
        // Tags and '\r' are only dropped, so the plain text is never longer than the input.
        if (buffer.Length < text.Length) buffer = new char[text.Length];
        var plain = buffer;
        var colors = t_colors ??= new List<Color>(4);
        var sizes = t_sizes ??= new List<float>(4);
        colors.Clear(); sizes.Clear();
        int bold = 0;
        int start = 0, end = 0; // the run being gathered: plain[start..end]

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r') { i++; continue; }
            if (c == '\n')
            {
                Flush(plain, ref start, end, runs, colors, sizes, bold);
                runs.Add(new TextRun(ReadOnlyMemory<char>.Empty, default, false, 0, false, isLineBreak: true));
                i++;
                continue;
            }
            if (c == '<' && rich)
            {
                int close = FindTagEnd(text, i);
                if (close > 0 && TryParseTag(text.Slice(i + 1, close - i - 1), colors.Count, sizes.Count, bold, out var tag))
                {
                    // The tag changes the style of what follows: the text so far keeps the old one.
                    Flush(plain, ref start, end, runs, colors, sizes, bold);
                    switch (tag.Kind)
                    {
                        case TagKind.PushColor: colors.Add(tag.Color); break;
                        case TagKind.PopColor: colors.RemoveAt(colors.Count - 1); break;
                        case TagKind.PushSize: sizes.Add(tag.Size); break;
                        case TagKind.PopSize: sizes.RemoveAt(sizes.Count - 1); break;
                        case TagKind.BoldOn: bold++; break;
                        case TagKind.BoldOff: bold--; break;
                    }
                    i = close + 1;
                    continue;
                }
            }
            plain[end++] = c;
            i++;
        }
        Flush(plain, ref start, end, runs, colors, sizes, bold);
    }

    private enum TagKind { Ignore, PushColor, PopColor, PushSize, PopSize, BoldOn, BoldOff }

    private readonly record struct Tag(TagKind Kind, Color Color = default, float Size = 0f);

    private static int FindTagEnd(ReadOnlySpan<char> text, int open)
    {
        int limit = Math.Min(text.Length, open + MaxTagLength);
        for (int j = open + 1; j < limit; j++)
        {
            char c = text[j];
            if (c == '>') return j;
            if (c == '<' || c == '\n') return -1;
        }
        return -1;
    }

    private static bool TryParseTag(ReadOnlySpan<char> body, int openColors, int openSizes, int bold, out Tag tag)
    {
        tag = default;
        if (body.IsEmpty) return false;
        if (body[0] == '/')
        {
            var name = body[1..];
            if (name.Equals("color", StringComparison.OrdinalIgnoreCase) && openColors > 0) tag = new Tag(TagKind.PopColor);
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase) && openSizes > 0) tag = new Tag(TagKind.PopSize);
            else if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && bold > 0) tag = new Tag(TagKind.BoldOff);
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) tag = new Tag(TagKind.Ignore);
            else return false;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldOn); return true; }
        if (body.Equals("i", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.Ignore); return true; } // italics are not drawn

        int eq = body.IndexOf('=');
        if (eq <= 0) return false;
        var key = body[..eq].Trim();
        var value = Unquote(body[(eq + 1)..].Trim());
        if (value.IsEmpty) return false;
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            Color col;
            if (value[0] == '#') { if (!Color.TryParseHex(value, out col)) return false; }
            else if (!TryGetNamedColor(value, out col)) return false;
            tag = new Tag(TagKind.PushColor, col);
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) || !(size > 0f) || size > 1000f)
                return false;
            tag = new Tag(TagKind.PushSize, Size: size);
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static void Flush(char[] plain, ref int start, int end, List<TextRun> runs, List<Color> colors, List<float> sizes, int bold)
    {
        if (end == start) return;
        bool hasColor = colors.Count > 0;
        runs.Add(new TextRun(plain.AsMemory(start, end - start), hasColor ? colors[^1] : default, hasColor,
            sizes.Count > 0 ? sizes[^1] : 0f, bold > 0));
        start = end;
    }
}
