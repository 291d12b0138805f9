/*
 * Feeds lines to the panel log through AddLog and compares its text widget, content height and
 * scroll position with what was added.
 */
using Engine;

namespace Tarnwick.Tests.TestPanel;

public sealed class GSLogViewTests
{
    [Fact]
    public void A_long_log_grows_its_content_and_keeps_the_newest_line_in_view()
    {
        using var p = new PanelHost();
        var log = p.Log;
        for (int i = 1; i <= 80; i++) log.AddLog("line " + i);
        p.Host.Step(2);

        var text = log._txtLog!;
        Assert.EndsWith("line 80\n", text.text);
        // The content is as tall as the text prefers plus a fixed 20 units.
        Assert.Equal(text.preferredHeight + 20f, log._cotentRect!.sizeDelta.Y, 1);
        Assert.True(log._cotentRect.sizeDelta.Y > log._scroll!.viewport!.rect.height, "80 lines should overflow the viewport");
        Assert.Equal(0f, log._scroll.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void Clear_empties_the_buffer_and_the_shown_text_changes_with_the_next_line()
    {
        using var p = new PanelHost();
        p.Log.AddLog("before");
        p.Log.Clear();
        // Clear leaves the widget alone; the next AddLog writes the text anew from the emptied
        // buffer, which drops "before".
        Assert.Equal("before\n", p.Log._txtLog!.text);
        p.Log.AddLog("after");
        Assert.Equal("after\n", p.Log._txtLog.text);
    }

    [Fact]
    public void Server_text_with_tags_is_shown_as_written()
    {
        using var p = new PanelHost();
        p.Log.AddLog("<color=red>x</color>");
        Assert.False(p.Log._txtLog!.richText);
        Assert.Contains("<color=red>x</color>", p.Log._txtLog.text);
    }
}
