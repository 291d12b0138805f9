using Engine;

namespace vexmoor;

/// <summary>
/// Put on a choice (skill, bonus, continue): for its first <see cref="Delay"/> seconds of real time after it
/// opens, its picks are refused, so a key or button already held when it appears cannot pick by accident.
/// The buttons below it hold their clicks back meanwhile (mouse, Enter, the pad); other pick paths ask
/// <see cref="Allows"/>.
/// </summary>
public sealed class ChoiceGuard : Component, IClickGate
{
    public const float Delay = 0.4f;

    private float _openedAt = float.NegativeInfinity;

    /// <summary>Whether the choice has been open long enough to take a pick.</summary>
    public bool Ready => Time.unscaledTime - _openedAt >= Delay - 1e-4f;

    protected override void OnEnable() => Restart();

    /// <summary>Starts the wait again, for a choice that is offered anew without closing in between.</summary>
    public void Restart() => _openedAt = Time.unscaledTime;

    public bool AllowsClick(GameObject button) => Ready;

    /// <summary>Whether a pick on <paramref name="button"/> counts: true unless a guard above it is still waiting.</summary>
    public static bool Allows(GameObject? button)
    {
        if (button is null) return true;
        var guard = button.GetComponentInParent<ChoiceGuard>();
        return guard is null || !guard.isActiveAndEnabled || guard.Ready;
    }
}
