namespace Engine;

/// <summary>An ordered list of vector shapes, drawn first to last (later shapes on top).</summary>
public sealed class VectorPicture
{
    public VectorPicture(string name = "") => this.name = name;

    public string name { get; set; }

    public List<VectorShape> shapes { get; } = new();

    public VectorPicture Add(VectorShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        shapes.Add(shape);
        return this;
    }

    /// <summary>The union of the shapes' bounds; an empty rectangle at the origin for an empty picture.</summary>
    public Rect bounds
    {
        get
        {
            if (shapes.Count == 0) return default;
            var b = shapes[0].bounds;
            for (int i = 1; i < shapes.Count; i++) b = Rect.Union(b, shapes[i].bounds);
            return b;
        }
    }
}
