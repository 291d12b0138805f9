/*
 * Builds the ad tab: a row of three counters, a left column of ad actions and resets, and a right
 * column of toggles for the automatic interstitial rules. BuildAdView adds the GSADView component
 * first, because the buttons and toggles bind straight to its methods, and hands it the counter
 * texts that Counter returns. Positions are offsets from the middle of the body, with y falling
 * down the page, so negating an x mirrors it to the other half.
 */
using Engine;

namespace Tarnwick;

public static partial class TestPanelScene
{
    private static void BuildAdView(Transform area, TestPanelMenu menu)
    {
        var rt = ViewPanel(area, "AdView", out var body);
        var view = rt.gameObject.AddComponent<GSADView>();
        // AddTab makes the tab transparent and closed to input but leaves it active, so its
        // components go on updating until the menu shows it.
        menu.AddTab("Ads", rt.gameObject);
        PanelKit.Heading(body, "Ads", new Vec2(0f, ViewTop - 36f), Inner);

        // Counters the automatic rules read.
        float third = Inner / 3f;
        float cy = ViewTop - 76f;
        // Each counter is centred in a third of Inner: the first is measured from the left edge,
        // the second sits at 0, and the third is the first one's x negated.
        view._txtConnectedTime = Counter(body, "Connected s", ViewLeft + PanelStyle.Padding + third * 0.5f, cy);
        view._txtLobbyEnterCount = Counter(body, "Lobby entries", 0f, cy);
        view._txtAppLaunchingCount = Counter(body, "App launches", -ViewLeft - PanelStyle.Padding - third * 0.5f, cy);

        float colW = (Inner - 20f) * 0.5f;
        float leftX = ViewLeft + PanelStyle.Padding + colW * 0.5f;
        float rightX = -leftX;
        // Two buttons and a gap of 10 fill the column. With Inner 900, colW is 440 and bw is 215,
        // so b1 and b2 lie 112.5 either side of leftX.
        float bw = (colW - 10f) * 0.5f;
        float b1 = leftX - bw * 0.5f - 5f, b2 = leftX + bw * 0.5f + 5f;
        float y = ViewTop - 128f;
        PanelKit.Button(body, "BtnReward", "Rewarded ad", new Vec2(b1, y), new Vec2(bw, 42f), view.OnClickShowRewardAD, UiBuilder.ButtonKind.Primary);
        PanelKit.Button(body, "BtnInterstitial", "Interstitial", new Vec2(b2, y), new Vec2(bw, 42f), view.OnClickShowInterstitial, UiBuilder.ButtonKind.Primary);
        PanelKit.Button(body, "BtnMulti1", "Multiple ad 1", new Vec2(b1, y - 50f), new Vec2(bw, 42f), view.OnClickMultipleAd_1);
        PanelKit.Button(body, "BtnMulti2", "Multiple ad 2", new Vec2(b2, y - 50f), new Vec2(bw, 42f), view.OnClickMultipleAd_2);
        PanelKit.Button(body, "BtnEnterLobby", "Enter lobby", new Vec2(b1, y - 100f), new Vec2(bw, 42f), view.OnClickEnterLobby);
        PanelKit.Button(body, "BtnLaunch", "Launch app +1", new Vec2(b2, y - 100f), new Vec2(bw, 42f), view.OnClickLaunchApp);
        PanelKit.Button(body, "BtnResetLaunch", "Reset launches", new Vec2(b1, y - 150f), new Vec2(bw, 42f), view.OnClickResetAppLaunchingCount,
            UiBuilder.ButtonKind.Danger);
        PanelKit.Button(body, "BtnResetLobby", "Reset lobby", new Vec2(b2, y - 150f), new Vec2(bw, 42f), view.OnClickResetEnterLobbyCount,
            UiBuilder.ButtonKind.Danger);
        PanelKit.Button(body, "BtnResetTime", "Reset connected time", new Vec2(leftX, y - 200f), new Vec2(colW, 42f), view.OnClickResetConnectedTime,
            UiBuilder.ButtonKind.Danger);
        PanelKit.Check(body, "TglBanner", "Banner", new Vec2(leftX, y - 250f), colW, view.OnValueChangeShowBanner);
        PanelKit.Check(body, "TglAdFree", "Ad free", new Vec2(leftX, y - 290f), colW, view.OnValueAdFree);
        var rules = PanelStyle.Widgets.Text(body, "TxtRules", "", new Vec2(leftX, y - 380f), new Vec2(colW, 110f), 17f, TextAnchor.UpperLeft, PanelStyle.TextDim);
        // The text starts empty and is handed to a component on the same object, separate from the
        // GSADView that takes the clicks.
        rt.gameObject.AddComponent<GSAdRulesState>()._txtRules = rules;

        // The rule toggles: one gate and one condition are in force once either group was used.
        var gates = rt.gameObject.AddComponent<ToggleGroup>();
        // The second group gets an empty object of its own. The toggles are parented to body and
        // join by the reference passed to Check, so the holder's place and zero size do not
        // matter. Check sets the group before it adds the listener, so joining cannot call a
        // handler.
        var holder = PanelStyle.Widgets.Rect(body, "Conditions", Vec2.Zero, Vec2.Zero);
        var conditions = holder.gameObject.AddComponent<ToggleGroup>();
        PanelKit.Caption(body, "GateHeading", "Automatic interstitial: gate", new Vec2(rightX, y + 4f), colW, PanelStyle.GoldLight);
        PanelKit.Check(body, "TglAfterConnect", "40 s after sign-in", new Vec2(rightX, y - 34f), colW, view.OnValueChangeAfterConnect, gates);
        PanelKit.Check(body, "TglLaunchCount", "From the 3rd launch", new Vec2(rightX, y - 70f), colW, view.OnValueLaunchingAfterFewCounts, gates);
        PanelKit.Check(body, "TglLaunchAt2", "Every 2nd launch", new Vec2(rightX, y - 106f), colW, view.OnValueLaunchingAt2Times, gates);
        PanelKit.Check(body, "TglGate4", "Gate 4, 10 (never fires)", new Vec2(rightX, y - 142f), colW, view.OnValue10secAfterWatchingAd, gates);
        PanelKit.Caption(body, "ConditionHeading", "Automatic interstitial: condition", new Vec2(rightX, y - 184f), colW, PanelStyle.GoldLight);
        PanelKit.Check(body, "TglFirstLobby", "First lobby entry", new Vec2(rightX, y - 222f), colW, view.OnValueEnterLobbyFiresTime, conditions);
        PanelKit.Check(body, "TglReturnNoAd", "Every 3rd return, no ad", new Vec2(rightX, y - 258f), colW, view.OnValueReturnLobby5TimesNoAd, conditions);
        PanelKit.Check(body, "TglReturn", "Every 3rd return", new Vec2(rightX, y - 294f), colW, view.OnValueReturnLobby5Times, conditions);
        PanelKit.Check(body, "TglAfterAd", "Return 10 s after an ad", new Vec2(rightX, y - 330f), colW, view.OnValueReturnLobby10SecLastAd, conditions);
        PanelKit.Check(body, "TglInactive", "Back in the app after 10 s", new Vec2(rightX, y - 366f), colW, view.OnValueInactiveApp, conditions);
        PanelKit.Check(body, "TglNone", "No interstitial", new Vec2(rightX, y - 402f), colW, view.OnValueNoneInterstitial, conditions);
    }

    /// <summary>
    /// Draws one boxed counter and returns only the value text, which shows a dash until the view
    /// writes to it.
    /// </summary>
    private static Text Counter(Transform body, string label, float x, float y)
    {
        // The box is 10 narrower than its third, which leaves that gap between neighbours.
        float w = Inner / 3f - 10f;
        var box = PanelStyle.Widgets.Box(body, label.Replace(" ", ""), new Vec2(x, y), new Vec2(w, 44f), PanelStyle.Track, 12f, PanelStyle.Gold.WithAlpha(0.6f), 2f);
        // With w 290 the label spans -135 to -5 and the value 50 to 140. Both widths are fixed, so
        // they overlap once w falls below 235.
        PanelStyle.Widgets.Text(box.transform, "Label", label, new Vec2(-w * 0.5f + 75f, 0f), new Vec2(130f, 40f), 17f, TextAnchor.MiddleLeft, PanelStyle.TextDim);
        return PanelStyle.Widgets.Text(box.transform, "Value", "-", new Vec2(w * 0.5f - 50f, 0f), new Vec2(90f, 40f), 22f, TextAnchor.MiddleRight, PanelStyle.GoldLight);
    }
}
