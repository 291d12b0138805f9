namespace Engine;

/// <summary>
/// Per-renderer drawing parameters. The renderers understand "_FillColor" (a flat colour laid over the whole
/// body) and "_FillAlpha" (how strongly, 0..1): the white flash of a hit. Other names are kept for custom renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public const string FillColor = "_FillColor";
    public const string FillAlpha = "_FillAlpha";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    // The two fill values are read every frame, so they live in fields rather than the dictionaries.
    internal Color fillColor = Color.white;
    internal float fillAlpha;

    public bool isEmpty => _colors.Count == 0 && _floats.Count == 0 && fillAlpha == 0f;

    public void SetColor(string name, Color value)
    {
        if (name == FillColor) { fillColor = value; return; }
        _colors[name] = value;
    }

    public void SetFloat(string name, float value)
    {
        if (name == FillAlpha) { fillAlpha = value; return; }
        _floats[name] = value;
    }

    public Color GetColor(string name) => name == FillColor ? fillColor : _colors.TryGetValue(name, out var c) ? c : default;

    public float GetFloat(string name) => name == FillAlpha ? fillAlpha : _floats.TryGetValue(name, out var f) ? f : 0f;

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        fillColor = Color.white;
        fillAlpha = 0f;
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(this, other)) return;
        _colors.Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        fillColor = other.fillColor;
        fillAlpha = other.fillAlpha;
    }
}
