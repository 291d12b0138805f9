/*
 * Builds the battle scene's user interface as one object tree under a single canvas root, without
 * prefabs. BuildScreens is the entry point: it makes sure the managers exist, then calls one Build
 * method per subtree, each of which stores the parts it makes in fields of CvsBattle or of the
 * popup's own component. Call order matters twice over: later siblings draw above earlier ones,
 * and some builders need what earlier ones returned or stored, such as the lobby and the joysticks
 * for the pause popup. The finished root is switched off and handed to the save data or the battle
 * manager. Popups and choice panels are built once, hidden, and reused.
 */
using System.Globalization;
using Engine;
using static vexmoor.UiKit;

namespace vexmoor;

/// <summary>
/// Registers the screens' templates and builds the screen part of the scene "Battle": the persistent
/// managers (save data, sound), the canvas with the lobby and the battle display, and every popup.
/// </summary>
public static class ScreenContent
{
    /// <summary>Effect channels of the sound manager: enough for a busy wave's overlapping hits.</summary>
    public const int EffectChannels = 8;

    /// <summary>Copies of each repeatable skill's card, so that every choice of a battle can offer three skills.</summary>
    public const int RepeatableCopies = 4;

    public static void Register(EngineContext ctx)
    {
    }

    /// <summary>Builds the screen part of the scene "Battle": canvas, lobby, battle screen, popups.</summary>
    public static void BuildScreens(EngineContext ctx)
    {
        // Runs first so that the sound manager and the save data exist before any screen part; the
        // returned save data is needed again at the end, to receive the finished root.
        var data = EnsureManagers();

        // The search includes inactive objects, so a battle manager that is still switched off is
        // found as well. A null result is tolerated: the unit stays unset and the hand-over at the
        // end is skipped.
        var battle = EngineObject.FindObjectOfType<MNBattle>(includeInactive: true);

        var root = new GameObject("CvsBattle");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        root.AddComponent<RectTransform>();
        var cvs = root.AddComponent<CvsBattle>();
        CvsBattle.instance = cvs; // the language rule is read while the rest is built
        // True only when the argument is exactly "1"; a missing argument or another value gives
        // false. It is set before the builders run, because they ask for texts in the current
        // language while they build.
        cvs._test = ctx.Options.Args.TryGetValue("lang-test", out var t) && t == "1";
        cvs._uiCamera = Camera.main;
        cvs._unitEntity = battle?._myUnit;
        cvs._goBg = FindBackgrounds();

        var rt = root.transform;
        BuildBattleDisplay(cvs, rt);
        // Keeps the two joystick objects for the pause popup, which is built later and receives
        // them by position in the array.
        var controls = BuildControls(cvs, rt);
        BuildBanners(cvs, rt);
        BuildBossKill(cvs, rt);
        BuildSkillChoice(cvs, rt);
        BuildGoblin(cvs, rt);
        cvs._goLevelUp?.transform.SetAsLastSibling(); // the banner shows above the choice it announces
        // The lobby has to exist before the pause popup, which takes it as an argument, and before
        // WirePauseButtons, which adds the settings and Quit buttons to its group.
        var lobby = BuildLobby(cvs, rt);
        BuildAdsPopup(cvs, rt);
        BuildContinuePopup(cvs, rt);
        var pause = BuildPausePopup(cvs, rt, lobby, controls);
        BuildNotice(cvs, rt);
        GemBoxContent.Build(cvs, rt);
        // Runs after the gem box and the other popups are in the tree, because it moves the pause
        // popup, the notice, the run summary and the quit question to the end of the sibling list
        // and so above them.
        WirePauseButtons(cvs, rt, pause);
        DesktopControls.Attach(cvs); // keys, pad, focus scopes, choice guards, focus-loss pause

        ScreenDemo.Attach(root, ctx);

        // The save data (first load) or the battle manager (every later load) switches the screen on.
        root.SetActive(false);
        // While the save data has not marked the battle canvas as loaded, it receives the root;
        // after that only the battle manager does. Both can hold it at once on the first load,
        // since the next check is independent of this one.
        if (!data._cvsBattleLoaded) data._cvsBattle = root;
        if (battle != null) battle._goCvsBattle = root;
    }

    // ---- persistent managers ---------------------------------------------------------------------

    /// <summary>Makes the sound manager and the save data on the first load; later loads find them alive.</summary>
    private static MNData EnsureManagers()
    {
        // A later load of the scene finds the instance set and skips the whole block, so no second
        // set of audio channels is made.
        if (MGSound.instance == null)
        {
            var go = new GameObject("MGSound");
            var sound = go.AddComponent<MGSound>();
            // Two separate music channels, so that two tracks can each have their own audio
            // source.
            sound._bgmObj = new[] { Channel(go, "Bgm0"), Channel(go, "Bgm1") };
            var eff = new GameObject[EffectChannels];
            // Makes Eff0 to Eff7 with the present count of 8; the array index and the number in
            // the object's name are the same.
            for (int i = 0; i < eff.Length; i++) eff[i] = Channel(go, "Eff" + i);
            sound._effObj = eff;
            sound._singleEffObj = Channel(go, "SingleEff");
        }
        // Returns the living instance if there is one, otherwise the component just added, so the
        // caller never gets null.
        return MNData.instance ?? new GameObject("MNData").AddComponent<MNData>();
    }

    /// <summary>
    /// Makes one child object with its own audio source, which lets a channel be played or stopped
    /// without touching the others. The child is parented without keeping its world position, so it
    /// sits at the parent's origin.
    /// </summary>
    private static GameObject Channel(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<AudioSource>();
        return go;
    }

    /// <summary>The battlefield's stage backgrounds, in index order, as the field's parallax holds them.</summary>
    private static GameObject[] FindBackgrounds() =>
        EngineObject.FindObjectOfType<OrthoParallax>(includeInactive: true)?._backgrounds ?? Array.Empty<GameObject>();

    // ---- battle display ----------------------------------------------------------------------------

