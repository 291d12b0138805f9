namespace Engine;

/// <summary>The current context's sorting layers: "Bg", "Default", "Unit", "Top", "Fx", then those the game adds.</summary>
public static class SortingLayers
{
    private static SortingLayerRegistry R => EngineContext.Current.GetSystem<RenderSystem>().Layers;

    public static int Add(string name) => R.Add(name);
    public static int IndexOf(string name) => R.IndexOf(name);
    public static bool Contains(string name) => R.Contains(name);
    public static IReadOnlyList<string> names => R.names;
}
