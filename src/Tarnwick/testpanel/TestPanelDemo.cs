using Engine;

namespace Tarnwick;

/// <summary>
/// Stages the panel for a screenshot from the command line: "--panel-view NAME" opens a view by its menu
/// label (spaces left out, any case), "--panel-press A,B" presses those buttons or toggles of the panel by
/// object name, one every half second of real time from the first second on.
/// </summary>
public sealed class TestPanelDemo : Component
{
    public TestPanelMenu? _menu;
    public string _view = "";
    public string[] _presses = Array.Empty<string>();

    private float _clock;
    private int _next;
    private bool _viewChosen;
    private readonly BaseEventData _submit = new();

    public static void Attach(GameObject root, TestPanelMenu menu, EngineContext ctx)
    {
        var args = ctx.Options.Args;
        args.TryGetValue("panel-view", out var view);
        args.TryGetValue("panel-press", out var press);
        if (string.IsNullOrEmpty(view) && string.IsNullOrEmpty(press)) return;
        var demo = root.AddComponent<TestPanelDemo>();
        demo._menu = menu;
        demo._view = view ?? "";
        demo._presses = (press ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    protected override void Update()
    {
        if (!_viewChosen && _menu != null)
        {
            _viewChosen = true;
            for (int i = 0; i < _menu.Count; i++)
                if (string.Equals(_menu.LabelAt(i).Replace(" ", ""), _view, StringComparison.OrdinalIgnoreCase)) _menu.Choose(i);
        }
        _clock += Time.unscaledDeltaTime;
        if (_next >= _presses.Length || _clock < 1f + 0.5f * _next) return;
        string name = _presses[_next++];
        var target = FindSelectable(name);
        if (target == null)
        {
            Debug.LogWarning("Test panel demo: no button or toggle named " + name + ".");
            return;
        }
        // Straight to the handlers: a button of a tab that is not on screen is closed to presses.
        switch (target)
        {
            case Button b: b.onClick.Invoke(); break;
            case Toggle t: t.isOn = !t.isOn; break;
            default: ExecuteEvents.Execute(target.gameObject, _submit, ExecuteEvents.submitHandler); break;
        }
    }

    private static Selectable? FindSelectable(string name)
    {
        var all = new List<Selectable>();
        FindObjectsOfType(all);
        foreach (var s in all)
            if (s.name == name && s.isActiveAndEnabled) return s;
        return null;
    }
}
