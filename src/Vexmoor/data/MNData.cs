using Engine;

namespace vexmoor;

/// <summary>
/// The save data: best stage, the gem bag, the equipment and boss-challenge slots, and the boss-challenge
/// grade of the running battle. Lives on an object kept across scene loads; the first one made wins.
/// </summary>
public sealed class MNData : Component
{
    public const int MAX_ITEM_SLOT = 66;
    public const int MAX_MY_SLOT = 4;
    public const int MAX_BOSS_SLOT = 4;

    public const string KEY_BEST_STAGE = "_bestStage";
    public const string KEY_PLAY_CNT = "_playCnt";
    public const string KEY_ITEM_SLOTS = "_myItemSlotList";
    public const string KEY_MY_SLOTS = "_mySlotList";
    public const string KEY_BOSS_SLOTS = "_bossSlotList";

    /// <summary>Unreadable stored text is kept under its key plus this ending, for a later look.</summary>
    public const string UNREADABLE_SUFFIX = "_unreadable";

    /// <summary>The live save data, or null before the first one is made.</summary>
    public static MNData? instance
    {
        get => GameRefs.Current.data is { IsAlive: true } d ? d : null;
        private set => GameRefs.Current.data = value;
    }

    public List<Item> _bossSlotList = new();
    public List<Item> _mySlotList = new();
    public List<Item> _myItemSlotList = new();
    public bool _isNoti;
    public int _bestStage;
    public GameObject? _cvsBattle;
    public bool _cvsBattleLoaded;
    public int _bossMode = -1;

