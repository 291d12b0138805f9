/*
 * Assembles the gem box popup in code and hands its parts to PopupItem, which receives the slots,
 * labels and button handlers. Build makes an inactive root, adds the panel, and lets one helper
 * per group fill in the popup's fields; the bag, equipment and boss groups share Slot, which in
 * turn calls GemView for the gem, grade text, marker and info panel. Opening and closing only
 * switch the root on and off, so the same objects serve each time. BuildGetItem stands apart and
 * only fills a template object for a world sprite.
 */
using Engine;
using static vexmoor.UiKit;

namespace vexmoor;

/// <summary>
/// Builds the gem box popup on the screen's canvas: the bag grid (66 slots), the equipment and boss slots,
/// the sort and boss buttons, the merge flash; opens it from the lobby's gem box button. Also holds the
/// template of the gem that pops out of a fallen boss.
/// </summary>
public static class GemBoxContent
{
    public const string PopupName = "GemBox";
    /// <summary>
    /// Both mode names must stay lower case, because Build compares them with the lowered argument.
    /// </summary>
    public const string DemoMode = "gembox";
    public const string SheetMode = "gemsheet";

    /// <summary>
    /// The row count and the well's size follow from the column count, the cell and the gap, but
    /// the well's centre and the controls around it are fixed numbers in BuildBag.
    /// </summary>
    public const int BagColumns = 11;
    public const float BagCell = 62f;
    public const float BagGap = 8f;
    public const float SideCell = 78f;
    public const float SideGap = 8f;
    /// <summary>Gems in the larger equipment and boss slots are drawn this much bigger.</summary>
    public const float SideGemScale = 1.22f;

    private static readonly Color SlotFill = Color.Hex("#2A2438");
    private static readonly Color SlotRim = Color.Hex("#4A4160");
    private static readonly Color BossFill = Color.Hex("#35202C");
    private static readonly Color BossRim = Color.Hex("#B8433B");
    private static readonly Color Well = Color.Hex("#120F1A").WithAlpha(0.7f);
    private static readonly Color NotiRed = Color.Hex("#E5483E");

    /// <summary>
    /// Adds the popup (closed) under <paramref name="parent"/>, the screen's canvas root, and makes the lobby's
    /// gem box button open it. Call it after the lobby is built and before the popups that must stay above it.
    /// </summary>
    public static PopupItem Build(CvsBattle cvs, Transform parent)
    {
        // The registry may not have woken yet (the field is built in the same batch); filled first, it keeps these.
        if ((MNRes.Live ?? EngineObject.FindObjectOfType<MNRes>(includeInactive: true)) is { } res) GemArt.Install(res);

        var root = Fill(PopupName, parent);
        // Built closed, so the popup wakes with every field in place when it first opens.
        root.SetActive(false);
        var dim = root.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.01f, 0.04f, 0.66f);
        var popup = root.AddComponent<PopupItem>();
        // The canvas is normally on the parent itself; the second lookup covers a parent that sits
        // deeper under it.
        popup._canvas = parent.GetComponent<Canvas>() ?? parent.GetComponentInParent<Canvas>();

        var panel = Panel(root.transform, "Content", Center, Vec2.Zero, new Vec2(1220f, 680f), 30f);
        panel.outlineWidth = 3f;
        var pt = panel.transform;

        popup._txtTitle = Label(pt, "TxtTitle", Top, new Vec2(0f, -46f), new Vec2(600f, 60f), "", 44f, GoldLight);
        popup._txtTitle.shadowOffset = new Vec2(3f, -3f);
        // Grade 9 is safe to ask for under a lower top grade, since GemArt.Picture clamps the
        // grade it draws.
        Icon(pt, "TitleGemL", GemArt.Sprite(1, 9), Top, new Vec2(-150f, -46f), new Vec2(46f, 46f));
        Icon(pt, "TitleGemR", GemArt.Sprite(4, 9), Top, new Vec2(150f, -46f), new Vec2(46f, 46f));
        popup._btnClose = Button(pt, "BtnClose", TopRight, new Vec2(-44f, -44f), new Vec2(60f, 60f), ButtonDark, "X", 30f,
            () => root.SetActive(false), out _);

