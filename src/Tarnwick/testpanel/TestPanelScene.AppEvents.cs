/*
 * Builds the sliding app event view: a two-column grid of buttons that call GSAppEventView, above
 * a scrolling list of the events sent. The view component is given the list's text, content and
 * scroll rect. ScrollText, which makes that list, also serves the SDK view.
 */
using Engine;

namespace Tarnwick;

public static partial class TestPanelScene
{
    private static void BuildAppEventView(Transform area, TestPanelMenu menu)
    {
        // The panel wants its back action before the component exists. The lambda captures the
        // variable, not its value, so it finds the view assigned below; until then the null check
        // makes it do nothing.
        GSAppEventView? view = null;
        var rt = SlidingPanel(area, "AppEventView", GSAppEventView.HiddenX, () => view?.OnClickBack(), out var body);
        view = rt.gameObject.AddComponent<GSAppEventView>();
        // The panel and the menu share one back handler, so it can be called again for a view that
        // has already been sent out.
        menu.AddSlide("App events", view.OnClickShow, view.OnClickBack);
        // Shifted left by 70 and narrowed by 140, the heading keeps its left edge and leaves 140
        // free on the right.
        PanelKit.Heading(body, "App events", new Vec2(-70f, ViewTop - 36f), Inner - 140f);

        var buttons = new (string Name, string Label, Action Click)[]
        {
            ("BtnInit", "Initialise app events", view.InitAppEventManager),
            ("BtnDoubleChance", "Double chance prompt", view.OnClickShowDoubleChance),
            ("BtnGameStarted", "GAME_STARTED", view.OnClickSendGameStarted),
            ("BtnGameEnded", "GAME_ENDED", view.OnClickSendGameEnded),
            ("BtnInitLaunchFunnel", "INITIAL_LAUNCH_FUNNEL", view.OnClickSendInitLaunchFunnel),
            ("BtnLaunchFunnel", "LAUNCH_FUNNEL", view.OnClickSendLaunchFunnel),
            ("BtnCurrencySink", "CURRENCY_SINK_COIN", view.OnClickSendCurrencySinkCoin),
            ("BtnRewardRewarded", "REWARD_AD_REWARDED", view.OnclickSendRewardAdRewared),
            ("BtnMultiRewarded", "MULTI_AD_REWARDED", view.OnclickSendMultipleAdRewared),
            ("BtnTestProtocol", "MULTI_AD_STARTED (test)", view.OnClickTestProtocoalAd),
        };
        float w = (Inner - 10f) * 0.5f;
        float y = ViewTop - 92f;
        for (int i = 0; i < buttons.Length; i++)
        {
            // Even indexes go left and odd ones right, and the integer division gives the row:
            // index 5 lands on the right at y - 100.
            float x = i % 2 == 0 ? -w * 0.5f - 5f : w * 0.5f + 5f;
            PanelKit.Button(body, buttons[i].Name, buttons[i].Label, new Vec2(x, y - (i / 2) * 50f), new Vec2(w, 42f), buttons[i].Click,
                i < 2 ? UiBuilder.ButtonKind.Primary : UiBuilder.ButtonKind.Secondary);
        }

        // The 5 is the row count of the ten buttons, not computed from the array: an eleventh
        // button would land at y - 250, on top of the caption.
        float captionY = y - 5 * 50f + 8f;
        PanelKit.Caption(body, "Caption", "Events sent, with the player's attributes, newest last", new Vec2(0f, captionY), Inner);
        float listTop = captionY - 20f;
        // Chosen so that the list ends Padding above -ViewTop. With ViewTop 300, listTop is -54
        // and the height 226, so the bottom is at -280.
        float listHeight = listTop + ViewTop - PanelStyle.Padding;
        view._txtEvents = ScrollText(body, "Events", new Vec2(0f, listTop - listHeight * 0.5f), new Vec2(Inner, listHeight), out var content,
            out var scroll);
        view._cotentRect = content;
        view._scroll = scroll;
    }

    /// <summary>A clipped, scrolling text that grows downwards; the caller sets the content's height.</summary>
    internal static Text ScrollText(Transform parent, string name, Vec2 position, Vec2 size, out RectTransform content, out ScrollRect scroll,
        float fontSize = 15f)
    {
        var frame = PanelStyle.Widgets.Box(parent, name, position, size, PanelStyle.PanelDeep, 14f, PanelStyle.Gold.WithAlpha(0.8f), 2f);
        var viewport = PanelStyle.Widgets.Rect(frame.transform, "Viewport", Vec2.Zero, Vec2.Zero);
        viewport.Stretch(8f, 8f, 8f, 8f);
        viewport.gameObject.AddComponent<RectMask2D>();
        content = PanelStyle.Widgets.Rect(viewport.transform, "Content", Vec2.Zero, new Vec2(0f, 20f));
        // Anchored along the viewport's top edge with the pivot at the top, the content takes the
        // viewport's width, and added height extends it downwards only.
        content.SetAnchors(new Vec2(0f, 1f), new Vec2(1f, 1f));
        content.pivot = new Vec2(0.5f, 1f);
        var text = PanelStyle.Widgets.Text(content.transform, "Txt" + name, "", Vec2.Zero, Vec2.Zero, fontSize, TextAnchor.UpperLeft, PanelStyle.TextLight);
        text.rectTransform.Stretch(6f, 10f, 6f, 10f);
        // Keeps angle brackets in logged text visible instead of having them read as markup.
        text.richText = false;
        scroll = frame.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        return text;
    }
}
