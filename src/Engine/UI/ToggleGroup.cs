/*
 * A toggle that switches on calls NotifyOn, which turns the others off, while IsOnlyOn lets a
 * toggle refuse to switch itself off when no other is on.
 */
namespace Engine;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false exactly one stays on once chosen.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new(4);

    public bool allowSwitchOff { get; set; }

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle chosen)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            // TurnOffForGroup skips the IsOnlyOn refusal, and the events of the toggles switched
            // off come before the chosen one's own.
            if (t != chosen && t.isOn && t.IsAlive) t.TurnOffForGroup();
        }
    }

    internal bool IsOnlyOn(Toggle t)
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != t && _toggles[i].isOn) return false;
        return true;
    }

    public Toggle? ActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) return _toggles[i];
        return null;
    }
}
