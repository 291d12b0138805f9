namespace Engine;

/// <summary>The prefabs of one context, by name.</summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, Prefab> _byName = new(StringComparer.Ordinal);

    public Prefab Register(Prefab prefab)
    {
        _byName[prefab.Name] = prefab;
        return prefab;
    }

    public Prefab Register(string name, Action<GameObject> build) => Register(new Prefab(name, build));

    public bool TryGet(string name, out Prefab prefab) => _byName.TryGetValue(name, out prefab!);

    public Prefab Get(string name) =>
        _byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No prefab named '{name}' is registered.");

    public bool Contains(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;
}
