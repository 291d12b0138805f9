/*
 * Checks how tagged text is split into styled runs, and how a label stores and re-parses its text.
 * The table-driven tests call the parser directly with a list to fill, then join the printed runs
 * with " | " and compare one string. The label tests go through a component on a fresh host
 * instead, setting text by string or by character span and then reading back its runs, version and
 * text. Every test that needs a label creates the host first and disposes it at the end.
 */
namespace Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Each expected string is the printed form of the runs: quoted characters, then a colour as
    /// RRGGBBAA, a size or b where one was set, while \n stands alone for a line break. Six-digit
    /// colours gain an opaque FF, so #FFD647 prints as #FFD647FF, and "\r\n" yields a single break.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "'plain'" },
        { "<color=#FFD647>최고 기록</color> Best stage <size=40>50</size>", "'최고 기록' #FFD647FF | ' Best stage ' | '50' size 40" },
        { "<color=#FF000080>half</color>", "'half' #FF000080" },
        { "<color=red>a</color>b", "'a' #FF0000FF | 'b'" },
        { "<COLOR=Orange>o", "'o' #FFA500FF" },
        { "<color=\"gray\">q</color>", "'q' #808080FF" },
        { "a\nb\r\n", "'a' | \\n | 'b' | \\n" },
        { "<b>bold</b> thin", "'bold' b | ' thin'" },
        { "<color=red>a<color=blue>b</color>c</color>", "'a' #FF0000FF | 'b' #0000FFFF | 'c' #FF0000FF" },
        { "<size=20><color=green>x</color></size>y", "'x' #008000FF size 20 | 'y'" },
        { "<i>it</i>", "'it'" },
        // Malformed or unknown tags stay as they were typed.
        { "<color=#ZZZZZZ>x</color>", "'<color=#ZZZZZZ>x</color>'" },
        { "<color=#FFF>x", "'<color=#FFF>x'" },
        { "<foo>bar</foo>", "'<foo>bar</foo>'" },
        { "a < b > c", "'a < b > c'" },
        { "</color>x</b>", "'</color>x</b>'" },
        { "<color=red", "'<color=red'" },
        { "<size=abc>x<size=0>y<size=>z", "'<size=abc>x<size=0>y<size=>z'" },
        { "<>", "'<>'" },
        { "<color=red>a</size>", "'a</size>' #FF0000FF" },
        { "<<color=red>x", "'<' | 'x' #FF0000FF" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tagged_text_splits_into_styled_runs(string input, string expected)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(input, runs);
        Assert.Equal(expected, string.Join(" | ", runs));
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse("<color=red>a</color>\nb", runs, rich: false);
        Assert.Equal("'<color=red>a</color>' | \\n | 'b'", string.Join(" | ", runs));
    }

    private static Text Label(string name = "t") =>
        UiKit.Rect(UiKit.Canvas().transform, name, Vec2.Zero, new Vec2(300, 60)).gameObject.AddComponent<Text>();

    [Fact]
    public void Text_parses_again_only_when_its_text_changes()
    {
        using var host = UiKit.Host();
        var label = Label();
        label.text = "<color=red>hp</color> 10";
        Assert.Equal("'hp' #FF0000FF | ' 10'", string.Join(" | ", label.runs));
        // The version is taken after the first parse, so any later difference means that the label
        // accepted a new text.
        int parsed = label.version;

        // The same characters in another string or as a span are no change.
        label.text = string.Concat("<color=red>hp</color>", " 10");
        label.SetText("<color=red>hp</color> 10".ToCharArray());
        Assert.Equal(parsed, label.version);

        label.SetText("<color=red>hp</color> 11");
        Assert.NotEqual(parsed, label.version);
        Assert.Equal("'hp' #FF0000FF | ' 11'", string.Join(" | ", label.runs));
    }

    [Fact]
    public void Text_reads_back_what_was_set_by_string_or_span()
    {
        using var host = UiKit.Host();
        var label = Label();
        const string set = "LV 5";
        label.text = set;
        label.SetText("LV 5".ToCharArray());
        Assert.Same(set, label.text); // callers compare the string they set by reference

        // Longer (the buffer grows), shorter (the old tail must not show), then empty.
        foreach (var value in new[] { "<b>LV</b> 12", "LV 7", "" })
        {
            // Each read must give equal characters, and the second read the same string object, so
            // the string made from the buffer is kept until the next change.
            label.SetText(value);
            string read = label.text;
            Assert.Equal(value, read);
            Assert.Same(read, label.text);
            Assert.Equal(value, label.chars.ToString());
        }
        Assert.Empty(label.runs);
        // Setting text after the empty one shows that clearing the runs does not stop later
        // parsing.
        label.SetText("LV 7");
        Assert.Equal("'LV 7'", string.Join(" | ", label.runs));
    }
}
