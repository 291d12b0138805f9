/*
 * Assembles the start scene entirely in code: Register hands Build to the scene list under the
 * scene's name, and Build creates the objects and wires them by setting fields directly. CvsIntro
 * gets the canvas group, the logo image and the update node, so it has to be added after they
 * exist and before the button that calls it. The login and identity objects come last, outside the
 * canvas.
 */
using Engine;
using Tarnwick;

namespace vexmoor;

/// <summary>
/// The scene "Intro": a camera, the intro screen with the maker's logo and the hidden update button, the
/// login sequence and the identity connector (whose first frame runs before the guest sign-in).
/// </summary>
public static class IntroScene
{
    public const string SCENE_INTRO = "Intro";

    public const string MakerName = "TARNWICK";

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(SCENE_INTRO, Build);

    public static void Build(EngineContext ctx)
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vec3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.5f;
        cam.backgroundColor = Color.Hex("#120F18");

        // Korean texts need a Korean system language and no "lang-test" argument equal to "1";
        // with that argument even a Korean system gets English.
        bool ko = Application.systemLanguage == SystemLanguage.Korean
                  && !(ctx.Options.Args.TryGetValue("lang-test", out var t) && t == "1");

        var root = new GameObject("CvsIntro");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        root.AddComponent<RectTransform>();
        var cg = root.AddComponent<CanvasGroup>();
        var rt = root.transform;

        var back = UiKit.Fill("Backdrop", rt);
        var bi = back.AddComponent<Image>();
        bi.color = Color.Hex("#1E1A2B");
        bi.raycastTarget = false;

        var logoGo = UiKit.Node("Logo", rt);
        UiKit.Place(logoGo, UiKit.Center, new Vec2(0f, 95f), new Vec2(300f, 300f));
        var logo = logoGo.AddComponent<Image>();
        logo.sprite = IntroArt.Logo();
        logo.preserveAspect = true;
        logo.raycastTarget = false;
        var word = UiKit.Label(logoGo.transform, "Maker", UiKit.Center, new Vec2(0f, -190f), new Vec2(600f, 70f), MakerName, 54f, UiKit.GoldLight);
        word.raycastTarget = false;
        logoGo.AddComponent<ImageAlphaFollower>()._targets = [word];

        var update = UiKit.Node("Update", rt);
        UiKit.Place(update, UiKit.Bottom, new Vec2(0f, 120f), new Vec2(560f, 190f));
        var msg = UiKit.Label(update.transform, "Message", UiKit.Top, new Vec2(0f, -40f), new Vec2(560f, 80f),
            Texts.UpdateMessage.In(ko), 26f, UiKit.TextLight);
        msg.raycastTarget = false;

        // Added before the update button is built, because that button's click handler is a method
        // of this component.
        var intro = root.AddComponent<CvsIntro>();
        intro._cg = cg;
        intro._imgLog = logo;
        intro._goUpdateBtn = update;
        UiKit.Button(update.transform, "UpdateButton", UiKit.Bottom, new Vec2(0f, 40f), new Vec2(300f, 76f), UiKit.ButtonGold,
            Texts.UpdateButton.In(ko), 32f, intro.OnClickUpdate, out _, UiKit.Ink);
        // Hides the message and the button together, as both are children of this node.
        update.SetActive(false);

        new GameObject("MNLogin").AddComponent<MNLogin>();
        // The value is discarded; reading the property is the point here.
        _ = IDPConnector.Instance;
    }
}
