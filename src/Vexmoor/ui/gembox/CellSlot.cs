using Engine;

namespace vexmoor;

/// <summary>One slot of the gem box: a bag, equipment or boss-challenge place holding one gem view.</summary>
public sealed class CellSlot : Component
{
    /// <summary>Index within its group; set on every refresh.</summary>
    public int _idx;
    public UiItem? _uiItem;
    /// <summary>The slot's rectangle; its screen bounds are what a drop is tested against.</summary>
    public RectTransform? _rt;
    /// <summary>True for an equipment slot; set on every refresh.</summary>
    public bool _isMySlot;

    protected override void Awake() => _rt ??= GetComponent<RectTransform>();

    /// <summary>Whether the slot's view shows a gem.</summary>
    public bool HasGem => _uiItem?._itemData is { } item && !item.IsNull();

    public bool Contains(Vec2 screenPoint) => _rt != null && _rt.screenRect.Contains(screenPoint);
}
