using Engine;

namespace vexmoor;

/// <summary>Draw-order group of a unit or shot.</summary>
public sealed class UnitSortingGroup : Component
{
    public string sortingLayerName = "Unit";
    public int sortingOrder;
}
