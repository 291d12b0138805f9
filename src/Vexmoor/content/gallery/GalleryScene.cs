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
    private const float Inner = ColumnWidth - 2f * UiStyle.Padding;

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(SceneName, Build);

    private static bool s_korean;

    private static string L(string en, string ko) => s_korean ? ko : en;

    public static void Build(EngineContext ctx)
    {
        s_korean = Application.systemLanguage == SystemLanguage.Korean;
        BuildWorld();
        var canvas = UiStyle.Canvas("Gallery Canvas");
        var root = canvas.transform;
        var driver = canvas.gameObject.AddComponent<GalleryDriver>();

        UiStyle.Text(root, "Title", L("Vexmoor  UI  Gallery", "Vexmoor  UI  갤러리"), new Vec2(0f, 318f), new Vec2(900f, 56f),
            UiStyle.TitleSize, TextAnchor.MiddleCenter, UiStyle.GoldLight).shadowColor = UiStyle.Ink;

        float step = ColumnWidth + 14f;
        float x0 = -1.5f * step;
        BuildControls(Column(root, "Controls", x0, PanelHeight, 0f), driver);
        BuildLists(Column(root, "Lists", x0 + step, PanelHeight, 0f));
        BuildImages(Column(root, "Images", x0 + 2f * step, PanelHeight, 0f), driver);
        BuildMedia(root, x0 + 3f * step);
    }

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

    private static Transform Column(Transform root, string name, float x, float height, float y)
    {
        var panel = UiStyle.Panel(root, name, new Vec2(x, y - 30f + (PanelHeight - height) * 0.5f), new Vec2(ColumnWidth, height));
        return panel.transform;
    }

    private static void Heading(Transform panel, string text, float y) =>
        UiStyle.Text(panel, "Heading", text, new Vec2(0f, y), new Vec2(Inner, 40f), UiStyle.HeadingSize, TextAnchor.MiddleLeft, UiStyle.GoldLight);

    // --- column 1: buttons, toggles, slider, input -------------------------------------------
    private static void BuildControls(Transform p, GalleryDriver driver)
    {
        float top = PanelHeight * 0.5f;
        Heading(p, L("Buttons", "버튼"), top - 38f);
        var play = UiStyle.Button(p, "Play", L("Play", "시작"), new Vec2(0f, top - 100f), new Vec2(Inner, 58f));
        var settings = UiStyle.Button(p, "Settings", L("Settings", "설정"), new Vec2(0f, top - 170f), new Vec2(Inner, 58f), UiStyle.ButtonKind.Secondary);
        float half = (Inner - 10f) * 0.5f;
        var giveUp = UiStyle.Button(p, "GiveUp", L("Give up", "포기"), new Vec2(-(half + 10f) * 0.5f, top - 236f), new Vec2(half, 52f), UiStyle.ButtonKind.Danger, 22f);
        var locked = UiStyle.Button(p, "Locked", L("Locked", "잠김"), new Vec2((half + 10f) * 0.5f, top - 236f), new Vec2(half, 52f), UiStyle.ButtonKind.Primary, 22f);
        locked.interactable = false;
        var clicks = UiStyle.Text(p, "Clicks", "", new Vec2(0f, top - 288f), new Vec2(Inner, 32f), UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.TextDim);
        driver.clicksLabel = clicks;
        driver.clicksFormat = L("Clicks: <color=#FFD647>{0}</color>   last: {1}", "클릭: <color=#FFD647>{0}</color>   마지막: {1}");
        driver.ShowClicks("-");
        play.onClick.AddListener(() => driver.Clicked(L("Play", "시작")));
        settings.onClick.AddListener(() => driver.Clicked(L("Settings", "설정")));
        giveUp.onClick.AddListener(() => driver.Clicked(L("Give up", "포기")));

        var sound = UiStyle.Toggle(p, "Sound", L("Sound effects", "효과음"), new Vec2(0f, top - 334f), new Vec2(Inner, 40f), isOn: true);
        var music = UiStyle.Toggle(p, "Music", L("Music", "배경음"), new Vec2(0f, top - 380f), new Vec2(Inner, 40f));
        sound.onValueChanged.AddListener(on => driver.Clicked(L("Sound ", "효과음 ") + (on ? "ON" : "OFF")));
        music.onValueChanged.AddListener(on => driver.Clicked(L("Music ", "배경음 ") + (on ? "ON" : "OFF")));

        var volume = UiStyle.Text(p, "VolumeLabel", "", new Vec2(0f, top - 424f), new Vec2(Inner, 30f), UiStyle.SmallSize, TextAnchor.MiddleLeft);
        var slider = UiStyle.Slider(p, "Volume", new Vec2(0f, top - 458f), new Vec2(Inner, 34f), 0f, 100f, 70f);
        slider.wholeNumbers = true;
        string volumeFormat = L("Volume  <color=#FFD647>{0}%</color>", "음량  <color=#FFD647>{0}%</color>");
        volume.text = string.Format(volumeFormat, 70);
        slider.onValueChanged.AddListener(v => volume.text = string.Format(volumeFormat, (int)v));

        var field = UiStyle.InputField(p, "Name", L("Your name...", "이름을 입력..."), new Vec2(0f, top - 514f), new Vec2(Inner, 50f));
        field.characterLimit = 16;
        var greeting = UiStyle.Text(p, "Greeting", L("Type, then press Enter", "입력 후 Enter"), new Vec2(0f, top - 562f), new Vec2(Inner, 30f),
            UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.TextDim);
        field.onEndEdit.AddListener(name => greeting.text = name.Length == 0
            ? L("Type, then press Enter", "입력 후 Enter")
            : L("Hello, ", "안녕하세요, ") + "<color=#FFD647>" + name + "</color>");
    }

    // --- column 2: scroll view and rich text ---------------------------------------------------
    private static void BuildLists(Transform p)
    {
        float top = PanelHeight * 0.5f;
        Heading(p, L("Scroll view", "스크롤 뷰"), top - 38f);
        UiStyle.ScrollView(p, "Stages", new Vec2(0f, top - 230f), new Vec2(Inner, 320f), out var content, spacing: 6f);
        var picked = UiStyle.Text(p, "Picked", L("Drag or use the wheel", "드래그하거나 휠을 굴리세요"), new Vec2(0f, top - 412f), new Vec2(Inner, 30f),
            UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.TextDim);
        for (int i = 1; i <= 30; i++)
        {
            bool boss = i % 10 == 0;
            string label = boss
                ? L($"Stage {i}  <color=#FF7A6E>BOSS</color>", $"스테이지 {i}  <color=#FF7A6E>보스</color>")
                : L($"Stage {i}", $"스테이지 {i}");
            var row = UiStyle.Box(content.transform, "Row" + i, Vec2.Zero, new Vec2(0f, 44f),
                i % 2 == 0 ? Color.Hex("#2A2440") : Color.Hex("#231E36"), 10f);
            UiStyle.Label(row.transform, label, 22f, TextAnchor.MiddleLeft, UiStyle.TextLight, 14f);
            var b = row.gameObject.AddComponent<Button>();
            b.pressedScale = 0.98f;
            string chosen = L("Chosen: stage ", "선택: 스테이지 ") + i;
            b.onClick.AddListener(() => picked.text = chosen);
        }

        Heading(p, L("Rich text", "서식 있는 글"), top - 456f);
        UiStyle.Text(p, "Rich1", "<color=#FFD647>최고 기록</color> Best stage <size=40>50</size>", new Vec2(0f, top - 510f),
            new Vec2(Inner, 52f), 22f, TextAnchor.MiddleLeft);
        UiStyle.Text(p, "Rich2", "<color=red>위험</color> danger · <color=#4FB3A5>치유</color> heal · <b>굵게</b>",
            new Vec2(0f, top - 560f), new Vec2(Inner, 40f), 20f, TextAnchor.MiddleLeft);
    }

    // --- column 3: images and the joystick ------------------------------------------------------
    private static void BuildImages(Transform p, GalleryDriver driver)
    {
        float top = PanelHeight * 0.5f;
        Heading(p, L("Images", "이미지"), top - 38f);

        UiStyle.Text(p, "HpLabel", "HP", new Vec2(-Inner * 0.5f + 22f, top - 86f), new Vec2(44f, 30f), UiStyle.SmallSize, TextAnchor.MiddleLeft, UiStyle.TextDim);
        var barBack = UiStyle.Box(p, "HpBack", new Vec2(22f, top - 86f), new Vec2(Inner - 44f, 24f), UiStyle.Track, 12f, UiStyle.Ink, 2f);
        var bar = UiStyle.StretchedBox(barBack.transform, "HpFill", UiStyle.Danger, 3f, 9f);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        driver.bar = bar;

        var star = UiStyle.StarSprite();
        float colX = Inner * 0.25f + 6f;
        var ringBack = UiStyle.Box(p, "RadialBack", new Vec2(-colX, top - 180f), new Vec2(104f, 104f), UiStyle.Track, 52f, UiStyle.Ink, 2f);
        var ring = UiStyle.Box(ringBack.transform, "Radial", Vec2.Zero, new Vec2(88f, 88f), UiStyle.GoldMid, 44f);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = 2;
        driver.radial = ring;
        var starRadial = UiStyle.Rect(p, "StarRadial", new Vec2(colX, top - 180f), new Vec2(104f, 104f)).gameObject.AddComponent<Image>();
        starRadial.sprite = star;
        starRadial.type = Image.Type.Filled;
        starRadial.fillMethod = Image.FillMethod.Radial360;
        driver.starRadial = starRadial;
        Caption(p, L("radial fill", "원형 채우기"), -colX, top - 248f);
        Caption(p, L("sprite radial", "스프라이트 채우기"), colX, top - 248f);

        var colored = UiStyle.Rect(p, "Star", new Vec2(-colX, top - 318f), new Vec2(86f, 86f)).gameObject.AddComponent<Image>();
        colored.sprite = star;
        var grey = UiStyle.Rect(p, "StarGrey", new Vec2(colX, top - 318f), new Vec2(86f, 86f)).gameObject.AddComponent<Image>();
        grey.sprite = star;
        grey.useGreyMaterial = true;
        Caption(p, L("sprite", "스프라이트"), -colX, top - 374f);
        Caption(p, L("grey material", "회색 재질"), colX, top - 374f);

        Heading(p, L("Joystick", "조이스틱"), top - 420f);
        var stick = UiStyle.Joystick(p, "Joystick", new Vec2(-Inner * 0.5f + 75f, top - 520f), 150f);
        driver.joystick = stick;
        driver.axisLabel = UiStyle.Text(p, "Axis", "", new Vec2(Inner * 0.5f - 55f, top - 520f), new Vec2(110f, 90f), UiStyle.SmallSize,
            TextAnchor.MiddleCenter);
        driver.axisFormat = L("Horizontal\n<size=34><color=#FFD647>{0}</color></size>", "가로 축\n<size=34><color=#FFD647>{0}</color></size>");
    }

    private static void Caption(Transform p, string text, float x, float y) =>
        UiStyle.Text(p, "Caption", text, new Vec2(x, y), new Vec2(Inner * 0.5f, 26f), 17f, TextAnchor.MiddleCenter, UiStyle.TextDim);

    // --- column 4: sounds and a skeleton -----------------------------------------------------
    private static void BuildMedia(Transform root, float x)
    {
        const float soundsHeight = 330f;
        var p = Column(root, "Sounds", x, soundsHeight, 0f);
        float top = soundsHeight * 0.5f;
        Heading(p, L("Sounds", "효과음"), top - 38f);
        UiStyle.ScrollView(p, "SoundList", new Vec2(0f, top - 190f), new Vec2(Inner, 240f), out var content, spacing: 6f);
        var clips = new List<AudioClip>();
        try { EngineContext.Current.GetSystem<AudioLibrary>().LoadAll(AudioLibrary.ResourceFolder, clips); }
        catch (Exception e) { Debug.LogWarning($"Gallery: sounds unavailable ({e.Message})"); }
        if (clips.Count == 0)
            UiStyle.Text(content.transform, "None", L("No sounds found", "효과음 없음"), Vec2.Zero, new Vec2(0f, 40f), UiStyle.SmallSize, TextAnchor.MiddleCenter, UiStyle.TextDim);
        foreach (var clip in clips)
        {
            var b = UiStyle.Button(content.transform, clip.name, clip.name, Vec2.Zero, new Vec2(0f, 42f), UiStyle.ButtonKind.Secondary, 20f);
            b.pressedScale = 0.97f;
            var c = clip;
            b.onClick.AddListener(() => EngineContext.Current.GetSystem<AudioMixer>().PlayOneShot(c));
        }

        // Below the panel the world shows through: the skeleton stands there.
        float areaTop = -30f + PanelHeight * 0.5f - soundsHeight - 14f;
        float areaHeight = PanelHeight - soundsHeight - 14f;
        var frame = UiStyle.Box(root, "Stage", new Vec2(x, areaTop - areaHeight * 0.5f), new Vec2(ColumnWidth, areaHeight), Color.clear,
            UiStyle.PanelRadius, UiStyle.Gold.WithAlpha(0.7f), 2f);
        frame.raycastTarget = false;
        UiStyle.Text(frame.transform, "Heading", L("Skeleton", "스켈레톤"), new Vec2(0f, areaHeight * 0.5f - 30f), new Vec2(Inner, 36f),
            UiStyle.HeadingSize, TextAnchor.MiddleLeft, UiStyle.GoldLight);
        GallerySkeleton.Build(frame, L("No skeleton files yet", "스켈레톤 파일 없음"));
    }
}
