namespace Engine;

/// <summary>A named picture carried by a slot: shapes in the space of the slot's bone, drawn in order.</summary>
public sealed class VectorAttachment
{
    public VectorAttachment(string name, AttachmentShape[] shapes)
    {
        Name = name;
        Shapes = shapes;
    }

    public string Name { get; }
    public AttachmentShape[] Shapes { get; }

    /// <summary>The largest point count of any shape, so drawing can size its scratch buffer once.</summary>
    public int MaxPoints
    {
        get
        {
            int n = 0;
            foreach (var s in Shapes) n = Math.Max(n, s.Points.Length);
            return n;
        }
    }
}
