namespace Engine.Tests.UI;

public class RichTextTests
{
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

    [Fact]
    public void Text_parses_again_only_when_its_text_changes()
    {
        using var host = UiKit.Host();
        var canvas = UiKit.Canvas();
        var label = UiKit.Rect(canvas.transform, "t", Vec2.Zero, new Vec2(300, 60)).gameObject.AddComponent<Text>();
        label.text = "<color=red>hp</color> 10";
        var first = label.runs[0].text;
        label.text = "<color=red>hp</color> 10";
        Assert.Same(first, label.runs[0].text);
        label.text = "<color=red>hp</color> 11";
        Assert.NotSame(first, label.runs[0].text);
        Assert.Equal("' 11'", label.runs[1].ToString());
    }
}
