namespace Engine;

/// <summary>The sorting layers of one context, back to front.</summary>
public sealed class SortingLayerRegistry
{
    private readonly List<string> _names = new() { "Bg", "Default", "Unit", "Top", "Fx" };
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public SortingLayerRegistry()
    {
        for (int i = 0; i < _names.Count; i++) _index[_names[i]] = i;
    }

    public const string Default = "Default";

    /// <summary>Changes whenever a layer is added, so renderers can cache their layer's position.</summary>
    internal int Version { get; private set; }

    public IReadOnlyList<string> names => _names;
    public int Count => _names.Count;

    /// <summary>Adds a layer in front of all existing ones; adding a known name does nothing. Returns its position.</summary>
    public int Add(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A sorting layer needs a name.", nameof(name));
        if (_index.TryGetValue(name, out int existing)) return existing;
        _names.Add(name);
        _index[name] = _names.Count - 1;
        Version++;
        return _names.Count - 1;
    }

    /// <summary>Draw position of a layer (higher draws later); -1 when the layer is unknown.</summary>
    public int IndexOf(string name) => name != null && _index.TryGetValue(name, out int i) ? i : -1;

    public bool Contains(string name) => IndexOf(name) >= 0;
}