    private static void BuildBattleDisplay(CvsBattle cvs, Transform parent)
    {
        var ui = Fill("UiRoot", parent);
        cvs._goUiRoot = ui;
        // The group is kept on CvsBattle so that the whole battle display can be faded as one. It
        // is set to take pointer input, unlike the groups of the stage banner and the boss title,
        // which let it through.
        cvs._cgUiRoot = Group(ui, 0f);
        cvs._cgUiRoot.blocksRaycasts = true;

        // Level and experience, top left.
        var lvPanel = Panel(ui.transform, "LevelPanel", TopLeft, new Vec2(170f, -46f), new Vec2(300f, 64f), 20f);
        // Shows level 1 until the battle writes a real level; the "1" is fixed text after the
        // translated prefix.
        cvs._txtLv = Label(lvPanel.transform, "TxtLv", new Vec2(0f, 0.5f), new Vec2(62f, 0f), new Vec2(120f, 40f), Lang.Get(Texts.LevelPrefix) + "1", 26f, GoldLight);
        var sliderGo = Node("SldExp", lvPanel.transform);
        Place(sliderGo, new Vec2(0f, 0.5f), new Vec2(200f, 0f), new Vec2(170f, 18f));
        var track = sliderGo.AddComponent<Image>();
        track.color = Color.Hex("#0E0B16");
        // Half of the track's height of 18, which makes the ends of the bar round. The fill uses
        // the same radius to match.
        track.cornerRadius = 9f;
        track.outlineColor = Rim.WithAlpha(0.4f);
        track.outlineWidth = 1f;
        var fillGo = Node("Fill", sliderGo.transform);
        var fillRt = Rt(fillGo);
        fillRt.Stretch();
        var fill = fillGo.AddComponent<Image>();
        fill.color = Color.Hex("#5CC7B9");
        fill.cornerRadius = 9f;
        fill.raycastTarget = false;
        var slider = sliderGo.AddComponent<Slider>();
        // The slider is only a display: it moves the fill over a range from 0 to 1, starts empty,
        // and is not interactable, so dragging it cannot change the shown experience.
        slider.fillRect = fillRt;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.value = 0f;
        slider.interactable = false;
        cvs._sldExp = slider;

        // Stage counter, top centre, with the boss marker beside it.
        var stagePanel = Panel(ui.transform, "StagePanel", Top, new Vec2(0f, -46f), new Vec2(240f, 64f), 20f);
        Label(stagePanel.transform, "TxtStageTitle", Center, new Vec2(0f, 14f), new Vec2(220f, 24f), Lang.Get(Texts.StageLabel), 16f, TextDim);
        // Empty until the battle begins: the counter never shows a placeholder.
        cvs._txtStage = Label(stagePanel.transform, "TxtStage", Center, new Vec2(0f, -9f), new Vec2(220f, 34f), "", 30f, TextLight);
        var bossIcon = Icon(stagePanel.transform, "BossIcon", ScreenIcons.Skull(), new Vec2(0f, 0.5f), new Vec2(-34f, 0f), new Vec2(52f, 52f));
        // The fight's still HUD pieces: one image each in the window instead of hundreds of triangles a frame.
        lvPanel.cacheAsBitmap = track.cacheAsBitmap = stagePanel.cacheAsBitmap = bossIcon.cacheAsBitmap = true;
        // Kept as an object reference because the marker is switched on and off as a whole; it
        // starts hidden and sits just outside the stage panel's left edge.
        cvs._goBossIcon = bossIcon.gameObject;
        bossIcon.gameObject.SetActive(false);

        BuildBossBar(ui.transform);

        // Low between the two controls, clear of the hero.
        cvs._txtAttackDesc = Label(ui.transform, "TxtAttackDesc", Bottom, new Vec2(0f, 80f), new Vec2(620f, 40f), "", 26f, TextLight);
        // The keys of the device in use, under the hint and shown with it.
        var keys = Label(cvs._txtAttackDesc.transform, "TxtControls", Bottom, new Vec2(0f, -24f), new Vec2(900f, 30f), "", 20f, TextDim);
        keys.gameObject.AddComponent<ControlsHint>()._text = keys;
    }

    /// <summary>The boss's bar across the top, under the stage counter; shown while a boss fights.</summary>
    private static void BuildBossBar(Transform ui)
    {
        var holder = Node("BossHpBar", ui);
        Place(holder, Top, new Vec2(0f, -112f), new Vec2(820f, 56f));
        var bar = holder.AddComponent<BossHpBar>();
        // The BossHpBar component sits on the holder while the visible parts hang under this
        // child. Switching off only the child hides the bar and leaves the component's own object
        // active, so it can bring the bar back.
        var root = Node("Bar", holder.transform);
        Rt(root).Stretch();
        bar._root = root;
        bar._txtName = Label(root.transform, "TxtName", Top, new Vec2(0f, -10f), new Vec2(700f, 26f), "", 22f, Color.Hex("#FF8A7A"));
        var frame = Node("Frame", root.transform);
        Place(frame, Bottom, new Vec2(0f, 12f), new Vec2(820f, 24f));
        var back = frame.AddComponent<Image>();
        back.color = Color.Hex("#0E0B16").WithAlpha(0.85f);
        back.cornerRadius = 8f;
        back.outlineColor = Ink;
        back.outlineWidth = 3f;
        back.raycastTarget = false;
        // The trail is added before the fill and so lies behind it. Both start full and cover the
        // same area; the pale trail shows only where its fill amount is larger than that of the
        // red one.
        bar._imgTrail = BarFill(frame.transform, "Trail", Color.Hex("#F2D7A0"));
        bar._imgFill = BarFill(frame.transform, "Fill", Color.Hex("#E0463A"));
        var shine = Node("Shine", frame.transform);
        // The vertical insets 12 and 3 leave a strip 9 high in the 24 high frame. It is added last
        // so that the highlight lies over both fills.
        Rt(shine).Stretch(4f, 12f, 4f, 3f);
        var si = shine.AddComponent<Image>();
        si.color = Color.white.WithAlpha(0.18f);
        si.cornerRadius = 4f;
        si.raycastTarget = false;
        root.SetActive(false);
    }

