/*
 * Assembles a demonstration scene in code: Register hands Build to the scene registry, and Build
 * lays four columns of widgets on one canvas over a small world of camera and sky. Build reads the
 * language once and passes it down as ko, so the column builders keep no state of their own. The
 * columns with moving parts also receive a GalleryDriver, store their bar, rings, joystick and
 * labels in it, and leave the per-frame work to its Update. Input is handled by listeners attached
 * during the build, which write to a label, count a click on the driver or play a sound.
 */
using System.Globalization;
using Engine;

namespace vexmoor;

/// <summary>
/// "Gallery": the living style guide. Every widget of the UI in the house style, rich text in both
/// languages, fills, a grey image, the joystick with its axis, every synthesised sound on a button and,
/// when skeleton files are present, a skeleton playing each of its clips.
/// </summary>
public static class GalleryScene
{
    public const string SceneName = "Gallery";

    private const float ColumnWidth = 300f;
    private const float PanelHeight = 600f;
    /// <summary>
    /// Width left between the panel's side paddings. Full-width rows use it directly, and halves
    /// and flush edges are derived from it, so changing ColumnWidth or the padding moves them
    /// together.
    /// </summary>
    private const float Inner = ColumnWidth - 2f * UiKit.Padding;

    /// <summary>
    /// Looked up on each use, so this class holds no builder in a static of its own.
    /// </summary>
    private static UiBuilder Ui => UiKit.Widgets;

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(SceneName, Build);

    /// <summary>
    /// The canvas and driver come first because the column builders need them as parent and as the
    /// place to store their widgets. Columns are 314 apart (300 wide plus a gap of 14) and start at
    /// -1.5 steps, which centres four of them: x = -471, -157, 157 and 471. A fifth column would
    /// need a new start value as well as another call.
    /// </summary>
    public static void Build(EngineContext ctx)
    {
        // The device language, held by this build's handlers rather than a static.
        bool ko = Application.systemLanguage == SystemLanguage.Korean;
        BuildWorld();
        var canvas = Ui.Canvas("Gallery Canvas");
        var root = canvas.transform;
        var driver = canvas.gameObject.AddComponent<GalleryDriver>();

        Ui.Text(root, "Title", Texts.GalleryTitle.In(ko), new Vec2(0f, 318f), new Vec2(900f, 56f),
            UiKit.TitleSize, TextAnchor.MiddleCenter, UiKit.GoldLight).shadowColor = UiKit.Ink;

        float step = ColumnWidth + 14f;
        float x0 = -1.5f * step;
        BuildControls(Column(root, "Controls", x0, PanelHeight, 0f), driver, ko);
        BuildLists(Column(root, "Lists", x0 + step, PanelHeight, 0f), ko);
        BuildImages(Column(root, "Images", x0 + 2f * step, PanelHeight, 0f), driver, ko);
        // Takes the root instead of a ready-made column, because this slot is split between a
        // shorter panel and an open frame below it.
        BuildMedia(root, x0 + 3f * step, ko);
    }

    /// <summary>
    /// The sky rectangle runs from -12 to 12 across and from -5 to 5 up, centred on the origin. It
    /// is drawn by a renderer in the world and not by the canvas, on the "Bg" sorting layer.
    /// </summary>
    private static void BuildWorld()
    {
        var cam = new GameObject("Main Camera");
        cam.tag = Camera.MainCameraTag;
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = 3.75f;
        c.backgroundColor = Color.Hex("#171322");
        // A soft sky behind everything, in the world so a skeleton can stand in front of it.
        var sky = new GameObject("Sky");
        var pic = new VectorPicture("gallery.sky");
        pic.Add(VectorShape.GradientQuad(new Rect(-12f, -5f, 24f, 10f), Color.Hex("#120F1C"), Color.Hex("#2B2242")));
        var r = sky.AddComponent<ShapeRenderer>();
        r.picture = pic;
        r.sortingLayerName = "Bg";
    }

    /// <summary>
    /// Makes a panel whose top edge stays level with the others whatever its height: half the
    /// missing height is added to its centre. A height of 600 gives a centre of -30 and a top of
    /// 270; a height of 330 gives a centre of 105 and again a top of 270. The y argument shifts the
    /// result.
    /// </summary>
    private static Transform Column(Transform root, string name, float x, float height, float y)
    {
        var panel = Ui.Panel(root, name, new Vec2(x, y - 30f + (PanelHeight - height) * 0.5f), new Vec2(ColumnWidth, height));
        return panel.transform;
    }

    private static void Heading(Transform panel, string text, float y) =>
        Ui.Text(panel, "Heading", text, new Vec2(0f, y), new Vec2(Inner, 40f), UiKit.HeadingSize, TextAnchor.MiddleLeft, UiKit.GoldLight);

