namespace Engine.Tests.Animation;

/// <summary>A camera 10 units tall on a 1000 × 1000 screen (100 px per unit, world origin at the centre).</summary>
internal sealed class DrawScene
{
    private readonly RenderSystem _render;

    private DrawScene(RenderSystem render) => _render = render;

    public static DrawScene Create(HeadlessHost host)
    {
        host.Context.Screen.width = 1000;
        host.Context.Screen.height = 1000;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var render = host.Context.GetSystem<RenderSystem>();
        return new DrawScene(render);
    }

    public DrawList List => _render.DrawList;

    /// <summary>Builds a frame and returns its vertex count.</summary>
    public int Build()
    {
        _render.BuildFrame();
        return _render.DrawList.VertexCount;
    }

    public HashSet<string> Colours()
    {
        var set = new HashSet<string>();
        foreach (var v in _render.DrawList.Vertices) set.Add(v.color.ToHex());
        return set;
    }
}
