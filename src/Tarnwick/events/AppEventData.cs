using Engine;

namespace Tarnwick;

/// <summary>
/// One app event: its name, the value to sum and its typed parameters in the order they were appended.
/// A parameter name is taken once: a later value under the same name is ignored.
/// </summary>
public sealed class AppEventData
{
    public List<AppEventElement> _appEventElements = new();
    public Dictionary<string, AppEventElement> _appEventElementDic = new(StringComparer.Ordinal);
    public string _eventName = "";
    public float _valueToSume;

    public AppEventData() { }

    public AppEventData(string eventName, float valueToSume)
    {
        _eventName = eventName ?? "";
        _valueToSume = valueToSume;
    }

    public int Count => _appEventElements.Count;

    public AppEventElement this[int index] => _appEventElements[index];

    public AppEventData Append(string parameterName, int value) => Add(parameterName, static (n, v) => new AppEventElement(n, v), value);

    public AppEventData Append(string parameterName, float value) => Add(parameterName, static (n, v) => new AppEventElement(n, v), value);

    public AppEventData Append(string parameterName, string? value) => Add(parameterName, static (n, v) => new AppEventElement(n, v), value);

    /// <summary>The parameter of that name, or null.</summary>
    public AppEventElement? Find(string parameterName) =>
        parameterName != null && _appEventElementDic.TryGetValue(parameterName, out var e) ? e : null;

    public bool Contains(string parameterName) => Find(parameterName) != null;

    private AppEventData Add<TValue>(string parameterName, Func<string, TValue, AppEventElement> make, TValue value)
    {
        if (string.IsNullOrEmpty(parameterName))
        {
            Debug.LogError("An app event parameter needs a name. event : " + _eventName);
            return this;
        }
        if (_appEventElementDic.ContainsKey(parameterName)) return this;
        var element = make(parameterName, value);
        _appEventElements.Add(element);
        _appEventElementDic.Add(parameterName, element);
        return this;
    }

    public override string ToString() => _eventName + " (" + string.Join(", ", _appEventElements) + ")";
}
