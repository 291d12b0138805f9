/*
 * Builds the SDK tab, with four buttons that call GSSdkView above a scrolling list of recorded
 * calls, and separately creates the video bridge object. The list comes from ScrollText, and its
 * text, content and scroll rect are handed to the view component.
 */
using Engine;

namespace Tarnwick;

public static partial class TestPanelScene
{
    private static void BuildSdkView(Transform area, TestPanelMenu menu)
    {
        var rt = ViewPanel(area, "SdkView", out var body);
        var view = rt.gameObject.AddComponent<GSSdkView>();
        menu.AddTab("SDK calls", rt.gameObject);
        PanelKit.Heading(body, "Simulated SDKs", new Vec2(0f, ViewTop - 36f), Inner);

        float w = (Inner - 20f) * 0.5f;
        // The centres lie half a button plus 10 either side of the middle, leaving a gap of 20.
        float x1 = -w * 0.5f - 10f, x2 = w * 0.5f + 10f;
        float y = ViewTop - 88f;
        PanelKit.Button(body, "BtnSocialEvent", "Social bridge: event + map", new Vec2(x1, y), new Vec2(w, 44f), view.OnClickSocialEvent);
        PanelKit.Button(body, "BtnSocialValue", "Social bridge: value to sum", new Vec2(x2, y), new Vec2(w, 44f), view.OnClickSocialValue);
        PanelKit.Button(body, "BtnBridgeVideo", "Video bridge: rewarded", new Vec2(x1, y - 52f), new Vec2(w, 44f), view.OnClickBridgeRewardedVideo);
        PanelKit.Button(body, "BtnBridgeInterstitial", "Video bridge: interstitial", new Vec2(x2, y - 52f), new Vec2(w, 44f),
            view.OnClickBridgeInterstitial);

        PanelKit.Caption(body, "Caption", "Recorded calls, newest last", new Vec2(0f, y - 100f), Inner);
        float listTop = y - 122f;
        // Fills what is left below the caption, down to Padding above -ViewTop.
        float listHeight = listTop + ViewTop - PanelStyle.Padding;
        var text = ScrollText(body, "Calls", new Vec2(0f, listTop - listHeight * 0.5f), new Vec2(Inner, listHeight), out var content,
            out var scroll);
        view._txtCalls = text;
        view._cotentRect = content;
        view._scroll = scroll;
    }

    /// <summary>
    /// Creates a new object on each call without looking for an existing one; which copy survives
    /// is left to the component.
    /// </summary>
    private static void BuildBridges()
    {
        // The rewarded-video bridge lives in this scene; a copy made by an earlier visit wins and this one goes.
        // The social bridge is placed by its first button press (see the SDK view).
        new GameObject("AdNetworkManager").AddComponent<AdNetworkManager>();
    }
}
