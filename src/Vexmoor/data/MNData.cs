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
        MGSound.instance?.playBgm("bgm", true);
    }

    public void ItemDataLoad()
    {
        _bestStage = PlayerPrefEx.getInt(KEY_BEST_STAGE, 0);

        var mySlots = ReadList(KEY_MY_SLOTS);
        var bossSlots = ReadList(KEY_BOSS_SLOTS);
        var bag = ReadList(KEY_ITEM_SLOTS);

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

    /// <summary>
    /// One stored gem list. Text that cannot be read (damaged, or naming a foreign type) must not stop the
    /// game: it is kept aside under another key, logged, and the list starts fresh.
    /// </summary>
    private static List<Item>? ReadList(string key)
    {
        try
        {
            var list = PlayerPrefEx.getList<Item>(key);
            if (list != null)
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is null) throw new InvalidDataException("The list holds an empty entry.");
            return list;
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or InvalidCastException)
        {
            string text = PlayerPrefs.GetString(key, "");
            PlayerPrefs.SetString(key + UNREADABLE_SUFFIX, text);
            PlayerPrefs.DeleteKey(key);
            Debug.LogError($"Save data: the stored gem list \"{key}\" cannot be read ({e.Message}); " +
                           $"its text was kept under \"{key + UNREADABLE_SUFFIX}\" and the list starts empty.");
            return null;
        }
    }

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

    public int GetItemValue(Item item) => item._color switch
    {
        1 => item._rate * 3,
        2 => item._rate * 50,
        3 => item._rate,
        4 => item._rate,
        _ => 0,
    };

    public string GetItemText(Item item)
    {
        bool ko = Lang.IsKorean;
        return item._color switch
        {
            1 => ko ? "공격력" : "Atk",
            2 => ko ? "체력" : "Hp",
            3 => ko ? "공격 속도" : "AtkSpd",
            4 => ko ? "이동 속도" : "MoveSpd",
            _ => "",
        };
    }

    public int GetItemDamage() => SumOfColor(1);
    public int GetItemHp() => SumOfColor(2);
    public int GetItemAtkSpeed() => SumOfColor(3);
    public int GetItemMoveSpd() => SumOfColor(4);

    private int SumOfColor(int color)
    {
        int sum = 0;
        for (int i = 0; i < _mySlotList.Count; i++)
            if (_mySlotList[i]._color == color) sum += GetItemValue(_mySlotList[i]);
        return sum;
    }
}