    /// <summary>
    /// Makes one layer of the boss bar. The image is of the filled type, so its visible share is
    /// set through fillAmount alone and its rectangle never changes: 0.25 shows a quarter of the
    /// bar. The inset of 4 keeps it inside the frame's outline, which is 3 wide.
    /// </summary>
    private static Image BarFill(Transform frame, string name, Color color)
    {
        var go = Node(name, frame);
        Rt(go).Stretch(4f, 4f, 4f, 4f);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 5f;
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Horizontal;
        img.fillOrigin = 0;
        img.fillAmount = 1f;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Builds both movement controls and the dash button under one container, and returns the two
    /// joystick objects in the order general joystick, then button pad. Both are always built, so
    /// that the player's choice can be changed in the pause popup by switching objects instead of
    /// rebuilding them.
    /// </summary>
    private static GameObject[] BuildControls(CvsBattle cvs, Transform parent)
    {
        var controls = Fill("JoySticks", parent);
        cvs._goJoyStics = controls;

        // Control 1: the general joystick.
        var joy1 = Node("JoyStick1", controls.transform);
        Place(joy1, BottomLeft, new Vec2(190f, 150f), new Vec2(220f, 220f));
        var baseImg = joy1.AddComponent<Image>();
        baseImg.color = PanelFill.WithAlpha(0.55f);
        // Half of the 220 size, which turns the square into a disc; the knob does the same with 48
        // for a size of 96.
        baseImg.cornerRadius = 110f;
        baseImg.outlineColor = Rim.WithAlpha(0.5f);
        baseImg.outlineWidth = 2f;
        var knob = Node("Handle", joy1.transform);
        Place(knob, Center, Vec2.Zero, new Vec2(96f, 96f));
        var knobImg = knob.AddComponent<Image>();
        knobImg.color = Color.Hex("#5CC7B9").WithAlpha(0.9f);
        knobImg.cornerRadius = 48f;
        knobImg.outlineColor = Ink;
        knobImg.outlineWidth = 3f;
        // The knob does not catch the pointer, so a press on it reaches the base disc, which
        // carries the Joystick component.
        knobImg.raycastTarget = false;
        var joystick = joy1.AddComponent<Joystick>();
        joystick.handle = Rt(knob);
        cvs._joystick = joystick;

        // Control 2: two held buttons.
        var joy2 = Node("JoyStick2", controls.transform);
        Place(joy2, BottomLeft, new Vec2(210f, 130f), new Vec2(360f, 160f));
        var pad = joy2.AddComponent<Joystick2>();
        cvs._joystick2 = pad;
        // Both arrows report to the same pad and differ in the sign of their direction. Centred at
        // -95 and 95 and 160 wide, they leave a gap of 30 in the middle.
        PadArrow(joy2.transform, pad, -1, new Vec2(-95f, 0f));
        PadArrow(joy2.transform, pad, 1, new Vec2(95f, 0f));

        // The stored choice defaults to 0, the general joystick; any other value selects the
        // button pad. Exactly one of the two objects is active after the next two lines.
        bool second = PlayerPrefEx.getInt(PopupBattleExit.KEY_JOYSTICK, 0) != 0;
        joy1.SetActive(!second);
        joy2.SetActive(second);

        // Dash, bottom right, with its charge as a radial fill.
        var dash = Button(controls.transform, "BtnDash", BottomRight, new Vec2(-150f, 140f), new Vec2(150f, 150f),
            ButtonDark, null, 0f, cvs.OnClickDash, out _);
        // Half of the 150 size, so the dash button is a disc.
        dash.GetComponent<Image>()!.cornerRadius = 75f;
        // The button's shine is found by name and hidden, as on the skill and bonus cards; if the
        // button has no such child, nothing happens.
        dash.transform.Find(ShineName)?.gameObject.SetActive(false);
        var charge = Node("DashCoolTime", dash.transform);
        Rt(charge).Stretch(8f, 8f, 8f, 8f);
        var chargeImg = charge.AddComponent<Image>();
        chargeImg.color = Color.Hex("#5CC7B9").WithAlpha(0.55f);
        // The inset of 8 on each side shrinks 150 to 134, and 67 is half of that, so the charge is
        // a smaller disc inside the button.
        chargeImg.cornerRadius = 67f;
        chargeImg.type = Image.Type.Filled;
        chargeImg.fillMethod = Image.FillMethod.Radial360;
        chargeImg.fillOrigin = 2;
        // Starts full, which shows the dash as charged. The fill runs around the circle from the
        // top, as the continue popup's gauge does.
        chargeImg.fillAmount = 1f;
        // A press has to pass through the charge layer to the button below it.
        chargeImg.raycastTarget = false;
        cvs._imgDashCoolTime = chargeImg;
        Icon(dash.transform, "Icon", ScreenIcons.Dash(), Center, Vec2.Zero, new Vec2(80f, 80f));

        controls.AddComponent<TouchControls>();
        // The container is hidden at first, and this is separate from the flags of the two
        // joysticks: a joystick is visible only when both it and the container are active.
        controls.SetActive(false);
        return new[] { joy1, joy2 };
    }

    /// <summary>
    /// Makes one held arrow of the button pad. A negative direction gives the left arrow and any
    /// other value the right one; the same number also picks the icon and is what PadButton keeps,
    /// so the picture and the movement sign cannot drift apart.
    /// </summary>
    private static void PadArrow(Transform parent, Joystick2 pad, int direction, Vec2 position)
    {
        var go = Node(direction < 0 ? "BtnLeft" : "BtnRight", parent);
        Place(go, Center, position, new Vec2(160f, 140f));
        var img = go.AddComponent<Image>();
        img.color = PanelFill.WithAlpha(0.7f);
        img.cornerRadius = 30f;
        img.outlineColor = Rim.WithAlpha(0.6f);
        img.outlineWidth = 2f;
        var b = go.AddComponent<PadButton>();
        b._pad = pad;
        b._direction = direction;
        Icon(go.transform, "Icon", ScreenIcons.Arrow(direction), Center, Vec2.Zero, new Vec2(84f, 84f));
    }

    /// <summary>
    /// Builds the announcements that appear over the fight: the next-stage text, the level-up
    /// banner, the dark sheet and the boss's title card. The order of creation puts the title card
    /// above the sheet, so the sheet can darken the field without covering the name.
    /// </summary>
    private static void BuildBanners(CvsBattle cvs, Transform parent)
    {
        var banner = Node("NextStage", parent);
        Place(banner, Center, new Vec2(0f, 170f), new Vec2(1000f, 90f));
        cvs._cgNextStage = Group(banner, 0f);
        // The banner's object stays active even while nothing is shown, so its group must let
        // pointer input through to whatever lies behind it.
        cvs._cgNextStage.blocksRaycasts = false;
        cvs._txtNextStage = Label(banner.transform, "TxtNextStage", Center, Vec2.Zero, new Vec2(1000f, 90f), "", 52f, GoldLight);
        cvs._txtNextStage.bold = true;
        cvs._txtNextStage.outlineColor = Ink;
        cvs._txtNextStage.outlineWidth = 3f;

        var levelUp = Node("LevelUp", parent);
        // Below the stage counter, which stays readable while the banner is up.
        Place(levelUp, Center, new Vec2(0f, 244f), new Vec2(440f, 62f));
        var lvImg = levelUp.AddComponent<Image>();
        lvImg.color = Color.Hex("#FDA91A").WithAlpha(0.92f);
        lvImg.cornerRadius = 26f;
        lvImg.outlineColor = Ink;
        lvImg.outlineWidth = 3f;
        lvImg.raycastTarget = false;
        // Two labels share the banner at the same place, one for a level-up and one for the
        // starting skill. Only one should be active at a time; the starting-skill one begins
        // hidden.
        cvs._txtLevelUp = Label(levelUp.transform, "TxtLevelUp", Center, Vec2.Zero, new Vec2(420f, 58f), Lang.Get(Texts.LevelUp), 38f, Ink);
        cvs._txtStartSkill = Label(levelUp.transform, "TxtStartSkill", Center, Vec2.Zero, new Vec2(420f, 58f), Lang.Get(Texts.StartSkillBanner), 38f, Ink);
        cvs._txtStartSkill.gameObject.SetActive(false);
        // Reaches the level-up label, which is the first text under the banner and the only active
        // one. The starting-skill label keeps its own shadow.
        levelUp.GetComponentInChildren<Text>()!.shadowColor = Color.white.WithAlpha(0.35f);
        cvs._goLevelUp = levelUp;
        ReadTexts(levelUp);
        levelUp.SetActive(false);

        var shadowGo = Fill("BgShadow", parent);
        var shadow = shadowGo.AddComponent<Image>();
        // Starts fully transparent and stays active, so raising its alpha is enough to darken the
        // field. It ignores the pointer in every state.
        shadow.color = new Color(0.03f, 0.02f, 0.05f, 0f);
        shadow.raycastTarget = false;
        cvs._sprBgShadow = shadow;

        // The boss's title card: a dark band across the screen with gold rules, "BOSS" and the name large.
        var bossName = Node("BossName", parent);
        Place(bossName, Center, new Vec2(0f, 60f), new Vec2(1000f, 120f));
        cvs._cgBossName = Group(bossName, 0f);
        cvs._cgBossName.blocksRaycasts = false;
        var band = Node("Band", bossName.transform);
        // Wider than its 1000 wide parent, so that the band runs past the title's own area on both
        // sides.
        Place(band, Center, new Vec2(0f, 4f), new Vec2(1600f, 190f));
        var bandImg = band.AddComponent<Image>();
        bandImg.color = Color.Hex("#0E0B16").WithAlpha(0.82f);
        bandImg.raycastTarget = false;
        // The first pass makes the rule along the band's top edge and the second the one along the
        // bottom. Each is 4 high and moved inward by 3, hence the opposite signs.
        for (int i = 0; i < 2; i++)
        {
            var rule = Node(i == 0 ? "RuleTop" : "RuleBottom", band.transform);
            Place(rule, i == 0 ? Top : Bottom, new Vec2(0f, i == 0 ? -3f : 3f), new Vec2(1600f, 4f));
            var ri = rule.AddComponent<Image>();
            ri.color = Gold.WithAlpha(0.9f);
            ri.raycastTarget = false;
        }
        var caption = Label(band.transform, "TxtBoss", Center, new Vec2(0f, 58f), new Vec2(600f, 40f), Lang.Get(Texts.BossCaption), 28f, GoldLight);
        caption.shadowColor = Ink;
        cvs._txtBossName = Label(bossName.transform, "TxtBossName", Center, new Vec2(0f, -8f), new Vec2(1000f, 120f), "", 92f, Color.Hex("#FF5A4E"));
        cvs._txtBossName.shadowColor = Ink;
        cvs._txtBossName.shadowOffset = new Vec2(4f, -4f);
        // Read once with every boss's title, so that no arrival grows the label's buffer.
        var roster = BossRoster.Current;
        for (int i = 0; i < roster.Count; i++)
        {
            // Puts each title in the label in turn and reads its runs, which makes the label
            // process the text at once. After the loop its buffer has already held the longest
            // title of the current language.
            cvs._txtBossName.text = roster[i].Title.In(Lang.IsKorean);
            _ = cvs._txtBossName.runs;
        }
        // Clears the last roster title, so that no boss's name is left in the label before a boss
        // arrives.
        cvs._txtBossName.text = "";
        ReadTexts(bossName);
        // The name label has its own switch besides the group's fade, so both have to be set for
        // the name to be seen; the band and its caption depend on the group alone.
        cvs._txtBossName.gameObject.SetActive(false);
    }

    /// <summary>The boss kill's flash, ring, flying gems and the gem box they land in (top right, under the pause button).</summary>
    private static void BuildBossKill(CvsBattle cvs, Transform parent)
    {
        var root = Fill("BossKill", parent);
        var kill = root.AddComponent<BossKillMoment>();
        // The lookup covers only the parent object itself, so the parent passed in must be the
        // canvas root and not a child of it.
        kill._canvas = parent.GetComponent<Canvas>();

        var flash = Fill("Flash", root.transform);
        var fi = flash.AddComponent<Image>();
        // Fully transparent as well as inactive, so that activating the flash does not show a
        // bright frame before its alpha is raised.
        fi.color = Color.Hex("#FFF6E0").WithAlpha(0f);
        fi.raycastTarget = false;
        kill._flash = fi;
        flash.SetActive(false);

        var ring = Node("Ring", root.transform);
        Place(ring, Center, Vec2.Zero, new Vec2(60f, 60f));
        var ri = ring.AddComponent<Image>();
        // No fill, only the gold outline; with a radius of 30 on a size of 60 this draws a ring.
        // The rectangle and the image are both handed over, so size and colour can be changed
        // separately.
        ri.color = Color.clear;
        ri.cornerRadius = 30f;
        ri.outlineColor = GoldLight;
        ri.outlineWidth = 8f;
        ri.raycastTarget = false;
        kill._ring = Rt(ring);
        kill._ringImg = ri;
        ring.SetActive(false);

        var box = Panel(root.transform, "GemBox", TopRight, new Vec2(-100f, -130f), new Vec2(164f, 76f), 20f);
        box.raycastTarget = false;
        var icon = Icon(box.transform, "Icon", ScreenIcons.Gem(), new Vec2(0f, 0.5f), new Vec2(42f, 0f), new Vec2(58f, 58f));
        // The icon's rectangle, not the box's, is kept, since it gives the spot inside the box
        // where the gems are to land.
        kill._boxIcon = Rt(icon.gameObject);
        kill._boxCount = Label(box.transform, "TxtCount", new Vec2(1f, 0.5f), new Vec2(-48f, 0f), new Vec2(80f, 50f), "+0", 32f, GoldLight);
        kill._box = box.gameObject;
        box.gameObject.SetActive(false);

        // A fixed pool of flying gems, built once and hidden. The three arrays run in parallel:
        // index i is the same gem's rectangle, picture and caption, so they must keep the same
        // length.
        int most = 6;
        kill._gems = new RectTransform[most];
        kill._gemImgs = new Image?[most];
        kill._gemTexts = new Text?[most];
        for (int i = 0; i < most; i++)
        {
            var g = Node("Gem" + i, root.transform);
            kill._gems[i] = Place(g, Center, Vec2.Zero, new Vec2(72f, 72f));
            var img = g.AddComponent<Image>();
            img.preserveAspect = true;
            img.raycastTarget = false;
            kill._gemImgs[i] = img;
            var t = Label(g.transform, "TxtGem", Bottom, new Vec2(0f, -22f), new Vec2(220f, 30f), "", 20f, GoldLight);
            t.shadowColor = Ink;
            kill._gemTexts[i] = t;
            g.SetActive(false);
        }
        // Called after the fields above are filled, so that it finds the flash, the ring, the box
        // and the whole gem pool in place.
        kill.Prepare();
        cvs._bossKill = kill;
    }

    // ---- skill and bonus choices -----------------------------------------------------------------

    private static void BuildSkillChoice(CvsBattle cvs, Transform parent)
    {
        // Builds the full-screen skill choice with every card it can ever show, all hidden. A
        // choice then only has to activate and place existing cards, and nothing is created during
        // a fight.
        var panel = Fill("SkillChoice", parent);
        cvs._cgSkill = Group(panel, 0f);
        var dim = panel.AddComponent<Image>();
        dim.color = new Color(0.03f, 0.02f, 0.05f, 0.55f);
        cvs._txtSkillTitle = Label(panel.transform, "TxtTitle", Center, new Vec2(0f, 180f), new Vec2(900f, 56f), Lang.Get(Texts.ChooseSkill), 38f, GoldLight);
        // Shares its place with the normal title, so only one of the two may be active; the normal
        // one is shown by default.
        cvs._txtStartSkillTitle = Label(panel.transform, "TxtStartTitle", Center, new Vec2(0f, 180f), new Vec2(900f, 56f), Lang.Get(Texts.ChooseStartSkill), 38f, GoldLight);
        cvs._txtStartSkillTitle.gameObject.SetActive(false);

        var skills = SkillData.Current;
        for (int idx = 0; idx < SkillBook.Count; idx++)
        {
            // A position in the card list is not a skill index. If skill 0 is single and skill 1
            // repeatable, the list begins with BtnSkill0_0 and goes on with BtnSkill1_0 to
            // BtnSkill1_3, so skill 2 starts at position 5.
            int copies = skills[idx].repeatable ? RepeatableCopies : 1;
            for (int c = 0; c < copies; c++)
                cvs._skillBtn.Add(SkillCard(panel.transform, idx, c));
        }
        // Runs after all the cards are added, so their names and descriptions are read along with
        // the titles.
        ReadTexts(panel);
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds one hidden card for a skill. All cards are made at the same spot, so whoever shows
    /// several at once has to spread them out.
    /// </summary>
    private static GameObject SkillCard(Transform parent, int skillIdx, int copy)
    {
        // Declared before the button because the click handler refers to it, while the object
        // exists only once Button has returned. The handler captures the variable and not its
        // value, so by the time of a click it holds the finished card.
        GameObject? card = null;
        var btn = Button(parent, "BtnSkill" + skillIdx + "_" + copy, Center, new Vec2(0f, -55f), new Vec2(300f, 390f),
            PanelFill, null, 0f, () => PickSkill(skillIdx, card!), out _);
        card = btn.gameObject;
        var img = card.GetComponent<Image>()!;
        card.transform.Find(ShineName)?.gameObject.SetActive(false);
        img.cornerRadius = 26f;
        img.outlineColor = Rim;
        img.outlineWidth = 3f;
        var skill = SkillData.Current[skillIdx];
        CardFace(card.transform, ScreenIcons.Skill(skill), skill.Desc(Lang.IsKorean), out var nameText);
        var label = nameText.gameObject.AddComponent<UISkillName>();
        label._skillIdx = skillIdx;
        // The component holds the names of all skills per language, and the skill index picks one.
        // The text is set here already so that the later ReadTexts pass reads the real name and
        // not an empty label.
        nameText.text = (Lang.IsKorean ? label._strSkillNameKOR : label._strSkillNameENG)[skillIdx];
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Has every label under <paramref name="panel"/> read its text now: a label makes its character buffer the
    /// first time it reads its text, which is otherwise its first draw, when a fight first shows it.
    /// </summary>
    private static void ReadTexts(GameObject panel)
    {
        var texts = new List<Text>();
        // Inactive objects must be included: the cards and the second titles are already hidden
        // when this runs and would be missed otherwise.
        panel.GetComponentsInChildren(texts, includeInactive: true);
        foreach (var t in texts) _ = t.runs;
    }

    /// <summary>
    /// Lays out the part that skill and bonus cards have in common: a round icon plate, a name and
    /// a description. The name label is passed out empty for the caller to fill, because the two
    /// kinds get their names from different places. The description label is the return value,
    /// which both callers ignore.
    /// </summary>
    private static Text CardFace(Transform card, Sprite icon, string desc, out Text nameText)
    {
        var halo = Node("IconBack", card);
        Place(halo, Center, new Vec2(0f, 75f), new Vec2(170f, 170f));
        var haloImg = halo.AddComponent<Image>();
        haloImg.color = Color.Hex("#2C2640");
        // Half of the plate's 170, so it is round; the 130 wide icon leaves a margin of 20 on each
        // side.
        haloImg.cornerRadius = 85f;
        haloImg.outlineColor = Rim.WithAlpha(0.5f);
        haloImg.outlineWidth = 2f;
        haloImg.raycastTarget = false;
        Icon(halo.transform, "Icon", icon, Center, Vec2.Zero, new Vec2(130f, 130f));
        nameText = Label(card, "TxtName", Center, new Vec2(0f, -45f), new Vec2(270f, 44f), "", 30f, GoldLight);
        var d = Label(card, "TxtDesc", Center, new Vec2(0f, -120f), new Vec2(260f, 90f), desc, 21f, TextLight);
        d.shadowColor = Color.clear;
        return d;
    }

    /// <summary>
    /// The battle manager is looked up at the moment of the click, not when the card is built, and
    /// without one the click does nothing. The card goes along because several cards can stand for
    /// the same skill.
    /// </summary>
    private static void PickSkill(int skillIdx, GameObject card) => MNBattle.instance?.PickSkill(skillIdx, card);

    /// <summary>
    /// Builds the goblin's gift panel with one hidden card per bonus kind. Here a card's position
    /// in the list equals its bonus index, as there are no copies.
    /// </summary>
    private static void BuildGoblin(CvsBattle cvs, Transform parent)
    {
        var panel = Fill("Goblin", parent);
        cvs._goGoblin = panel;
        cvs._cgGoblin = Group(panel, 0f);
        var dim = panel.AddComponent<Image>();
        dim.color = new Color(0.03f, 0.02f, 0.05f, 0.55f);
        // Clear of the stage counter above it.
        Icon(panel.transform, "GoblinFace", ScreenIcons.Goblin(), Center, new Vec2(0f, 236f), new Vec2(110f, 110f));
        Label(panel.transform, "TxtTitle", Center, new Vec2(0f, 170f), new Vec2(900f, 50f),
            Lang.Get(Texts.GoblinGift), 34f, GoldLight);

        var bonuses = SkillData.CurrentBonuses;
        for (int i = 0; i < BonusBook.Count; i++)
        {
            // Declared inside the loop, so each card's click handler captures its own bonus; using
            // the loop counter in the handler would give every card the counter's final value.
            var bonus = bonuses[i];
            var btn = Button(panel.transform, "BtnBonus" + i, Center, new Vec2(0f, -60f), new Vec2(300f, 360f),
                PanelFill, null, 0f, () => PickBonus(bonus), out _);
            var img = btn.GetComponent<Image>()!;
            btn.transform.Find(ShineName)?.gameObject.SetActive(false);
            img.cornerRadius = 26f;
            img.outlineColor = Color.Hex("#7FB35A");
            img.outlineWidth = 3f;
            bool ko = Lang.IsKorean;
            CardFace(btn.transform, ScreenIcons.Bonus(bonus), bonus.Desc(ko), out var name);
            name.text = bonus.Name(ko);
            btn.gameObject.SetActive(false);
            cvs._bonusBtn.Add(btn.gameObject);
        }
        // Skill and bonus cards are both 300 wide, so 330 from centre to centre leaves a gap of
        // 30, and a row of three spans 960.
        cvs._cardSpacing = 330f;
        ReadTexts(panel);
        panel.SetActive(false);
    }

    /// <summary>
    /// Applies the bonus first and then passes the click on to the screen. The two lookups are
    /// independent: without a battle manager the screen still gets its call.
    /// </summary>
    private static void PickBonus(BonusDef bonus)
    {
        MNBattle.instance?.PickBonus(bonus);
        CvsBattle.instance?.OnClickGoblin();
    }

    // ---- lobby -----------------------------------------------------------------------------------

    private static GameObject BuildLobby(CvsBattle cvs, Transform parent)
    {
        // Builds the start screen. Unlike the popups and choice panels, it is left active, so it
        // is what shows when the canvas root is switched on.
        var lobby = Fill("Lobby", parent);
        cvs._cgLobby = Group(lobby);

        // The logo: the name in bold gold with a heavy ink outline, a gold rule under it and a dagger either side.
        var title = Label(lobby.transform, "TxtTitle", Top, new Vec2(0f, -112f), new Vec2(900f, 120f), Lang.Get(Texts.GameTitle), 104f, GoldLight);
        title.bold = true;
        title.outlineColor = Ink;
        title.outlineWidth = 5f;
        title.shadowColor = Color.Hex("#8C2F1E").WithAlpha(0.9f);
        title.shadowOffset = new Vec2(0f, -7f);
        var rule = Node("TitleRule", lobby.transform);
        Place(rule, Top, new Vec2(0f, -172f), new Vec2(520f, 5f));
        var ruleImg = rule.AddComponent<Image>();
        ruleImg.color = Gold;
        ruleImg.cornerRadius = 2f;
        ruleImg.outlineColor = Ink;
        ruleImg.outlineWidth = 2f;
        ruleImg.raycastTarget = false;
        // Both daggers use the picture of skill 0 and stand at mirrored offsets, 340 to either
        // side of the centre.
        Icon(lobby.transform, "DaggerLeft", ScreenIcons.Skill(0), Top, new Vec2(-340f, -110f), new Vec2(70f, 70f));
        Icon(lobby.transform, "DaggerRight", ScreenIcons.Skill(0), Top, new Vec2(340f, -110f), new Vec2(70f, 70f));
        // The subtitle on a dark pill of its own, so the moon behind it never swallows it.
        var pill = Panel(lobby.transform, "SubtitleBack", Top, new Vec2(0f, -201f), new Vec2(440f, 40f), 20f);
        pill.color = Color.Hex("#0E0B16").WithAlpha(0.75f);
        pill.outlineColor = Rim.WithAlpha(0.35f);
        pill.raycastTarget = false;
        Label(pill.transform, "TxtSubtitle", Center, Vec2.Zero, new Vec2(420f, 40f),
            Lang.Get(Texts.Tagline), 24f, TextLight);

        var bestPanel = Panel(lobby.transform, "BestStage", Center, new Vec2(0f, 95f), new Vec2(440f, 70f), 22f);
        // Left empty here; the label is kept on CvsBattle, which can write the best stage once it
        // is known.
        cvs._txtBaseStage = Label(bestPanel.transform, "TxtBaseStage", Center, Vec2.Zero, new Vec2(420f, 60f), "", 32f, TextLight);

        // Built with the English text whatever the language is. The label is kept on CvsBattle, so
        // its text can be replaced later; the gem box button works the same way.
        Button(lobby.transform, "BtnBattle", Bottom, new Vec2(-160f, 105f), new Vec2(340f, 110f), ButtonGold,
            Texts.LobbyBattle.English, 44f, cvs.StartGame, out var battleText, Ink);
        cvs._txtBattleBtn = battleText;
        // Button may hand back no label, for instance when it is built without a text, so the
        // compiler requires the null check.
        if (battleText != null) battleText.shadowColor = Color.white.WithAlpha(0.3f);

        // The gem box button; the gem box itself opens from here once it exists.
        var gem = Button(lobby.transform, "BtnItem", Bottom, new Vec2(200f, 105f), new Vec2(290f, 90f), ButtonTeal,
            Texts.LobbyGemBox.English, 32f, static () => { }, out var gemText);
        cvs._btnItem = gem.gameObject;
        cvs._txtGemBox = gemText;
        // The left inset of 70 against 12 on the right moves the middle of the text 29 units to
        // the right, away from the icon at the left end.
        if (gemText != null) Rt(gemText.gameObject).Stretch(70f, 4f, 12f, 4f);
        Icon(gem.transform, "Icon", ScreenIcons.Gem(), new Vec2(0f, 0.5f), new Vec2(46f, 0f), new Vec2(56f, 56f));
        var noti = Node("Noti", gem.transform);
        Place(noti, TopRight, new Vec2(-8f, -8f), new Vec2(30f, 30f));
        var notiImg = noti.AddComponent<Image>();
        notiImg.color = Color.Hex("#E5483E");
        notiImg.cornerRadius = 15f;
        notiImg.outlineColor = Ink;
        notiImg.outlineWidth = 2f;
        notiImg.raycastTarget = false;
        Label(noti.transform, "Mark", Center, Vec2.Zero, new Vec2(30f, 30f), "!", 22f, Color.white);
        cvs._goItemNoti = noti;
        // The red mark starts hidden and is a child of the button, so it moves and disappears with
        // it.
        noti.SetActive(false);

        // The keys of the device in use (keyboard or pad), from the input table.
        var controlsLine = Label(lobby.transform, "TxtControls", Bottom, new Vec2(0f, 26f), new Vec2(1100f, 32f), "", 20f, TextDim);
        controlsLine.gameObject.AddComponent<ControlsHint>()._text = controlsLine;
        return lobby;
    }

    // ---- popups ----------------------------------------------------------------------------------

    private static GameObject Modal(Transform parent, string name, Vec2 size, out Image panel)
    {
        // The returned object is the full-screen dim layer, which callers switch on and off and
        // attach the popup's component to. The panel passed out is the centred box that holds the
        // contents. It is left active, so each caller has to hide it when it has finished
        // building.
        var go = Fill(name, parent);
        var dim = go.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.01f, 0.04f, 0.6f);
        panel = Panel(go.transform, "Content", Center, Vec2.Zero, size, 28f);
        panel.outlineWidth = 3f;
        return go;
    }

    /// <summary>
    /// Builds the offer of a starting skill. It has no component of its own: both buttons call
    /// CvsBattle directly. The button texts are empty at first, and their labels are kept there to
    /// be filled in.
    /// </summary>
    private static void BuildAdsPopup(CvsBattle cvs, Transform parent)
    {
        var go = Modal(parent, "AdsPopup", new Vec2(560f, 300f), out var panel);
        Label(panel.transform, "TxtTitle", Center, new Vec2(0f, 80f), new Vec2(500f, 50f), Lang.Get(Texts.StartSkillTitle), 36f, GoldLight);
        Button(panel.transform, "BtnAds", Center, new Vec2(-130f, -60f), new Vec2(230f, 86f), ButtonGold, "", 26f, cvs.OnClickShowAdsSkill, out var ads, Ink);
        Button(panel.transform, "BtnCancel", Center, new Vec2(130f, -60f), new Vec2(230f, 86f), ButtonDark, "", 28f, cvs.OnClickCancel, out var cancel);
        cvs._txtBtnAds = ads;
        cvs._txtBtnCancel = cancel;
        cvs._adsPopup = go;
        go.SetActive(false);
    }

    /// <summary>
    /// Builds the popup shown when the hero falls: a countdown in a round gauge, a continue button
    /// and a give-up button. The logic is in PopupContinue, which is added early because the
    /// buttons need its methods as click handlers.
    /// </summary>
    private static void BuildContinuePopup(CvsBattle cvs, Transform parent)
    {
        var go = Modal(parent, "ContinuePopup", new Vec2(600f, 480f), out var panel);
        cvs._cgContinue = Group(go, 0f);
        var popup = go.AddComponent<PopupContinue>();
        Label(panel.transform, "TxtTitle", Center, new Vec2(0f, 182f), new Vec2(540f, 56f), Lang.Get(Texts.YouFell), 40f, Color.Hex("#FF6B5E"));

        var ring = Node("Gauge", panel.transform);
        Place(ring, Center, new Vec2(0f, 50f), new Vec2(170f, 170f));
        var ringBack = ring.AddComponent<Image>();
        ringBack.color = Color.Hex("#0E0B16");
        ringBack.cornerRadius = 85f;
        ringBack.raycastTarget = false;
        var gauge = Node("Fill", ring.transform);
        // The gauge is made of three discs on top of each other. The back is 170 wide, the fill
        // 158 after an inset of 6, and the inner disc 130 after an inset of 20, so the fill shows
        // as a ring 14 wide. The radii 85, 79 and 65 are half of these sizes.
        Rt(gauge).Stretch(6f, 6f, 6f, 6f);
        var gaugeImg = gauge.AddComponent<Image>();
        gaugeImg.color = Color.Hex("#FDA91A");
        gaugeImg.cornerRadius = 79f;
        gaugeImg.type = Image.Type.Filled;
        gaugeImg.fillMethod = Image.FillMethod.Radial360;
        gaugeImg.fillOrigin = 2; // from the top, like a clock hand
        // The gauge starts empty, while the number in the middle starts at the full count of
        // seconds.
        gaugeImg.fillAmount = 0f;
        gaugeImg.raycastTarget = false;
        var inner = Node("Inner", ring.transform);
        Rt(inner).Stretch(20f, 20f, 20f, 20f);
        var innerImg = inner.AddComponent<Image>();
        innerImg.color = Color.Hex("#1E1A2B");
        innerImg.cornerRadius = 65f;
        innerImg.raycastTarget = false;
        popup._imgGauge = gaugeImg;
        // Takes the number from the constant in PopupContinue, so the first text matches the
        // countdown's length. It is added after the inner disc so that it lies on top.
        popup._txtCnt = Label(ring.transform, "TxtCnt", Center, Vec2.Zero, new Vec2(130f, 100f),
            PopupContinue.CountdownSeconds.ToString(CultureInfo.InvariantCulture), 64f, TextLight);

        var cont = Button(panel.transform, "BtnContinue", Center, new Vec2(0f, -95f), new Vec2(320f, 90f), ButtonGold,
            "", 36f, popup.OnClickContinue, out var contText, Ink);
        popup._txtContinue = contText;
        // The advertisement mark is a child of the continue button, placed at its corner. Its
        // object is kept separately, so it can be hidden without hiding the button.
        var adMark = Node("Ads", cont.transform);
        Place(adMark, TopRight, new Vec2(-10f, -10f), new Vec2(48f, 26f));
        var adImg = adMark.AddComponent<Image>();
        adImg.color = Color.Hex("#E5483E");
        adImg.cornerRadius = 8f;
        adImg.raycastTarget = false;
        Label(adMark.transform, "Txt", Center, Vec2.Zero, new Vec2(48f, 26f), Lang.Get(Texts.AdMark), 16f, Color.white);
        popup._goAds = adMark;

        Button(panel.transform, "BtnGiveUp", Center, new Vec2(0f, -185f), new Vec2(240f, 60f), ButtonDark,
            "", 26f, popup.OnClickCancel, out var cancelText);
        popup._txtCancel = cancelText;

        cvs._continuePopup = go;
        go.SetActive(false);
    }

    /// <summary>
    /// Builds the popup that serves both as the pause menu of a battle and as the settings of the
    /// lobby. It takes the lobby and both joysticks, so that the component can see which screen is
    /// up and switch the controls. The joystick array must come in the order BuildControls returns
    /// it.
    /// </summary>
    private static PopupBattleExit BuildPausePopup(CvsBattle cvs, Transform parent, GameObject lobby, GameObject[] controls)
    {
        var go = Modal(parent, "PausePopup", new Vec2(620f, PopupBattleExit.BattleHeight), out var panel);
        var popup = go.AddComponent<PopupBattleExit>();
        // The contents are anchored to the panel's top or bottom edge, so they keep their distance
        // from those edges if the panel's height is changed through this rectangle.
        popup._rtContent = Rt(panel.gameObject);
        popup._goLobby = lobby;
        var pt = panel.transform;

        popup._txtTitle = Label(pt, "TxtTitle", Top, new Vec2(0f, -50f), new Vec2(500f, 56f), "", 40f, GoldLight);
        Button(pt, "BtnClose", TopRight, new Vec2(-40f, -40f), new Vec2(56f, 56f), ButtonDark, "X", 28f, popup.OnClose, out _);

        // Sound, music and shake rows: one button turns the setting off, the other (shown while off) back on.
        popup._txtSound = Label(pt, "TxtSound", Top, new Vec2(-150f, -118f), new Vec2(220f, 60f), "", 24f, TextLight);
        // The first button passed out is the one that turns the setting off, so it belongs to the
        // state "on"; the second turns it back on. Both call the same handler.
        SettingSwitch(pt, "Sound", new Vec2(120f, -118f), popup.OnClickSound, ScreenIcons.Speaker(true), ScreenIcons.Speaker(false),
            out popup._goBtnSoundOff, out popup._goBtnSoundOn, out popup._goSoundOff);
        popup._txtBgm = Label(pt, "TxtBgm", Top, new Vec2(-150f, -186f), new Vec2(220f, 60f), "", 24f, TextLight);
        SettingSwitch(pt, "Bgm", new Vec2(120f, -186f), popup.OnClickBgm, ScreenIcons.Note(true), ScreenIcons.Note(false),
            out popup._goBtnBgmOff, out popup._goBtnBgmOn, out popup._goBgmOff);
        var shakeRow = Node("ShakeRow", pt);
        // The row covers the whole panel, so its children can use the same offsets from the top as
        // the rows above. The three rows stand at -118, -186 and -254, 68 apart.
        Rt(shakeRow).Stretch();
        var shake = shakeRow.AddComponent<ScreenShakeSwitch>();
        shake._txtLabel = Label(shakeRow.transform, "TxtShake", Top, new Vec2(-150f, -254f), new Vec2(220f, 60f), "", 24f, TextLight);
        // The fields are named the other way round from those of the sound and music rows. The
        // first button, which turns the shake off, goes into _goBtnOn, since it is the one that
        // belongs to the state "on"; do not swap them to match the rows above.
        SettingSwitch(shakeRow.transform, "Shake", new Vec2(120f, -254f), shake.OnClick, ScreenIcons.Shake(true), ScreenIcons.Shake(false),
            out shake._goBtnOn, out shake._goBtnOff, out shake._goOffMark);

        // Three buttons of 176 at -186, 0 and 186 leave gaps of 10 and fill 548 of the panel's
        // 620. The bottom row uses the same columns.
        var j1 = Button(pt, "BtnJoy1", Top, new Vec2(-186f, -320f), new Vec2(176f, 66f), ButtonTeal, "", 22f, popup.OnClickJoystrick1, out popup._txtJoy1);
        var j2 = Button(pt, "BtnJoy2", Top, new Vec2(0f, -320f), new Vec2(176f, 66f), ButtonTeal, "", 22f, popup.OnClickJoystrick2, out popup._txtJoy2);
        Button(pt, "BtnTouch", Top, new Vec2(186f, -320f), new Vec2(176f, 66f), ButtonDark, "", 18f, popup.OnClickTouch, out popup._txtTouch);
        popup._imgJoy1 = j1.GetComponent<Image>();
        popup._imgJoy2 = j2.GetComponent<Image>();

        // Continue shares its handler with the X button, so both ways of closing the popup behave
        // alike.
        var c = Button(pt, "BtnContinue", Bottom, new Vec2(-186f, 70f), new Vec2(176f, 80f), ButtonGold, "", 26f, popup.OnClose, out popup._txtContinue, Ink);
        var g = Button(pt, "BtnGiveUp", Bottom, new Vec2(0f, 70f), new Vec2(176f, 80f), ButtonRed, "", 26f, popup.OnClickExit, out popup._txtGiveUp);
        var q = Button(pt, "BtnQuit", Bottom, new Vec2(186f, 70f), new Vec2(176f, 80f), ButtonDark, "", 26f, popup.OnClickQuit, out popup._txtQuit);
        // The three objects are kept so that the popup can show or hide each button by itself,
        // depending on where it was opened.
        popup._goContinue = c.gameObject;
        popup._goGiveUp = g.gameObject;
        popup._goQuit = q.gameObject;

        var info = Node("UserInfo", pt);
        Place(info, Bottom, new Vec2(0f, 36f), new Vec2(560f, 36f));
        popup._userInfoRoot = info;
        popup._txtUserInfo = Label(info.transform, "TxtUserInfo", Center, Vec2.Zero, new Vec2(560f, 36f), "", 20f, TextDim);

        // Index 0 is the general joystick and index 1 the button pad.
        popup._goJoyStick1 = controls[0];
        popup._goJoyStick2 = controls[1];
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds an on/off switch as two buttons at the same place, of which the owner shows one at a
    /// time. Each shows the present state and not the result of a click: the button that turns the
    /// setting off carries the "on" icon and text. Nothing is hidden here, so the owner has to set
    /// all three objects to match the stored setting.
    /// </summary>
    private static void SettingSwitch(Transform parent, string name, Vec2 position, Action onClick, Sprite on, Sprite off,
        out GameObject? btnTurnOff, out GameObject? btnTurnOn, out GameObject? offMark)
    {
        var a = Button(parent, "Btn" + name + "Off", Top, position, new Vec2(200f, 58f), ButtonTeal, null, 0f, onClick, out _);
        Icon(a.transform, "Icon", on, Center, new Vec2(-50f, 0f), new Vec2(48f, 48f));
        Label(a.transform, "Txt", Center, new Vec2(30f, 0f), new Vec2(100f, 50f), Lang.Get(Texts.On), 26f, TextLight);
        var b = Button(parent, "Btn" + name + "On", Top, position, new Vec2(200f, 58f), ButtonDark, null, 0f, onClick, out _);
        Icon(b.transform, "Icon", off, Center, new Vec2(-50f, 0f), new Vec2(48f, 48f));
        Label(b.transform, "Txt", Center, new Vec2(30f, 0f), new Vec2(100f, 50f), Lang.Get(Texts.Off), 26f, TextDim);
        var mark = Node(name + "OffMark", parent);
        // The button reaches 100 to the right of its centre, so an offset of 125 puts the mark
        // just beyond its right edge and a little above the middle.
        Place(mark, Top, position + new Vec2(125f, 20f), new Vec2(26f, 26f));
        var img = mark.AddComponent<Image>();
        img.color = Color.Hex("#E5483E");
        img.cornerRadius = 13f;
        img.raycastTarget = false;
        btnTurnOff = a.gameObject;
        btnTurnOn = b.gameObject;
        offMark = mark;
    }

    /// <summary>
    /// Builds the notice with its title and body empty. The body is stored in both languages on the
    /// component, so the language can be chosen when the notice is shown; the button's text is
    /// fixed at build time.
    /// </summary>
    private static void BuildNotice(CvsBattle cvs, Transform parent)
    {
        var go = Modal(parent, "Notice", new Vec2(760f, 500f), out var panel);
        var noti = go.AddComponent<PopupNoti>();
        noti._txtNotiTitle = Label(panel.transform, "TxtTitle", Top, new Vec2(0f, -50f), new Vec2(600f, 56f), "", 40f, GoldLight);
        // Aligned to the upper left because it holds several lines of running text, unlike the
        // other labels here.
        var body = Label(panel.transform, "TxtNoti", Center, new Vec2(0f, -10f), new Vec2(660f, 300f), "", 24f, TextLight, TextAnchor.UpperLeft);
        body.lineSpacing = 1.15f;
        noti._txtNoti = body;
        noti._strEng = Texts.NoticeBody.English;
        noti._strKor = Texts.NoticeBody.Korean;
        Button(panel.transform, "BtnOk", Bottom, new Vec2(0f, 60f), new Vec2(220f, 70f), ButtonGold, Lang.Get(Texts.NoticeOk), 30f, noti.OnClickClose, out _, Ink);
        cvs._goNotice = go;
        go.SetActive(false);
    }

    /// <summary>The pause button of the battle display and the settings button of the lobby both open the popup.</summary>
    private static void WirePauseButtons(CvsBattle cvs, Transform parent, PopupBattleExit pause)
    {
        var popup = pause.gameObject;
        if (cvs._goUiRoot != null)
        {
            // The click handler only switches the popup's object on; what the popup does on
            // opening is left to its own component. That is why this runs after BuildPausePopup.
            var p = Button(cvs._goUiRoot.transform, "BtnPause", TopRight, new Vec2(-56f, -46f), new Vec2(76f, 76f), ButtonDark,
                null, 0f, () => popup.SetActive(true), out _);
            Icon(p.transform, "Icon", ScreenIcons.Pause(), Center, Vec2.Zero, new Vec2(42f, 42f));
            var face = new List<Image>();
            // Collected after the icon is added, so that the icon is in the list as well.
            p.GetComponentsInChildren(face);
            foreach (var img in face) img.cacheAsBitmap = true; // the face, its shine and the icon

        }
        if (cvs._cgLobby != null)
        {
            // Placed like the pause button and opening the same popup; each belongs to its own
            // screen's group and is seen only with that screen.
            var s = Button(cvs._cgLobby.transform, "BtnSettings", TopRight, new Vec2(-56f, -46f), new Vec2(76f, 76f), ButtonDark,
                null, 0f, () => popup.SetActive(true), out _);
            Icon(s.transform, "Icon", ScreenIcons.Gear(), Center, Vec2.Zero, new Vec2(48f, 48f));
        }
        // Popups above everything else.
        popup.transform.SetAsLastSibling();
        // Moved after the pause popup and so above it. The two builders below each put their popup
        // last in turn, which gives the order from back to front: pause, notice, run summary, quit
        // question.
        cvs._goNotice?.transform.SetAsLastSibling();
        BuildRunSummary(cvs, parent);
        BuildQuit(cvs, parent, pause);
    }

    /// <summary>The end-of-run summary over the lobby: rows of labels and values, and the way back to the lobby.</summary>
    private static void BuildRunSummary(CvsBattle cvs, Transform parent)
    {
        var go = Modal(parent, "RunSummary", new Vec2(620f, 500f), out var panel);
        var summary = go.AddComponent<PopupRunSummary>();
        var pt = panel.transform;
        summary._txtTitle = Label(pt, "TxtTitle", Top, new Vec2(0f, -52f), new Vec2(560f, 60f), "", 44f, GoldLight);
        var rows = Panel(pt, "Rows", Center, new Vec2(0f, 10f), new Vec2(540f, 250f), 18f);
        rows.color = Color.Hex("#0E0B16").WithAlpha(0.6f);
        rows.outlineColor = Rim.WithAlpha(0.35f);
        // Labels and values are two separate texts, one line per row. Both have the same height,
        // font size and line spacing, so line n of one stands level with line n of the other; a
        // change to one has to be made to both.
        summary._txtLabels = Label(rows.transform, "TxtLabels", Center, new Vec2(-120f, 0f), new Vec2(260f, 230f), "", 28f, TextDim, TextAnchor.MiddleLeft);
        summary._txtLabels.lineSpacing = 1.25f;
        summary._txtValues = Label(rows.transform, "TxtValues", Center, new Vec2(125f, 0f), new Vec2(250f, 230f), "", 28f, TextLight, TextAnchor.MiddleRight);
        summary._txtValues.lineSpacing = 1.25f;
        // The only button of this popup, so its handler is the one way out offered here; its text
        // is filled in later.
        Button(pt, "BtnLobby", Bottom, new Vec2(0f, 62f), new Vec2(280f, 84f), ButtonGold, "", 34f, summary.OnClickLobby, out summary._txtLobby, Ink);
        cvs._runSummary = summary;
        go.SetActive(false);
        go.transform.SetAsLastSibling();
    }

    /// <summary>The lobby's Quit button and the question both Quit buttons open, above every other popup.</summary>
    private static void BuildQuit(CvsBattle cvs, Transform parent, PopupBattleExit pause)
    {
        var go = Modal(parent, "QuitPopup", new Vec2(560f, 280f), out var panel);
        var quit = go.AddComponent<PopupQuit>();
        quit._txtTitle = Label(panel.transform, "TxtTitle", Center, new Vec2(0f, 60f), new Vec2(500f, 56f), "", 36f, GoldLight);
        Button(panel.transform, "BtnQuit", Center, new Vec2(-130f, -55f), new Vec2(230f, 86f), ButtonRed, "", 30f, quit.OnClickQuit, out quit._txtQuit);
        Button(panel.transform, "BtnCancel", Center, new Vec2(130f, -55f), new Vec2(230f, 86f), ButtonDark, "", 30f, quit.OnClickCancel, out quit._txtCancel);
        cvs._quitPopup = quit;
        // Both owners share this one popup, so the question behaves the same from the lobby and
        // from the pause menu. The pause popup gets it only now, because it was built first.
        pause._quitPopup = quit;
        go.SetActive(false);
        // Has to be the last reordering of the popups, since the question can be opened on top of
        // the pause popup.
        go.transform.SetAsLastSibling();

        if (cvs._cgLobby != null)
        {
            // Built here and not in BuildLobby, because its handler belongs to the quit popup,
            // which did not exist then. It stands at the top left, opposite the settings button.
            var b = Button(cvs._cgLobby.transform, "BtnQuit", TopLeft, new Vec2(86f, -46f), new Vec2(136f, 76f), ButtonDark,
                Lang.Get(Texts.Quit), 28f, quit.Open, out _);
            b.gameObject.name = "BtnQuit";
        }
    }
}