    /// <summary>Mail records; mail has no behaviour in this game, so the list stays empty.</summary>
    public List<MailData> _mailList = new();

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        PlayerPrefEx.init();
        ItemDataLoad();
    }

    protected override void Start()
    {
        if (instance != this) return;
        StartCoroutine(StartData());
    }

    protected override void OnDestroy()
    {
        if (GameRefs.Current.data == this) instance = null;
    }

    private System.Collections.IEnumerator StartData()
    {
        while (MNBattle.instance == null) yield return null;
        _bossMode = -1;
        _cvsBattle?.SetActive(true);
        _cvsBattleLoaded = true;
        LogIntroToLobby();
        MGSound.instance?.playBgm("bgm", true);
    }

    private static void LogIntroToLobby()
    {
        ref long started = ref GameRefs.Current.introStartedAt;
        if (started == 0) return;
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        started = 0;
        Debug.Log($"Intro: the lobby opened {seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the intro started.");
    }

    public void ItemDataLoad()
    {
        _bestStage = ReadBestStage();

        var mySlots = ReadList(KEY_MY_SLOTS, MAX_MY_SLOT);
        var bossSlots = ReadList(KEY_BOSS_SLOTS, MAX_BOSS_SLOT);
        var bag = ReadList(KEY_ITEM_SLOTS, 0);

        if (bag != null)
        {
            // Padded in memory only; the next save of the bag stores the full length.
            while (bag.Count < MAX_ITEM_SLOT) bag.Add(new Item());
            _myItemSlotList = bag;
        }
        else
        {
            _myItemSlotList = EmptyList(MAX_ITEM_SLOT);
            PlayerPrefEx.setList(KEY_ITEM_SLOTS, _myItemSlotList);
        }

        if (mySlots != null) _mySlotList = mySlots;
        else
        {
            _mySlotList = EmptyList(MAX_MY_SLOT);
            PlayerPrefEx.setList(KEY_MY_SLOTS, _mySlotList);
        }

        if (bossSlots != null) _bossSlotList = bossSlots;
        else
        {
            _bossSlotList = EmptyList(MAX_BOSS_SLOT);
            PlayerPrefEx.setList(KEY_BOSS_SLOTS, _bossSlotList);
        }
    }

    /// <summary>The stored best stage; a value of the wrong kind or below 0 is kept aside, logged, and reads as 0.</summary>
    private static int ReadBestStage()
    {
        switch (PlayerPrefs.KindOf(KEY_BEST_STAGE))
        {
            case PrefKind.None:
                return 0;
            case PrefKind.String:
                SetAside(KEY_BEST_STAGE, $"holds the text \"{Shorten(PlayerPrefs.GetString(KEY_BEST_STAGE, ""))}\", not a whole number");
                return 0;
            default:
                int stage = PlayerPrefs.GetInt(KEY_BEST_STAGE, 0);
                if (stage >= 0) return stage;
                SetAside(KEY_BEST_STAGE, $"is {stage}, below 0");
                return 0;
        }
    }

    /// <summary>
    /// One stored gem list. Text that cannot be read (damaged, of the wrong kind, or naming a foreign type)
    /// must not stop the game: it is kept aside under another key, logged, and the list starts fresh. Gems
    /// out of range are refused one by one and every good gem is kept; a slot list (<paramref name="slots"/>
    /// above 0) is brought to its length, and what that drops is kept aside too.
    /// </summary>
    private static List<Item>? ReadList(string key, int slots)
    {
        if (PlayerPrefs.KindOf(key) == PrefKind.Int)
        {
            SetAside(key, $"holds the number {PlayerPrefs.GetInt(key, 0)}, not a gem list");
            return null;
        }
        List<Item>? list;
        try
        {
            list = PlayerPrefEx.getList<Item>(key);
            if (list != null)
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is null) throw new InvalidDataException("The list holds an empty entry.");
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or InvalidCastException)
        {
            SetAside(key, $"cannot be read ({e.Message})");
            return null;
        }
        if (list is null) return null;

        var problems = new List<string>();
        for (int i = 0; i < list.Count; i++)
        {
            if (IsValid(list[i])) continue;
            problems.Add($"slot {i} holds an impossible gem (grade {list[i]._rate}, kind {list[i]._color})");
            list[i] = new Item();
        }
        if (slots > 0 && list.Count != slots)
        {
            int kept = 0;
            for (int i = slots; i < list.Count; i++) if (!list[i].IsNull()) kept++;
            problems.Add(list.Count < slots
                ? $"it has {list.Count} slots instead of {slots}; empty ones were added"
                : $"it has {list.Count} slots instead of {slots}; the {list.Count - slots} after slot {slots - 1} were dropped ({kept} of them held gems)");
            if (list.Count > slots) list.RemoveRange(slots, list.Count - slots);
            while (list.Count < slots) list.Add(new Item());
        }
        if (problems.Count == 0) return list;

        // The stored text as it was goes aside first; then the mended list replaces it.
        SetAside(key, string.Join("; ", problems), keepKey: true);
        PlayerPrefEx.setList(key, list);
        return list;
    }

    /// <summary>A gem the game can make: grade 0 to the top grade and, when it is not empty, one of the gem kinds.</summary>
    public static bool IsValid(Item item)
    {
        int kinds = GemData.Current.Count;
        return item._rate >= 0 && item._rate <= Util.MAX_GEM_RATE && (item._rate == 0 ? item._color >= 0 && item._color <= kinds : item._color >= 1 && item._color <= kinds);
    }

    /// <summary>
    /// Keeps a stored value that the game cannot use under its key plus <see cref="UNREADABLE_SUFFIX"/> (a
    /// free one, so an earlier copy is never written over) and logs where; the key itself is deleted unless
    /// the caller stores a mended value.
    /// </summary>
    private static void SetAside(string key, string problem, bool keepKey = false)
    {
        string aside = key + UNREADABLE_SUFFIX;
        for (int n = 2; PlayerPrefs.HasKey(aside) && n < 100; n++) aside = key + UNREADABLE_SUFFIX + n;
        if (PlayerPrefs.KindOf(key) == PrefKind.Int) PlayerPrefs.SetInt(aside, PlayerPrefs.GetInt(key, 0));
        else PlayerPrefs.SetString(aside, PlayerPrefs.GetString(key, ""));
        if (!keepKey) PlayerPrefs.DeleteKey(key);
        Debug.LogError($"Save data: the stored \"{key}\" {problem}; the stored value was kept under \"{aside}\"" +
                       (keepKey ? " and every good gem is kept." : " and the game uses a fresh one."));
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static List<Item> EmptyList(int count)
    {
        var list = new List<Item>(count);
        for (int i = 0; i < count; i++) list.Add(new Item());
        return list;
    }

    /// <summary>Counts a play on the server's user data; before the intro has installed one, nothing is counted.</summary>
    public void SetPlayCount()
    {
        if (!Tarnwick.UserData.HasInstance) return;
        var user = Tarnwick.UserData.Instance;
        user.PlayCount += 1;
        user.SavePlayCount();
        PlayerPrefEx.setInt(KEY_PLAY_CNT, user.PlayCount);
    }

    /// <summary>Raises the best stage to the battle's current stage; never lowers it.</summary>
    public void SetStageData()
    {
        var battle = MNBattle.instance;
        if (battle is null) return;
        if (battle._stageNo > _bestStage)
        {
            _bestStage = battle._stageNo;
            PlayerPrefEx.setInt(KEY_BEST_STAGE, _bestStage);
        }
    }

    /// <summary>Puts the gem itself (not a copy) into the first empty bag slot; false when the bag is full.</summary>
    public bool AddItem(Item item)
    {
        for (int i = 0; i < _myItemSlotList.Count; i++)
        {
            if (!_myItemSlotList[i].IsNull()) continue;
            _myItemSlotList[i] = item;
            PlayerPrefEx.setList(KEY_ITEM_SLOTS, _myItemSlotList);
            return true;
        }
        return false;
    }

    public void SaveData()
    {
        PlayerPrefEx.setList(KEY_ITEM_SLOTS, _myItemSlotList);
        PlayerPrefEx.setList(KEY_MY_SLOTS, _mySlotList);
        PlayerPrefEx.setList(KEY_BOSS_SLOTS, _bossSlotList);
        MNBattle.instance?._myUnit?.SetItemData();
    }

    /// <summary>The bonus of one gem; grades the game cannot make are clamped, so no sum can overflow.</summary>
    public int GetItemValue(Item item) => GemData.Current.Value(item._color, item._rate);

    public string GetItemText(Item item) => GemData.Current.Kind(item._color)?.Name(Lang.IsKorean) ?? "";

    public int GetItemDamage() => SumOf(GemStat.Attack);
    public int GetItemHp() => SumOf(GemStat.Hp);
    public int GetItemAtkSpeed() => SumOf(GemStat.AttackSpeed);
    public int GetItemMoveSpd() => SumOf(GemStat.MoveSpeed);

    private int SumOf(GemStat stat) => SumOfColor(GemData.Current.IdOf(stat));

    private int SumOfColor(int color)
    {
        // Only the equipment slots count, however long the list was made.
        int sum = 0;
        for (int i = 0; i < _mySlotList.Count && i < MAX_MY_SLOT; i++)
            if (_mySlotList[i]._color == color) sum += GetItemValue(_mySlotList[i]);
        return sum;
    }
}
