using Engine;

namespace vexmoor;

/// <summary>
/// The gem box: the bag (66 slots), the four equipment slots whose gems raise the hero's stats, and the four
/// boss-challenge slots. Gems are dragged between any two slots: onto an empty slot the gem moves, onto an
/// equal gem (grade and colour) the two become one gem of the next grade; two different gems never swap.
/// Four gems of one grade in the boss slots light the boss button, which spends them on a boss challenge.
/// The views show the save data's own records, and every change is saved at once.
/// </summary>
public sealed class PopupItem : Component, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public const string SOUND_MERGE = "gemMerge";
    public const string SOUND_DROP = "gemDrop";
    /// <summary>Seconds of game time from the end of the background change to the first skill choice.</summary>
    public const float BossSkillDelay = 0.5f;

    public GameObject? _goMergeFx;
    /// <summary>The boss button's picture: grey while no challenge is possible.</summary>
    public Image? _imgBossBtn;
    public List<CellSlot> _slotList = new();
    public List<CellSlot> _mySlotList = new();
    public List<CellSlot> _bossSlotList = new();
    /// <summary>The canvas the popup lies on: pointer positions become popup points through it.</summary>
    public Canvas? _canvas;
    public CellSlot? _selectSlot;
    public Text? _txtTitle, _txtBoss, _txtMergeDesc, _txtBossDesc, _txtEq, _txtSort;
    public Button? _btnClose;
    public int _bossGrade = -1;
    /// <summary>The equipment's summed bonuses (attack and HP, then the two speeds).</summary>
    public Text? _txtBonus;

    private static readonly Comparison<Item> s_gemSort = GemSort;

    protected override void Awake()
    {
        bool ko = Lang.IsKorean;
        Set(_txtSort, Texts.GemBoxSort.In(ko));
        Set(_txtEq, Texts.GemBoxEquipment.In(ko));
        Set(_txtTitle, Texts.LobbyGemBox.In(ko));
        Set(_txtMergeDesc, Texts.GemBoxMergeHint.In(ko));
        Set(_txtBossDesc, Texts.GemBoxBossHint.In(ko));
        Set(_txtBoss, Texts.GemBoxBossBattle.In(ko));
    }

    protected override void OnEnable()
    {
        _goMergeFx?.SetActive(false);
        RefreshUI();
        if (MNData.instance is { } data) data._isNoti = false;
        _bossGrade = BossModeCheck();
    }

    protected override void OnDisable()
    {
        // Closed in the middle of a gesture: the dragged view goes home.
        if (_selectSlot != null) ReturnView(_selectSlot);
        _selectSlot = null;
    }

    // ---- binding -------------------------------------------------------------------------------

    public void RefreshUI()
    {
        var data = MNData.instance;
        if (data is null) return;
        var bag = data._myItemSlotList;
        for (int i = 0; i < _slotList.Count; i++)
        {
            var slot = _slotList[i];
            slot._idx = i;
            slot._isMySlot = false;
            if (slot._uiItem is null) continue;
            while (bag.Count < i + 1) bag.Add(new Item());
            slot._uiItem.Init(bag[i]);
        }
        Bind(_mySlotList, data._mySlotList, mySlot: true);
        Bind(_bossSlotList, data._bossSlotList, mySlot: false);
        RefreshBonus();
    }

    private static void Bind(List<CellSlot> slots, List<Item> items, bool mySlot)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            slot._idx = i;
            slot._isMySlot = mySlot;
            slot._uiItem?.Init(i < items.Count ? items[i] : null);
        }
    }

    /// <summary>The grade the boss slots allow a challenge of, or -1; greys the boss button when none.</summary>
    public int BossModeCheck()
    {
        int g = _bossSlotList.Count > 0 ? RateOf(_bossSlotList[0]) : 0;
        int same = 0;
        if (g != 0)
            for (int i = 0; i < _bossSlotList.Count; i++)
                if (RateOf(_bossSlotList[i]) == g) same++;
        // Colours do not matter: four gems of one grade in any colours make a challenge.
        bool possible = g != 0 && same >= Util.MAX_BOSS_SLOT;
        if (_imgBossBtn != null) _imgBossBtn.useGreyMaterial = !possible;
        return possible ? g : -1;
    }

    private static int RateOf(CellSlot slot) => slot._uiItem?._itemData?._rate ?? 0;

    // ---- drag and drop -------------------------------------------------------------------------

    /// <summary>The slot under a screen point: bag first, then equipment, then boss slots; null for none.</summary>
    public CellSlot? SelectSlot(Vec2 screenPosition)
    {
        var s = Find(_slotList, screenPosition) ?? Find(_mySlotList, screenPosition);
        return s ?? Find(_bossSlotList, screenPosition);
    }

    private static CellSlot? Find(List<CellSlot> slots, Vec2 p)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Contains(p)) return slots[i];
        return null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _selectSlot = SelectSlot(eventData.position);
        if (_selectSlot is not { HasGem: true } slot) return;
        slot._uiItem!.SetActiveInfo(true);
        // The info panel reaches past the slot: draw this slot (and its group) above its neighbours.
        slot.transform.SetAsLastSibling();
        slot.transform.parent?.SetAsLastSibling();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_selectSlot is not { HasGem: true } slot) return;
        var view = slot._uiItem!;
        if (view.transform.parent != transform)
        {
            // Under the popup itself, so the gem draws above every slot while it travels.
            view.transform.SetParent(transform, false);
            var vrt = view.GetComponent<RectTransform>();
            if (vrt != null)
            {
                vrt.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
                vrt.pivot = new Vec2(0.5f, 0.5f);
            }
        }
        view.transform.SetAsLastSibling();
        var rt = view.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = PopupPoint(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData) => Drop(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => Drop(eventData.position);

    /// <summary>The drop at the end of a gesture; the first of pointer-up and end-drag runs it, the second finds nothing selected.</summary>
    private void Drop(Vec2 screenPosition)
    {
        var from = _selectSlot;
        if (from is null) return;
        if (!from.HasGem)
        {
            _selectSlot = null;
            return;
        }
        var view = from._uiItem!;
        var gem = view._itemData!;
        var to = SelectSlot(screenPosition);
        string sound = SOUND_DROP;
        if (to != null && to != from && to._uiItem?._itemData is { } target)
        {
            if (target.IsNull())
            {
                target.CopyData(gem);
                to._uiItem.RefreshUI();
                view.RemoveItem();
            }
            else if (!Util.IsMaxGemRate(gem) && target._rate == gem._rate && target._color == gem._color)
            {
                PlayMergeFx(to);
                target._rate += 1;
                to._uiItem.RefreshUI();
                view.RemoveItem();
                sound = SOUND_MERGE;
            }
        }
        ReturnView(from);
        _selectSlot = null;
        // Saved before the sound: the move must be kept whatever the sound does.
        MNData.instance?.SaveData();
        MGSound.instance?.PlaySingleEff(sound, 1f, false);
        _bossGrade = BossModeCheck();
        RefreshBonus();
    }

    private static readonly Item s_probe = new();

    /// <summary>What the equipped gems add, by stat, each named as the gems name it.</summary>
    private void RefreshBonus()
    {
        if (_txtBonus is null || MNData.instance is not { } data) return;
        string first = "", second = "";
        var gems = GemData.Current;
        Append(ref first, data, gems.IdOf(GemStat.Attack), data.GetItemDamage());
        Append(ref first, data, gems.IdOf(GemStat.Hp), data.GetItemHp());
        Append(ref second, data, gems.IdOf(GemStat.AttackSpeed), data.GetItemAtkSpeed());
        Append(ref second, data, gems.IdOf(GemStat.MoveSpeed), data.GetItemMoveSpd());
        _txtBonus.text = first.Length > 0 && second.Length > 0 ? first + "\n" + second : first + second;
    }

    private static void Append(ref string line, MNData data, int color, int amount)
    {
        if (amount == 0) return;
        s_probe._color = color;
        line += (line.Length > 0 ? "   " : "") + data.GetItemText(s_probe) + " <color=#FFD647>+" + amount + "</color>";
    }

    private static void ReturnView(CellSlot slot)
    {
        var view = slot._uiItem;
        if (view is null) return;
        if (view.transform.parent != slot.transform) view.transform.SetParent(slot.transform, false);
        var rt = view.GetComponent<RectTransform>();
        if (rt != null) rt.anchoredPosition = Vec2.Zero;
        view.transform.localPosition = Vec3.Zero;
        view.SetActiveInfo(false);
    }

    private void PlayMergeFx(CellSlot at)
    {
        if (_goMergeFx is null) return;
        _goMergeFx.SetActive(false);
        if (_goMergeFx.GetComponent<RectTransform>() is { } fx && at._rt != null)
        {
            if (_goMergeFx.transform.parent != transform) _goMergeFx.transform.SetParent(transform, false);
            fx.SetAnchors(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f));
            fx.anchoredPosition = PopupPoint(at._rt.screenRect.center);
        }
        _goMergeFx.transform.SetAsLastSibling();
        _goMergeFx.SetActive(true);
    }

    /// <summary>A screen point as a position from the popup's centre, in canvas units.</summary>
    private Vec2 PopupPoint(Vec2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local))
        {
            var r = rt.rect;
            return local - r.center;
        }
        return _canvas != null ? _canvas.ScreenToCanvas(screenPoint) : screenPoint;
    }

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>Orders the bag by colour, 4 down to 1, empty slots last.</summary>
    public void OnClickSort()
    {
        var data = MNData.instance;
        if (data is null) return;
        for (int i = 0; i < _slotList.Count; i++) _slotList[i]._uiItem?.Init(null);
        data._myItemSlotList.Sort(s_gemSort);
        var bag = data._myItemSlotList;
        for (int i = 0; i < _slotList.Count; i++)
        {
            var view = _slotList[i]._uiItem;
            if (view is null) continue;
            while (bag.Count < i + 1) bag.Add(new Item());
            view.Init(bag[i]);
        }
        data.SaveData();
    }

    /// <summary>Higher colours first; grades are not compared.</summary>
    public static int GemSort(Item item1, Item item2)
    {
        if (item1._color > item2._color) return -1;
        return item1._color == item2._color ? 0 : 1;
    }

    /// <summary>Spends the four boss-slot gems on a boss challenge of their grade.</summary>
    public void OnClickBossMode()
    {
        if (_imgBossBtn is { useGreyMaterial: true }) return;
        if (_bossGrade < 0) return;
        var data = MNData.instance;
        var cvs = CvsBattle.instance;
        var battle = MNBattle.instance;
        if (data is null || cvs is null || battle is null)
        {
            Debug.LogError("The boss challenge needs the save data, the screen and the battle manager.");
            return;
        }
        int grade = _bossGrade;
        for (int i = 0; i < _bossSlotList.Count; i++) _bossSlotList[i]._uiItem?.RemoveItem();
        data.SaveData();

        data._bossMode = grade;
        battle._stageNo = Math.Clamp(grade, 0, Util.MAX_GEM_RATE) * Stages.Decade + Stages.Campaign;

        cvs.StartGame();
        cvs.ShowBgChange(() =>
        {
            cvs.RefreshStage();
            Tweens.DelayedCall(BossSkillDelay, cvs.ShowSkill);
        });
        _bossGrade = BossModeCheck();
        _btnClose?.onClick.Invoke();
    }

    /// <summary>A grade 1 gem of a random colour into the first empty bag slot.</summary>
    public void AddItem()
    {
        var data = MNData.instance;
        if (data is null) return;
        data.AddItem(new Item { _rate = 1, _color = GemData.Current.RandomKind() });
        RefreshUI();
    }

    /// <summary>Merging happens on drop; nothing to check here.</summary>
    public void MergeCheck()
    {
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }
}
