/*
 * Starts a headless host with drawing switched on and a main camera, and gives tests shortcuts to
 * build shapes and read back what was drawn. Tests add objects, step the host or build a frame
 * directly, then look at the draw list, the draw order or the vertex bounds. The kit owns the
 * host, so each test must dispose it.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>A headless host that draws, with a main camera at the origin showing 5 units above and below.</summary>
internal sealed class RenderTestKit : IDisposable
{
    public RenderTestKit(int width = 1280, int height = 720)
    {
        Host = HeadlessHost.Start(new HostOptions { Seed = 7, ScreenWidth = width, ScreenHeight = height });
        System = Host.Context.GetSystem<RenderSystem>();
        // Without this the render system builds no draw list and no draw order.
        System.DrawingEnabled = true;
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        Camera = go.AddComponent<Camera>();
        // Ten world units fill the height, so a unit is height / 10 pixels: 72 at the default 720
        // and 10 at a height of 100.
        Camera.orthographicSize = 5f;
    }

    public HeadlessHost Host { get; }
    public RenderSystem System { get; }
    public Camera Camera { get; }
    public DrawList List => System.DrawList;

    public static VectorPicture Square(float half, Color color) =>
        new VectorPicture("square").Add(VectorShape.Polygon(new[] { new Vec2(-half, -half), new Vec2(half, -half), new Vec2(half, half), new Vec2(-half, half) }, color));

    public ShapeRenderer AddShape(string name, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        // False keeps the local transform, so the shape sits at its parent's origin and follows
        // its scale.
        if (parent != null) go.transform.SetParent(parent, false);
        var r = go.AddComponent<ShapeRenderer>();
        r.picture = Square(0.5f, Color.white);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    public string[] DrawOrderNames()
    {
        var order = System.DrawOrder;
        var names = new string[order.Count];
        for (int i = 0; i < names.Length; i++) names[i] = order[i].name;
        return names;
    }

    /// <summary>Bounds of every vertex in the draw list.</summary>
    public Rect VertexBounds()
    {
        // The extremes start reversed so that the first vertex replaces them all. With no vertices
        // they go on to MinMaxRect as they are.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in List.Vertices)
        {
            x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y);
            x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Screen-space centroid of the opaque vertices, weighting each triangle by its area.</summary>
    public Vec2 OpaqueCentroid()
    {
        var v = List.Vertices;
        Vec2 sum = Vec2.Zero;
        float total = 0f;
        // Vertices come in threes, one triple per triangle, without an index list.
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            // One translucent corner is enough to leave the whole triangle out.
            if (v[i].color.a < 1f || v[i + 1].color.a < 1f || v[i + 2].color.a < 1f) continue;
            float a = MathF.Abs(Cross(v[i + 1].position - v[i].position, v[i + 2].position - v[i].position)) * 0.5f;
            // Triangles of area 1 and 3 centred at x 0 and 4 give (0 + 12) / 4 = 3, so splitting a
            // shape into more triangles doesn't shift the result.
            sum += (v[i].position + v[i + 1].position + v[i + 2].position) / 3f * a;
            total += a;
        }
        // Zero is returned when no opaque area was found, which avoids dividing by zero.
        return total > 0f ? sum / total : Vec2.Zero;
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public void Dispose() => Host.Dispose();
}