    // --- column 1: buttons, toggles, slider, input -------------------------------------------
    private static void BuildControls(Transform p, GalleryDriver driver, bool ko)
    {
        // Children are placed from the panel's centre, so half its height is the top edge, and
        // each row below is written as a distance down from it.
        float top = PanelHeight * 0.5f;
        Heading(p, Texts.GalleryButtons.In(ko), top - 38f);
        var play = Ui.Button(p, "Play", Texts.GalleryPlay.In(ko), new Vec2(0f, top - 100f), new Vec2(Inner, 58f));
        var settings = Ui.Button(p, "Settings", Texts.GallerySettings.In(ko), new Vec2(0f, top - 170f), new Vec2(Inner, 58f), UiBuilder.ButtonKind.Secondary);
        // Two buttons share the row with a gap of 10. Their centres lie at plus and minus (half +
        // 10) / 2, which puts the inner edges at 5 either side of the middle and the outer edges
        // at exactly Inner / 2.
        float half = (Inner - 10f) * 0.5f;
        var giveUp = Ui.Button(p, "GiveUp", Texts.GalleryGiveUp.In(ko), new Vec2(-(half + 10f) * 0.5f, top - 236f), new Vec2(half, 52f), UiBuilder.ButtonKind.Danger, 22f);
        var locked = Ui.Button(p, "Locked", Texts.GalleryLocked.In(ko), new Vec2((half + 10f) * 0.5f, top - 236f), new Vec2(half, 52f), UiBuilder.ButtonKind.Primary, 22f);
        // Shows the disabled look; it gets no click listener, unlike the other three buttons.
        locked.interactable = false;
        var clicks = Ui.Text(p, "Clicks", "", new Vec2(0f, top - 288f), new Vec2(Inner, 32f), UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextDim);
        driver.clicksLabel = clicks;
        driver.clicksFormat = Texts.GalleryClicksFormat.In(ko);
        // Writes the starting text with a count of 0, without counting a click. It has to follow
        // the two assignments above: without the label nothing is written, and without the format
        // the text would use the driver's plain default.
        driver.ShowClicks("-");
        play.onClick.AddListener(() => driver.Clicked(Texts.GalleryPlay.In(ko)));
        settings.onClick.AddListener(() => driver.Clicked(Texts.GallerySettings.In(ko)));
        giveUp.onClick.AddListener(() => driver.Clicked(Texts.GalleryGiveUp.In(ko)));

        var sound = Ui.Toggle(p, "Sound", Texts.GallerySoundEffects.In(ko), new Vec2(0f, top - 334f), new Vec2(Inner, 40f), isOn: true);
        var music = Ui.Toggle(p, "Music", Texts.GalleryMusic.In(ko), new Vec2(0f, top - 380f), new Vec2(Inner, 40f));
        // Toggle changes go through the same counter as the buttons, so the number shown is the
        // total of both.
        sound.onValueChanged.AddListener(on => driver.Clicked(Texts.GallerySoundPrefix.In(ko) + (on ? "ON" : "OFF")));
        music.onValueChanged.AddListener(on => driver.Clicked(Texts.GalleryMusicPrefix.In(ko) + (on ? "ON" : "OFF")));

        var volume = Ui.Text(p, "VolumeLabel", "", new Vec2(0f, top - 424f), new Vec2(Inner, 30f), UiKit.SmallSize, TextAnchor.MiddleLeft);
        var slider = Ui.Slider(p, "Volume", new Vec2(0f, top - 458f), new Vec2(Inner, 34f), 0f, 100f, 70f);
        slider.wholeNumbers = true;
        string volumeFormat = Texts.GalleryVolumeFormat.In(ko);
        // The listener below reports only later changes, so the first text is set by hand. The 70
        // here must match the slider's starting value above.
        volume.text = string.Format(volumeFormat, 70);
        // With wholeNumbers set, the cast to int drops no fraction.
        slider.onValueChanged.AddListener(v => volume.text = string.Format(volumeFormat, (int)v));

        var field = Ui.InputField(p, "Name", Texts.GalleryNameHint.In(ko), new Vec2(0f, top - 514f), new Vec2(Inner, 50f));
        field.characterLimit = 16;
        var greeting = Ui.Text(p, "Greeting", Texts.GalleryTypeHint.In(ko), new Vec2(0f, top - 562f), new Vec2(Inner, 30f),
            UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextDim);
        // Runs when editing ends, not on each keystroke. An empty name brings the hint back in
        // place of a greeting to nobody.
        field.onEndEdit.AddListener(name => greeting.text = name.Length == 0
            ? Texts.GalleryTypeHint.In(ko)
            : Texts.GalleryHello.In(ko) + "<color=#FFD647>" + name + "</color>");
    }

