namespace Engine;

/// <summary>
/// Sorts the renderers of this object and everything below it as one unit at its own layer and order;
/// inside, they keep sorting among themselves. Keeps a character's parts together when characters overlap.
/// </summary>
public sealed class SortingGroup : Component
{
    private string _sortingLayerName = SortingLayerRegistry.Default;
    internal int _layerVersion = -1;
    internal int _layerIndex;

    public SortingGroup() => _context.GetSystem<RenderSystem>().Register(this);

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayerRegistry.Default : value;
            _layerVersion = -1;
        }
    }

    public int sortingOrder { get; set; }

    /// <summary>
    /// Sorts with the top-level groups instead of inside the groups above it: a unit's hit-point bar can then
    /// stand above every unit's body while it moves with its own unit.
    /// </summary>
    public bool sortAtRoot { get; set; }

    /// <summary>
    /// Below 1 the group's renderers are drawn into one layer and composited once at this opacity, so parts that
    /// overlap do not show darker than the rest (a translucent silhouette). The outermost such group counts.
    /// </summary>
    public float groupAlpha { get; set; } = 1f;

    internal bool IsLayered => groupAlpha < 1f;

    internal bool IsUsable => !_destroyed && enabled && gameObject.activeInHierarchy;
}
