/*
 * Holds the player's progress in memory and sends chosen parts of it to the game server. Setters
 * change only the local copy; the Save methods copy a current value into a shared reservation list
 * and return this object, so calls can be chained; SaveCommit turns the list into one request
 * body. A slot must therefore be set before it is saved, and saved before the commit. When the
 * answer arrives, OnCompleteSave rebuilds the game's records on success.
 */
using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>
/// The client's mirror of the user record on the game server. The sign-in answer fills it; changes go back
/// by reserving fields and committing them in one PUT to "users". A game installs its own subclass.
/// </summary>
public class UserData : Singleton<UserData>
{
    /// <summary>
    /// Slots count from 1, so these limits are inclusive: items take 1 to 5, records and idle data
    /// 1 to 3.
    /// </summary>
    public const int MAX_ITEM_DATA_SLOT = 5;
    public const int MAX_RECORD_DATA_SLOT = 3;
    public const int MAX_IDLE_DATA_SLOT = 3;

    public string NickName { get; set; } = "";
    public bool _isNewUser;
    public int _playCount;
    public float BestScore { get; set; }
    public int _coin;
    public int _payCount;
    public float _payPrice;
    public readonly Dictionary<int, string> _itemPrimitiveData = new();
    public readonly Dictionary<int, string> _recordPrimitiveData = new();
    public readonly Dictionary<int, string> _idlePrimitiveData = new();
    /// <summary>
    /// Keyed by JSON field name. Reserving a name again replaces its value but keeps its first
    /// position.
    /// </summary>
    public readonly OrderedDictionary<string, string> _reservedSaveData = new(StringComparer.Ordinal);

    public bool IsNewUser
    {
        get => _isNewUser;
        set => _isNewUser = value;
    }

    public int PlayCount
    {
        get => _playCount;
        set => _playCount = value;
    }

    /// <summary>The player's id at the current identity provider.</summary>
    public string PaltformID => IDPConnector.HasInstance ? IDPConnector.Instance.IDP?.GetUserID() ?? "" : "";

    /// <summary>The game server's user id (the smallest int before the sign-in).</summary>
    public int UID => GameServerConnector.Instance.GetUID();

    public virtual void SetCoin(int coin) => _coin = coin;
    /// <summary>
    /// SaveCommit reads the coins through this method, so an override decides the amount sent; the
    /// play count comes straight from its field.
    /// </summary>
    public virtual int GetCoin() => _coin;
    public virtual void SetAccumulationPayCount(int count) => _payCount = count;
    public virtual int GetAccumulationPayCount() => _payCount;
    public virtual void SetAccumulationPayPrice(float price) => _payPrice = price;
    public virtual float GetAccumulationPayPrice() => _payPrice;

    public virtual void SetPrimitiveItemData(int slot, string jsonData) =>
        SetSlot(_itemPrimitiveData, slot, MAX_ITEM_DATA_SLOT, jsonData, "Invalid item data slot number. slot : ");

    public virtual void SetPrimitiveRecordData(int slot, string jsonData) =>
        SetSlot(_recordPrimitiveData, slot, MAX_RECORD_DATA_SLOT, jsonData, "Invalid record data slot number. slot : ");

    public virtual void SetPrimitiveIdleData(int slot, string jsonData) =>
        SetSlot(_idlePrimitiveData, slot, MAX_IDLE_DATA_SLOT, jsonData, "Invalid idle data slot number. slot : ");

    /// <summary>
    /// A slot that was never set logs an error and gives an empty text, not null.
    /// </summary>
    public virtual string GetPrimitiveItemData(int slot) => GetSlot(_itemPrimitiveData, slot, "Item primitive data is not exist. slot : ");
    public virtual string GetPrimitiveRecordData(int slot) => GetSlot(_recordPrimitiveData, slot, "Record primitive data is not exist. slot : ");
    public virtual string GetPrimitiveIdleData(int slot) => GetSlot(_idlePrimitiveData, slot, "Idle primitive data is not exist. slot : ");

    /// <summary>Turns the data slots into the game's own records; runs after the sign-in and each successful commit.</summary>
    public virtual void BuildData()
    {
    }

    public virtual void OnCompleteSave(bool success)
    {
        if (success) BuildData();
    }

    public UserData SaveNickname() => Reserve("name", NickName);

    /// <summary>
    /// The field name is built from the slot number: slot 2 is reserved as "item2".
    /// </summary>
    public UserData SavePrimitiveItemData(int slot) => Reserve("item" + Num(slot), GetPrimitiveItemData(slot));
    public UserData SavePrimitiveRecordData(int slot) => Reserve("record" + Num(slot), GetPrimitiveRecordData(slot));
    public UserData SavePrimitiveIdleData(int slot) => Reserve("idle" + Num(slot), GetPrimitiveIdleData(slot));

    /// <summary>Sends coin, play count and every reserved field, in the order reserved, as one PUT; the reservations are cleared at once.</summary>
    public void SaveCommit()
    {
        // Coin is always written from GetCoin below, so a reserved "coin" would put the same
        // member into the body twice.
        _reservedSaveData.Remove("coin");
        int coin = GetCoin();
        int plays = _playCount;
        var reserved = _reservedSaveData.ToArray();
        string body = ProtocolJson.Object(w =>
        {
            w.WriteNumber("coin", coin);
            w.WriteNumber("play_count", plays);
            foreach (var (key, value) in reserved) w.WriteString(key, value);
        });
        // The body is already complete text here, so clearing cannot empty it. Clearing before Put
        // lets anything reserved from the completion callback stay for the next commit.
        _reservedSaveData.Clear();
        GameServerConnector.Instance.Put(Protocol.users, body, true, OnCompleteSave);
    }

    /// <summary>
    /// Sends the play count alone and leaves the reservations waiting for SaveCommit.
    /// </summary>
    public void SavePlayCount()
    {
        int plays = _playCount;
        string body = ProtocolJson.Object(w => w.WriteNumber("play_count", plays));
        GameServerConnector.Instance.Put(Protocol.users, body, true, OnCompleteSave);
    }

    private UserData Reserve(string key, string value)
    {
        _reservedSaveData[key] = value ?? "";
        return this;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetSlot(Dictionary<int, string> slots, int slot, int max, string jsonData, string refusal)
    {
        // A refused slot is logged and nothing is stored: for items, 0 and 6 are refused while 1
        // and 5 pass.
        if (slot < 1 || slot > max)
        {
            Debug.LogError(refusal + Num(slot));
            return;
        }
        slots[slot] = jsonData ?? "";
    }

    private static string GetSlot(Dictionary<int, string> slots, int slot, string missing)
    {
        if (slots.TryGetValue(slot, out var text)) return text;
        Debug.LogError(missing + Num(slot));
        return "";
    }
}
