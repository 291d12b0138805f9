using Engine;

namespace vexmoor;

/// <summary>
/// On the battle screen: when the window loses focus during a battle (nothing open, or a skill or bonus
/// choice), the pause popup opens, which stops the battle; back in focus the player resumes from the popup.
/// The lobby, an open popup and the continue countdown are left as they are.
/// </summary>
public sealed class FocusPause : Component
{
    public DesktopControls? _controls;

    /// <summary>How often a focus loss opened the pause popup; read by tests.</summary>
    public int pausedCount { get; private set; }

    protected override void Awake() => _controls ??= GetComponent<DesktopControls>();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || _controls is null) return;
        var screen = _controls.CurrentScreen();
        if (screen is not (InputScreen.Battle or InputScreen.Choice)) return;
        if (_controls.OpenPause()) pausedCount++;
    }
}
