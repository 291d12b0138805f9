namespace vexmoor;

/// <summary>A gem: grade (0 = empty slot, at most the top grade), kind (its id in assets/gems/gems.json: 1 attack, 2 HP, 3 attack speed, 4 move speed as shipped) and the "new" mark.</summary>
[Serializable]
public sealed class Item
{
    public int _rate;
    public int _color;
    public bool _noti;

    public bool IsNull() => _rate == 0;

    public void CopyData(Item item)
    {
        _rate = item._rate;
        _color = item._color;
        _noti = item._noti;
    }

    /// <summary>Same grade and kind; the "new" mark does not count.</summary>
    public bool ContainData(Item item) => _rate == item._rate && _color == item._color;

    public void ResetData()
    {
        _rate = 0;
        _color = 0;
        _noti = false;
    }

    public override string ToString() => $"Item(rate {_rate}, color {_color}, new {_noti})";
}
