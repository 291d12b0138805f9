using System.Globalization;
using Engine;

namespace Tarnwick;

/// <summary>One typed parameter of an app event: its name and an int, float or text value.</summary>
public sealed class AppEventElement
{
    public enum PrimitiveType
    {
        _none = 0,
        _int = 1,
        _float = 2,
        _string = 3,
    }

    public string _eventName = "";
    public int _intValue;
    public float _floatValue;
    public string _strValue = "";
    public PrimitiveType _dataType;

    /// <summary>An element without a value (<see cref="PrimitiveType._none"/>); <see cref="AppEventData.Append(string, int)"/> never makes one.</summary>
    public AppEventElement() { }

    public AppEventElement(string eventName, int value)
    {
        _eventName = eventName;
        _intValue = value;
        _dataType = PrimitiveType._int;
    }

    public AppEventElement(string eventName, float value)
    {
        _eventName = eventName;
        _floatValue = value;
        _dataType = PrimitiveType._float;
    }

    public AppEventElement(string eventName, string? value)
    {
        _eventName = eventName;
        _strValue = value ?? "";
        _dataType = PrimitiveType._string;
    }

    /// <summary>The value in its own type; an element of no type logs an error and throws <see cref="InvalidCastException"/>.</summary>
    public object GetValue()
    {
        switch (_dataType)
        {
            case PrimitiveType._int: return _intValue;
            case PrimitiveType._float: return _floatValue;
            case PrimitiveType._string: return _strValue;
            default:
                Debug.LogError(_eventName + " is invalid primitive types. type : " + _dataType);
                throw new InvalidCastException($"The app event parameter '{_eventName}' has no value type ({_dataType}).");
        }
    }

    /// <summary>The value as text: numbers in invariant decimal form, a missing text as "".</summary>
    public string GetValueText() => _dataType switch
    {
        PrimitiveType._int => _intValue.ToString(CultureInfo.InvariantCulture),
        PrimitiveType._float => _floatValue.ToString(CultureInfo.InvariantCulture),
        PrimitiveType._string => _strValue ?? "",
        _ => Convert.ToString(GetValue(), CultureInfo.InvariantCulture) ?? "",
    };

    public override string ToString() => _dataType == PrimitiveType._none ? _eventName + " (none)" : _eventName + " = " + GetValueText();
}