    // --- column 2: scroll view and rich text ---------------------------------------------------
    private static void BuildLists(Transform p, bool ko)
    {
        float top = PanelHeight * 0.5f;
        Heading(p, Texts.GalleryScrollView.In(ko), top - 38f);
        Ui.ScrollView(p, "Stages", new Vec2(0f, top - 230f), new Vec2(Inner, 320f), out var content, spacing: 6f);
        var picked = Ui.Text(p, "Picked", Texts.GalleryDragHint.In(ko), new Vec2(0f, top - 412f), new Vec2(Inner, 30f),
            UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextDim);
        for (int i = 1; i <= 30; i++)
        {
            // Asks the battle's own rule which stages have a boss, so the list's labels follow it
            // if the rule changes.
            bool boss = MNBattle.IsBossStage(i);
            string label = boss
                ? string.Format(CultureInfo.InvariantCulture, Texts.GalleryBossStageFormat.In(ko), i)
                : string.Format(CultureInfo.InvariantCulture, Texts.GalleryStageFormat.In(ko), i);
            var row = Ui.Box(content.transform, "Row" + i, Vec2.Zero, new Vec2(0f, 44f),
                i % 2 == 0 ? Color.Hex("#2A2440") : Color.Hex("#231E36"), 10f);
            Ui.Label(row.transform, label, 22f, TextAnchor.MiddleLeft, UiKit.TextLight, 14f);
            var b = row.gameObject.AddComponent<Button>();
            b.pressedScale = 0.98f;
            // Built inside the loop so each handler keeps its own text. A handler that captured i
            // would share one variable across the rows and read 31 on any click after the loop.
            string chosen = Texts.GalleryChosenStage.In(ko) + i;
            b.onClick.AddListener(() => picked.text = chosen);
        }

        Heading(p, Texts.GalleryRichText.In(ko), top - 456f);
        // These two samples are fixed strings that ignore ko, so Korean and Latin letters sit side
        // by side in one line under either language.
        Ui.Text(p, "Rich1", "<color=#FFD647>최고 기록</color> Best stage <size=40>50</size>", new Vec2(0f, top - 510f),
            new Vec2(Inner, 52f), 22f, TextAnchor.MiddleLeft);
        Ui.Text(p, "Rich2", "<color=red>위험</color> danger · <color=#4FB3A5>치유</color> heal · <b>굵게</b>",
            new Vec2(0f, top - 560f), new Vec2(Inner, 40f), 20f, TextAnchor.MiddleLeft);
    }

    // --- column 3: images and the joystick ------------------------------------------------------
    private static void BuildImages(Transform p, GalleryDriver driver, bool ko)
    {
        float top = PanelHeight * 0.5f;
        Heading(p, Texts.GalleryImages.In(ko), top - 38f);

        // The label takes the first 44 units of the row and the bar the remaining Inner - 44. The
        // bar's centre is therefore moved right by 22, half the label's width.
        Ui.Text(p, "HpLabel", "HP", new Vec2(-Inner * 0.5f + 22f, top - 86f), new Vec2(44f, 30f), UiKit.SmallSize, TextAnchor.MiddleLeft, UiKit.TextDim);
        var barBack = Ui.Box(p, "HpBack", new Vec2(22f, top - 86f), new Vec2(Inner - 44f, 24f), UiKit.Track, 12f, UiKit.Ink, 2f);
        var bar = Ui.StretchedBox(barBack.transform, "HpFill", UiKit.ButtonRed, 3f, 9f);
        // The driver animates fillAmount, which needs the Filled type; the same holds for both
        // radial images below.
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        driver.bar = bar;

        var star = Ui.StarSprite();
        // Offset of the left and right halves from the middle. Captions are Inner / 2 wide, so
        // this leaves 12 between a pair, each reaching 6 past the inner width.
        float colX = Inner * 0.25f + 6f;
        var ringBack = Ui.Box(p, "RadialBack", new Vec2(-colX, top - 180f), new Vec2(104f, 104f), UiKit.Track, 52f, UiKit.Ink, 2f);
        // A corner radius of half the side turns a box into a disc: 44 for 88 here, 52 for 104
        // behind it. The difference in size leaves a rim of 8 around the fill.
        var ring = Ui.Box(ringBack.transform, "Radial", Vec2.Zero, new Vec2(88f, 88f), UiKit.ButtonGold, 44f);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2;
        driver.radial = ring;
        var starRadial = Ui.Rect(p, "StarRadial", new Vec2(colX, top - 180f), new Vec2(104f, 104f)).gameObject.AddComponent<Image>();
        starRadial.sprite = star;
        starRadial.type = Image.Type.Filled;
        starRadial.fillMethod = Image.FillMethod.Radial360;
        driver.starRadial = starRadial;
        Caption(p, Texts.GalleryRadialFill.In(ko), -colX, top - 248f);
        Caption(p, Texts.GallerySpriteRadial.In(ko), colX, top - 248f);

        var colored = Ui.Rect(p, "Star", new Vec2(-colX, top - 318f), new Vec2(86f, 86f)).gameObject.AddComponent<Image>();
        colored.sprite = star;
        var grey = Ui.Rect(p, "StarGrey", new Vec2(colX, top - 318f), new Vec2(86f, 86f)).gameObject.AddComponent<Image>();
        grey.sprite = star;
        // Same sprite and size as the star beside it, so the material is the only difference on
        // show.
        grey.useGreyMaterial = true;
        Caption(p, Texts.GallerySprite.In(ko), -colX, top - 374f);
        Caption(p, Texts.GalleryGreyMaterial.In(ko), colX, top - 374f);

        Heading(p, Texts.GalleryJoystick.In(ko), top - 420f);
        // Centred 75 in from the left edge, half its size of 150, so it sits flush left; the axis
        // label, 110 wide, sits flush right in the same way.
        var stick = Ui.Joystick(p, "Joystick", new Vec2(-Inner * 0.5f + 75f, top - 520f), 150f);
        driver.joystick = stick;
        driver.axisLabel = Ui.Text(p, "Axis", "", new Vec2(Inner * 0.5f - 55f, top - 520f), new Vec2(110f, 90f), UiKit.SmallSize,
            TextAnchor.MiddleCenter);
        // Must be set before the driver's first Update. That call writes the label, which starts
        // empty, and later ones rewrite it only when the rounded axis value changes.
        driver.axisFormat = Texts.GalleryAxisFormat.In(ko);
    }

