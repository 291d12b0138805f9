namespace Engine;

/// <summary>The prefabs of one context, by name.</summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, Prefab> _byName = new(StringComparer.Ordinal);

    /// <summary>Adds <paramref name="prefab"/>; a second template under a name already taken is refused, never swapped in silently.</summary>
    public Prefab Register(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (!_byName.TryAdd(prefab.Name, prefab))
            throw new InvalidOperationException($"A prefab named '{prefab.Name}' is registered already; a second template of the same name is refused.");
        return prefab;
    }

    public Prefab Register(string name, Action<GameObject> build) => Register(new Prefab(name, build));

    /// <summary>Puts <paramref name="prefab"/> in place of the template of its name, for content rebuilt on purpose (new data).</summary>
    public Prefab Replace(Prefab prefab)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        _byName[prefab.Name] = prefab;
        return prefab;
    }

    public bool TryGet(string name, out Prefab prefab) => _byName.TryGetValue(name, out prefab!);

    public Prefab Get(string name) =>
        _byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No prefab named '{name}' is registered.");

    public bool Contains(string name) => _byName.ContainsKey(name);

    public IEnumerable<string> Names => _byName.Keys;
}
