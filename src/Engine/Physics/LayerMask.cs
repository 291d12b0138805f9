namespace Engine;

/// <summary>
/// A set of physics layers as bits. Layer names belong to the current context's <see cref="PhysicsWorld"/>;
/// the game registers them at start with <see cref="SetName"/> (0 "Default", 1 "TransparentFX",
/// 2 "Ignore Raycast", 4 "Water" and 5 "UI" are named from the start).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer < PhysicsWorld.LayerCount && (value & (1 << layer)) != 0;

    public static void SetName(int layer, string? name) => Physics2D.world.SetLayerName(layer, name);

    /// <summary>The layer's name, or "" when it has none.</summary>
    public static string LayerToName(int layer) => Physics2D.world.LayerToName(layer);

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? layerName) => Physics2D.world.NameToLayer(layerName);

    /// <summary>The mask of the named layers; an unknown name is left out with a warning.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var world = Physics2D.world;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = world.NameToLayer(n);
            if (layer < 0)
            {
                world.Context.Log.Warning($"LayerMask.GetMask: no layer is named '{n}'.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