    private static void Caption(Transform p, string text, float x, float y) =>
        Ui.Text(p, "Caption", text, new Vec2(x, y), new Vec2(Inner * 0.5f, 26f), 17f, TextAnchor.MiddleCenter, UiKit.TextDim);

    // --- column 4: sounds and a skeleton -----------------------------------------------------
    private static void BuildMedia(Transform root, float x, bool ko)
    {
        const float soundsHeight = 330f;
        var p = Column(root, "Sounds", x, soundsHeight, 0f);
        float top = soundsHeight * 0.5f;
        Heading(p, Texts.GallerySounds.In(ko), top - 38f);
        Ui.ScrollView(p, "SoundList", new Vec2(0f, top - 190f), new Vec2(Inner, 240f), out var content, spacing: 6f);
        var clips = new List<AudioClip>();
        // A failure to load is logged and the build goes on, so the rest of the guide still
        // appears. With no clips in the list, a line of text takes the place of the buttons.
        try { EngineContext.Current.GetSystem<AudioLibrary>().LoadAll(AudioLibrary.ResourceFolder, clips); }
        catch (Exception e) { Debug.LogWarning($"Gallery: sounds unavailable ({e.Message})"); }
        if (clips.Count == 0)
            Ui.Text(content.transform, "None", Texts.GalleryNoSounds.In(ko), Vec2.Zero, new Vec2(0f, 40f), UiKit.SmallSize, TextAnchor.MiddleCenter, UiKit.TextDim);
        foreach (var clip in clips)
        {
            var b = Ui.Button(content.transform, clip.name, clip.name, Vec2.Zero, new Vec2(0f, 42f), UiBuilder.ButtonKind.Secondary, 20f);
            b.pressedScale = 0.97f;
            var c = clip;
            // The mixer is looked up at the moment of the click, while the clip is fixed for each
            // button.
            b.onClick.AddListener(() => EngineContext.Current.GetSystem<AudioMixer>().PlayOneShot(c));
        }

        // Below the panel the world shows through: the skeleton stands there.
        float areaTop = -30f + PanelHeight * 0.5f - soundsHeight - 14f;
        // Fills the column down to the others' bottom edge. The frame starts at -30 + 300 - 330 -
        // 14 = -74 and is 600 - 330 - 14 = 256 high, so it ends at -330, as a full panel centred
        // at -30 does. The -30 repeats the shift in Column, and the two must change together.
        float areaHeight = PanelHeight - soundsHeight - 14f;
        var frame = Ui.Box(root, "Stage", new Vec2(x, areaTop - areaHeight * 0.5f), new Vec2(ColumnWidth, areaHeight), Color.clear,
            UiKit.PanelRadius, UiKit.Gold.WithAlpha(0.7f), 2f);
        // The frame is only an outline, so it is kept from catching pointer input.
        frame.raycastTarget = false;
        Ui.Text(frame.transform, "Heading", Texts.GallerySkeleton.In(ko), new Vec2(0f, areaHeight * 0.5f - 30f), new Vec2(Inner, 36f),
            UiKit.HeadingSize, TextAnchor.MiddleLeft, UiKit.GoldLight);
        GallerySkeleton.Build(frame, Texts.GalleryNoSkeleton.In(ko));
    }
}
