using Engine;

namespace vexmoor;

/// <summary>
/// The view of one gem inside a slot: picture, grade, stat line (in the info panel shown while pressed) and
/// the new-gem mark. It shows the very record held in the save data's list, so a change here is saved data.
/// </summary>
public sealed class UiItem : Component
{
    public Item? _itemData;
    public Text? _txtRate;
    public Text? _txtItemInfo;
    public Image? _imgGem;
    public GameObject? _goInfo;
    public GameObject? _goNoti;

    /// <summary>Shows <paramref name="item"/> (null hides the view) with the info panel closed.</summary>
    public void Init(Item? item)
    {
        _itemData = item;
        _goInfo?.SetActive(false);
        RefreshUI();
    }

    public void RefreshUI()
    {
        var item = _itemData;
        if (item is null || item.IsNull())
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        var data = MNData.instance;
        if (_txtItemInfo != null && data != null) _txtItemInfo.text = data.GetItemText(item) + ": " + data.GetItemValue(item);
        if (_txtRate != null) _txtRate.text = item._rate.ToString();
        if (_imgGem != null && MNRes.Live is { } res)
        {
            _imgGem.sprite = res.GetGem(item);
            _imgGem.SetNativeSize();
        }
        // A new gem shows its mark the first time a view shows it; the cleared flag goes out with the next save.
        _goNoti?.SetActive(item._noti);
        item._noti = false;
    }

    public void SetActiveInfo(bool active)
    {
        _goNoti?.SetActive(_itemData is { _noti: true });
        _goInfo?.SetActive(active);
    }

    /// <summary>Empties the gem record itself (the slot in the save data becomes empty) and hides the view.</summary>
    public void RemoveItem()
    {
        _itemData?.ResetData();
        RefreshUI();
    }
}
