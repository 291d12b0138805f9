namespace Engine;

/// <summary>
/// Something drawn in the world. The render system draws active renderers back to front by sorting layer,
/// then <see cref="sortingOrder"/>, then creation order; a <see cref="SortingGroup"/> above a renderer sorts its
/// whole subtree as one. Subclasses emit their geometry in <see cref="Draw"/> through the render context,
/// which already carries <see cref="color"/> as tint and the property block's fill.
/// </summary>
public abstract class Renderer : Component, IColorTarget, IAlphaTarget
{
    private string _sortingLayerName = SortingLayerRegistry.Default;
    internal int _layerVersion = -1;
    internal int _layerIndex;
    private MaterialPropertyBlock? _block;
    internal bool _drawFailed;

    protected Renderer() => _context.GetSystem<RenderSystem>().Register(this);

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayerRegistry.Default : value;
            _layerVersion = -1;
        }
    }

    /// <summary>Draw position of the layer (unknown names count as "Default").</summary>
    public int sortingLayerIndex => _context.GetSystem<RenderSystem>().ResolveLayer(_sortingLayerName, ref _layerVersion, ref _layerIndex);

    public int sortingOrder { get; set; }

    /// <summary>
    /// Whether shapes get the anti-aliasing fringe (when the host draws one). Off for small, fast things (shots,
    /// sparks) where the fringe cannot be seen: a filled shape then takes a third of the triangles.
    /// </summary>
    public bool feathered { get; set; } = true;

    /// <summary>Multiplies every colour this renderer draws.</summary>
    public virtual Color color { get; set; } = Color.white;

    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Copies the block's values into this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null) { _block?.Clear(); return; }
        (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Copies this renderer's values into <paramref name="dest"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (_block is null) dest.Clear(); else dest.CopyFrom(_block);
    }

    internal Color FillColor => _block?.fillColor ?? Color.white;
    internal float FillAlpha => _block?.fillAlpha ?? 0f;

    /// <summary>World-space box of what this renderer draws; an empty box at the position unless a subclass knows better.</summary>
    public virtual Rect bounds
    {
        get
        {
            var p = transform.position;
            return new Rect(p.X, p.Y, 0f, 0f);
        }
    }

    /// <summary>The axis-aligned world box of a local rectangle carried through <paramref name="localToWorld"/>.</summary>
    protected static Rect WorldBox(Rect local, in System.Numerics.Matrix3x2 localToWorld)
    {
        Vec2 a = System.Numerics.Vector2.Transform(new Vec2(local.xMin, local.yMin), localToWorld);
        Vec2 b = System.Numerics.Vector2.Transform(new Vec2(local.xMax, local.yMin), localToWorld);
        Vec2 c = System.Numerics.Vector2.Transform(new Vec2(local.xMax, local.yMax), localToWorld);
        Vec2 d = System.Numerics.Vector2.Transform(new Vec2(local.xMin, local.yMax), localToWorld);
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>Emits this renderer's geometry into <c>rc.drawList</c>.</summary>
    protected abstract void Draw(RenderContext rc);

    internal void DrawNow(RenderContext rc) => Draw(rc);
}
