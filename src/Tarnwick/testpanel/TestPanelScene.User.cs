/*
 * Builds the user tab of the developer panel: five text fields handed to a GSUserView component,
 * and two buttons that call that component. Build calls this method between the sign-in and
 * history views, so the tab is added to the menu in that place.
 */
using Engine;

namespace Tarnwick;

public static partial class TestPanelScene
{
    private static void BuildUserView(Transform area, TestPanelMenu menu)
    {
        var rt = ViewPanel(area, "UserView", out var body);
        var view = rt.gameObject.AddComponent<GSUserView>();
        menu.AddTab("User", rt.gameObject);
        PanelKit.Heading(body, "User data", new Vec2(0f, ViewTop - 36f), Inner);
        PanelKit.Caption(body, "Caption", "The server's user record. Save writes the fields back and commits them.",
            new Vec2(0f, ViewTop - 72f), Inner);
        // ViewTop is 314, so the first row sits at 190. Rows step down by 54, which puts the fifth
        // field at -26 and the buttons at -130.
        float y = ViewTop - 124f;
        view._nickname = PanelKit.Field(body, "Nickname", "Nickname", new Vec2(0f, y), Inner);
        view._coin = PanelKit.Field(body, "Coin", "Coin", new Vec2(0f, y - 54f), Inner);
        view._item1 = PanelKit.Field(body, "Item1", "Item data 1", new Vec2(0f, y - 108f), Inner);
        view._record1 = PanelKit.Field(body, "Record1", "Record data 1", new Vec2(0f, y - 162f), Inner);
        view._idle1 = PanelKit.Field(body, "Idle1", "Idle data 1", new Vec2(0f, y - 216f), Inner);
        PanelKit.Caption(body, "CoinRule", "A coin that is not a whole number leaves the coin as it was.", new Vec2(0f, y - 262f), Inner);

        // Two buttons and a gap of 20 fill Inner exactly: the centres lie w / 2 + 10 either side
        // of zero, so the outer edges fall on the padding.
        float w = (Inner - 20f) * 0.5f;
        PanelKit.Button(body, "BtnUserShow", "Show data", new Vec2(-w * 0.5f - 10f, y - 320f), new Vec2(w, 50f), view.ShowData);
        PanelKit.Button(body, "BtnUserSave", "Save", new Vec2(w * 0.5f + 10f, y - 320f), new Vec2(w, 50f), view.OnClickSave,
            UiBuilder.ButtonKind.Primary);
    }
}
