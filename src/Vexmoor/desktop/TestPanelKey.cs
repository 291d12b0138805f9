using Engine;

namespace vexmoor;

/// <summary>
/// In the lobby, the input table's test-panel key (F9) opens the developer test panel. It does nothing
/// unless the developer setting is on, so a player never lands there.
/// </summary>
public sealed class TestPanelKey : Component
{
    public DesktopControls? _controls;
    public bool _enabledByDeveloper;

    protected override void Awake() => _enabledByDeveloper = DeveloperInfo.TestPanelKeyOn(EngineContext.Current);

    protected override void Update()
    {
        if (!_enabledByDeveloper || _controls == null) return;
        if (_controls.CurrentScreen() != InputScreen.Lobby) return;
        if (!InputMap.Current.Pressed(InputScreen.Lobby, InputAction.TestPanel)) return;
        if (!EngineContext.Current.Scenes.IsRegistered(Tarnwick.TestPanelScene.SceneName)) return;
        _enabledByDeveloper = false; // one press, one load
        Tweens.KillAll();
        EngineContext.Current.Scenes.LoadScene(Tarnwick.TestPanelScene.SceneName);
    }
}