        BuildBag(popup, pt);
        BuildEquipment(popup, pt);
        BuildBoss(popup, pt);
        // Hangs on the root instead of the panel and comes last, so the flash follows the panel
        // among the root's children.
        BuildMergeFx(popup, root.transform);

        // Without a lobby button the popup is still built and returned, but nothing here opens it.
        if (cvs._btnItem?.GetComponent<Button>() is { } open) open.onClick.AddListener(() => root.SetActive(true));

        var ctx = EngineContext.Current;
        // The value is matched in any letter case: "GemSheet" starts the demo object with _sheet
        // true, "gembox" with _sheet false, and other values start nothing.
        if (ctx.Options.Args.TryGetValue("demo", out var mode) && mode.ToLowerInvariant() is DemoMode or SheetMode)
        {
            var demo = new GameObject("GemBoxDemo").AddComponent<GemBoxDemo>();
            demo._popup = popup;
            demo._sheet = mode.ToLowerInvariant() == SheetMode;
        }
        return popup;
    }

    // ---- groups ----------------------------------------------------------------------------------

    private static void BuildBag(PopupItem popup, Transform pt)
    {
        // Rounds up, so a part-filled last row still gets its height: 66 slots give 76 / 11 = 6
        // rows, 67 would give 7.
        int rows = (MNData.MAX_ITEM_SLOT + BagColumns - 1) / BagColumns;
        float w = BagColumns * BagCell + (BagColumns - 1) * BagGap;
        float h = rows * BagCell + (rows - 1) * BagGap;
        // Six rows make a grid of 762 by 412, and 18 units of margin on each side make the well
        // 798 by 448. A seventh row would lower the well's bottom edge to -239, into the sort
        // button, whose top is at -224.
        var well = WellPanel(pt, "Bag", new Vec2(-195f, 20f), new Vec2(w + 36f, h + 36f));
        for (int i = 0; i < MNData.MAX_ITEM_SLOT; i++)
        {
            int col = i % BagColumns, row = i / BagColumns;
            // Positions are measured from the well's centre with y up, so slot 0 is at the upper
            // left, (-350, 175), and slot 12 is one step right and one down, at (-280, 105).
            var at = new Vec2(-w * 0.5f + BagCell * 0.5f + col * (BagCell + BagGap), h * 0.5f - BagCell * 0.5f - row * (BagCell + BagGap));
            // Added in loop order, so the place in the list equals the number in the slot's name.
            popup._slotList.Add(Slot(well, "Slot" + i, at, BagCell, SlotFill, SlotRim, 2f, 1f));
        }

        popup._txtMergeDesc = Label(pt, "TxtMergeDesc", Center, new Vec2(-330f, -255f), new Vec2(520f, 44f), "", 23f, TextLight, TextAnchor.MiddleLeft);
        // The caption starts empty; the label comes back through the out parameter and is kept in
        // the popup, which can then fill it.
        var sort = Button(pt, "BtnSort", Center, new Vec2(110f, -255f), new Vec2(180f, 62f), ButtonTeal, "", 28f, popup.OnClickSort, out var sortText);
        popup._txtSort = sortText;
        sort.gameObject.name = "BtnSort";
    }

    private static void BuildEquipment(PopupItem popup, Transform pt)
    {
        var well = WellPanel(pt, "Equipment", new Vec2(410f, 140f), new Vec2(360f, 220f));
        popup._txtEq = Label(well, "TxtEq", Center, new Vec2(0f, 78f), new Vec2(330f, 44f), "", 30f, TextLight);
        // The cells are larger than the bag's, and the gem view is scaled up to match instead of
        // being laid out again.
        for (int i = 0; i < MNData.MAX_MY_SLOT; i++)
            popup._mySlotList.Add(Slot(well, "MySlot" + i, new Vec2(SideX(i), -2f), SideCell, SlotFill, Rim, 3f, SideGemScale));
        popup._txtBonus = Label(well, "TxtBonus", Center, new Vec2(0f, -80f), new Vec2(340f, 48f), "", 18f, TextDim);
        popup._txtBonus.shadowColor = Color.clear;
    }

    private static void BuildBoss(PopupItem popup, Transform pt)
    {
        var well = WellPanel(pt, "Boss", new Vec2(410f, -165f), new Vec2(360f, 330f));
        popup._txtBossDesc = Label(well, "TxtBossDesc", Center, new Vec2(0f, 118f), new Vec2(340f, 64f), "", 22f, TextLight);
        for (int i = 0; i < Util.MAX_BOSS_SLOT; i++)
            popup._bossSlotList.Add(Slot(well, "BossSlot" + i, new Vec2(SideX(i), 30f), SideCell, BossFill, BossRim, 3f, SideGemScale));
        var btn = Button(well, "BtnBoss", Center, new Vec2(0f, -92f), new Vec2(300f, 90f), ButtonRed, "", 32f, popup.OnClickBossMode, out var bossText);
        popup._imgBossBtn = btn.GetComponent<Image>();
        popup._txtBoss = bossText;
        // The wide 70 unit inset keeps the caption off the skull, which is centred 46 units from
        // the button's left edge.
        if (bossText != null) Rt(bossText.gameObject).Stretch(70f, 4f, 14f, 4f);
        Icon(btn.transform, "Icon", ScreenIcons.Skull(), new Vec2(0f, 0.5f), new Vec2(46f, 0f), new Vec2(54f, 54f));
    }

    /// <summary>
    /// Centres a row of MAX_MY_SLOT cells on x = 0, with 78 + 8 = 86 units from one centre to the
    /// next; four cells would stand at -129, -43, 43 and 129. The boss row uses it too, so that row
    /// is centred only while MAX_BOSS_SLOT is the same number.
    /// </summary>
    private static float SideX(int i) => (i - (MNData.MAX_MY_SLOT - 1) * 0.5f) * (SideCell + SideGap);

    private static Transform WellPanel(Transform parent, string name, Vec2 position, Vec2 size)
    {
        var go = Node(name, parent);
        Place(go, Center, position, size);
        var img = go.AddComponent<Image>();
        img.color = Well;
        img.cornerRadius = 20f;
        img.outlineColor = Rim.WithAlpha(0.35f);
        img.outlineWidth = 2f;
        // Callers parent their labels and slots to this transform, so their positions count from
        // the well's centre, not the panel's.
        return go.transform;
    }

    // ---- one slot and its gem view ---------------------------------------------------------------

    private static CellSlot Slot(Transform parent, string name, Vec2 position, float size, Color fill, Color rim, float rimWidth, float gemScale)
    {
        var go = Node(name, parent);
        Place(go, Center, position, new Vec2(size, size));
        var img = go.AddComponent<Image>();
        img.color = fill;
        img.cornerRadius = size * 0.2f;
        img.outlineColor = rim;
        img.outlineWidth = rimWidth;
        // A faint inner bevel: the slot reads as a hollow.
        var inset = Node("Inset", go.transform);
        Rt(inset).Stretch(5f, 5f, 5f, 5f);
        var insetImg = inset.AddComponent<Image>();
        insetImg.color = Color.black.WithAlpha(0.22f);
        insetImg.cornerRadius = size * 0.16f;
        // Lets the pointer through to the slot's own image underneath; the pictures in GemView are
        // switched off for the same reason.
        insetImg.raycastTarget = false;

        var slot = go.AddComponent<CellSlot>();
        slot._rt = Rt(go);
        // The view is built for every slot up front, with no gem picture or grade set yet.
        slot._uiItem = GemView(go.transform, gemScale);
        return slot;
    }

    private static UiItem GemView(Transform slot, float scale)
    {
        var go = Node("UiItem", slot);
        Place(go, Center, Vec2.Zero, new Vec2(BagCell, BagCell));
        // Scales the whole view, including the grade text, marker and info panel. At 1.22 the 62
        // unit view becomes about 75.6 wide and still fits the 78 unit side cell.
        go.transform.localScale = new Vec3(scale, scale, 1f);
        var view = go.AddComponent<UiItem>();

        var gem = Node("ImgGem", go.transform);
        // Gem pictures fill one unit square, so this is their native size, 60 units inside a 62
        // unit cell.
        Place(gem, Center, Vec2.Zero, new Vec2(GemArt.PixelsPerUnit, GemArt.PixelsPerUnit));
        var gemImg = gem.AddComponent<Image>();
        gemImg.raycastTarget = false;
        view._imgGem = gemImg;

        var rate = Label(go.transform, "TxtRate", BottomRight, new Vec2(-13f, 11f), new Vec2(34f, 24f), "", 19f, TextLight, TextAnchor.MiddleRight);
        rate.shadowColor = Ink;
        rate.shadowOffset = new Vec2(1.5f, -1.5f);
        view._txtRate = rate;

        var noti = Node("Noti", go.transform);
        Place(noti, TopLeft, new Vec2(9f, -9f), new Vec2(18f, 18f));
        var notiImg = noti.AddComponent<Image>();
        notiImg.color = NotiRed;
        notiImg.cornerRadius = 9f;
        notiImg.outlineColor = Ink;
        notiImg.outlineWidth = 2f;
        notiImg.raycastTarget = false;
        Label(noti.transform, "Mark", Center, Vec2.Zero, new Vec2(18f, 18f), "!", 14f, Color.white).shadowColor = Color.clear;
        view._goNoti = noti;
        // Starts hidden; the view keeps the reference so that the marker can be switched on later.
        noti.SetActive(false);

        // The info panel above the gem while it is pressed.
        var info = Node("Info", go.transform);
        // Spans 40 to 84 units above the gem's centre, clear of the cell's top edge at 31. It
        // therefore lies over neighbouring cells in a grid, which is why its image must not catch
        // the pointer.
        Place(info, Center, new Vec2(0f, 62f), new Vec2(150f, 44f));
        var infoImg = info.AddComponent<Image>();
        infoImg.color = Ink.WithAlpha(0.95f);
        infoImg.cornerRadius = 12f;
        infoImg.outlineColor = Rim;
        infoImg.outlineWidth = 2f;
        infoImg.raycastTarget = false;
        view._txtItemInfo = Label(info.transform, "TxtItemInfo", Center, Vec2.Zero, new Vec2(140f, 40f), "", 22f, GoldLight);
        view._goInfo = info;
        info.SetActive(false);
        return view;
    }

    private static void BuildMergeFx(PopupItem popup, Transform root)
    {
        var fx = Node("MergeFx", root);
        Place(fx, Center, Vec2.Zero, new Vec2(110f, 110f));
        var group = fx.AddComponent<CanvasGroup>();
        // Keeps the flash from swallowing clicks meant for the slots below it.
        group.blocksRaycasts = false;
        var glow = fx.AddComponent<Image>();
        glow.color = Color.Hex("#FFE08A").WithAlpha(0.35f);
        // Half the 110 unit side, which turns the square into a disc; the core is 110 - 2 * 30 =
        // 50 wide and uses 25 likewise.
        glow.cornerRadius = 55f;
        glow.outlineColor = GoldLight;
        glow.outlineWidth = 6f;
        glow.raycastTarget = false;
        var core = Node("Core", fx.transform);
        Rt(core).Stretch(30f, 30f, 30f, 30f);
        var coreImg = core.AddComponent<Image>();
        coreImg.color = Color.white.WithAlpha(0.7f);
        coreImg.cornerRadius = 25f;
        coreImg.raycastTarget = false;
        var merge = fx.AddComponent<MergeFx>();
        merge._group = group;
        popup._goMergeFx = fx;
        // Switched off only after the group and the popup's reference are set, so the flash is
        // complete when it is first shown.
        fx.SetActive(false);
    }

    // ---- the gem popping out of a boss -----------------------------------------------------------

    /// <summary>Template builder of the pool entry "GetItem": the gem sprite on the effects layer.</summary>
    public static void BuildGetItem(GameObject go)
    {
        var pick = go.AddComponent<GetItem>();
        var gem = new GameObject("Gem");
        gem.transform.SetParent(go.transform, false);
        // The half size is set on the child, so the root that carries GetItem keeps its own scale.
        gem.transform.localScale = new Vec3(0.5f, 0.5f, 1f);
        var sr = gem.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Fx";
        // No sprite is chosen here; the renderer is handed over so that a gem picture can be
        // assigned for each drop.
        pick._sprGem = sr;
    }
}
