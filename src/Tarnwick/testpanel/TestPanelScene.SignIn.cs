/*
 * Builds the sign-in tab: three buttons that call GSLogInOut and a text block that GSSignInState
 * rewrites. Reading IDPConnector.Instance comes first and matters, because GSSignInState only
 * looks at connectors that already exist and creates none.
 */
using Engine;

namespace Tarnwick;

public static partial class TestPanelScene
{
    private static void BuildSignInView(Transform area, TestPanelMenu menu)
    {
        // The identity connector's first frame (its provider) must have run before the first button press.
        _ = IDPConnector.Instance;
        var rt = ViewPanel(area, "SignInView", out var body);
        var view = rt.gameObject.AddComponent<GSLogInOut>();
        menu.AddTab("Sign in", rt.gameObject);
        float x0 = ViewLeft + PanelStyle.Padding;
        PanelKit.Heading(body, "Sign in", new Vec2(0f, ViewTop - 36f), Inner);
        PanelKit.Caption(body, "Caption", "Identity provider, version check, spec data, game-server sign-in, app events.",
            new Vec2(0f, ViewTop - 72f), Inner);

        // Three buttons and two gaps of 10 fill Inner; the outer two are placed from x0 and its
        // mirror image.
        float w = (Inner - 20f) / 3f;
        PanelKit.Button(body, "BtnLogin", "Sign in", new Vec2(x0 + w * 0.5f, ViewTop - 130f), new Vec2(w, 50f), view.OnClickLogin,
            UiBuilder.ButtonKind.Primary);
        PanelKit.Button(body, "BtnLogout", "Sign out", new Vec2(0f, ViewTop - 130f), new Vec2(w, 50f), view.OnClicLogOut);
        PanelKit.Button(body, "BtnGuest", "Force guest sign-in", new Vec2(-x0 - w * 0.5f, ViewTop - 130f), new Vec2(w, 50f),
            view.OnClickForceGuestLogin);

        PanelKit.Heading(body, "State", new Vec2(0f, ViewTop - 200f), Inner);
        // Centred at 340 below ViewTop and 240 high, the block starts at 220, just under the
        // heading, with room for the six state lines.
        var status = PanelStyle.Widgets.Text(body, "TxtState", "", new Vec2(0f, ViewTop - 340f), new Vec2(Inner, 240f), PanelKit.FontSize,
            TextAnchor.UpperLeft, PanelStyle.TextLight);
        status.lineSpacing = 1.25f;
        // The component skips its refresh while this field is null.
        rt.gameObject.AddComponent<GSSignInState>()._txtState = status;
    }
}
