/*
 * Checks the exact wording players see, in English and Korean. One test walks the public static
 * fields of Texts by reflection, so a newly added phrase is covered without touching the test. The
 * popup and card tests start a ScreenHarness in one language and read the text components on
 * screen, while the summary test passes a hand-made record straight to PopupRunSummary. The
 * strings are compared in full, so a change of wording has to be made here as well.
 */
using System.Reflection;

namespace vexmoor.Tests;

public sealed class TextTableTests
{
    [Fact]
    public void Every_text_has_both_languages()
    {
        var fields = typeof(Texts).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Without this, an empty result from the reflection query would let the loop pass without
        // checking anything.
        Assert.NotEmpty(fields);
        foreach (var f in fields)
        {
            // Checked before the cast, so a public static field of another type fails here with
            // both types named.
            Assert.Equal(typeof(Phrase), f.FieldType);
            var p = (Phrase)f.GetValue(null)!;
            Assert.False(string.IsNullOrWhiteSpace(p.English), $"{f.Name} has no English");
            Assert.False(string.IsNullOrWhiteSpace(p.Korean), $"{f.Name} has no Korean");
        }
    }

    [Theory]
    [InlineData("en", "Quit the game?", "Quit", "Cancel")]
    [InlineData("ko", "게임을 종료할까요?", "종료", "취소")]
    public void The_quit_popup_reads_the_table_in_the_screen_language(string lang, string title, string quit, string cancel)
    {
        using var h = new ScreenHarness(lang);
        var popup = h.Screen._quitPopup!;
        popup.gameObject.SetActive(true);
        // The popup is activated and given one frame before its texts are read.
        h.Host.Step();
        Assert.Equal(title, popup._txtTitle!.text);
        Assert.Equal(quit, popup._txtQuit!.text);
        Assert.Equal(cancel, popup._txtCancel!.text);
    }

    [Theory]
    [InlineData("en", "Quick Hands|Sharp Edge|Goblin Brew", "Attack speed +0.1.|Attack damage +10.|Max HP +300 and heal 300.")]
    [InlineData("ko", "재빠른 손|날카로운 칼날|고블린 물약", "공격 속도 +0.1|공격력 +10|최대 HP +300, HP 300 회복")]
    public void The_goblins_bonus_cards_keep_their_wording(string lang, string names, string texts)
    {
        using var h = new ScreenHarness(lang);
        var cards = h.Screen._bonusBtn;
        Assert.Equal(3, cards.Count);
        // Joins one text from each card in list order, so the order of the cards is checked along
        // with their wording.
        string Read(string part) => string.Join("|", cards.ConvertAll(c => c.transform.Find(part)!.GetComponent<Engine.Text>()!.text));
        Assert.Equal(names, Read("TxtName"));
        Assert.Equal(texts, Read("TxtDesc"));
    }

    [Theory]
    [InlineData(false, "Stage reached\nBest stage\nTime\nLevel\nGems gained", "12\n<color=#FDA91A>13</color>  <color=#FF6B5E>NEW!</color>\n1:35\n3\n2")]
    [InlineData(true, "도달 스테이지\n최고 스테이지\n시간\n레벨\n얻은 보석", "12\n<color=#FDA91A>13</color>  <color=#FF6B5E>신기록!</color>\n1:35\n3\n2")]
    public void The_run_summary_keeps_its_wording(bool ko, string labels, string values)
    {
        // 95 seconds must read 1:35 (60 + 35), and a best of 13 over an earlier 7 must bring out
        // the new-record mark.
        var run = new RunRecord { bossMode = -1, stage = 12, best = 13, bestBefore = 7, seconds = 95f, level = 3, gems = 2 };
        Assert.Equal(labels, PopupRunSummary.Labels(run, ko));
        Assert.Equal(values, PopupRunSummary.Values(run, ko));
    }
}
