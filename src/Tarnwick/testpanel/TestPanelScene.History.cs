/*
 * Builds the sliding user history view: seven entry fields, a Load and Save pair, and a grid of
 * buttons that each raise one count. The fields are stored on GSHistoryView, whose methods handle
 * the clicks. Everything is placed downwards from ViewTop, each block from the one above, so
 * changing the row step moves the buttons too.
 */
using Engine;

namespace Tarnwick;

public static partial class TestPanelScene
{
    private static void BuildHistoryView(Transform area, TestPanelMenu menu)
    {
        // Declared ahead of the panel so that the back lambda can capture it; the component can
        // only be added once the panel exists.
        GSHistoryView? view = null;
        var rt = SlidingPanel(area, "HistoryView", GSHistoryView.HiddenX, () => view?.OnClickBack(), out var body);
        view = rt.gameObject.AddComponent<GSHistoryView>();
        menu.AddSlide("History", view.OnClickShow, view.OnClickBack);
        PanelKit.Heading(body, "User history", new Vec2(-70f, ViewTop - 36f), Inner - 140f);

        float y = ViewTop - 90f;
        // Rows are 40 high, so a step of 47 leaves 7 between them.
        const float step = 47f;
        view._createdField = PanelKit.Field(body, "Created", "Created", new Vec2(0f, y), Inner, 170f);
        view._payCountField = PanelKit.Field(body, "PayCount", "Pay count", new Vec2(0f, y - step), Inner, 170f);
        view._payPriceField = PanelKit.Field(body, "PayPrice", "Pay price", new Vec2(0f, y - 2f * step), Inner, 170f);
        view._bannerField = PanelKit.Field(body, "Banner", "Banner", new Vec2(0f, y - 3f * step), Inner, 170f);
        view._interstitialField = PanelKit.Field(body, "Interstitial", "Interstitial", new Vec2(0f, y - 4f * step), Inner, 170f);
        view._rewardedField = PanelKit.Field(body, "Rewarded", "Rewarded", new Vec2(0f, y - 5f * step), Inner, 170f);
        view._multipleField = PanelKit.Field(body, "Multiple", "Multiple ad", new Vec2(0f, y - 6f * step), Inner, 170f);

        float half = (Inner - 20f) * 0.5f;
        // Seven steps clear the seven fields, and the extra 8 makes room for the taller buttons.
        // An added field needs this factor raised as well.
        float rowY = y - 7f * step - 8f;
        PanelKit.Button(body, "BtnHistoryLoad", "Load", new Vec2(-half * 0.5f - 10f, rowY), new Vec2(half, 46f), view.OnClickLoad);
        PanelKit.Button(body, "BtnHistorySave", "Save", new Vec2(half * 0.5f + 10f, rowY), new Vec2(half, 46f), view.OnClickSave,
            UiBuilder.ButtonKind.Primary);

        // The twelve count-ups: banner and rewarded on the first row, interstitial on the second, multiple ad on the third.
        var ups = new (string Label, Action Click)[]
        {
            ("Banner click +1", view.OnClickBCountUp), ("Reward start +1", view.OnClickRStartCountUp),
            ("Reward done +1", view.OnClickRCompleteCountUp), ("Reward paid +1", view.OnClickRRewardedCountUp),
            ("Inter. start +1", view.OnClickIStartCountUp), ("Inter. done +1", view.OnClickICompleteCountUp),
            ("Inter. skip +1", view.OnClickISkipCountUp), ("Inter. click +1", view.OnClickIClickCountUp),
            ("Multi start +1", view.OnClickMStartCountUp), ("Multi done +1", view.OnClickMCompleteCountUp),
            ("Multi paid +1", view.OnClickMRewardedCountUp), ("Multi skip +1", view.OnClickMSkipCountUp),
        };
        float w = (Inner - 30f) / 4f;
        for (int i = 0; i < ups.Length; i++)
        {
            // Four to a row: index 6, the interstitial skip, gets column 2 and row 1. An entry
            // inserted earlier pushes the later ones along and breaks the grouping by row.
            int col = i % 4, row = i / 4;
            // The object name comes from the index, so reordering the array also changes which
            // button TestPanelDemo presses for a name such as BtnUp6.
            PanelKit.Button(body, "BtnUp" + i, ups[i].Label, new Vec2(ViewLeft + PanelStyle.Padding + w * 0.5f + col * (w + 10f), rowY - 56f - row * 50f),
                new Vec2(w, 42f), ups[i].Click);
        }
    }
}
